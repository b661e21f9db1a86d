using System.Numerics;
using Citywreck.Engine;
using Citywreck.Testing;
using Citywreck.Testing.Game;
using Citywreck.Game.Combat;
using Citywreck.Game.Common;
using Citywreck.Game.Player;
using Xunit;

namespace Citywreck.Game.Tests.Combat;

public sealed class AttackTriggerComboTests
{
    /// <summary>
    /// Both rows start with one finished hit, so the pause is measured from the spawn of that swing
    /// and not from the press. The limit lies somewhere between 0.3 s and 0.8 s.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 1)] // inside the grace after the hit: the combo goes on
    [InlineData(0.8f, 0)] // past it: back to the first step
    public void A_press_after_a_hit_continues_or_restarts_the_combo(float pause, int expectedStep)
    {
        var f = new AttackFixture();
        f.Fire();
        f.StepUntil(() => f.Swings().Count == 1);
        // The counter already points at the step the next press will play, so it reads 1 once the
        // first swing (step 0) is out.
        Assert.Equal(1, f.Attack.c);

        f.StepSeconds(pause);
        f.Fire();

        Assert.True(f.Playing(expectedStep), $"step {expectedStep} should play");
        f.StepUntil(() => f.Swings().Count == 2);
        // The counter has moved one past the step just played: 2 when the combo went on with step
        // 1, 1 when it restarted with step 0.
        Assert.Equal(expectedStep + 1, f.Attack.c);
    }

    /// <summary>
    /// Checks the whole hand-over from player to swing: the delay, the owner, the attack values and
    /// the place. The fixture gives atk 12 and matk 7, and its template a drain of 3.
    /// </summary>
    [Fact]
    public void A_swing_spawns_after_the_wind_up_with_the_players_attack_and_drain()
    {
        var f = new AttackFixture();
        f.Status.hiddenStatus.drainTouch = 4;
        // Moved away from the beast, so that a swing spawned at the beast's own position would
        // fail the position check below.
        f.Attack.attackPoint!.Position = new Vector3(0, 1, 2);
        f.Fire();
        // Read after Fire has stepped its frame, so the wind-up is timed from the end of the frame
        // that saw the press.
        float pressed = f.Now;

        f.StepUntil(() => f.Swings().Count == 1);
        // Spawning can only happen on a frame, so a 0.1 s wind-up may show up to one frame late;
        // the extra 1e-3 absorbs float error.
        Assert.InRange(f.Now - pressed, 0.1f - 1e-3f, 0.1f + TestWorld.Frame + 1e-3f);
        var swing = f.Swings()[0];
        Assert.Same(f.Beast, swing.shooter);
        Assert.Equal("Player", swing.shooterTag);
        Assert.Equal(12, swing.playerAttack);
        Assert.Equal(7, f.Attack.matk);
        // The swing's drain is the template's 3 plus the player's hidden drainTouch of 4, so the
        // status bonus adds to the template and does not replace it.
        Assert.Equal(3 + 4, swing.drainHp);
        Assert.Equal(new Vector3(0, 1, 2), swing.Transform.Position);
        Assert.True(f.Attack.isCasting);
        Assert.False(f.Status.canControl); // the default dashes forward and holds the player
    }

    /// <summary>
    /// Holding the button runs all three steps without further presses. After the third the counter
    /// wraps to 0, and atkDelay keeps the held button from starting a new combo until the 0.6 s
    /// clip length has passed since the last hit.
    /// </summary>
    [Fact]
    public void The_last_step_blocks_attacks_for_its_clip_then_frees_the_player()
    {
        var f = new AttackFixture();
        f.Test.Hold("Fire1");
        f.StepUntil(() => f.Swings().Count == 3);
        Assert.Equal(0, f.Attack.c);
        Assert.True(f.Attack.atkDelay);
        float lastHit = f.Now;

        f.StepUntil(() => !f.Attack.atkDelay);
        Assert.InRange(f.Now - lastHit, AttackFixture.ClipLength - 1e-3f, AttackFixture.ClipLength + TestWorld.Frame + 1e-3f);
        Assert.Equal(3, f.Swings().Count); // nothing started while it waited, though Fire1 stayed held
        Assert.False(f.Attack.isCasting);
        Assert.False(f.Attack.onAttacking);
        Assert.True(f.Status.canControl);
    }

    /// <summary>
    /// Counterpart of the clip path: with an Animator present and useSetTriggerAtk on, three empty
    /// combo slots still give three swings, and the closing delay has no clip length to wait for.
    /// </summary>
    [Fact]
    public void On_the_animator_trigger_path_the_last_step_waits_no_time()
    {
        var f = new AttackFixture(
            beforeAttack: beast => beast.AddComponent<Animator>(a =>
            {
                // The graph needs a parameter named "attack" of trigger type, because this path
                // starts a swing through the animator and not through the clip player.
                var graph = new AnimatorGraph("beast");
                graph.AddLayer("base").AddState("idle");
                graph.Parameters["attack"] = (AnimatorParameterType.Trigger, 0f);
                a.Graph = graph;
            }),
            configure: a =>
            {
                a.kinegraphSetting.useSetTriggerAtk = true;
                a.attackCombo = new List<AnimationClip?> { null, null, null };
            });
        Assert.True(f.Attack.useKinegraph);

        f.Test.Hold("Fire1");
        f.StepUntil(() => f.Swings().Count == 3);
        Assert.True(f.Attack.atkDelay);
        // One frame is enough to clear atkDelay here, where the clip path holds it for 0.6 s.
        f.Step();
        Assert.False(f.Attack.atkDelay);
    }

    /// <summary>
    /// The inventory holds five arrows, so the missing swing can only come from the dodge. Removed
    /// staying 0 shows that the dodge is tested before the ammunition is taken.
    /// </summary>
    [Fact]
    public void A_swing_while_dodging_ends_at_once_and_spends_no_ammunition()
    {
        var f = new AttackFixture(beast => beast.AddComponent<FakeInventory>(i => i.Items = 5),
            a => { a.requireItemId = 9; a.requireItemName = "Arrow"; });
        var inventory = f.Beast.GetComponent<FakeInventory>()!;
        f.Status.dodge = true;

        f.Fire();
        // Three times the 0.1 s wind-up, so a swing that had merely been started would have
        // spawned by now.
        f.StepSeconds(0.3f);

        Assert.Empty(f.Swings());
        Assert.Equal(0, inventory.Removed);
        Assert.False(f.Attack.isCasting);
        Assert.False(f.Playing(0));
    }

    /// <summary>
    /// With one arrow and the button held for a second, the first swing takes the arrow; the next
    /// attempt finds Items at 0, RemoveItem returns false, and the controller logs the item's name
    /// and spawns nothing.
    /// </summary>
    [Fact]
    public void Ammunition_is_spent_per_swing_and_its_lack_is_logged()
    {
        var f = new AttackFixture(beast => beast.AddComponent<FakeInventory>(i => i.Items = 1),
            a => { a.requireItemId = 9; a.requireItemName = "Arrow"; });
        var inventory = f.Beast.GetComponent<FakeInventory>()!;

        f.Test.Hold("Fire1");
        f.StepSeconds(1f);

        Assert.Equal(1, inventory.Removed);
        Assert.Single(f.Swings());
        Assert.True(f.Test.Log.Contains("Require Arrow"));
    }

    /// <summary>
    /// Without an Animator the combo slots must hold clips. An empty slot ends the attack before it
    /// takes hold, so isCasting stays false and the player keeps control.
    /// </summary>
    [Fact]
    public void A_missing_combo_clip_is_logged_and_nothing_happens()
    {
        var f = new AttackFixture(configure: a => a.attackCombo = new List<AnimationClip?> { null, null, null });
        f.Fire();
        f.StepSeconds(0.3f);

        Assert.True(f.Test.Log.Contains("Please assign attack animation in Attack Combo"));
        Assert.Empty(f.Swings());
        Assert.False(f.Attack.isCasting);
        Assert.True(f.Status.canControl);
    }

    /// <summary>
    /// Three stops are raised together and the touch path must get past all of them, because
    /// TriggerAttack does not consult the checks that guard the held button. The controller's own
    /// freeze is the one that holds for both.
    /// </summary>
    [Fact]
    public void Held_fire_is_ignored_under_the_early_stops_but_the_touch_button_is_not()
    {
        var f = new AttackFixture();
        GlobalConditionC.freezeAll = true;
        f.Status.block = true;
        f.Attack.notActive = true;

        f.Fire();
        f.StepSeconds(0.3f);
        Assert.Empty(f.Swings());

        f.Attack.TriggerAttack();
        f.StepSeconds(0.3f);
        Assert.Single(f.Swings());

        // Freeze does stop the touch path.
        f.StepSeconds(1f);
        // The second before this lets the first swing run out, so a refusal now comes from freeze
        // and not from an attack still in progress.
        f.Attack.freeze = true;
        f.Attack.TriggerAttack();
        f.StepSeconds(0.3f);
        // The first swing is still in the world, so a count of one means that no second one was
        // added.
        Assert.Single(f.Swings());
    }

    [Fact]
    public void Mobile_mode_ignores_held_fire()
    {
        var f = new AttackFixture(configure: a => a.mobileMode = true);
        f.Test.Hold("Fire1");
        f.StepSeconds(0.5f);
        Assert.Empty(f.Swings());
    }

    /// <summary>
    /// Numbers outside 0 to 2, such as 5 and -1, fall back to MeleeFwd.
    /// </summary>
    [Theory]
    [InlineData(0, whileAtk.MeleeFwd)]
    [InlineData(1, whileAtk.Immobile)]
    [InlineData(2, whileAtk.WalkFree)]
    [InlineData(5, whileAtk.MeleeFwd)]
    [InlineData(-1, whileAtk.MeleeFwd)]
    public void WhileAttackSet_maps_the_inventory_number(int value, whileAtk expected)
    {
        // Starts from Immobile so that the rows expecting MeleeFwd prove a value was written and
        // not just left as it was.
        var f = new AttackFixture(configure: a => a.whileAttack = whileAtk.Immobile);
        f.Attack.WhileAttackSet(value);
        Assert.Equal(expected, f.Attack.whileAttack);
    }

    /// <summary>
    /// The fixture needs its capsule here, since the dash moves the beast through it. The flag is
    /// up in the very frame of the press, before the swing spawns.
    /// </summary>
    [Fact]
    public void The_forward_dash_pushes_the_capsule_for_a_fifth_of_a_second()
    {
        var f = new AttackFixture(capsule: true);
        var start = f.Beast.Transform.Position;
        f.Fire();
        Assert.True(f.Attack.meleefwd);
        f.StepSeconds(0.5f);

        Assert.False(f.Attack.meleefwd);
        float forward = f.Beast.Transform.Position.Z - start.Z;
        // The ideal distance is 5 * 0.2 = 1 unit; the margin of 0.2 either way allows for the dash
        // starting and ending on whole frames.
        Assert.InRange(forward, 0.8f, 1.2f); // 5 units a second for 0.2 s
    }
}

public sealed class AttackTriggerGuardTests
{
    /// <summary>
    /// Builds a beast that is able to guard. The clip is registered with the ClipPlayer, which the
    /// fixture adds before it runs this callback, and is also assigned to the controller, which
    /// takes the guard's length from it.
    /// </summary>
    private static (AttackFixture f, PlayerInputControllerC input) Guarding()
    {
        var blocking = new AnimationClip("guard", 0.5f);
        var f = new AttackFixture(beast =>
        {
            beast.AddComponent<PlayerInputControllerC>();
            beast.AddComponent<ModelAnimationLinkC>();
            beast.GetComponent<ClipPlayer>()!.AddClip(blocking);
        }, a => a.blockingAnimation = blocking);
        return (f, f.Beast.GetComponent<PlayerInputControllerC>()!);
    }

    /// <summary>
    /// The cost is 30 and the comparison is strict: 31 guards and leaves 1, while exactly 30 is
    /// refused. In the last row block is true beforehand and stays true, so unchanged stamina and
    /// recover are what show the refusal.
    /// </summary>
    [Theory]
    [InlineData(31f, false, false, true)]
    [InlineData(30f, false, false, false)] // needs more than the cost
    [InlineData(80f, true, false, false)]  // dodging
    [InlineData(80f, false, true, false)]  // already guarding
    public void A_guard_needs_stamina_and_a_free_player(float stamina, bool dodging, bool guarding, bool guards)
    {
        var (f, input) = Guarding();
        input.stamina = stamina;
        input.dodging = dodging;
        f.Status.block = guarding;

        f.Test.Press("Fire2");
        f.Step();

        Assert.Equal(guards ? stamina - 30f : stamina, input.stamina);
        Assert.Equal(guards || guarding, f.Status.block);
        Assert.Equal(guards, input.recover);
    }

    [Fact]
    public void The_guard_plays_its_clip_and_lasts_as_long()
    {
        var (f, input) = Guarding();
        input.stamina = 100f;
        // Starts above zero so that the reset to 0 made by a new guard is visible.
        input.recoverStamina = 0.7f;
        f.Test.Press("Fire2");
        f.Step();

        Assert.True(f.Status.block);
        Assert.Equal(0f, input.recoverStamina);
        Assert.True(f.Model.IsPlaying("guard"));
        // Just past the 0.5 s clip, whose length decides when block is dropped.
        f.StepSeconds(0.55f);
        Assert.False(f.Status.block);
    }

    /// <summary>
    /// The second press falls inside the first swing's wind-up. The guard is refused before any
    /// stamina is spent, so the full 100 remains.
    /// </summary>
    [Fact]
    public void No_guard_while_a_swing_runs_or_before_the_next_swing_is_allowed()
    {
        var (f, input) = Guarding();
        input.stamina = 100f;
        f.Fire();
        f.Test.Press("Fire2");
        f.Step();
        Assert.False(f.Status.block);
        Assert.Equal(100f, input.stamina);
    }
}

public sealed class AttackTriggerFlinchTests
{
    /// <summary>
    /// Silent samples are enough, because the tests count one-shots and do not listen to them.
    /// </summary>
    private static readonly AudioClip Ouch = new("ouch", new float[22050]);

    /// <summary>
    /// While a swing runs, only the WalkFree rule lets the push through; without a swing the rule
    /// does not matter, as the last row shows with Immobile.
    /// </summary>
    [Theory]
    [InlineData(whileAtk.Immobile, true, false)]
    [InlineData(whileAtk.MeleeFwd, true, false)]
    [InlineData(whileAtk.WalkFree, true, true)]
    [InlineData(whileAtk.Immobile, false, true)] // not attacking at all
    public void A_hit_knocks_back_unless_an_attack_holds_the_player(whileAtk rule, bool swinging, bool knocksBack)
    {
        var f = new AttackFixture(configure: a => { a.whileAttack = rule; a.sound.hurtVoice = Ouch; }, capsule: true);
        if (swinging) f.Fire();
        // Taken after the swing has started, and compared on X only, so the forward dash of
        // MeleeFwd along Z cannot pass for a push.
        var start = f.Beast.Transform.Position;

        // Sent by method name, so renaming Flinch on the controller would break this path without
        // a compile error.
        f.Beast.SendMessage("Flinch", new Vector3(1, 0, 0));

        Assert.Equal(1, f.Sound.OneShotCount);
        Assert.Equal(knocksBack, f.Attack.flinch);
        // The direction is stored even when the push is held back; the flinch flag alone decides
        // whether it moves the beast.
        Assert.Equal(new Vector3(1, 0, 0), f.Attack.knock);
        f.StepSeconds(0.1f);
        float pushed = f.Beast.Transform.Position.X - start.X;
        if (knocksBack) Assert.True(pushed > 0.4f, $"pushed {pushed}");
        else Assert.Equal(0f, pushed, 3);
        // Brings the total to 0.3 s, by which time the knock-back has ended by itself.
        f.StepSeconds(0.2f);
        Assert.False(f.Attack.flinch);
    }

    [Fact]
    public void Knock_back_plays_the_hurt_clip_and_suspends_attacks()
    {
        var hurt = new AnimationClip("hurt", 0.4f);
        var f = new AttackFixture(beast => beast.AddComponent<PlayerAnimationC>(p => p.hurt = hurt), capsule: true);
        // The test never sets the controller's hurt clip; it is taken over from the
        // PlayerAnimationC on the same beast.
        Assert.Same(hurt, f.Attack.hurt);

        f.Attack.Flinch(Vector3.UnitX);
        Assert.True(f.Model.IsPlaying("hurt"));
        Assert.True(f.Status.canControl);
        f.Test.Hold("Fire1");
        // Longer than the 0.1 s wind-up, so a swing would exist by now if the knock-back did not
        // hold attacks off. The button stays held, and the attack starts without a new press once
        // the flinch is over.
        f.StepSeconds(0.15f);
        Assert.Empty(f.Swings());
        f.StepSeconds(0.3f);
        Assert.NotEmpty(f.Swings());
    }

    /// <summary>
    /// Two separate rules are checked in one call: zero health silences the voice, and freezePlayer
    /// stops the push. A hurt voice is assigned, so the count of 0 is not due to a missing clip.
    /// </summary>
    [Fact]
    public void A_dead_player_makes_no_sound_and_a_riding_one_is_not_knocked()
    {
        var f = new AttackFixture(configure: a => a.sound.hurtVoice = Ouch);
        f.Status.health = 0;
        GlobalConditionC.freezePlayer = true;
        f.Attack.Flinch(Vector3.UnitX);
        Assert.Equal(0, f.Sound.OneShotCount);
        Assert.False(f.Attack.flinch);
        // Unlike a hit held off by an attack rule, this one does not even store its direction.
        Assert.Equal(Vector3.Zero, f.Attack.knock);
    }
}

public sealed class AttackTriggerPowerTests
{
    /// <summary>
    /// Follows one power attack from lock to release. The motor and the gait component are disabled
    /// and movement is barred for its duration, and all three must be restored at the end or the
    /// beast stays stuck.
    /// </summary>
    [Fact]
    public void A_power_attack_locks_the_beast_spawns_its_copy_and_frees_it()
    {
        var clip = new AnimationClip("power right", 1.2f);
        var power = new SceneObject("Power Right");
        power.AddComponent<BulletStatusC>(b => b.damage = 40);
        var f = new AttackFixture(beast =>
        {
            beast.AddComponent<CharacterMotorC>();
            beast.AddComponent<PlayerInputControllerC>();
            beast.AddComponent<PlayerAnimationC>();
        }, a => { a.power1 = power; a._powerRightAnim = clip; });
        var point = f.World.Create("PointP_1", new Vector3(2, 1, 3));
        f.Attack.PointP_1 = point.Transform;
        var motor = f.Beast.GetComponent<CharacterMotorC>()!;
        var input = f.Beast.GetComponent<PlayerInputControllerC>()!;
        var gait = f.Beast.GetComponent<PlayerAnimationC>()!;

        f.Attack.PowerAttack_1();
        f.Attack.PowerAttack_1(); // ignored while running
        Assert.True(f.Attack._playRight);
        Assert.True(input.unableToMove);
        Assert.False(motor.Enabled);
        Assert.False(gait.Enabled);
        Assert.True(f.Model.IsPlaying("power right"));

        f.StepUntil(() => f.Swings().Count > 0);
        // Gives a second copy a few frames to appear, in case the repeated call had been accepted.
        f.Step(3);
        var copy = Assert.Single(f.Swings());
        Assert.Equal(new Vector3(2, 1, 3), copy.Transform.Position);
        Assert.Null(copy.shooter); // keeps its template's values: no set-up call
        Assert.Equal(40, copy.damage);

        // Still locked 0.9 s and three frames after the copy appeared, and free 0.2 s later, so
        // the lock outlasts the spawn by about a second.
        f.StepSeconds(1.0f - 0.1f);
        Assert.True(f.Attack._playRight);
        f.StepSeconds(0.2f);
        Assert.False(f.Attack._playRight);
        Assert.False(input.unableToMove);
        Assert.True(motor.Enabled);
        Assert.True(gait.Enabled);
    }

    /// <summary>
    /// Each side has its own running flag, so one does not block the other, and they may share a
    /// clip. The controller's freeze, which stops normal swings, has no effect on them.
    /// </summary>
    [Fact]
    public void Both_power_attacks_run_at_once_regardless_of_freeze()
    {
        var clip = new AnimationClip("power", 1f);
        var right = new SceneObject("Right");
        right.AddComponent<BulletStatusC>();
        var left = new SceneObject("Left");
        left.AddComponent<BulletStatusC>();
        var f = new AttackFixture(configure: a =>
        {
            a.power1 = right; a.power2 = left;
            a._powerRightAnim = clip; a._powerLefttAnim = clip;
            a.freeze = true;
        });

        f.Attack.PowerAttack_1();
        f.Attack.PowerAttack_2();
        Assert.True(f.Attack._playRight && f.Attack._playLeft);
        f.StepSeconds(0.6f);
        Assert.Equal(2, f.Swings().Count);
    }
}

public sealed class AttackTriggerSetUpAndInteractionTests
{
    /// <summary>
    /// Gathers what the controller arranges for itself on waking: tag, layer, collision rule,
    /// global player reference, fallback models, attack point and skill arrays. The beast starts as
    /// "Untagged" so that the change of tag is visible.
    /// </summary>
    [Fact]
    public void Waking_sets_the_player_up()
    {
        var f = new AttackFixture(beast =>
        {
            beast.Tag = "Untagged";
            beast.AddComponent<PlayerAnimationC>(p => p.hurt = new AnimationClip("ouch", 0.3f));
        }, a => a.attackCombo = new List<AnimationClip?> { new AnimationClip("one", 0.5f), null, new AnimationClip("three", 0.5f) });

        Assert.Equal("Player", f.Beast.Tag);
        Assert.Equal(10, f.Beast.Layer);
        Assert.True(f.World.Physics().GetIgnoreLayerCollision(10, 11));
        Assert.False(f.World.Physics().GetIgnoreLayerCollision(10, 10));
        Assert.Same(f.Beast, GlobalConditionC.mainPlayer);
        // The fixture assigns no model to the status or the controller, so both fall back to the
        // beast itself.
        Assert.Same(f.Beast, f.Status.mainModel);
        Assert.Same(f.Beast, f.Attack.mainModel);
        Assert.Equal("ouch", f.Attack.hurt?.Name);
        Assert.Same(f.Beast.Transform, f.Attack.attackPoint!.Parent);
        Assert.Equal(8, f.Attack.skillCoolDown.Length);
        Assert.Equal(8, f.Attack.wait.Length);
        // Combo clips go on their layer up to the first empty slot.
        Assert.Equal(15, f.Model["one"]!.Layer);
        Assert.Null(f.Model["three"]);
        // The fixture already added an AudioSource, so the controller must use that one and not
        // add a second.
        Assert.Single(f.Beast.GetComponents<AudioSource>());
    }

    /// <summary>
    /// Built by hand because the old camera and the minimap have to exist before the controller
    /// wakes, and AttackFixture creates its world and beast in one go.
    /// </summary>
    [Fact]
    public void The_camera_rig_replaces_the_scene_camera_and_the_minimap_follows()
    {
        var test = new GameTestWorld();
        var world = test.World;
        world.MakeCurrent();
        var oldCamera = world.Create("Old Camera");
        oldCamera.Tag = "MainCamera";
        var rig = new SceneObject("Rig");
        rig.AddComponent<ARPGcameraC>();
        var minimapCamera = world.Create("Minimap Camera");
        minimapCamera.AddComponent<MinimapCameraC>();
        var minimap = world.Create("Minimap");
        minimap.Tag = "Minimap";
        minimap.AddComponent<MinimapOnOffC>(m => m.minimapCam = minimapCamera);

        var beast = world.Create("Beast", new Vector3(4, 0, 2));
        // Added before the controller, which wakes as soon as it is added here since no deferral
        // is open.
        beast.AddComponent<StatusC>();
        var attack = beast.AddComponent<AttackTriggerC>(a => a.MaincamPrefab = rig);
        // Checked before any frame is stepped: the rig is copied at the beast's position during
        // waking, while the removal of the old camera and the targets are checked after the step.
        Assert.NotNull(AttackTriggerC.Maincam);
        Assert.Equal(new Vector3(4, 0, 2), AttackTriggerC.Maincam!.Position);
        test.Step();

        Assert.False(oldCamera.IsAlive);
        Assert.Same(beast.Transform, AttackTriggerC.Maincam.SceneObject.GetComponent<ARPGcameraC>()!.target);
        Assert.Same(beast.Transform, minimapCamera.GetComponent<MinimapCameraC>()!.target);
        // No AudioSource was added to this beast, so the controller supplied its own.
        Assert.NotNull(beast.GetComponent<AudioSource>());
        Assert.False(attack.useKinegraph);
    }

    /// <summary>
    /// The message is the name of the method to call on the offered object, here
    /// TalkRecorder.Talking. Only the object that is currently offered can withdraw the offer, so
    /// leaving another volume does not clear the prompt.
    /// </summary>
    [Fact]
    public void The_interaction_key_reaches_the_current_volume_only()
    {
        var f = new AttackFixture();
        var npc = f.World.Create("Npc");
        var talk = npc.AddComponent<TalkRecorder>();
        var other = f.World.Create("Other");

        f.Attack.GetActivator(npc, "Talking", "Talk");
        f.Attack.RemoveActivator(other);
        Assert.Same(npc, f.Attack.actvateObj);
        Assert.Equal("Talking", f.Attack.actvateMsg);
        Assert.Equal("Talk", f.Attack.buttonText);
        Assert.True(f.Attack.showButton);

        f.Test.Press("e");
        f.Step();
        Assert.Equal(1, talk.Talks);

        // A frozen status blocks the key but keeps the offer, hence the unchanged count of 1.
        f.Status.freeze = true;
        f.Test.Press("e");
        f.Step();
        Assert.Equal(1, talk.Talks);
        f.Status.freeze = false;

        f.Attack.RemoveActivator(npc);
        Assert.Null(f.Attack.actvateObj);
        Assert.Equal("", f.Attack.actvateMsg);
        Assert.Equal("", f.Attack.buttonText);
        Assert.False(f.Attack.showButton);
        f.Test.Press("e");
        f.Step();
        Assert.Equal(1, talk.Talks);
    }

    /// <summary>
    /// The second press comes during the wind-up of a swing, so the inventory is not asked again
    /// and Swaps stays at 1.
    /// </summary>
    [Fact]
    public void The_swap_key_asks_the_inventory_when_no_attack_runs()
    {
        var f = new AttackFixture(beast => beast.AddComponent<FakeInventory>());
        var inventory = f.Beast.GetComponent<FakeInventory>()!;
        f.Test.Press("r");
        f.Step();
        Assert.Equal(1, inventory.Swaps);

        f.Fire();
        f.Test.Press("r");
        f.Step();
        Assert.Equal(1, inventory.Swaps);
    }

    [Fact]
    public void The_prompt_shows_its_key_at_the_bottom_centre_while_offered()
    {
        var f = new AttackFixture(beast => beast.AddComponent<InteractionPromptC>());
        var npc = f.World.Create("Npc");
        f.Step();
        Assert.DoesNotContain(f.World.TextsDrawn, t => t.StartsWith("[E]"));

        f.Attack.GetActivator(npc, "Talking", "Talk");
        f.Step();
        var label = f.World.Overlay.FindText("[E] Talk");
        Assert.NotNull(label);
        var r = label!.Value.Rect;
        // The label's centre may be 10 either side of 640, and its top must lie beyond 360, half
        // of the 720 height.
        Assert.InRange(r.X + r.Width / 2f, 630f, 650f);
        Assert.True(r.Y > 720f / 2f, $"prompt at y {r.Y}");

        f.Attack.RemoveActivator(npc);
        f.Step();
        Assert.Null(f.World.Overlay.FindText("[E] Talk"));
    }
}
