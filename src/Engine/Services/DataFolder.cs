namespace LaneBrawler.Engine;

/// <summary>An application's data folder name on each platform: <paramref name="Unix"/> on Linux and the
/// BSDs (where the XDG folders hold lower-case names with dashes), <paramref name="Titled"/> on Windows and
/// macOS.</summary>
public readonly record struct DataFolderName(string Unix, string Titled);

/// <summary>Where the platform keeps an application's data.</summary>
public static class DataFolder
{
    /// <summary>
    /// The platform's folder for the application named <paramref name="name"/>: Linux
    /// "$XDG_DATA_HOME/{Unix}" (else "~/.local/share/{Unix}"), Windows "%APPDATA%\{Titled}", macOS
    /// "~/Library/Application Support/{Titled}".
    /// </summary>
    public static string Default(DataFolderName name)
    {
        var platform = OperatingSystem.IsWindows() ? DataPlatform.Windows
            : OperatingSystem.IsMacOS() ? DataPlatform.MacOS
            : DataPlatform.Unix;
        return Default(name, platform,
            Environment.GetEnvironmentVariable,
            // Not verified: a home folder that does not exist yet is still the home folder, and the data folder
            // is made inside it.
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify),
            Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify));
    }

    internal enum DataPlatform { Unix, Windows, MacOS }

    internal static string Default(DataFolderName name, DataPlatform platform, Func<string, string?> env, string home, string appData)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name.Unix);
        ArgumentException.ThrowIfNullOrWhiteSpace(name.Titled);
        // Only without any home folder (none set and none in the user database) is the data kept next to the
        // program rather than in the working folder.
        if (string.IsNullOrEmpty(home)) home = AppContext.BaseDirectory;
        switch (platform)
        {
            case DataPlatform.Windows:
                return Path.Combine(string.IsNullOrEmpty(appData) ? Path.Combine(home, "AppData", "Roaming") : appData, name.Titled);
            case DataPlatform.MacOS:
                return Path.Combine(home, "Library", "Application Support", name.Titled);
            default:
                // The XDG rules say a relative XDG_DATA_HOME is invalid and must be ignored.
                var xdg = env("XDG_DATA_HOME");
                var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
                return Path.Combine(root, name.Unix);
        }
    }
}
