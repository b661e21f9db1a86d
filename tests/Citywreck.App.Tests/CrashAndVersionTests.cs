/*
 * Starts the built game through GameProcess and judges it only from outside: its exit code, its
 * two output streams and the files it leaves in a data folder. The crash test runs the game three
 * times on one folder, so each start reads what the one before left on disk. Expected exit codes
 * are 0 for a normal end, 70 for a crash and 2 for a refused flag.
 */
using System.Text.Json;
using Citywreck.Engine;

namespace Citywreck.App.Tests;

public class CrashAndVersionTests
{
    [Fact]
    public void The_version_flag_prints_the_version_and_the_commit()
    {
        var r = GameProcess.Run("--version");
        Assert.Equal(0, r.ExitCode);
        Assert.Equal($"Citywreck {GameVersion.Number} (commit {GameVersion.Commit})", r.Out.Trim());
        Assert.Equal("", r.Err);
    }

    [Theory]
    [InlineData("main")]
    [InlineData("thread")]
    public void A_crash_leaves_a_report_keeps_progress_and_the_next_start_says_so(string where)
    {
        var dir = GameProcess.DataDir();
        // Rampage=4 is the progress that has to survive. The crash comes at frame 20 of 200, so
        // the run cannot reach its normal end first.
        var crashed = GameProcess.Run("--headless", "--data-dir", dir, "--scene", "RampageSelection", "--set", "Rampage=4",
            "--frames", "200", "--test-crash", $"{where}:20");

        Assert.Equal(70, crashed.ExitCode);
        // One line on stderr, naming the report.
        var line = Assert.Single(crashed.ErrLines);
        // The folder is new, so a single match means this crash wrote exactly one report.
        var reports = Directory.GetFiles(dir, "crash-*.txt");
        var report = Assert.Single(reports);
        Assert.Equal($"citywreck: crashed (InvalidOperationException: a crash on purpose (--test-crash)); report: {report}", line);

        var text = File.ReadAllText(report);
        Assert.Contains($"version: {GameVersion.Number}", text);
        Assert.Contains("scene: RampageSelection", text);
        Assert.Contains("frame: 20", text);
        Assert.Contains($"--test-crash {where}:20", text);
        Assert.Contains("System.InvalidOperationException: a crash on purpose", text);
        Assert.Contains("at Citywreck.TestCrash", text); // the stack
        Assert.Contains("Scene 'RampageSelection' loaded", text); // the log's last lines

        // The next start: progress is there, the player is told where the report is, and only once.
        var json = Path.Combine(dir, "next.json");
        var next = GameProcess.Run("--headless", "--data-dir", dir, "--frames", "3", "--report", json);
        Assert.Equal(0, next.ExitCode);
        var doc = JsonDocument.Parse(File.ReadAllText(json)).RootElement;
        // Nothing is set on this start, so the 4 can only come from what the crashed run stored.
        Assert.Equal(4, doc.GetProperty("settings").GetProperty("Rampage").GetInt32());
        var texts = doc.GetProperty("texts").EnumerateArray().Select(t => t.GetString()).ToList();
        Assert.Contains(CrashReport.Notice(report), texts);

        // Reuses the same json path, so the text searched below is this third start's report and
        // no longer the second's.
        var third = GameProcess.Run("--headless", "--data-dir", dir, "--frames", "3", "--report", json);
        Assert.Equal(0, third.ExitCode);
        Assert.DoesNotContain("crash", File.ReadAllText(json), StringComparison.OrdinalIgnoreCase);

        // Each start's first log line names the version it ran.
        var starts = File.ReadAllLines(Path.Combine(dir, LogFile.FileName)).Where(l => l.StartsWith("--- ", StringComparison.Ordinal)).ToList();
        // The crashed start counts too: the log is appended to from one start to the next, not
        // begun anew.
        Assert.Equal(3, starts.Count);
        Assert.All(starts, s => Assert.Contains(GameVersion.Line, s));
    }

    /// <summary>
    /// In turn: no frame at all, frame zero, a place that is neither main nor thread, and a
    /// negative frame.
    /// </summary>
    [Theory]
    [InlineData("main")]
    [InlineData("main:0")]
    [InlineData("disk:5")]
    [InlineData("main:-1")]
    public void A_bad_crash_flag_is_refused_like_any_bad_flag(string value)
    {
        var r = GameProcess.Run("--headless", "--frames", "1", "--test-crash", value);
        Assert.Equal(2, r.ExitCode);
        Assert.StartsWith("citywreck: --test-crash needs main:N or thread:N", r.Err);
    }
}
