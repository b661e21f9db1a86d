namespace Citywreck.Testing;

/// <summary>Counting the garbage a piece of steady work makes, on a test machine shared with other tests.</summary>
public static class Garbage
{
    /// <summary>
    /// Bytes the current thread allocates running <paramref name="work"/>, the least of
    /// <paramref name="windows"/> runs: garbage made every time shows in every run, while a one-off of
    /// the process (a path compiled, a shared cache filled by whichever test gets there first) shows in
    /// one at most.
    /// </summary>
    public static long QuietestOf(int windows, Action work)
    {
        long least = long.MaxValue;
        for (int i = 0; i < windows && least != 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
