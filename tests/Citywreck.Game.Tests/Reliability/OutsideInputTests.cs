using Citywreck.Engine;
using Citywreck.Testing.Game;

namespace Citywreck.Game.Tests.Reliability;

/// <summary>Values from scripts and replays that no device gives still play as a device would.</summary>
public class OutsideInputTests
{
    [Theory]
    [InlineData("1e-40")]      // a fraction so small its square is zero
    [InlineData("-3e-39")]
    [InlineData("3.4e38")]     // the largest float
    public void A_stick_value_no_device_gives_moves_the_beast_as_a_stick_would(string value)
    {
        var t = new GameTestWorld();
        t.Load("TrainingScene");
        t.Input.Enqueue(ScriptedInput.Parse($"0.1 hold Vertical={value}\n0.1 hold Horizontal={value}\n"));
        t.StepSeconds(1.5f); // a component that fails rethrows here
        float v = t.World.Input.GetAxisRaw("Vertical");
        Assert.True(v == 0f || MathF.Abs(v) == 1f, $"Vertical reads {v}");
    }
}
