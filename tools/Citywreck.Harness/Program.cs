/*
 * Runs the harness named by the first argument and hands its result back as the exit code; soak,
 * report-diff and replay-stack return 0 for a pass and 1 for a failure found, while 2 means the
 * command itself could not be carried out.
 */
using Citywreck.Harness;

// The reliability harnesses: each is one command and prints its figures; a non-zero exit is a failure.
var usage = """
usage: Citywreck.Harness <command> [options]
  crash [--trials N] [--seed N] [--keep DIR]   kill a saving child with SIGKILL N times; check every store and group
  soak [--frames N] [--scene NAME] [--seed N] [--out DIR]
                                               random play of every scene (or one); exceptions, objects, memory
  report-diff A.json B.json                    compare two run reports (what a replay must reproduce)
  replay-stack FILE                            replay headless, stop at the first exception with its stack
                                               (a recording cut short is played as far as its whole frames go)
  fuzz [--cases N] [--kind K] [--seed N] [--jobs N] [--timeout S] [--keep DIR]
                                               random and cut options files, input scripts, replays and command
                                               lines (N of each) through the game; stack traces, hangs, bad exits
""";
if (args.Length == 0) { Console.Error.WriteLine(usage); return 2; }
try
{
    // The slice drops the command name and is empty when nothing follows it, so a bare
    // "report-diff" fails that harness's own count check, whose ArgumentException becomes exit
    // code 2 with the usage text.
    return args[0] switch
    {
        "crash" => CrashHarness.Run(args[1..]),
        "crash-child" => CrashHarness.Child(args[1..]),
        "soak" => Soak.Run(args[1..]),
        "report-diff" => ReportDiff.Run(args[1..]),
        "replay-stack" => ReplayStack.Run(args[1..]),
        "fuzz" => Fuzz.Run(args[1..]),
        _ => Fail($"unknown command '{args[0]}'"),
    };
}
catch (ArgumentException ex)
{
    return Fail(ex.Message);
}
catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException)
{
    // A missing report file lands here as an IOException: one line without the usage text; other
    // exception types stay unhandled.
    Console.Error.WriteLine($"harness: {ex.Message}");
    return 2;
}

// Returns the code so it can serve as a switch arm.
int Fail(string why)
{
    Console.Error.WriteLine($"harness: {why}");
    Console.Error.WriteLine(usage);
    return 2;
}
