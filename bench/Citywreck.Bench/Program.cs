namespace Citywreck.Bench;

/// <summary>
/// Benchmarks by name: `dotnet run -c Release --project bench/Citywreck.Bench -- physics [--small]`.
/// They report counts and ratios; run them at full size outside CI and with --small inside it.
/// `all` runs every headless one; `render` needs a window (run it under xvfb-run).
/// `check-png FILE` is the windowed smoke test's picture check; `levels` plays every level with the
/// scripted player and shows whether each can be won in time.
/// </summary>
public static class Program
{
    private static readonly Dictionary<string, Func<string[], int>> Headless = new(StringComparer.OrdinalIgnoreCase)
    {
        ["settings"] = a => { SettingsBench.Run(a.Contains("--small")); return 0; },
        ["flow"] = a => { FlowBench.Run(a.Contains("--small")); return 0; },
        ["physics"] = a => { PhysicsBench.Run(a.Contains("--small")); return 0; },
        ["city"] = a => { CityBench.Run(a.Contains("--small"), a.Contains("--probe")); return 0; },
        ["fields"] = a => { FieldsBench.Run(a.Contains("--small"), a.Contains("--batches")); return 0; },
        ["crowd"] = a => { CrowdBench.Run(a.Contains("--small"), a.Contains("--probe"), int.TryParse(Option(a, "--civilians"), out int n) ? n : null); return 0; },
        ["stability"] = a => { StabilityBench.Run(a.Contains("--small"), a.Contains("--spikes")); return 0; },
        ["frame"] = a => { FrameBench.Run(a.Contains("--small"), a.Contains("--probe"), a.Contains("--types"), a.Contains("--log"), Option(a, "--only")); return 0; },
    };

    /// <summary>The value after a flag (`--only Field2`), or null.</summary>
    private static string? Option(string[] a, string flag)
    {
        int i = Array.IndexOf(a, flag);
        return i >= 0 && i + 1 < a.Length ? a[i + 1] : null;
    }

    public static int Main(string[] args)
    {
        var what = args.Length > 0 ? args[0] : "all";
        var rest = args.Skip(1).ToArray();
        Goals.Small = args.Contains("--small");
        switch (what)
        {
            case "render": return RenderBench.Run(rest);
            case "window": return WindowBench.Run(rest);
            case "check-png": return PngCheck.Run(rest);
            case "levels": return LevelCheck.Run(rest);
            case "all" or "--small":
            {
                if (what == "--small") rest = args;
                foreach (var (name, run) in Headless)
                {
                    Console.WriteLine($"== {name}");
                    run(rest);
                }
                Goals.PrintTable();
                return Goals.ExitCode;
            }
        }
        if (Headless.TryGetValue(what, out var bench))
        {
            bench(rest);
            Goals.PrintTable();
            return Goals.ExitCode;
        }
        Console.Error.WriteLine($"unknown benchmark '{what}' (known: {string.Join(", ", Headless.Keys)}, render, all; tools: check-png, levels)");
        return 2;
    }
}
