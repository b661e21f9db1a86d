/*
 * Tests the path of a crash from the exception to the line shown at the next start.
 * CrashReport.Write stores the formatted details in a folder and leaves a note there, which
 * TakeLast reads and uses up, and Notice turns the report's path into the message for the player.
 * The version tests cover GameVersion, whose number and commit also appear in the report. Tests
 * that touch the disk call Folder for a directory of their own, so no test finds another's note.
 */
using Citywreck.Engine;

namespace Citywreck.Engine.Tests.Diagnostics;

public class CrashReportTests
{
    private static string Folder() => Directory.CreateTempSubdirectory("cw-crash-").FullName;

    /// <summary>
    /// The moment is fixed, so reports written one after another carry the same second. Its hour
    /// and second have one digit to show the padding: 5 and 9 come out as 05 and 09.
    /// </summary>
    private static CrashDetails Details(Exception? ex = null) => new(
        new DateTime(2026, 12, 31, 5, 0, 9, DateTimeKind.Utc),
        ex ?? Thrown(),
        new[] { "Scene 'MainMenu' loaded", "Warning: something odd" },
        "RampageScene",
        1234,
        "--scene RampageScene --set Rampage=3",
        "main");

    /// <summary>
    /// Throws for real because .NET fills in the stack trace only on a throw, and the format test
    /// looks for this method's name in it.
    /// </summary>
    private static Exception Thrown()
    {
        try { throw new InvalidOperationException("boom in the city"); }
        catch (Exception ex) { return ex; }
    }

    [Fact]
    public void A_report_holds_what_a_developer_needs()
    {
        var text = CrashReport.Format(Details());
        // Each part is looked for on its own, so the order of the lines is free, but the two
        // leading spaces tie the log lines to their indent.
        foreach (var part in new[]
                 {
                     "time: 2026-12-31 05:00:09 UTC", $"version: {GameVersion.Number}", $"commit: {GameVersion.Commit}",
                     "scene: RampageScene", "frame: 1234", "command line: --scene RampageScene --set Rampage=3",
                     "System.InvalidOperationException: boom in the city", nameof(Thrown), // the stack
                     "  Scene 'MainMenu' loaded", "  Warning: something odd",
                 })
            Assert.Contains(part, text);
    }

    [Fact]
    public void The_next_start_is_told_once_where_the_report_is()
    {
        var dir = Folder();
        var path = CrashReport.Write(dir, Details(), out var problem);
        Assert.Null(problem);
        Assert.NotNull(path);
        Assert.Equal(dir, Path.GetDirectoryName(path));
        Assert.Contains("boom in the city", File.ReadAllText(path!));

        Assert.Equal(path, CrashReport.TakeLast(dir));
        Assert.Null(CrashReport.TakeLast(dir)); // said once
        Assert.True(File.Exists(path)); // the report itself stays
    }

    [Fact]
    public void Two_crashes_in_one_second_keep_both_reports()
    {
        var dir = Folder();
        var a = CrashReport.Write(dir, Details(), out _);
        var b = CrashReport.Write(dir, Details(), out _);
        Assert.NotEqual(a, b);
        Assert.True(File.Exists(a) && File.Exists(b));
        // Both reports stay on disk, but the second Write replaces the note, so only b is
        // announced.
        Assert.Equal(b, CrashReport.TakeLast(dir)); // the newest is the one told
    }

    [Fact]
    public void A_data_folder_that_refuses_still_gets_a_report_written_somewhere()
    {
        var dir = Folder();
        // A plain file stands at the folder's path, so nothing can be created beneath it and Write
        // has to fall back to the temp folder.
        var blocked = Path.Combine(dir, "not-a-folder");
        File.WriteAllText(blocked, "a file where the folder should be");
        var path = CrashReport.Write(blocked, Details(), out var problem);
        // Both results are set here: the problem tells why the folder was refused, the path where
        // the report went instead.
        Assert.NotNull(problem);
        Assert.NotNull(path);
        Assert.StartsWith(Path.GetFullPath(Path.GetTempPath()), path);
        Assert.True(File.Exists(path));
        File.Delete(path!);
    }

    /// <summary>
    /// Only the first line of the note counts, and control characters are dropped from it: the bell
    /// and escape in the third row vanish and "/d/crash.txt" remains.
    /// </summary>
    [Theory]
    [InlineData("", "(the report's name was lost)")]
    [InlineData("/d/crash-1.txt\nsecond line", "/d/crash-1.txt")]
    [InlineData("/d/cr\u0007ash\u001b.txt\r\n", "/d/crash.txt")]
    public void A_damaged_note_is_shown_clean(string note, string shown)
    {
        var dir = Folder();
        File.WriteAllText(Path.Combine(dir, CrashReport.MarkerName), note);
        Assert.Equal(shown, CrashReport.TakeLast(dir));
    }

    [Fact]
    public void A_huge_note_is_read_only_as_far_as_a_path_goes()
    {
        var dir = Folder();
        File.WriteAllText(Path.Combine(dir, CrashReport.MarkerName), new string('x', 1_000_000));
        var shown = CrashReport.TakeLast(dir);
        Assert.NotNull(shown);
        Assert.True(shown!.Length <= 4096);
    }

    [Fact]
    public void The_notice_shortens_the_home_folder()
    {
        var sep = Path.DirectorySeparatorChar;
        var home = $"{sep}home{sep}ann";
        var report = $"{home}{sep}.local{sep}share{sep}citywreck{sep}crash-1.txt";
        Assert.Equal($"The last run ended with a crash. The report is ~{sep}.local{sep}share{sep}citywreck{sep}crash-1.txt", CrashReport.Notice(report, home));
        // A folder that only starts with the same letters is not the home folder.
        Assert.EndsWith($"{home}x{sep}crash-1.txt", CrashReport.Notice($"{home}x{sep}crash-1.txt", home));
    }

    [Theory]
    [InlineData("1.0.0+abc123", "1.0.0", "abc123")]
    [InlineData("1.2.3", "1.2.3", "unknown")]
    [InlineData("2.0.0+", "2.0.0", "unknown")]
    [InlineData(null, "0.0.0", "unknown")]
    public void The_version_splits_into_number_and_commit(string? informational, string number, string commit)
    {
        // The text is split at the plus sign; a commit that is absent or blank becomes "unknown".
        Assert.Equal((number, commit), GameVersion.Parse(informational));
    }

    [Fact]
    public void This_build_knows_its_version_and_commit()
    {
        Assert.Matches(@"^\d+\.\d+\.\d+$", GameVersion.Number);
        // Built from a checkout: the commit is a git object id.
        Assert.Matches("^[0-9a-f]{40}$", GameVersion.Commit);
        // The label takes the commit's first 8 characters, which the 40-digit match above
        // guarantees are there.
        Assert.Equal($"v{GameVersion.Number} ({GameVersion.Commit[..8]})", GameVersion.Label);
    }
}
