using System.Diagnostics;
using Citywreck.Engine;
using Microsoft.Data.Sqlite;

namespace Citywreck.Harness;

/// <summary>
/// Starts a child that writes the game's grouped saves in a loop, kills it with SIGKILL at a random
/// moment, and checks the store it leaves: it passes an integrity check, opens without being moved
/// aside, and every group is wholly one generation (or, for ordered writes, one generation plus a
/// first part of the next). The child also rewrites the options file beside the store; after each kill
/// it must be there, readable and one whole write.
/// </summary>
internal static class CrashHarness
{
    public static int Run(string[] args)
    {
        var o = new Options(args, "--trials", "--seed", "--keep");
        int trials = o.Int("--trials", 1000, 1);
        var rng = new Random(o.Int("--seed", 1, int.MinValue));
        var dir = o.Text("--keep") ?? Directory.CreateTempSubdirectory("cw-crash-").FullName;
        Directory.CreateDirectory(dir);
        var expected = new Dictionary<(string, int), List<KeyValuePair<string, object>>>();
        List<KeyValuePair<string, object>> Expect(CrashGroup g, int gen)
        {
            if (!expected.TryGetValue((g.Name, gen), out var e)) expected[(g.Name, gen)] = e = CrashGroups.Expected(g, gen);
            return e;
        }

        int torn = 0, movedAside = 0, badIntegrity = 0, killedMidRun = 0, badOptions = 0, optionsWrites = 0;
        long lastGenerations = 0;
        var sw = Stopwatch.StartNew();
        for (int t = 1; t <= trials; t++)
        {
            using (var child = StartChild(dir))
            {
                var ready = child.StandardOutput.ReadLine();
                if (ready != "ready")
                {
                    Console.Error.WriteLine($"crash: trial {t}: the child did not start ({ready}): {child.StandardError.ReadToEnd()}");
                    return 1;
                }
                Thread.Sleep(rng.Next(0, 60));
                if (!child.HasExited) { child.Kill(); killedMidRun++; } // SIGKILL: no clean-up runs
                child.WaitForExit();
            }

            var path = Path.Combine(dir, SqliteSettings.FileName);
            var integrity = Integrity(path);
            if (integrity != "ok") { badIntegrity++; Console.WriteLine($"crash: trial {t}: integrity check said '{integrity}'"); }
            using var store = SqliteSettings.Open(dir, _ => { });
            if (store.MovedAsidePath != null) { movedAside++; Console.WriteLine($"crash: trial {t}: the store was moved aside"); }
            foreach (var g in CrashGroups.All)
            {
                var why = Check(store, g, Expect);
                if (why != null) { torn++; Console.WriteLine($"crash: trial {t}: group '{g.Name}' is torn: {why}"); }
            }
            lastGenerations = CrashGroups.All.Sum(g => (long)g.GenerationIn(store));

            // The options file: once written it is always there, readable and one whole write.
            var optionsPath = Path.Combine(dir, DesktopOptions.FileName);
            if (File.Exists(optionsPath))
            {
                var opts = DesktopOptions.Load(dir);
                var v = opts.Current;
                if (opts.TakeNotice() is { } n) { badOptions++; Console.WriteLine($"crash: trial {t}: the options file: {n}"); }
                else if (v.windowY != v.windowX + 1) { badOptions++; Console.WriteLine($"crash: trial {t}: the options file mixes two writes ({v.windowX}, {v.windowY})"); }
                else optionsWrites = v.windowX;
            }
            else if (optionsWrites > 0) { badOptions++; Console.WriteLine($"crash: trial {t}: the options file is gone"); }
            if (t % 100 == 0) Console.WriteLine($"crash: {t} trials, {torn} torn, {movedAside} moved aside ({sw.Elapsed.TotalSeconds:F0} s)");
        }
        Console.WriteLine($"crash: trials {trials}, killed while writing {killedMidRun}, torn groups {torn}, stores moved aside {movedAside}, " +
                          $"failed integrity checks {badIntegrity}, group generations written {lastGenerations}, options files written {optionsWrites}, " +
                          $"options files damaged, torn or lost {badOptions}, {sw.Elapsed.TotalSeconds:F0} s");
        if (o.Text("--keep") == null) try { Directory.Delete(dir, true); } catch (IOException) { }
        return torn == 0 && movedAside == 0 && badIntegrity == 0 && badOptions == 0 ? 0 : 1;
    }

    private static string? Check(IStoredSettings store, CrashGroup g, Func<CrashGroup, int, List<KeyValuePair<string, object>>> expect)
    {
        if (g.Check != null) return g.Check(store);
        if (g.SharedKeys.Length > 0 || g.TimeKeys.Length > 0)
        {
            var own = new Func<CrashGroup, int, List<KeyValuePair<string, object>>>((grp, gen) =>
                expect(grp, gen).Where(kv => Array.IndexOf(grp.SharedKeys, kv.Key) < 0 && Array.IndexOf(grp.TimeKeys, kv.Key) < 0).ToList());
            if (store.HasKey(g.MarkerKey))
                foreach (var k in g.TimeKeys)
                    if (!store.HasKey(k)) return $"'{k}' is missing";
            return CheckOwn(store, g, own);
        }
        return CheckOwn(store, g, expect);
    }

    private static string? CheckOwn(IStoredSettings store, CrashGroup g, Func<CrashGroup, int, List<KeyValuePair<string, object>>> expect)
    {
        if (!store.HasKey(g.MarkerKey))
        {
            // Never written: no key of the group may be there either (and the first write may be partly there if not whole).
            var first = expect(g, 1);
            int present = first.Count(kv => store.HasKey(kv.Key));
            if (present == 0) return null;
            return g.Whole ? $"{present} keys without the marker" : Prefix(store, Array.Empty<KeyValuePair<string, object>>(), first);
        }
        var marker = store.GetInt(g.MarkerKey, int.MinValue);
        int gen = g.GenerationOf(marker);
        var full = expect(g, gen);
        if (g.Whole)
        {
            foreach (var (k, v) in full)
                if (!Same(store, k, v)) return $"generation {gen}, but '{k}' holds {Show(store, k)} instead of {v}";
            return null;
        }
        // Ordered writes: generation gen whole, then a first part of gen+1 (the marker is the first write).
        return Prefix(store, full, expect(g, gen + 1)) is { } bad && Prefix(store, expect(g, gen - 1), full) is { } bad2 ? $"{bad}; {bad2}" : null;
    }

    /// <summary>Null when the store holds the first k writes of <paramref name="next"/> over <paramref name="done"/>.</summary>
    private static string? Prefix(IStoredSettings store, IReadOnlyList<KeyValuePair<string, object>> done, List<KeyValuePair<string, object>> next)
    {
        for (int k = 0; k <= next.Count; k++)
        {
            bool ok = true;
            for (int i = 0; i < next.Count && ok; i++)
            {
                var key = next[i].Key;
                object? want = i < k ? next[i].Value : done.FirstOrDefault(d => d.Key == key).Value;
                ok = want == null ? !store.HasKey(key) : Same(store, key, want);
            }
            if (ok) return null;
        }
        return "the keys match no order of writes";
    }

    private static bool Same(IStoredSettings s, string key, object v) => v switch
    {
        int i => s.HasKey(key) && s.GetInt(key, i + 1) == i,
        float f => s.HasKey(key) && s.GetFloat(key, f + 1) == f,
        string t => s.HasKey(key) && s.GetString(key, t + "?") == t,
        _ => false,
    };

    private static string Show(IStoredSettings s, string key) => s.Snapshot().TryGetValue(key, out var v) ? v.ToString() ?? "" : "nothing";

    private static string Integrity(string path)
    {
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWrite, Pooling = false }.ToString());
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "PRAGMA integrity_check;";
        return cmd.ExecuteScalar() as string ?? "(nothing)";
    }

    private static Process StartChild(string dir)
    {
        var self = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Run through the host when started as "dotnet Citywreck.Harness.dll".
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(CrashHarness).Assembly.Location);
        psi.ArgumentList.Add("crash-child");
        psi.ArgumentList.Add(dir);
        return Process.Start(psi)!;
    }

    /// <summary>The child: writes every group, generation after generation, until it is killed.</summary>
    public static int Child(string[] args)
    {
        var dir = args[0];
        using var store = SqliteSettings.Open(dir, line => Console.Error.WriteLine(line));
        // Each group goes on from its own last generation, so its writes follow one another without a gap.
        var gens = new int[CrashGroups.All.Length];
        for (int i = 0; i < gens.Length; i++)
            gens[i] = CrashGroups.All[i].GenerationIn(store) + 1;
        var rig = new SaveRig(store);
        // The desktop's options file beside the store, as the game keeps it with --data-dir: every change a whole file.
        var options = DesktopOptions.Load(dir);
        int optionsGen = options.Current.windowX + 1;
        Console.WriteLine("ready");
        Console.Out.Flush();
        for (; ; )
        {
            for (int i = 0; i < gens.Length; i++)
            {
                CrashGroups.All[i].Write(rig, gens[i]++);
                var g = optionsGen++;
                options.Change(v => { v.windowX = g; v.windowY = g + 1; v.mouseSensitivity = 1 + g % 20 * 0.1f; });
            }
        }
    }
}
