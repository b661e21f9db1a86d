using System.Text;

namespace Citywreck.Engine;

/// <summary>What a crash report says about the run that crashed.</summary>
public sealed record CrashDetails(
    DateTime TimeUtc,
    Exception Error,
    IReadOnlyList<string> LastLogLines,
    string? Scene,
    long Frame,
    string CommandLine,
    string Thread);

/// <summary>
/// The report a crash leaves in the data folder, and the note beside it that tells the next start about
/// it. Writing never throws: a crashing game has no second chance to report.
/// </summary>
public static class CrashReport
{
    /// <summary>The note naming the last report; the next start shows it and removes it.</summary>
    public const string MarkerName = "last-crash.txt";
    public const int LogLinesKept = 60;
    // A marker bigger than a path is not ours: read no more than this.
    private const int MarkerMaxBytes = 4096;

    public static string Format(CrashDetails d)
    {
        var b = new StringBuilder();
        b.Append("Citywreck crash report\n");
        b.Append("time: ").Append(d.TimeUtc.ToString("yyyy-MM-dd HH:mm:ss 'UTC'", System.Globalization.CultureInfo.InvariantCulture)).Append('\n');
        b.Append("version: ").Append(GameVersion.Number).Append('\n');
        b.Append("commit: ").Append(GameVersion.Commit).Append('\n');
        b.Append("system: ").Append(System.Runtime.InteropServices.RuntimeInformation.OSDescription)
            .Append(" (").Append(System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier).Append(")\n");
        b.Append("scene: ").Append(string.IsNullOrEmpty(d.Scene) ? "(none loaded)" : d.Scene).Append('\n');
        b.Append("frame: ").Append(d.Frame).Append('\n');
        b.Append("thread: ").Append(d.Thread).Append('\n');
        b.Append("command line: ").Append(d.CommandLine).Append("\n\n");
        b.Append("exception:\n").Append(d.Error).Append("\n\n");
        b.Append("last lines of the log (").Append(d.LastLogLines.Count).Append("):\n");
        foreach (var line in d.LastLogLines) b.Append("  ").Append(line).Append('\n');
        return b.ToString();
    }

    /// <summary>
    /// Writes the report into <paramref name="folder"/> (or, when that refuses, the system's temporary
    /// folder) and the note for the next start. Returns the report's path, or null when nothing could
    /// be written; <paramref name="problem"/> says what went wrong on the way.
    /// </summary>
    public static string? Write(string folder, CrashDetails details, out string? problem)
    {
        problem = null;
        var text = Format(details);
        var name = $"crash-{details.TimeUtc:yyyyMMdd-HHmmss}-{Guid.NewGuid().ToString("N")[..6]}.txt";
        string? path = TryWrite(folder, name, text, ref problem);
        if (path == null)
        {
            path = TryWrite(System.IO.Path.GetTempPath(), name, text, ref problem);
            return path;
        }
        try { File.WriteAllText(System.IO.Path.Combine(folder, MarkerName), path + "\n"); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = $"the note for the next start could not be written ({ex.Message})";
        }
        return path;
    }

    private static string? TryWrite(string folder, string name, string text, ref string? problem)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var path = System.IO.Path.GetFullPath(System.IO.Path.Combine(folder, name));
            File.WriteAllText(path, text, new UTF8Encoding(false));
            return path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"{folder}: {ex.Message}";
            return null;
        }
    }

    /// <summary>
    /// The report the last run left behind, if it ended with a crash; the note is removed so the player
    /// is told once. Null when the last run ended well (or the note is unreadable).
    /// </summary>
    public static string? TakeLast(string folder)
    {
        var marker = System.IO.Path.Combine(folder, MarkerName);
        string? first;
        try
        {
            if (!File.Exists(marker)) return null;
            using (var s = new FileStream(marker, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
            {
                var buffer = new byte[MarkerMaxBytes];
                int n = s.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
                first = Encoding.UTF8.GetString(buffer, 0, n).Split('\n', 2)[0].Trim();
            }
            File.Delete(marker);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        // Shown on screen: no control characters, and never empty.
        var clean = new StringBuilder(first.Length);
        foreach (var c in first) if (!char.IsControl(c)) clean.Append(c);
        return clean.Length == 0 ? "(the report's name was lost)" : clean.ToString();
    }

    /// <summary>What the next start says on screen; on Linux and macOS the home folder is written as "~".</summary>
    public static string Notice(string reportPath, string? home = null)
    {
        home ??= OperatingSystem.IsWindows() ? null : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var shown = reportPath;
        if (!string.IsNullOrEmpty(home) && shown.StartsWith(home + System.IO.Path.DirectorySeparatorChar, StringComparison.Ordinal))
            shown = "~" + shown[home.Length..];
        return $"The last run ended with a crash. The report is {shown}";
    }
}
