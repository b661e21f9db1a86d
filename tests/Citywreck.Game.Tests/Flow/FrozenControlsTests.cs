/*
 * Checks that input does nothing while a play scene's controls are off, and that it works again
 * once they are on. At loads the city scene and brings it to one of four moments, and Inputs pairs
 * every moment with seven inputs. The theory holds one input for 1.5 seconds and compares
 * position, heading, camera and clock with values taken just before. The fact goes the other way:
 * OK, steering, Escape and Resume, following the pointer lock along the way.
 */
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Testing;
using Citywreck.Game.Common;
using Citywreck.Game.Flow;
using Citywreck.Game.Player;

namespace Citywreck.Game.Tests.Flow;

/// <summary>While the in-play controls are off no input kind moves the beast, attacks or turns the view.</summary>
public class FrozenControlsTests
{
    public enum Moment { BeforeOk, AfterTimeOut, AfterWin, Paused }

    /// <summary>
    /// BeforeOk returns with the instruction still up; the other moments press OK first and then
    /// take the controls away again. A Moment without a case in the switch would come back in
    /// normal play and fail the theory's first assertion.
    /// </summary>
    private static TestWorld At(Moment moment)
    {
        var tw = FlowTestKit.PlayScene("CivilianScene", 1);
        if (moment == Moment.BeforeOk) return tw;
        tw.PressButton("OK");
        tw.Step();
        switch (moment)
        {
            case Moment.AfterTimeOut:
                var timer = GaneTimer.ins!;
                // Half a second is below the one second at which the countdown gives up, so the
                // level times out within the two steps.
                timer.gameInMinutes = 0; timer.SecondsGame = 0.5f;
                tw.Step(2);
                break;
            case Moment.AfterWin:
                // Setting the counter to the level's total counts as a win without destroying a
                // single target.
                LevelManager.ins!._counterCivilian = LevelManager.ins.totalCivilianTargets;
                tw.Step(2);
                break;
            case Moment.Paused:
                tw.Controller().Pause();
                tw.World.Time.TimeScale = 1f; // even with time running, the pause keeps the controls off
                break;
        }
        return tw;
    }

    public static TheoryData<Moment, string, float> Inputs()
    {
        var data = new TheoryData<Moment, string, float>();
        // Four moments by seven inputs give 28 cases, and a new Moment value joins by itself.
        foreach (Moment m in Enum.GetValues<Moment>())
            foreach (var (name, value) in new[] { ("w", 1f), ("gamepad left y", 1f), ("d", 1f), ("Mouse Y", 3f), ("left ctrl", 1f), ("mouse 0", 1f), ("Jump", 1f) })
                data.Add(m, name, value);
        return data;
    }

    [Theory]
    [MemberData(nameof(Inputs))]
    public void Nothing_the_player_holds_moves_turns_or_attacks_while_the_controls_are_off(Moment moment, string input, float value)
    {
        var tw = At(moment);
        Assert.False(tw.Controller().Uic!.Enabled);
        Assert.True(PlayControls.Frozen);
        var beast = tw.World.FindWithTag("Player")!;
        var attack = beast.GetComponent<AttackTriggerC>()!;
        var cam = AttackTriggerC.Maincam!.SceneObject.GetComponent<ARPGcameraC>()!;
        tw.World.Input.PointerLocked = true; // even a captured pointer does nothing then
        // Taken after the moment is reached and before the input starts, so any later difference
        // comes from the hold.
        var (position, heading, camX, camY) = (beast.Transform.Position, beast.Transform.EulerAngles.Y, cam.x, cam.y);
        var clock = tw.TimeReadout();

        if (input.StartsWith("gamepad")) tw.World.Input.SetAnalog(input, value);
        else tw.Hold(input, value);
        tw.StepSeconds(1.5f);

        Assert.True(Vector3.Distance(position, beast.Transform.Position) < 0.05f, $"{input} moved the beast");
        Assert.Equal(heading, beast.Transform.EulerAngles.Y, 2);
        Assert.Equal((camX, camY), (cam.x, cam.y));
        Assert.False(attack.onAttacking, $"{input} started an attack");
        // Calls the attack methods directly, past the input, so the block has to hold inside them
        // too.
        attack.TriggerAttack();
        attack.PowerAttack_1();
        Assert.False(attack.onAttacking || attack.isCasting, "a button's action attacked");
        Assert.Equal(clock, tw.TimeReadout());
    }

    [Fact]
    public void After_OK_the_same_inputs_steer_the_beast_and_the_pointer_is_captured_until_a_panel_frees_it()
    {
        var tw = At(Moment.BeforeOk);
        Assert.False(tw.World.Input.PointerLocked);
        tw.PressButton("OK");
        tw.Step();
        Assert.False(PlayControls.Frozen);
        Assert.True(tw.World.Input.PointerLocked);
        var beast = tw.World.FindWithTag("Player")!;
        var start = beast.Transform.Position;
        tw.Hold("w");
        tw.StepSeconds(1f);
        // One second of "w" must carry the beast more than one unit, far beyond the 0.05 allowed
        // while frozen.
        Assert.True(Vector3.Distance(start, beast.Transform.Position) > 1f);
        tw.Release("w");

        tw.Press("escape");
        tw.Step();
        Assert.True(tw.IsShown("PausePanel"));
        Assert.False(tw.World.Input.PointerLocked);
        tw.PressButton("Resume");
        // No step lies between the click and this check, so Resume itself has to capture the
        // pointer.
        Assert.True(tw.World.Input.PointerLocked);
    }
}
