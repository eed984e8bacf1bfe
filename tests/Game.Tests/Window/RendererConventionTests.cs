/*
 * Renders a small scene in a real window and checks where a red sphere lands in the screenshot.
 * The scene holds two cameras and the marker; the host runs three frames and saves a picture,
 * which PngImage loads. The centre of the red pixels is then compared with the point the engine's
 * camera projects for the same world position.
 */
using LaneBrawler.Engine;
using LaneBrawler.Engine.Raylib;
using LaneBrawler.Engine.Rendering;

namespace LaneBrawler.Game.Tests.Window;

/// <summary>
/// The window draws the game's left-handed world (x right, y up, z forward) the way the engine's camera
/// projects it: a marker up and to the right appears up and to the right, exactly where
/// <see cref="Camera.WorldToScreenPoint"/> says. It draws through the camera of the highest priority: an
/// earlier one looking away must not win.
/// </summary>
[Collection(RunAlone.Name)]
public sealed class RendererConventionTests
{
    [DisplayFact]
    public void A_marker_at_plus_x_is_drawn_on_the_right_where_the_camera_projects_it()
    {
        Camera? camera = null;
        var markerPosition = new System.Numerics.Vector3(2.5f, 1.5f, 10f);
        using var gw = GameWorld.Fixture(scene =>
        {
            var away = scene.Create("away");
            // Turned half round, this camera has the marker behind it; were it drawn through, the
            // red pixel count below would fail.
            away.Transform.EulerAngles = new System.Numerics.Vector3(0, 180, 0);
            away.AddComponent<Camera>();
            var cam = scene.Create("cam");
            cam.Transform.EulerAngles = new System.Numerics.Vector3(0, 0, 0);
            camera = cam.AddComponent<Camera>();
            camera.FieldOfView = 60;
            camera.Priority = 1;
            var marker = scene.Create("marker");
            marker.Transform.Position = markerPosition;
            var mr = marker.AddComponent<MeshRenderer>();
            mr.Shape = Primitive.Sphere;
            mr.Size = new System.Numerics.Vector3(0.6f);
            mr.CastShadow = false;
            // The red comes from emission over a black base without gloss, so lighting has little
            // say in the colour searched for.
            mr.Material = new Material("marker", Color.Black) { Emission = new Color(1, 0, 0), Gloss = 0 };
        });
        gw.World.Render.ClearColor = new Color(0, 0, 0.3f);
        // Fog starts far beyond the marker, 10 units ahead, and so cannot tint it.
        gw.World.Render.FogStart = 500;
        gw.World.Render.FogEnd = 1000;
        // The process id keeps test processes running at the same time from sharing a picture.
        var path = Path.Combine(Path.GetTempPath(), $"lane-brawler-convention-{Environment.ProcessId}.png");
        var options = new DesktopOptions { Width = 320, Height = 480, Frames = 3, ScreenshotPath = path, FixedStep = true, PauseOnFocusLoss = false };

        Assert.True(DesktopHost.TryOpen(options, _ => { }, out var host, out var error), error);
        using (host) Assert.Equal(0, host!.Run(gw.World));

        var image = PngImage.Load(path);
        File.Delete(path);
        // Picture and projection are compared in pixels, so both must be of one size.
        Assert.Equal((gw.World.Input.ScreenWidth, gw.World.Input.ScreenHeight), (image.Width, image.Height));
        double sx = 0, sy = 0;
        int count = 0;
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                var (r, g, b, _) = image[x, y];
                // The limits leave room for blended edge pixels, while the dark blue background
                // fails on red alone.
                if (r > 150 && g < 90 && b < 120) { sx += x; sy += y; count++; }
            }
        // Checked before the division, since a count of zero would give no centre.
        Assert.True(count > 20, $"the marker was not drawn ({count} red pixels)");
        var centroid = new System.Numerics.Vector2((float)(sx / count), (float)(sy / count));
        var projected = camera!.WorldToScreenPoint(markerPosition);
        Assert.True(centroid.X > image.Width * 0.6f, $"marker at +x drawn at x={centroid.X} of {image.Width}");
        // Screen y grows downwards, so a marker above the middle has a small Y.
        Assert.True(centroid.Y < image.Height * 0.45f, $"marker at +y drawn at y={centroid.Y} of {image.Height}");
        // The coarse checks catch a mirrored axis; these allow only 3 pixels of difference from
        // the projected point.
        Assert.InRange(centroid.X, projected.X - 3, projected.X + 3);
        Assert.InRange(centroid.Y, projected.Y - 3, projected.Y + 3);
    }
}
