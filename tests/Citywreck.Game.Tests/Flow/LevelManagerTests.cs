/*
 * Drives a LevelManager frame by frame and checks its two readouts, its flags and the controllers
 * it reports to. A test builds a Fixture, which wires the level to text widgets and, unless told
 * otherwise, to a GameManager and a CityRampageC, then sets the public counters and steps the
 * world so that the level reacts. The constructor runs no frame, so a counter set right after it
 * is already there in the first step. The last test loads a game scene instead, because the static
 * LevelManager.ins is shared between levels and is freed when a scene unloads.
 */
using Citywreck.Engine;
using Citywreck.Testing;
using Citywreck.Testing.Game;
using Citywreck.Game.Flow;

namespace Citywreck.Game.Tests.Flow;

public class LevelManagerTests
{
    /// <summary>A level objective with its readouts and, on request, the controllers it reports to.</summary>
    private sealed class Fixture
    {
        public readonly TestWorld Tw = new();
        public readonly TextWidget RampageText, CivilianText, Instruction;
        public readonly LevelManager Level;
        public readonly SceneObject Player;
        /// <summary>
        /// Both controllers stay null when the fixture is built with controllers: false, so a test
        /// that reads them must keep the default.
        /// </summary>
        public GameManager? Rampage;
        public CityRampageC? City;

        public Fixture(bool rampage, bool civilian, int rampageTarget = 60, int civilianTarget = 5, bool controllers = true)
        {
            var w = Tw.World;
            if (controllers)
            {
                Rampage = w.Create("GameManager").AddComponent<GameManager>();
                City = w.Create("CityRampageC").AddComponent<CityRampageC>();
            }
            RampageText = w.Create("RampageText").AddComponent<TextWidget>();
            CivilianText = w.Create("CivilianText").AddComponent<TextWidget>();
            Instruction = w.Create("Instruction").AddComponent<TextWidget>();
            Player = w.Create("Player");
            var start = w.Create("Start", new System.Numerics.Vector3(4, 2, -7));
            // A yaw of one radian, which the start point does not have, so a level that copied the
            // rotation along with the position would be caught.
            Player.Transform.Rotation = System.Numerics.Quaternion.CreateFromYawPitchRoll(1f, 0, 0);
            Level = w.Create("Level").AddComponent<LevelManager>(m =>
            {
                m.insLevel = "Smash 60 points";
                m._instruction = Instruction;
                m.Rampage = rampage;
                m.Civilian = civilian;
                m.totalRampageTargets = rampageTarget;
                m.totalCivilianTargets = civilianTarget;
                m._textcounterRampage = RampageText;
                m._textcounterCivilian = CivilianText;
                m.PlayerC = Player.Transform;
                m.PosC = start.Transform;
            });
        }
    }

    [Fact]
    public void Start_registers_shows_the_instruction_and_places_the_player_without_turning_it()
    {
        var f = new Fixture(rampage: true, civilian: false);
        var rotation = f.Player.Transform.Rotation;
        f.Tw.Step();
        Assert.Same(f.Level, LevelManager.ins);
        Assert.Equal("Smash 60 points", f.Instruction.Text);
        Assert.Equal(new System.Numerics.Vector3(4, 2, -7), f.Player.Transform.Position);
        Assert.Equal(rotation, f.Player.Transform.Rotation);
    }

    /// <summary>
    /// The rampage readout is not clamped: 70 points against 60 show as "70 / 60". Meeting the
    /// target also turns the level's Rampage flag off.
    /// </summary>
    [Fact]
    public void Rampage_readout_keeps_points_before_target_when_a_hit_jumps_past_it()
    {
        var f = new Fixture(rampage: true, civilian: false, rampageTarget: 60);
        f.Tw.Step();
        Assert.Equal("0 / 60", f.RampageText.Text);
        f.Level._counterRampage = 55;
        f.Tw.Step();
        Assert.Equal("55 / 60", f.RampageText.Text);
        f.Level._counterRampage = 70;
        f.Tw.Step();
        Assert.Equal("70 / 60", f.RampageText.Text);
        Assert.False(f.Level.Rampage);
        // Later points change nothing: the objective is met once.
        f.Level._counterRampage = 90;
        // Four seconds of frames give a repeated completion time to show itself, and HideBanner
        // must still have been called just once.
        f.Tw.StepSeconds(4f);
        Assert.Equal("70 / 60", f.RampageText.Text);
        Assert.Equal(1, f.Tw.Advertising.Calls.Count(c => c == "HideBanner"));
        Assert.True(f.Rampage!.levelCompleted);
        Assert.False(f.City!.levelCompleted);
    }

    [Fact]
    public void Scoring_in_play_shows_each_new_count_and_makes_no_garbage()
    {
        // The loop ends at 7 x 25 = 175 points and 7 civilians, below both targets, so it measures
        // counting alone and not the work done when a target is met.
        var f = new Fixture(rampage: true, civilian: true, rampageTarget: 200, civilianTarget: 30);
        f.Tw.Step();
        // Allocated before the first reading of the counter; the loop then stores only references,
        // so a byte counted there comes from the readout code.
        var seen = new string[7];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < seen.Length; i++)
        {
            f.Level._counterRampage += 25;
            f.Level._counterCivilian += 1;
            // Called directly rather than through a step, which keeps the rest of the frame out of
            // the measurement.
            f.Level.RampageCity();
            f.Level.CivilianCity();
            seen[i] = f.RampageText.Text;
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(new[] { "25 / 200", "50 / 200", "75 / 200", "100 / 200", "125 / 200", "150 / 200", "175 / 200" }, seen);
        Assert.Equal("7 / 30", f.CivilianText.Text);
    }

    /// <summary>
    /// Unlike the rampage readout, this one is capped when the target is passed: 7 against 5 ends
    /// as "5 / 5". The two cases need separate worlds because the second one completes its level.
    /// </summary>
    [Fact]
    public void Civilian_readout_reads_counter_over_target_and_ends_as_target_over_target()
    {
        var f = new Fixture(rampage: false, civilian: true, civilianTarget: 10);
        f.Level._counterCivilian = 3;
        f.Tw.Step();
        Assert.Equal("3 / 10", f.CivilianText.Text);

        var g = new Fixture(rampage: false, civilian: true, civilianTarget: 5);
        g.Level._counterCivilian = 7;
        g.Tw.Step();
        Assert.Equal("5 / 5", g.CivilianText.Text);
        Assert.True(g.City!.levelCompleted);
        Assert.False(g.Rampage!.levelCompleted);
    }

    /// <summary>
    /// The counter starts at 0 and 0 already meets a target of 0, so reaching the target exactly
    /// counts as meeting it.
    /// </summary>
    [Fact]
    public void A_target_of_zero_is_met_in_the_first_frame()
    {
        var f = new Fixture(rampage: true, civilian: false, rampageTarget: 0);
        f.Tw.Step();
        Assert.Equal("0 / 0", f.RampageText.Text);
        Assert.True(f.Rampage!.levelCompleted);
    }

    /// <summary>
    /// The civilian target is met first, 2 of 2, while rampage stands at 0 of 20. That must neither
    /// complete the rampage controller nor clear the Rampage flag, and the later 25 points must
    /// still count.
    /// </summary>
    [Fact]
    public void Both_objectives_report_to_their_own_controller_when_each_is_met()
    {
        var f = new Fixture(rampage: true, civilian: true, rampageTarget: 20, civilianTarget: 2);
        f.Level._counterCivilian = 2;
        f.Tw.Step();
        Assert.True(f.City!.levelCompleted);
        Assert.False(f.Rampage!.levelCompleted);
        Assert.True(f.Level.Rampage);
        f.Level._counterRampage = 25;
        f.Tw.Step();
        Assert.True(f.Rampage.levelCompleted);
    }

    [Fact]
    public void A_met_target_without_a_controller_is_logged_not_thrown()
    {
        var f = new Fixture(rampage: true, civilian: false, rampageTarget: 1, controllers: false);
        f.Level._counterRampage = 1;
        f.Tw.Step();
        Assert.Equal("1 / 1", f.RampageText.Text);
        Assert.True(f.Tw.Log.Contains("No rampage controller in the scene"));
    }

    [Fact]
    public void The_first_objective_to_start_keeps_the_slot_and_an_unloaded_one_frees_it()
    {
        var tw = new GameTestWorld();
        tw.Load("RampageScene");
        tw.Step();
        var first = LevelManager.ins;
        Assert.NotNull(first);
        // A second level with none of its fields set; it must start without taking the slot from
        // the first.
        tw.World.Create("Extra").AddComponent<LevelManager>();
        tw.Step();
        Assert.Same(first, LevelManager.ins);

        // No step runs between this load and the next check, so the slot is seen empty after the
        // old level has gone and before the new one has started.
        tw.World.LoadSceneNow("RampageScene");
        Assert.Null(LevelManager.ins);
        tw.Step();
        Assert.NotNull(LevelManager.ins);
        Assert.NotSame(first, LevelManager.ins);
    }
}
