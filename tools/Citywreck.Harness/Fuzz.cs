/*
 * Builds damaged inputs from a seeded random generator, starts the game as a separate process on
 * each of them and sorts the results by how that process ended. Run finds the built game, records
 * two sessions as raw material, then for each kind makes the cases in parallel. A case method
 * writes its input into the case's own folder and returns the arguments; RunCase starts the game
 * with them and gives a verdict. The parallel cases share only read-only data and a results array
 * with one slot each, and counting waits until they are done. A case's random draws depend on the
 * seed, its kind and its number, so adding, dropping or reordering a draw in a case method changes
 * what an old seed produces.
 */
using System.Diagnostics;
using System.Text;
using Citywreck.Engine;

namespace Citywreck.Harness;

/// <summary>
/// Feeds the real game random and cut inputs through everything it reads from outside: the options
/// file, input scripts, replays and the command line. Each case is one run of the game in a sandbox
/// (its own home, config and data folders, no display) and must end in a clean refusal (exit 2, one
/// "citywreck:" line first) or a sane run (exit 0, no failure in the log); a stack trace, another exit
/// code or a run past the time limit is a failure, and its inputs are kept to repeat it.
/// </summary>
internal static class Fuzz
{
    /// <summary>
    /// The position in this array goes into each case's random seed, so reordering the names, or
    /// putting a new one before the end, changes the cases that a known seed gives.
    /// </summary>
    private static readonly string[] Kinds = { "options", "script", "replay", "command-line" };

    /// <summary>
    /// Verdict is free text that Run switches on: "refused" and "ran" pass, and any other text
    /// counts as a failure.
    /// </summary>
    private sealed record Outcome(string Kind, int Case, string Verdict, string Detail, string Folder, string[] Args);

    /// <summary>
    /// Returns 0 when no case failed and 1 otherwise. Bad arguments, a game that is not built and a
    /// recording that fails all throw instead of returning.
    /// </summary>
    public static int Run(string[] args)
    {
        var o = new Options(args, "--cases", "--seed", "--jobs", "--kind", "--keep", "--timeout");
        int cases = o.Int("--cases", 2000, 1);
        int seed = o.Int("--seed", 1, int.MinValue);
        // A third of the processors, held between 1 and 6, because each job starts a whole game
        // process: 4 processors give 1 job, 12 give 4, and 32 give 6, not 10.
        int jobs = o.Int("--jobs", Math.Clamp(Environment.ProcessorCount / 3, 1, 6), 1);
        int timeout = o.Int("--timeout", 60, 1);
        var kinds = o.Text("--kind") is { } k ? new[] { k } : Kinds;
        // Checked before any folder is made or game started. The switch that picks a case method
        // relies on it too, since its last arm takes whatever is not one of the first three kinds.
        foreach (var kind in kinds)
            if (Array.IndexOf(Kinds, kind) < 0) throw new ArgumentException($"--kind is one of {string.Join(", ", Kinds)}, not '{kind}'");
        var game = GameCommand();
        var root = o.Text("--keep") ?? Directory.CreateTempSubdirectory("cw-fuzz-").FullName;
        Directory.CreateDirectory(root);
        var sw = Stopwatch.StartNew();

        // Real recordings to cut and damage: the menus driven by keys, and a play scene.
        var bases = new[]
        {
            Record(game, root, "menu", "MainMenu", "0.2 press s\n0.5 press o\n0.8 press down\n1.0 press return\n1.3 press escape\n1.6 press backspace\n1.9 press return\n"),
            Record(game, root, "play", "TrainingScene", "0.1 hold Vertical=1\n0.4 press Fire1\n0.7 hold left shift\n1.0 release left shift\n1.2 press space\n1.5 release Vertical\n"),
        };

        // Filled only by the plain loop that follows each parallel one, so it needs no lock.
        var failures = new List<Outcome>();
        int total = 0;
        foreach (var kind in kinds)
        {
            int refused = 0, ran = 0, traces = 0, hangs = 0, other = 0;
            // Each case writes only its own slot, so the parallel loop needs no lock, and the
            // results are read back in case order whatever order they finished in.
            var results = new Outcome[cases];
            Parallel.For(0, cases, new ParallelOptions { MaxDegreeOfParallelism = jobs }, i =>
            {
                // The kind's index comes from the full Kinds list, not from the kinds chosen, so a
                // case found in a full run is the same under --kind. With seed 1, script case 5
                // gets 1000003 + 100003 + 5 = 1100011. A large seed wraps around instead of
                // throwing.
                var rng = new Random(unchecked(seed * 1_000_003 + Array.IndexOf(Kinds, kind) * 100_003 + i)); // the same case every time
                var dir = Path.Combine(root, $"{kind}-{i}");
                Directory.CreateDirectory(dir);
                // The replay arm draws its base recording from the case's own generator, so that
                // choice repeats with the case as well.
                var caseArgs = kind switch
                {
                    "options" => OptionsCase(rng, dir),
                    "script" => ScriptCase(rng, dir),
                    "replay" => ReplayCase(rng, dir, bases[rng.Next(bases.Length)]),
                    _ => CommandLineCase(rng, dir),
                };
                results[i] = RunCase(game, kind, i, dir, caseArgs, timeout);
            });
            foreach (var r in results)
            {
                // The default arm gathers "unclear refusal", "failure in play" and "exit N", whose
                // text varies with the exit code.
                switch (r.Verdict)
                {
                    case "refused": refused++; break;
                    case "ran": ran++; break;
                    case "stack trace": traces++; failures.Add(r); break;
                    case "hang": hangs++; failures.Add(r); break;
                    default: other++; failures.Add(r); break;
                }
                // The "or" belongs to the pattern, so the --keep test applies to both passing
                // verdicts. A failed case keeps its folder even when the root is a temporary one.
                if (r.Verdict is "refused" or "ran" && o.Text("--keep") == null) TryDelete(r.Folder);
            }
            total += cases;
            Console.WriteLine($"fuzz: {kind}: cases {cases}, clean refusals {refused}, sane runs {ran}, stack traces {traces}, hangs {hangs}, other failures {other}");
        }
        // Prints at most 20 failures to keep the report readable; the closing line counts all of
        // them.
        foreach (var f in failures.Take(20))
            Console.WriteLine($"fuzz: FAILED {f.Kind} case {f.Case}: {f.Verdict}: {f.Detail}\n      inputs kept in {f.Folder}; args: {string.Join(' ', f.Args.Select(Quote))}");
        Console.WriteLine($"fuzz: {total} cases in {sw.Elapsed.TotalSeconds:F0} s, {failures.Count} failed (seed {seed})");
        // With a failure the temporary root must stay, because the kept inputs and the two base
        // recordings lie under it.
        if (failures.Count == 0 && o.Text("--keep") == null) TryDelete(root);
        return failures.Count == 0 ? 0 : 1;
    }

    // ------------------------------------------------------------------ running the game

    private sealed record GameExe(string File, string? Dll);

    /// <summary>The game built beside this harness (same configuration).</summary>
    private static GameExe GameCommand()
    {
        var here = AppContext.BaseDirectory;
        // Climbs from the harness's own folder until a parent holds the solution file; dir becomes
        // null once the top of the file system is passed.
        var dir = new DirectoryInfo(here);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Citywreck.slnx"))) dir = dir.Parent;
        if (dir == null) throw new IOException("cannot find the repository above " + here);
        // The configuration is read from the harness's own path, so a harness under a Debug folder
        // tests the Debug game, and one anywhere else tests Release.
        var config = here.Contains("/Debug/", StringComparison.Ordinal) ? "Debug" : "Release";
        var bin = Path.Combine(dir.FullName, "src", "Citywreck", "bin", config, "net10.0");
        var exe = Path.Combine(bin, "Citywreck");
        // The native executable is preferred. Failing that, the dll is run through "dotnet", and
        // RunCase then passes its path as the first argument.
        if (File.Exists(exe)) return new GameExe(exe, null);
        var dll = Path.Combine(bin, "Citywreck.dll");
        if (File.Exists(dll)) return new GameExe("dotnet", dll);
        throw new IOException($"the game is not built in {bin}: dotnet build src/Citywreck -c {config}");
    }

    /// <summary>
    /// The checks run from the most to the least telling: time limit, stack trace, exit 2, other
    /// non-zero exit, then errors in the log. A stack trace is looked for before the exit code, so
    /// a crash that happens to exit with 2 does not pass as a refusal.
    /// </summary>
    private static Outcome RunCase(GameExe game, string kind, int i, string dir, string[] args, int timeoutSeconds)
    {
        // ArgumentList hands each argument over as it is, which matters here because cases pass
        // empty strings, spaces and control characters.
        var psi = new ProcessStartInfo(game.File) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (game.Dll != null) psi.ArgumentList.Add(game.Dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // A sandbox: nothing the case does reaches the player's own folders or a screen.
        var home = Path.Combine(dir, "home");
        Directory.CreateDirectory(home);
        psi.Environment["HOME"] = home;
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        // The child starts with a copy of this process's environment, so the display variables
        // have to be taken out by hand.
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        // The cases name script.txt and run.replay without a folder, so the game must start in the
        // case's folder to find them.
        psi.WorkingDirectory = dir;
        using var p = Process.Start(psi)!;
        // Both streams are read while the game runs. If one were left until the exit, a game that
        // filled that pipe would block on its next write and be reported as a hang.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            // The game may end by itself between the time limit and the kill; Kill then has no
            // process to stop, and the exception means nothing more than that.
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            p.WaitForExit();
            return new Outcome(kind, i, "hang", $"still running after {timeoutSeconds} s", dir, args);
        }
        p.WaitForExit();
        // Result waits until the stream is closed, so the text judged below is complete.
        var err = stderr.Result;
        var output = stdout.Result;
        // Kept beside the inputs so a failed case can be studied later. A hang returns earlier and
        // leaves no such file.
        File.WriteAllText(Path.Combine(dir, "stderr.txt"), err);
        // Gives the first line of the trimmed text, despite the name: "\nA\nB" gives "A". That
        // line usually names the exception or the refusal.
        string Tail(string s) => ScriptedInput.Echo(s.Trim().Split('\n').FirstOrDefault() ?? "");
        // The second pattern is the start of a .NET stack frame, so an exception that the game
        // caught and printed in full is found as well.
        if (err.Contains("Unhandled exception", StringComparison.Ordinal) || err.Contains("\n   at ", StringComparison.Ordinal))
            return new Outcome(kind, i, "stack trace", Tail(err), dir, args);
        if (p.ExitCode == 2)
        {
            // The very first line must be the message, with its prefix once; a doubled prefix, or
            // other output before the message, makes the refusal unclear.
            var first = err.Split('\n')[0];
            return first.StartsWith("citywreck: ", StringComparison.Ordinal) && !first.Contains("citywreck: citywreck", StringComparison.Ordinal)
                ? new Outcome(kind, i, "refused", first, dir, args)
                : new Outcome(kind, i, "unclear refusal", Tail(err), dir, args);
        }
        // Stderr goes first, so the detail comes from stdout only when stderr is blank.
        if (p.ExitCode != 0) return new Outcome(kind, i, $"exit {p.ExitCode}", Tail(err + output), dir, args);
        // A run is sane when no component failed on the way (the game logs and goes on).
        foreach (var line in output.Split('\n'))
            if (line.StartsWith("Error: ", StringComparison.Ordinal) && line.Contains(" failed: ", StringComparison.Ordinal))
                return new Outcome(kind, i, "failure in play", ScriptedInput.Echo(line), dir, args);
        return new Outcome(kind, i, "ran", "", dir, args);
    }

    /// <summary>Records a short real session to damage later.</summary>
    private static string Record(GameExe game, string root, string name, string scene, string script)
    {
        // Run calls this before any case and whichever kinds were chosen. The recording is an
        // ordinary RunCase under the label "base", which appears in no tally.
        var dir = Path.Combine(root, "base-" + name);
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "script.txt"), script);
        var replay = Path.Combine(dir, name + ".replay");
        var r = RunCase(game, "base", 0, dir, new[] { "--headless", "--scene", scene, "--frames", "150", "--data-dir", Path.Combine(dir, "data"),
            "--input-script", "script.txt", "--record", replay }, 120);
        // Replay cases need a recording that worked undamaged, or their failures would say nothing
        // about the damage; so a bad recording stops the whole run.
        if (r.Verdict != "ran" || !File.Exists(replay)) throw new IOException($"recording the {name} session failed: {r.Verdict} {r.Detail}");
        return File.ReadAllText(replay);
    }

    // ------------------------------------------------------------------ the cases

    private static string[] OptionsCase(Random rng, string dir)
    {
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        var path = Path.Combine(data, DesktopOptions.FileName);
        // One draw from 0 to 99 picks the file: 0 and 1 a link to an endless device, 2 and 3 a
        // file over the size limit, 4 a folder where the file should be, 5 to 9 random bytes, and
        // the other 90 a damaged options text.
        int how = rng.Next(100);
        // These devices have no end, so a reader that waits for the end of the file would run into
        // the time limit or out of memory.
        if (how < 2) File.CreateSymbolicLink(path, rng.Next(2) == 0 ? "/dev/zero" : "/dev/urandom");
        else if (how < 4) using (var f = new FileStream(path, FileMode.Create)) f.SetLength(DesktopOptions.MaxFileBytes + 1 + rng.Next(1 << 30));
        else if (how < 5) Directory.CreateDirectory(path);
        else if (how < 10) File.WriteAllBytes(path, RandomBytes(rng, rng.Next(0, 4000)));
        else File.WriteAllBytes(path, Damage(rng, Encoding.UTF8.GetBytes(OptionsText(rng)), lines: false));
        // The menus with the Options screen open (its rows show every binding), or a play scene's labels.
        if (rng.Next(2) == 0)
        {
            // Goes into the case's folder, not the data folder, because the game is given the bare
            // name script.txt.
            File.WriteAllText(Path.Combine(dir, "script.txt"), "0.1 press s\n0.3 press o\n0.6 press down\n0.8 press return\n1.0 press q\n1.2 press escape\n");
            return new[] { "--headless", "--scene", "MainMenu", "--frames", "90", "--data-dir", data, "--input-script", "script.txt" };
        }
        return new[] { "--headless", "--scene", "TrainingScene", "--frames", "60", "--data-dir", data };
    }

    private static readonly string[] Actions = { "Move forward", "Power right", "Jump", "Combo attack", "Talk / use", "Nope" };

    /// <summary>
    /// Raw JSON pieces, put in without added quotes: NaN is broken JSON while "NaN" in quotes is a
    /// string of the wrong type. 1e39 is beyond the largest float, and 2147483648 is one more than
    /// an int holds.
    /// </summary>
    private static readonly string[] OddValues =
    {
        "1e39", "-1e39", "NaN", "\"NaN\"", "Infinity", "-0", "99999999999999999999", "1e-45", "-5", "0", "true", "null", "[]", "{}",
        "\"x\"", "2147483648", "-2147483649", "[[[[[[[[[[]]]]]]]]]]", "\"\\u0000\"", "1.5",
    };

    private static readonly string[] OddKeys =
    {
        "notakey", "\\u0001", "\\u001b[2J", "", " ", "escape", "return", "w", "space", "z", "mouse 7", "gamepad q", "LEFT SHIFT", "Ä",
        "\\ud800", "f13", "@Jump",
    };

    /// <summary>An options file, each value now and then something no options file should hold.</summary>
    private static string OptionsText(Random rng)
    {
        // Each value has a one in four chance of being replaced by an odd one, whatever its type.
        string V(string good) => rng.Next(4) == 0 ? OddValues[rng.Next(OddValues.Length)] : good;
        var sb = new StringBuilder("{");
        sb.Append($"\"mouseSensitivity\": {V("2.5")}, \"invertTilt\": {V("true")}, \"zoomSpeed\": {V("0.5")}, ");
        sb.Append($"\"fullscreen\": {V("false")}, \"windowWidth\": {V("1024")}, \"windowHeight\": {V("768")}, ");
        sb.Append($"\"windowX\": {V("10")}, \"windowY\": {V("-1")}, \"showTipAtStart\": {V("false")}, \"touchLayout\": {V("false")}, ");
        sb.Append("\"bindings\": {");
        int n = rng.Next(0, 6);
        // Actions are drawn with repeats, so one object may bind the same action twice.
        for (int i = 0; i < n; i++)
        {
            if (i > 0) sb.Append(", ");
            var key = rng.Next(3) == 0 ? OddKeys[rng.Next(OddKeys.Length)] : ((char)('a' + rng.Next(26))).ToString();
            sb.Append($"\"{Actions[rng.Next(Actions.Length)]}\": \"{key}\"");
        }
        // One text in twenty gets a key name of 100,000 characters, which may also repeat a Jump
        // bound above.
        if (rng.Next(20) == 0) sb.Append(", \"Jump\": \"" + new string('k', 100_000) + "\"");
        sb.Append("}}");
        // Replaces the whole text with arrays nested 10,000 deep, to meet the parser's depth
        // limit.
        if (rng.Next(30) == 0) return new string('[', 10_000) + new string(']', 10_000);
        return sb.ToString();
    }

    private static readonly string[] ScriptNames =
    {
        "w", "e", "space", "left shift", "return", "escape", "1", "up", "Fire1", "Fire2", "Jump", "@Power right", "@Jump", "@Nope", "@",
        "Horizontal", "Vertical", "Mouse X", "Mouse Y", "Mouse ScrollWheel", "notakey", "mouse 0", "gamepad a", "LEFT SHIFT", "o", "s", "k", "i",
    };

    /// <summary>
    /// Used only by scripts meant to be good throughout; ScriptNames serves the odd ones and the
    /// replay edits.
    /// </summary>
    private static readonly string[] GoodNames = { "w", "a", "e", "space", "left shift", "return", "escape", "1", "4", "up", "Fire1", "Fire2", "Jump", "@Power right", "@Jump", "o", "s", "k", "i", "m", "h", "z", "x", "mouse 0", "mouse 1", "tab", "f11", "c", "v" };

    private static readonly string[] GoodAxes = { "Horizontal", "Vertical", "Mouse X", "Mouse Y", "Mouse ScrollWheel" };

    /// <summary>
    /// Serve as times, axis values and click points alike; the empty one leaves its field out.
    /// </summary>
    private static readonly string[] ScriptNumbers = { "0", "1", "-1", "0.5", "NaN", "inf", "-Infinity", "1e30", "-1e30", "1e-40", "x", "", "3.4e38", "0x10" };

    /// <summary>A script of mostly well-formed lines with odd times, names, values and points, then damaged as a file.</summary>
    private static string[] ScriptCase(Random rng, string dir)
    {
        var sb = new StringBuilder();
        // A byte order mark at the front, which good scripts can get too.
        if (rng.Next(10) == 0) sb.Append('\uFEFF');
        int lines = rng.Next(1, 40);
        // Half the scripts are good throughout, so the game plays them; the rest carry odd pieces.
        int odd = rng.Next(2) == 0 ? 0 : 1;
        for (int i = 0; i < lines; i++)
        {
            // The product is 1 only when odd is 1 and the draw is 1, so an odd script gets a
            // strange time in one line of eight and a good script in none. Other times lie between
            // 0 and 1.4 and follow no order from line to line.
            string t = odd * rng.Next(8) == 1 ? ScriptNumbers[rng.Next(ScriptNumbers.Length)] : (rng.NextDouble() * 1.4).ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
            string N() => odd * rng.Next(12) == 1 ? RandomText(rng, rng.Next(1, 12)) : odd == 0 ? GoodNames[rng.Next(GoodNames.Length)] : ScriptNames[rng.Next(ScriptNames.Length)];
            // Axis values and click points share this range of -50 to 1399, so even good scripts
            // hold values far past 1 and points left of or above the origin.
            string Num() => odd * rng.Next(3) == 1 ? ScriptNumbers[rng.Next(ScriptNumbers.Length)] : rng.Next(-50, 1400).ToString(System.Globalization.CultureInfo.InvariantCulture);
            // A good script draws 0 to 5 and so cannot reach the last arm, which writes an unknown
            // verb. The guard on the first arm covers both 0 and 1: a good script then gives "0.35
            // hold w" or "0.35 hold Vertical=120", with a value only on an axis.
            sb.Append(rng.Next(odd == 0 ? 6 : 7) switch
            {
                0 or 1 when odd == 0 => rng.Next(2) == 0 ? $"{t} hold {N()}" : $"{t} hold {GoodAxes[rng.Next(GoodAxes.Length)]}={Num()}",
                0 or 1 => $"{t} hold {N()}" + (rng.Next(2) == 0 ? "=" + Num() : ""),
                2 => $"{t} release {N()}",
                3 or 4 => $"{t} press {N()}",
                5 => $"{t} click {Num()} {Num()}",
                _ => $"{t} {RandomText(rng, 5)} {N()}",
            });
            if (rng.Next(6) == 0) sb.Append(" # a note");
            // One line in five ends in CR LF, one in five in a lone CR and the rest in LF, so the
            // styles mix within one script.
            sb.Append(rng.Next(5) switch { 0 => "\r\n", 1 => "\r", _ => "\n" });
        }
        var bytes = Encoding.UTF8.GetBytes(sb.ToString());
        if (odd == 1 && rng.Next(3) == 0) bytes = Damage(rng, bytes, lines: true);
        // One script in forty, good or odd, becomes a single press of a 200,000 character name.
        if (rng.Next(40) == 0) bytes = Encoding.UTF8.GetBytes("0.1 press " + new string('w', 200_000) + "\n");
        var path = Path.Combine(dir, "script.txt");
        if (rng.Next(60) == 0) File.CreateSymbolicLink(path, "/dev/zero");
        else File.WriteAllBytes(path, bytes);
        var scene = rng.Next(3) switch { 0 => "MainMenu", 1 => "TrainingScene", _ => "RampageScene" };
        return new[] { "--headless", "--scene", scene, "--set", "Rampage=1", "--frames", "100", "--data-dir", Path.Combine(dir, "data"), "--input-script", "script.txt" };
    }

    /// <summary>A real recording cut, with lines damaged, swapped or lost, numbers made odd; half keep an end line that fits.</summary>
    private static string[] ReplayCase(Random rng, string dir, string recording)
    {
        var lines = recording.Split('\n').ToList();
        // The final line end leaves an empty piece after the split. It is dropped so that no edit
        // is spent on it, and the join below puts the line end back.
        if (lines[^1].Length == 0) lines.RemoveAt(lines.Count - 1);
        // Mostly one damage a case, so each kind is met on its own and not hidden behind another.
        int edits = rng.Next(3) == 0 ? rng.Next(0, 4) : 1;
        for (int e = 0; e < edits && lines.Count > 1; e++)
        {
            // Starts at 1, so an edit by position spares the first line; the cut and damage of the
            // whole file further down can still reach it.
            int at = rng.Next(1, lines.Count);
            switch (rng.Next(7))
            {
                case 0: lines.RemoveAt(at); break;
                case 1: lines.Insert(at, lines[rng.Next(1, lines.Count)]); break;
                case 2: lines[at] = OddNumbers(rng, lines[at]); break;
                // The field is added to whichever line was drawn, so it may repeat a field already
                // there or land on a line that is not a frame.
                case 3: lines[at] = lines[at] + " " + rng.Next(5) switch
                {
                    0 => "k=" + Esc(RandomText(rng, 6)) + "|" + Esc(ScriptNames[rng.Next(ScriptNames.Length)]),
                    1 => "s=" + rng.Next(-5, 40000) + "," + rng.Next(-5, 40000),
                    2 => "a=" + Esc(ScriptNames[rng.Next(ScriptNames.Length)]) + ":" + Hex(rng),
                    3 => "t=" + Esc(RandomText(rng, 8)),
                    _ => "p=" + Hex(rng) + "," + Hex(rng),
                }; break;
                case 4:
                    // Settings go into the store before the first frame: an odd one must be refused there.
                    int header = Math.Max(1, lines.FindIndex(l => l.StartsWith("f ", StringComparison.Ordinal)));
                    // Inserts no later than just before the first frame line: with that line at
                    // index 6, the place is 1 to 6. The value is eight hex digits two times in
                    // three and a plain decimal number otherwise.
                    lines.Insert(rng.Next(1, header + 1), "set " + "ifsx"[rng.Next(4)] + " " + Esc(rng.Next(2) == 0 ? "Rampage" : RandomText(rng, 5)) + " " + (rng.Next(3) > 0 ? Hex(rng) : rng.Next().ToString()));
                    break;
                // Bytes that are no longer valid UTF-8 decode to replacement characters here, so
                // broken encoding reaches the file only through the damage done to the whole file.
                case 5: lines[at] = Encoding.UTF8.GetString(Damage(rng, Encoding.UTF8.GetBytes(lines[at]), lines: false)); break;
                default:
                    // The options the session carries, damaged as text (a cut, a bad escape, odd values).
                    int opt = lines.FindIndex(l => l.StartsWith("options ", StringComparison.Ordinal));
                    // A recording without an options line uses up this edit unchanged.
                    if (opt < 0) break;
                    // Skips the 8 characters of "options " and undoes the percent escapes, so the
                    // edit works on the JSON itself.
                    var json = Uri.UnescapeDataString(lines[opt][8..]);
                    // Cuts the text short, swaps every "1," for one odd value, or binds Jump to an
                    // odd key. The last two change nothing when the text they look for is absent.
                    json = rng.Next(3) switch
                    {
                        0 => json[..rng.Next(json.Length)],
                        1 => json.Replace("1,", OddValues[rng.Next(OddValues.Length)] + ","),
                        _ => json.Replace("\"bindings\":{}", "\"bindings\":{\"Jump\":\"" + OddKeys[rng.Next(OddKeys.Length)] + "\"}"),
                    };
                    // One time in eight a broken escape goes in front, since %ZZ is not a pair of
                    // hex digits.
                    lines[opt] = "options " + (rng.Next(8) == 0 ? "%ZZ" + Esc(json) : Esc(json));
                    break;
            }
        }
        // Edits that leave the frame count right test the values, not only the count.
        int frames = lines.Count(l => l.StartsWith("f ", StringComparison.Ordinal));
        int end = lines.FindIndex(l => l.StartsWith("end ", StringComparison.Ordinal));
        // Three times in four the end line is made to fit: with one of 150 frame lines removed it
        // becomes "end 149". Otherwise a changed count could be refused before the damaged values
        // are looked at.
        if (end >= 0 && rng.Next(4) > 0) lines[end] = "end " + frames;
        var bytes = Encoding.UTF8.GetBytes(string.Join('\n', lines) + "\n");
        // Cuts the file at any byte, so it may end in the middle of a line or be empty.
        if (rng.Next(6) == 0) bytes = bytes[..rng.Next(bytes.Length)];
        if (rng.Next(12) == 0) bytes = Damage(rng, bytes, lines: false);
        var path = Path.Combine(dir, "run.replay");
        if (rng.Next(60) == 0) File.CreateSymbolicLink(path, "/dev/zero");
        else File.WriteAllBytes(path, bytes);
        return rng.Next(4) == 0 ? new[] { "--headless", "--replay", "run.replay", "--frames", "60" } : new[] { "--headless", "--replay", "run.replay" };
    }

    private static readonly string[] Flags =
    {
        "--headless", "--scene", "--frames", "--seed", "--data-dir", "--set", "--input-script", "--record", "--replay", "--report",
        "--screenshot", "--window", "--touch", "--list-scenes", "--help", "-h", "--bogus", "-x", "",
    };

    /// <summary>
    /// Each flag with values of the kind it takes; DIR stands for the case's folder and is filled
    /// in when the value is drawn. An empty list marks a flag that goes alone. DIR/plain.txt/under
    /// treats a file as a folder, and /dev/full refuses each write as a full disk would.
    /// </summary>
    private static readonly (string flag, string[] values)[] Typed =
    {
        ("--scene", new[] { "MainMenu", "TrainingScene", "RampageScene", "CivilianScene", "RampageSelection", "Title", "TestArena" }),
        ("--seed", new[] { "0", "-1", "7", "2147483647", "-2147483648" }),
        ("--set", new[] { "Rampage=1", "Rampage=0", "Rampage=-5", "Rampage=2147483647", "City=21", "TotalScore=-2147483648", "Odd key=3", "PlayerLevel1=-1", "Rampage=100" }),
        ("--data-dir", new[] { "DIR/data", "DIR/a/b/c", "DIR/plain.txt", "DIR/plain.txt/under", "/dev/null", "DIR" }),
        ("--input-script", new[] { "DIR/ok.txt", "DIR/plain.txt", "/dev/null", "/dev/zero", "DIR", "DIR/none" }),
        ("--record", new[] { "DIR/out.replay", "/dev/full", "/dev/null", "DIR", "DIR/plain.txt/under", "DIR/new/dir/r.replay" }),
        ("--report", new[] { "DIR/out.json", "/dev/full", "/dev/null", "DIR", "DIR/plain.txt/under" }),
        ("--replay", new[] { "DIR/plain.txt", "/dev/null", "/dev/zero", "DIR" }),
        ("--window", new[] { "800x600", "320x240", "7680x4320", "1280X720" }),
        ("--touch", new[] { "on", "off" }),
        ("--headless", Array.Empty<string>()),
    };

    /// <summary>Flags in any order with values good, odd and hostile (paths under the case's own folder, devices, files as folders).</summary>
    private static string[] CommandLineCase(Random rng, string dir)
    {
        // Made for each case, since values in both pools name them: plain.txt is readable but no
        // script, and ok.txt is a well-formed one.
        File.WriteAllText(Path.Combine(dir, "plain.txt"), "just words\n");
        File.WriteAllText(Path.Combine(dir, "ok.txt"), "0.1 press space\n0.2 hold Horizontal=1\n");
        var values = new[]
        {
            "", " ", "0", "-1", "1", "30", "2147483647", "2147483648", "-2147483648", "abc", "1x1", "800x600", "99999x99999", "320x240", "on", "off",
            "MainMenu", "TrainingScene", "RampageScene", "Nope", "\u0001\u001b[2J", "--", "-", "Rampage=3", "Rampage=-5", "Rampage=2147483647",
            "City=99", "TotalScore=-1", "=1", "K=", "K=1.5", "K=99999999999", "Rampage==1",
            Path.Combine(dir, "none", "x"), dir, Path.Combine(dir, "plain.txt"), Path.Combine(dir, "plain.txt", "under"), Path.Combine(dir, "ok.txt"),
            "/dev/zero", "/dev/null", "/dev/full", Path.Combine(dir, new string('d', 300)), Path.Combine(dir, "out.json"),
            Path.Combine(dir, "out.replay"), Path.Combine(dir, "shot.png"),
        };
        var args = new List<string>();
        int n = rng.Next(1, 8);
        // Decided once for the case, so its drawn flags either all get values of their own kind or
        // all get values from the mixed pool.
        bool typed = rng.Next(2) == 0;
        for (int i = 0; i < n; i++)
        {
            if (typed)
            {
                // Each flag with a value of its own kind, now and then an extreme one: most of these start the game.
                var (flag, pool) = Typed[rng.Next(Typed.Length)];
                args.Add(flag);
                if (pool.Length > 0) args.Add(pool[rng.Next(pool.Length)].Replace("DIR", dir));
                continue;
            }
            // Each flag is followed by 0 to 2 values from the whole pool, so values are missing,
            // surplus or of the wrong kind.
            args.Add(Flags[rng.Next(Flags.Length)]);
            int m = rng.Next(3);
            for (int j = 0; j < m; j++) args.Add(values[rng.Next(values.Length)]);
        }
        // Every case ends by itself: headless most of the time (no display is there otherwise), a few frames.
        if (rng.Next(5) != 0) args.Add("--headless");
        args.Add("--frames");
        args.Add(rng.Next(1, 40).ToString(System.Globalization.CultureInfo.InvariantCulture));
        // A --data-dir already drawn is left as it is, even with a bad value or none, since that
        // is part of what the case tries.
        if (!args.Contains("--data-dir")) { args.Add("--data-dir"); args.Add(Path.Combine(dir, "data")); }
        return args.ToArray();
    }

    // ------------------------------------------------------------------ damage

    /// <summary>Cuts, flips, inserts or deletes bytes; with <paramref name="lines"/> also drops in NULs, control bytes and line ends.</summary>
    private static byte[] Damage(Random rng, byte[] b, bool lines)
    {
        // Makes 1 to 4 edits, each on the result of the one before, so a cut early on leaves less
        // for the later ones.
        var list = new List<byte>(b);
        int edits = rng.Next(1, 5);
        for (int e = 0; e < edits; e++)
        {
            // An empty list gives place 0, where the inserting edits still work; the others check
            // the count and do nothing.
            int at = list.Count == 0 ? 0 : rng.Next(list.Count);
            switch (rng.Next(lines ? 5 : 4))
            {
                case 0: if (list.Count > 0) list.RemoveRange(at, list.Count - at); break; // cut
                // Flips a single bit, which often leaves a readable but different character.
                case 1: if (list.Count > 0) list[at] ^= (byte)(1 << rng.Next(8)); break;
                case 2: list.InsertRange(at, RandomBytes(rng, rng.Next(1, 8))); break;
                // Limited to what is left after the chosen place, as RemoveRange throws when asked
                // for more.
                case 3: if (list.Count > 0) list.RemoveRange(at, Math.Min(list.Count - at, rng.Next(1, 20))); break;
                default: list.Insert(at, new byte[] { 0, 7, 27, (byte)'\r', (byte)'\n', 0xFF }[rng.Next(6)]); break;
            }
        }
        return list.ToArray();
    }

    /// <summary>Every hex number of a line has a chance to become one that means NaN, infinity, huge or negative.</summary>
    private static string OddNumbers(Random rng, string line)
    {
        var parts = line.Split(' ');
        // The word at index 0 stays, so the line keeps its type. The second is replaced whole;
        // later ones keep two characters, such as "p=", and lose the rest: "p=3f800000,00000000"
        // may become "p=7fc00000".
        for (int i = 1; i < parts.Length; i++)
            if (rng.Next(2) == 0) parts[i] = i == 1 ? Hex(rng) : parts[i].Length > 2 ? parts[i][..2] + Hex(rng) : Hex(rng);
        return string.Join(' ', parts);
    }

    /// <summary>
    /// Eight hex digits holding the bits of a float, one of five fixed patterns or a random one.
    /// The random arm doubles a 31-bit draw and adds a low bit, so the sign bit varies too; its
    /// largest value, 4294967293, still fits a uint.
    /// </summary>
    private static string Hex(Random rng) => rng.Next(6) switch
    {
        0 => "7fc00000", // NaN
        1 => "7f800000", // infinity
        2 => "ff800000",
        3 => "bf800000", // -1
        4 => "7f7fffff", // the biggest float
        _ => ((uint)rng.Next() * 2u + (uint)rng.Next(2)).ToString("x8"),
    };

    private static byte[] RandomBytes(Random rng, int n)
    {
        var b = new byte[n];
        rng.NextBytes(b);
        return b;
    }

    /// <summary>
    /// About one character in four is a control character, line ends included, so the text can
    /// split the line it is put in. The rest stop at 0x2FE, well below the surrogates, so the
    /// result can be encoded as UTF-8.
    /// </summary>
    private static string RandomText(Random rng, int n)
    {
        var sb = new StringBuilder(n);
        for (int i = 0; i < n; i++) sb.Append(rng.Next(4) == 0 ? (char)rng.Next(0, 32) : (char)rng.Next(32, 0x2FF));
        return sb.ToString();
    }

    /// <summary>
    /// An empty text becomes a lone percent sign, so the field does not vanish from a line that is
    /// split at spaces.
    /// </summary>
    private static string Esc(string s) => s.Length == 0 ? "%" : Uri.EscapeDataString(s);

    /// <summary>
    /// Quotes an argument for a POSIX shell so the printed line can be read as a command. Plain
    /// words go bare, an empty argument becomes '' and a quote inside closes, escapes and reopens:
    /// a'b becomes 'a'\''b'.
    /// </summary>
    private static string Quote(string a) => a.Length > 0 && a.All(c => char.IsLetterOrDigit(c) || "-_./=:".Contains(c)) ? a : "'" + ScriptedInput.Echo(a).Replace("'", "'\\''") + "'";

    private static void TryDelete(string dir)
    {
        // A folder that cannot be removed must not fail the run, so these two exceptions are
        // dropped and any other still gets out.
        try { Directory.Delete(dir, true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
