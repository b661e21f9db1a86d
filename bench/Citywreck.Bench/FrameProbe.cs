using System.Diagnostics;
using Citywreck.Engine;

namespace Citywreck.Bench;

/// <summary>Adds up time and bytes per component type and hook (or engine system and phase) over many frames.</summary>
internal sealed class FrameProbe : IFrameProbe
{
    private readonly Dictionary<(Type, string), (long ticks, long bytes, long calls)> _sums = new();
    // Calls nest (a routine copies an object): each End closes the latest Begin, and the
    // figures are inclusive.
    private readonly Stack<(long t, long b)> _begun = new(32);

    public void Begin() => _begun.Push((Stopwatch.GetTimestamp(), GC.GetAllocatedBytesForCurrentThread()));

    public void End(object owner, string what)
    {
        var (t0, b0) = _begun.Pop();
        long t = Stopwatch.GetTimestamp() - t0;
        long b = GC.GetAllocatedBytesForCurrentThread() - b0;
        var key = (owner.GetType(), what);
        _sums.TryGetValue(key, out var s);
        _sums[key] = (s.ticks + t, s.bytes + b, s.calls + 1);
    }

    public void Print(int frames, int top = 20)
    {
        Console.WriteLine($"  {"where",-44} {"µs/frame",9} {"bytes/frame",12} {"calls/frame",12}");
        foreach (var ((type, what), (ticks, bytes, calls)) in _sums.OrderByDescending(kv => kv.Value.ticks).Take(top))
            Console.WriteLine($"  {type.Name + "." + what,-44} {ticks * 1e6 / Stopwatch.Frequency / frames,9:0.0} {bytes / (double)frames,12:0} {calls / (double)frames,12:0.0}");
        var allocators = _sums.Where(kv => kv.Value.bytes > 0).OrderByDescending(kv => kv.Value.bytes).Take(top).ToList();
        if (allocators.Count == 0) { Console.WriteLine("  nothing allocated"); return; }
        Console.WriteLine("  allocating:");
        foreach (var ((type, what), (_, bytes, _)) in allocators)
            Console.WriteLine($"    {type.Name + "." + what,-44} {bytes / (double)frames,10:0} bytes/frame");
    }
}
