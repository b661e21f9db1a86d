#if CRASH_TEST
using Citywreck.Engine;

namespace Citywreck;

/// <summary>
/// A crash on purpose, for testing the crash report: "main:N" throws in frame N on the game's thread,
/// "thread:N" on a thread of its own. Only builds made from a checkout have it; release archives do not.
/// </summary>
internal sealed class TestCrash
{
    public const string Flag = "--test-crash";
    public const string Message = "a crash on purpose (--test-crash)";

    private readonly World _world;
    private readonly bool _onThread;
    private readonly int _frame;
    private bool _done;

    private TestCrash(World world, bool onThread, int frame)
    {
        _world = world;
        _onThread = onThread;
        _frame = frame;
    }

    /// <summary>Checks "main:N" or "thread:N"; throws <see cref="ArgumentException"/> otherwise.</summary>
    public static (bool onThread, int frame) Parse(string value)
    {
        var parts = value.Split(':');
        if (parts.Length == 2 && (parts[0] == "main" || parts[0] == "thread")
            && int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) && n >= 1)
            return (parts[0] == "thread", n);
        throw new ArgumentException($"{Flag} needs main:N or thread:N (a frame number of at least 1), not '{value}'");
    }

    /// <summary>Arms the crash in the host's own frame work, outside the guards that keep a failing component from ending the game.</summary>
    public static void Arm(GameHost host, (bool onThread, int frame) when)
    {
        var crash = new TestCrash(host.World, when.onThread, when.frame);
        host.AfterInput += crash.Tick;
    }

    private void Tick(float _)
    {
        if (_done || _world.Time.FrameCount < _frame) return;
        _done = true;
        if (!_onThread) throw new InvalidOperationException(Message);
        var t = new Thread(() => throw new InvalidOperationException(Message)) { Name = "test-crash", IsBackground = true };
        t.Start();
        t.Join();
    }
}
#endif
