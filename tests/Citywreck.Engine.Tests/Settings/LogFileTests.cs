/*
 * Tests the log file against real files in a temporary folder: it appends across starts, rotates
 * into a single older file once past its byte cap, and reports a problem instead of throwing when
 * it cannot open.
 */
using Citywreck.Engine;

namespace Citywreck.Engine.Tests.Settings;

public class LogFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("cw-log-").FullName;
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    private string Main => Path.Combine(_dir, LogFile.FileName);

    [Fact]
    public void The_log_is_kept_across_starts_and_rotates_once_past_its_cap()
    {
        // Each using block closes the log before the next open or read, which stands in for one
        // run of the game.
        using (var log = LogFile.Open(_dir, out _, capBytes: 300)!) log.WriteLine("first start: the store was damaged");
        using (var log = LogFile.Open(_dir, out _, capBytes: 300)!) log.WriteLine("second start");
        var text = File.ReadAllText(Main);
        Assert.Contains("first start", text);
        Assert.Contains("second start", text);

        using (var log = LogFile.Open(_dir, out _, capBytes: 300)!)
            for (int i = 0; i < 40; i++) log.WriteLine($"line {i} of a long run that keeps writing");
        Assert.True(File.Exists(Main + ".1"));
        // The 60 bytes leave room for a last line that crosses the cap.
        Assert.True(new FileInfo(Main).Length <= 300 + 60);
        Assert.Contains("line 39", File.ReadAllText(Main));
        Assert.DoesNotContain("first start", File.ReadAllText(Main + ".1")); // rotated more than once: only the latest is kept
        Assert.Equal(2, Directory.GetFiles(_dir).Length);
    }

    [Fact]
    public void A_log_that_cannot_be_opened_says_why_and_the_game_goes_on()
    {
        // A folder sitting at the log's own path makes opening a file there fail.
        Directory.CreateDirectory(Main);
        Assert.Null(LogFile.Open(_dir, out var problem));
        Assert.NotNull(problem);
    }
}
