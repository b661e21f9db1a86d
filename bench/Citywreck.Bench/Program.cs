using Citywreck.Bench;

// One benchmark per argument; each prints its own numbers.
var what = args.Length > 0 ? args[0] : "";
var rest = args.Skip(1).ToArray();
return what switch
{
    "render" => RenderBench.Run(rest),
    "check-png" => PngCheck.Run(rest),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: Citywreck.Bench render [--props N] [--frames N] | check-png FILE [--min-colors N]");
    return 2;
}
