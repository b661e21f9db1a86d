namespace Citywreck.Engine;

/// <summary>
/// Where the game keeps its files on each desktop system: progress, saves, the log and crash reports in
/// the data folder, options.json in the config folder. Linux follows the XDG base directories, Windows
/// the roaming application data folder, macOS Application Support (there both are one folder).
/// </summary>
public readonly record struct DataFolders(string Data, string Config)
{
    public enum Desktop { Linux, Windows, MacOS }

    /// <summary>The system this process runs on (anything that is neither Windows nor macOS counts as Linux).</summary>
    public static Desktop Current =>
        OperatingSystem.IsWindows() ? Desktop.Windows : OperatingSystem.IsMacOS() ? Desktop.MacOS : Desktop.Linux;

    /// <summary>The folders for this process's user and system.</summary>
    public static DataFolders ForThisUser() =>
        For(Current, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>The folders on <paramref name="system"/> for a user with that environment and home folder.</summary>
    public static DataFolders For(Desktop system, Func<string, string?> env, string home)
    {
        switch (system)
        {
            case Desktop.Windows:
            {
                // %APPDATA% is the roaming folder; without it, the place Windows gives it by default.
                var root = Rooted(env("APPDATA")) ?? Path.Combine(home, "AppData", "Roaming");
                var dir = Path.Combine(root, "Citywreck");
                return new DataFolders(dir, dir);
            }
            case Desktop.MacOS:
            {
                var dir = Path.Combine(home, "Library", "Application Support", "Citywreck");
                return new DataFolders(dir, dir);
            }
            default:
            {
                // A relative XDG path is invalid by the standard and is ignored.
                var data = Rooted(env("XDG_DATA_HOME")) ?? Path.Combine(home, ".local", "share");
                var config = Rooted(env("XDG_CONFIG_HOME")) ?? Path.Combine(home, ".config");
                return new DataFolders(Path.Combine(data, "citywreck"), Path.Combine(config, "citywreck"));
            }
        }
    }

    private static string? Rooted(string? path) => !string.IsNullOrEmpty(path) && Path.IsPathRooted(path) ? path : null;
}
