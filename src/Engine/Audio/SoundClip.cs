namespace LaneBrawler.Engine.Audio;

/// <summary>
/// A sound clip the game makes in code: <see cref="Make"/> returns its mono 16-bit samples at
/// <see cref="SampleRate"/>; the backend calls it once, when it first needs the clip.
/// </summary>
public sealed record SoundClip(string Name, int SampleRate, Func<short[]> Make);
