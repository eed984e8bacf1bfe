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
    public static Services Create(string dataDir, IAudioBackend audio, Action<string> log, ITextMeasurer? text = null) => new()
    {
        Preferences = OpenStore(dataDir, log),
        Analytics = new JsonLinesAnalytics(dataDir, log),
        Haptics = new NoHaptics(),
        Audio = audio,
        TextMeasurer = text ?? new ApproximateTextMeasurer(),
    };

    // Every attempt's replay notes the saves the level read, as it reads them.
    private static IPreferencesStore OpenStore(string dataDir, Action<string> log) =>
        new Engine.Replay.TrackingPreferences(SqlitePreferencesStore.OpenOrFallBack(dataDir, log));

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
