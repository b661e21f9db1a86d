using System.Diagnostics;
using Citywreck.Engine;

namespace Citywreck.Bench;

/// <summary>
/// A save slot's worth of keys written in one transaction against the same keys written one by one,
/// both on a warm store (code compiled, file open, keys present), in alternating rounds, medians compared.
/// Every round changes every value, and each round must have reached the file before it counts.
/// </summary>
internal static class SettingsBench
{
    public static void Run(bool small)
    {
        const int Keys = 2000;
        int rounds = small ? 5 : 15;
        var dir = Path.Combine(Path.GetTempPath(), "cw-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            int value = 0;
            var names = new string[Keys];
            for (int i = 0; i < Keys; i++) names[i] = $"Slot1Item{i}";
            var grouped = new List<double>();
            var single = new List<double>();
            using (var s = SqliteSettings.Open(dir, Console.WriteLine))
            {
                void Grouped()
                {
                    using var tx = s.Transaction();
                    for (int i = 0; i < Keys; i++) s.SetInt(names[i], value);
                    tx.Commit();
                }
                void OneByOne()
                {
                    for (int i = 0; i < Keys; i++) s.SetInt(names[i], value);
                }
                double Time(Action write)
                {
                    value++; // every round really changes every value
                    var sw = Stopwatch.StartNew();
                    write();
                    double ms = sw.Elapsed.TotalMilliseconds;
                    if (s.State != StoreState.Saved || s.UnsavedCount != 0)
                        throw new InvalidOperationException($"the settings bench's store did not save ({s.State}, {s.UnsavedCount} waiting)");
                    return ms;
                }
                // Warm-up: both paths twice, untimed.
                for (int w = 0; w < 2; w++) { Time(Grouped); Time(OneByOne); }
                for (int r = 0; r < rounds; r++)
                {
                    // Which path goes first swaps every round, so neither always follows the other's leftovers.
                    if (r % 2 == 0) { grouped.Add(Time(Grouped)); single.Add(Time(OneByOne)); }
                    else { single.Add(Time(OneByOne)); grouped.Add(Time(Grouped)); }
                }
            }
            // The last round is in the file, not only in memory.
            using (var again = SqliteSettings.Open(dir, Console.WriteLine))
                for (int i = 0; i < Keys; i++)
                    if (again.GetInt(names[i], -1) != value)
                        throw new InvalidOperationException($"the settings bench's file holds {again.GetInt(names[i], -1)} for {names[i]}, not {value}");
            double g = Median(grouped), k = Median(single);
            Console.WriteLine($"settings: {Keys} changed int keys on a warm WAL store, median of {rounds} alternating rounds: " +
                              $"one transaction {g:0.00} ms ({g / Keys * 1000:0.00} µs a key); key by key {k:0.0} ms ({k / Keys * 1000:0.00} µs a key)");
            Goals.Judge("2,000-key save in one transaction ≥ 20× faster than key by key (both warm)", $"{k / g:0.0}×", k / g >= 20, GoalKind.Timing);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static double Median(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToList();
        return s[s.Count / 2];
    }
}
