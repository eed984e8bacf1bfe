using LaneBrawler.Engine;

namespace LaneBrawler.App;

/// <summary>Builds the platform services the game runs with on this machine.</summary>
internal static class AppServices
{
    /// <summary>
    /// The save store (being opened on another thread, see <see cref="OpeningStore"/>), the JSON-lines
    /// analytics file and no haptics (desktops have no vibration motor), with the given audio backend. The
    /// store falls back to memory, with one line saying so, when the data folder cannot hold a save file.
    /// </summary>
    public static Services Create(Task<IPreferencesStore> opening, string dataDir, IAudioBackend audio, Action<string> log) => new()
    {
        // Every attempt's replay notes the saves the level read, as it reads them.
        Preferences = new Engine.Replay.TrackingPreferences(new OpeningStore(opening)),
        Analytics = new JsonLinesAnalytics(dataDir, log),
        Haptics = new NoHaptics(),
        Audio = audio,
        TextMeasurer = new ApproximateTextMeasurer(),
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
