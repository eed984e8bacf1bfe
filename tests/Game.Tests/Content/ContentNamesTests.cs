/*
 * Checks that icon and sound names used by the scene and data files are registered, and that
 * registered icons stay within their box. Misspelled names are planted in a small scene or in the
 * JSON text, and the resulting exception must be a single line giving the name and its place. The
 * shipped scene is run through the same ContentNames.Check and has to pass. For the drawing test,
 * BoundsCanvas stands in for a real canvas and records the extent of what a recipe draws.
 */
using System.Numerics;
using LaneBrawler.Content;
using LaneBrawler.Engine;
using LaneBrawler.Engine.Audio;
using LaneBrawler.Engine.UI;

namespace LaneBrawler.Game.Tests.Content;

/// <summary>Icons and sounds are named once, by the content: a name used in the scene or the data that nobody
/// registered stops the start with one line naming it, and every registered icon draws inside its box.</summary>
public sealed class ContentNamesTests
{
    /// <summary>
    /// Each row gives the place to plant the bad name, the name as quoted in the message, and the
    /// place the message must give. A component is placed by its object's path, but an entry in a
    /// sound list by the entry's own name, "chime".
    /// </summary>
    [Theory]
    [InlineData("image", "'coinn'", "\"Hud/Badge/Glyph\"")]
    [InlineData("hidden image", "'skul'", "\"Hud/Badge/Glyph\"")]
    [InlineData("source", "'punch23'", "\"Hud/Badge\"")]
    [InlineData("sound list", "'purchse'", "\"chime\"")]
    public void An_unknown_name_in_the_scene_is_refused_with_one_line_naming_it_and_its_place(string use, string name, string place)
    {
        using var gw = GameWorld.Fixture(scene =>
        {
            var hud = scene.Create("Hud");
            var badge = scene.Create("Badge", hud.Transform);
            var glyph = scene.Create("Glyph", badge.Transform);
            glyph.AddComponent<UIRect>();
            var image = glyph.AddComponent<UIImage>();
            image.Shape = ImageShape.Icon;
            // A valid icon by default, so in the audio cases the sound name is the only fault.
            image.Icon = "coin";
            switch (use)
            {
                case "image": image.Icon = "coinn"; break;
                // Deactivated as well, so the check has to visit inactive objects; they may be
                // shown later.
                case "hidden image": image.Icon = "skul"; glyph.SetActive(false); break;
                case "source": badge.AddComponent<AudioSource>().Clip = "punch23"; break;
                case "sound list": badge.AddComponent<AudioManager>().sounds = [new Sound("chime", "purchse", 1f)]; break;
            }
        });
        var e = Assert.Throws<InvalidDataException>(() => ContentNames.Check(gw.Scene, GameIcons.Book));
        Assert.DoesNotContain('\n', e.Message);
        Assert.Contains(name, e.Message);
        Assert.Contains(place, e.Message);
    }

    [Fact]
    public void The_shipped_scene_uses_only_registered_names_and_plays_only_registered_sounds()
    {
        using var gw = GameWorld.Level();
        ContentNames.Check(gw.Scene, GameIcons.Book);
        // Compared as sets, so a sound missing from either side fails, while order and repeats
        // don't matter.
        Assert.Equal(GameSounds.All.Select(s => s.Name).ToHashSet(), gw.Audio.Registered);
        Assert.Same(GameIcons.Book, gw.World.Ui.Icons);
    }

    [Theory]
    [InlineData("cards.json", "\"icon\": \"fist\"", "\"icon\": \"fistt\"", "'fistt'")]
    [InlineData("stats.json", "\"icon\": \"shield\"", "\"icon\": \"sheild\"", "'sheild'")]
    public void An_unknown_icon_in_a_data_file_is_refused_with_one_line_naming_it(string file, string from, string to, string name)
    {
        var json = DataFile.Read(file);
        // If the file no longer held this text, Replace would change nothing and the test would
        // fail for a misleading reason.
        Assert.Contains(from, json);
        json = json.Replace(from, to);
        var e = Assert.Throws<DataAssetException>(() => { if (file == CardData.File) CardData.Parse(json); else StatData.Parse(json); });
        Assert.DoesNotContain('\n', e.Message);
        Assert.StartsWith(file + ": ", e.Message);
        Assert.Contains(name, e.Message);
        Assert.EndsWith(".icon", e.Field);
    }

    public static TheoryData<string> Icons() => new(GameIcons.Book.Names);

    [Theory]
    [MemberData(nameof(Icons))]
    public void Every_icon_draws_inside_its_box(string name)
    {
        var canvas = new BoundsCanvas();
        Assert.True(GameIcons.Book.TryGet(name, out var recipe));
        // Centre 100 and size 40 give a box from 80 to 120; the ranges below allow 2 more on each
        // side.
        recipe(canvas, new Vector2(100, 100), 40);
        // Must come before the bounds: with nothing drawn, Min and Max still hold their extreme
        // starting values.
        Assert.True(canvas.Shapes > 0, $"{name} draws nothing");
        // A stroke's round ends may reach a little past the box.
        Assert.InRange(canvas.Min.X, 78f, 100f);
        Assert.InRange(canvas.Min.Y, 78f, 100f);
        Assert.InRange(canvas.Max.X, 100f, 122f);
        Assert.InRange(canvas.Max.Y, 100f, 122f);
    }

    /// <summary>
    /// Draws nothing; it counts shapes and grows one bounding box around them.
    /// </summary>
    private sealed class BoundsCanvas : IIconCanvas
    {
        public int Shapes;
        /// <summary>
        /// Starts inside out, so the first point taken sets both corners.
        /// </summary>
        public Vector2 Min = new(float.MaxValue), Max = new(float.MinValue);

        private void Take(Vector2 p)
        {
            Min = Vector2.Min(Min, p);
            Max = Vector2.Max(Max, p);
        }

        private void Box(Vector2 center, float rx, float ry)
        {
            Shapes++;
            Take(center - new Vector2(rx, ry));
            Take(center + new Vector2(rx, ry));
        }

        public void Ellipse(Vector2 center, float rx, float ry, IconInk ink) => Box(center, rx, ry);
        /// <summary>
        /// Measured as a full ellipse, whatever the arc, and without the thickness, so a partial
        /// ring can count as larger than it is.
        /// </summary>
        public void Ring(Vector2 center, float rx, float ry, float thickness, float start, float end, IconInk ink) => Box(center, rx, ry);
        public void Rect(RectF rect, IconInk ink) => Box(rect.Center, rect.Width * 0.5f, rect.Height * 0.5f);
        /// <summary>
        /// Rounding only cuts corners inward, so the plain rectangle bounds it.
        /// </summary>
        public void RoundedRect(RectF rect, float roundness, int segments, IconInk ink) => Rect(rect, ink);

        public void Polygon(ReadOnlySpan<Vector2> points, IconInk ink)
        {
            Shapes++;
            foreach (var p in points) Take(p);
        }

        /// <summary>
        /// A square at each end bounds the whole stroke, since everything between lies inside their
        /// joint box. With thickness 4, an end at X = 80 reaches 78. One line adds two to Shapes,
        /// which is harmless because only zero matters.
        /// </summary>
        public void Line(Vector2 from, Vector2 to, float thickness, IconInk ink)
        {
            Box(from, thickness * 0.5f, thickness * 0.5f);
            Box(to, thickness * 0.5f, thickness * 0.5f);
        }
    }
}
