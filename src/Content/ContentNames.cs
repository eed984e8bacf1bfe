using LaneBrawler.Engine.Audio;

namespace LaneBrawler.Content;

/// <summary>
/// The start-up check of the names the scene draws and plays by: every icon an image of the scene shows
/// (active or not) or an icon sprite names must be in <see cref="GameIcons"/>, every clip a sound source or the
/// sound list names must be in <see cref="GameSounds"/>. The first unknown name stops the start with one line
/// naming it and where it is used. (The data files check their own icon names as they load.)
/// </summary>
public static class ContentNames
{
    public static void Check(Scene scene, IconBook icons)
    {
        foreach (var image in scene.FindAll<UIImage>(includeInactive: true))
        {
            if (image.EffectiveShape != ImageShape.Icon || image.EffectiveIcon is not { Length: > 0 } icon) continue;
            if (!icons.Contains(icon)) throw Unknown("icon", icon, $"the image \"{Path(image.SceneObject)}\"");
        }
        foreach (var icon in GameIcons.SpriteIcons())
            if (!icons.Contains(icon)) throw Unknown("icon", icon, "an icon sprite");
        foreach (var manager in scene.FindAll<AudioManager>(includeInactive: true))
            foreach (var sound in manager.sounds)
                if (!GameSounds.Has(sound.clip)) throw Unknown("sound", sound.clip, $"the sound \"{sound.name}\" of the sound list");
        foreach (var source in scene.FindAll<AudioSource>(includeInactive: true))
            if (source.Clip.Length > 0 && !GameSounds.Has(source.Clip)) throw Unknown("sound", source.Clip, $"the sound source on \"{Path(source.SceneObject)}\"");
    }

    private static InvalidDataException Unknown(string kind, string name, string where) =>
        new($"unknown {kind} '{LogText.Value(name)}' used by {where}: no {kind} is registered under that name.");

    private static string Path(SceneObject o)
    {
        var parent = o.Transform.Parent;
        return parent == null ? o.Name : Path(parent.SceneObject) + "/" + o.Name;
    }
}
