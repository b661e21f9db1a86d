// Benchmarks report counts and ratios; run them outside CI at full size, inside it with --small.
var small = args.Contains("--small");
var which = args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal)) ?? "all";
var known = new Dictionary<string, Action<bool>>
{
    ["settings"] = SettingsBench.Run,
    ["flow"] = FlowBench.Run,
};
if (which == "all")
{
    foreach (var (name, run) in known) { Console.WriteLine($"== {name}"); run(small); }
    return 0;
}
if (!known.TryGetValue(which, out var bench))
{
    Console.Error.WriteLine($"unknown benchmark '{which}' (known: {string.Join(", ", known.Keys)}, all)");
    return 2;
}
bench(small);
return 0;
