/*
 * Launches Citywreck.dll from the test output folder with dotnet, waits for it to end and returns
 * its exit code with the full text of both streams.
 */
using System.Diagnostics;

namespace Citywreck.App.Tests;

/// <summary>Starts the built game as its own process and collects what it printed.</summary>
internal static class GameProcess
{
    public sealed record Result(int ExitCode, string Out, string Err)
    {
        /// <summary>
        /// Trimming each entry also drops the carriage return that Windows line ends leave after
        /// splitting on the line feed.
        /// </summary>
        public string[] ErrLines => Err.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    public static Result Run(params string[] args)
    {
        var game = Path.Combine(AppContext.BaseDirectory, "Citywreck.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(game);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Never a window, whatever display the machine has.
        psi.Environment.Remove("DISPLAY");
        using var p = Process.Start(psi)!;
        // Both reads start before the wait: a child that fills a redirected pipe nobody drains
        // would block and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not end: {string.Join(' ', args)}");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// Each call makes a new folder, so runs share stored state only when a test passes them the
    /// same one.
    /// </summary>
    public static string DataDir() => Directory.CreateTempSubdirectory("cw-app-").FullName;
}
