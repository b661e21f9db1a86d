using System.Collections;
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Testing;

namespace Citywreck.Engine.Tests.Core;

/// <summary>
/// Messages and routines started with a value argument lend it in a reused box: every receiver gets the value
/// it was sent with, a message sent from inside a receiver does not change the outer one, and sending makes nothing.
/// </summary>
public class ValueMessageTests
{
    private sealed class Hurt : Component
    {
        public readonly List<Vector3> Got = new(64);
        public SceneObject? Pass;
        public void Flinch(Vector3 dir)
        {
            Got.Add(dir);
            // A hit passed on from inside the receiver, with another value.
            Pass?.SendMessage("Flinch", dir * 10f);
        }
    }

    private sealed class Ticks : Component
    {
        public readonly List<int> Got = new(64);
        // Not an iterator method (that would make its own object per start): an enumerator that ends at once.
        public IEnumerator Count(int n)
        {
            Got.Add(n);
            return Ended.Instance;
        }

        private sealed class Ended : IEnumerator
        {
            public static readonly Ended Instance = new();
            public object? Current => null;
            public bool MoveNext() => false;
            public void Reset() { }
        }
    }

    [Fact]
    public void Each_receiver_gets_its_own_value_even_when_a_receiver_sends_again_and_sending_makes_nothing()
    {
        var t = new TestWorld();
        var other = t.Create("Other");
        var passedOn = other.AddComponent<Hurt>();
        var o = t.Create("Target");
        var first = o.AddComponent<Hurt>();
        first.Pass = other;
        var second = o.AddComponent<Hurt>();
        var ticks = o.AddComponent<Ticks>();
        t.Step();

        o.SendMessage("Flinch", new Vector3(1, 2, 3));
        Assert.Equal(new[] { new Vector3(1, 2, 3) }, first.Got);
        Assert.Equal(new[] { new Vector3(1, 2, 3) }, second.Got);
        Assert.Equal(new[] { new Vector3(10, 20, 30) }, passedOn.Got);
        Assert.True(ticks.StartRoutine(nameof(Ticks.Count), 5));
        Assert.Equal(new[] { 5 }, ticks.Got);

        void Sends()
        {
            for (int i = 0; i < 10; i++)
            {
                o.SendMessage("Flinch", new Vector3(i, 0, 0));
                ticks.StartRoutine(nameof(Ticks.Count), i);
            }
        }
        Sends();
        first.Got.Clear(); second.Got.Clear(); passedOn.Got.Clear(); ticks.Got.Clear();
        Assert.Equal(0, Garbage.QuietestOf(3, Sends));
        Assert.Equal(Enumerable.Range(0, 10).Select(i => (float)i), second.Got.Take(10).Select(v => v.X));
        Assert.Equal(Enumerable.Range(0, 10), ticks.Got.Take(10));
    }
}
