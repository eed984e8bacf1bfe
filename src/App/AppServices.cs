using LaneBrawler.Engine;

namespace LaneBrawler.App;

/// <summary>Builds the platform services the game runs with on this machine.</summary>
internal static class AppServices
{
    /// <summary>
    /// The save store, the JSON-lines analytics file and no haptics (desktops have no vibration motor), with
    /// the given audio backend. The store falls back to memory, with one line saying so, when the data
    /// folder cannot hold a save file.
    /// </summary>
    public static Services Create(string dataDir, IAudioBackend audio, Action<string> log, ITextMeasurer? text = null) =>
        Create(OpenStore(dataDir, log), dataDir, audio, log, text);

    /// <summary>The same services around a store being opened on another thread (see <see cref="OpeningStore"/>).</summary>
    public static Services Create(Task<IPreferencesStore> opening, string dataDir, IAudioBackend audio, Action<string> log) =>
        Create(new OpeningStore(opening), dataDir, audio, log, null);

    private static Services Create(IPreferencesStore store, string dataDir, IAudioBackend audio, Action<string> log, ITextMeasurer? text) => new()
    {
        // Every attempt's replay notes the saves the level read, as it reads them.
        Preferences = new Engine.Replay.TrackingPreferences(store),
        Analytics = new JsonLinesAnalytics(dataDir, log),
        Haptics = new NoHaptics(),
        Audio = audio,
        TextMeasurer = text ?? new ApproximateTextMeasurer(),
    };

    /// <summary>The save store in the data folder, or one in memory (after one line) when it cannot be opened.</summary>
    public static IPreferencesStore OpenStore(string dataDir, Action<string> log) => SqlitePreferencesStore.OpenOrFallBack(dataDir, log);

    /// <summary>The data folder: the --data-dir value made absolute, else the platform's data folder.</summary>
    public static string ResolveDataDir(string? flag) => Path.GetFullPath(flag ?? DataFolder.Default(GameNames.DataFolder));

    /// <summary>Creates the data folder and any missing parents; on Unix new folders are the user's alone (0700),
    /// as the XDG rules ask.</summary>
    public static void CreateDataDir(string dataDir)
    {
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(dataDir);
        else Directory.CreateDirectory(dataDir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }
}
