using System.Diagnostics;
using Citywreck.Engine;

namespace Citywreck.Bench;

/// <summary>
/// A save slot's worth of keys written in one transaction against the same keys written one by one,
/// both on a warm store (code compiled, file open, keys present), in alternating rounds, medians compared.
/// </summary>
internal static class SettingsBench
{
    public static void Run(bool small)
    {
        const int Keys = 2000;
        int rounds = small ? 3 : 7;
        var dir = Path.Combine(Path.GetTempPath(), "cw-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var s = SqliteSettings.Open(dir, Console.WriteLine);
            var names = new string[Keys];
            for (int i = 0; i < Keys; i++) names[i] = $"Slot1Item{i}";
            int value = 0;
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
                return sw.Elapsed.TotalMilliseconds;
            }
            // Warm-up: both paths once, untimed.
            Time(Grouped);
            Time(OneByOne);
            var grouped = new List<double>();
            var single = new List<double>();
            for (int r = 0; r < rounds; r++)
            {
                grouped.Add(Time(Grouped));
                single.Add(Time(OneByOne));
            }
            double g = Median(grouped), k = Median(single);
            Console.WriteLine($"settings: {Keys} keys, warm, median of {rounds} alternating rounds: one transaction {g:0.0} ms ({g / Keys * 1000:0.0} µs a key); " +
                              $"key by key {k:0.0} ms ({k / Keys * 1000:0.0} µs a key)");
            Goals.Judge("2,000-key save in one transaction ≥ 20× faster than key by key (both warm)", $"{k / g:0.0}×", k / g >= 20);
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
