/*
 * Tests the places where one adventure system hands over to another: doors and the travelling
 * player, retry and the menus, riding, captions, gifts and checkpoints. NewGame plays from the
 * title into Field1, and WalkThroughDoor carries the player on from there; tests that need no
 * journey load a field directly. The usual course is to act through a key, a click or a direct
 * call, step a few frames so the components can react, and then read the world. Time scale and
 * pointer lock are shared by all windows, so several tests check both after opening or closing
 * one.
 */
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Tests.Flow;
using Citywreck.Testing.Game;
using Citywreck.Game.Combat;
using Citywreck.Game.Player;
using Citywreck.Game.Rpg.Events;
using Citywreck.Game.Rpg.Inventory;
using Citywreck.Game.Rpg.Saving;
using Citywreck.Game.Rpg.Travel;
using Citywreck.Game.Rpg.Windows;

namespace Citywreck.Game.Tests.Rpg;

/// <summary>Where the adventure's systems meet: doors, the travelling player and its camera, windows.</summary>
public class AdventureJoinsTests
{
    /// <summary>
    /// Each press is followed by a step because the next button belongs to a page that the press
    /// brings up. Start is followed by a wait for the scene name, then three frames for the field
    /// to settle.
    /// </summary>
    internal static GameTestWorld NewGame()
    {
        var tw = new GameTestWorld();
        tw.Load("Title");
        tw.Step();
        tw.PressButton("New Game");
        tw.Step();
        tw.PressButton("Slot 1");
        tw.Step();
        tw.PressButton("Start");
        tw.StepUntil(() => tw.World.SceneName == "Field1", maxSeconds: 2f);
        tw.Step(3);
        return tw;
    }

    internal static void WalkThroughDoor(GameTestWorld tw, string to)
    {
        // Takes the first door found; the argument only names the scene to wait for and does not
        // choose the door.
        var door = tw.World.FindAll<TeleporterC>().First();
        // The player is set down at the door instead of walking there, 1.4 below its position.
        tw.World.FindWithTag("Player")!.Transform.Position = door.Transform.Position - new Vector3(0, 1.4f, 0);
        tw.StepUntil(() => tw.World.SceneName == to, maxSeconds: 2f);
        tw.Step(3);
    }

    [Fact]
    public void Walking_on_after_a_door_leads_away_from_it_not_back_through_it()
    {
        var tw = NewGame();
        WalkThroughDoor(tw, "Field2");
        // Going there and back puts the player at Field1's door, not at the place where a new game
        // starts.
        WalkThroughDoor(tw, "Field1");
        var player = tw.World.FindWithTag("Player")!;
        var arrived = player.Transform.Position;
        var gate = tw.World.FindAll<TeleporterC>().First().Transform.Position;

        tw.Hold("w");
        tw.StepSeconds(2f);
        tw.Release("w");
        tw.Step();

        Assert.Equal("Field1", tw.World.SceneName);
        var now = tw.World.FindWithTag("Player")!.Transform.Position;
        // Turning back would show as a change of scene above; standing still or walking along the
        // gate fails here, because the distance has to grow by more than 3.
        Assert.True(Vector3.Distance(now, gate) > Vector3.Distance(arrived, gate) + 3f, $"arrived {arrived}, now {now}, gate {gate}");
    }

    [Fact]
    public void After_a_retry_closing_the_save_menu_with_escape_captures_the_pointer_again()
    {
        var tw = NewGame();
        tw.World.FindWithTag("Player")!.GetComponent<StatusC>()!.Death();
        // Leaves time for the retry screen to come up before its button is clicked by screen
        // position.
        tw.StepSeconds(3.5f);
        tw.Click(640, 300); // Retry
        tw.Step(3);
        // The retry must not leave the fallen player beside the new one.
        Assert.Single(tw.World.FindAllWithTag("Player"));

        tw.Press("escape");
        tw.Step(2);
        Assert.True(tw.Find<SaveLoadC>().menu);
        Assert.False(tw.World.Input.PointerLocked);
        tw.Press("escape");
        tw.Step(2);
        // Closing has to undo everything that opening did: the menu flag, the stopped time and the
        // freed pointer.
        Assert.False(tw.Find<SaveLoadC>().menu);
        Assert.Equal(1f, tw.Time.TimeScale);
        Assert.True(tw.World.Input.PointerLocked);
    }

    [Fact]
    public void A_caption_behind_a_wall_or_right_over_the_camera_is_not_drawn()
    {
        var tw = new GameTestWorld();
        tw.Load("Field1");
        tw.Step(3);
        // The name must be seen with a clear view first, or its absence later would prove nothing.
        Assert.Contains("Tam", tw.World.Overlay.Texts);
        // The shop's sign stands behind the first house on the left.
        Assert.DoesNotContain("Shop", tw.World.Overlay.Texts);

        // A wall between the camera and a villager hides the name.
        var cam = tw.World.FindWithTag("MainCamera")!.Transform.Position;
        // The sight line that counts runs to a point 2.9 above the villager, near the caption, and
        // not to the body.
        var sign = tw.FindObject("Tam").Transform.Position + new Vector3(0, 2.9f, 0);
        var wall = tw.Create("Wall In Between");
        // Half way along that line, then turned to face it, so the 4 by 4 side blocks the view and
        // not the 0.5 edge.
        wall.Transform.Position = Vector3.Lerp(cam, sign, 0.5f);
        wall.Transform.LookAt(sign);
        wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(4, 4, 0.5f));
        tw.Step(2);
        Assert.DoesNotContain("Tam", tw.World.Overlay.Texts);
        tw.World.Destroy(wall);
        tw.Step(2);
        // The name coming back shows that the wall was what hid it.
        Assert.Contains("Tam", tw.World.Overlay.Texts);

        // Standing in the checkpoint ring puts its caption over the camera, in the corner of the readouts.
        var ring = tw.FindObject("Village CheckPoint").Transform.Position;
        var player = tw.World.FindWithTag("Player")!;
        // Six units past the ring with the back to it, so that the camera following behind comes
        // close to the ring.
        player.Transform.Position = ring + new Vector3(0, 0.05f, 6f);
        player.Transform.Rotation = Quaternion.Identity;
        tw.Step(3);
        Assert.True(!tw.World.Overlay.Texts.Contains("Checkpoint"), $"cam {tw.World.FindWithTag("MainCamera")!.Transform.Position} player {player.Transform.Position} ring {ring}");
    }

    [Theory]
    [InlineData("save menu", "c")]
    [InlineData("save menu", "i")]
    [InlineData("save menu", "k")] // Q is the save menu's own Quit
    [InlineData("talk", "i")]
    [InlineData("talk", "q")]
    public void A_page_key_does_not_open_a_page_over_another_window_that_stopped_time(string window, string key)
    {
        var tw = new GameTestWorld();
        tw.Load("Field1");
        tw.Step(3);
        var hub = tw.Find<UiMasterC>();
        if (window == "talk")
        {
            var tam = tw.FindObject("Tam").GetComponent<DialogueC>()!;
            // Set by hand so the talk can open without the player walking up to Tam.
            tam.player = tw.World.FindWithTag("Player");
            tam.enter = true;
            tam.Talking();
        }
        else tw.Press("escape");
        tw.Step(2);
        // The window must really have stopped time, otherwise the checks below would test nothing.
        Assert.Equal(0f, tw.Time.TimeScale);

        tw.Press(key);
        tw.Step(2);
        tw.Press(key);
        tw.Step(2);
        // The page never came, so its closing never started time under the open window.
        Assert.False(new[] { hub.st, hub.inv, hub.sk, hub.qu }.Any(p => p != null && p.ActiveSelf));
        Assert.Equal(0f, tw.Time.TimeScale);
        Assert.False(tw.World.Input.PointerLocked);

        // The page keys work again once the window is closed.
        if (window == "talk") tw.FindObject("Tam").GetComponent<DialogueC>()!.CloseTalk();
        else tw.Press("escape");
        tw.Step(2);
        tw.Press(key);
        tw.Step(2);
        // A key that never did anything would pass the first half; this shows that only the open
        // window held it back.
        Assert.True(new[] { hub.st, hub.inv, hub.sk, hub.qu }.Any(p => p != null && p.ActiveSelf));
    }

    [Fact]
    public void Riding_to_the_wilds_and_back_leaves_one_mount_in_the_village()
    {
        var tw = NewGame();
        var mount = tw.Find<MountControllerC>();
        // Mounts by a direct call, and the 30 frames let it finish before the riding flag is read.
        mount.GetOn(tw.World.FindWithTag("Player")!.Transform);
        tw.Step(30);
        Assert.True(mount.onRiding);

        for (int i = 0; i < 2; i++)
        {
            // The target follows from the current scene, so the two rounds go Field1 to Field2 and
            // back again.
            string to = tw.World.SceneName == "Field1" ? "Field2" : "Field1";
            var door = tw.World.FindAll<TeleporterC>().First();
            // A rider may hang below the mount in the hierarchy, so the root is moved and both
            // reach the door together.
            tw.World.FindWithTag("Player")!.Transform.Root.Position = door.Transform.Position - new Vector3(0, 1.4f, 0);
            tw.StepUntil(() => tw.World.SceneName == to, maxSeconds: 2f);
            tw.Step(3);
        }

        Assert.Equal("Field1", tw.World.SceneName);
        var only = Assert.Single(tw.World.FindAll<MountControllerC>());
        // The one left must be the mount that set out, not a new one made by loading the village
        // again.
        Assert.Same(mount, only);
        Assert.True(only.onRiding);
    }

    [Fact]
    public void After_a_retry_in_the_village_the_beast_still_rides_and_swims()
    {
        var tw = NewGame();
        tw.World.FindWithTag("Player")!.GetComponent<StatusC>()!.Death();
        tw.StepSeconds(3.5f);
        tw.Click(640, 300); // Retry
        tw.Step(3);
        var beast = Assert.Single(tw.World.FindAllWithTag("Player"));

        var mount = tw.Find<MountControllerC>();
        var toMount = mount.Transform.Right;
        // Puts the beast beside the mount, 1.6 ahead and 2.4 to its left; turning it along the
        // mount's right then makes it look across at the animal.
        beast.GetComponent<CharacterCapsule>()!.Warp(mount.Transform.Position + mount.Transform.Forward * 1.6f - toMount * 2.4f);
        beast.Transform.Rotation = Angles.LookRotation(toMount, Vector3.UnitY);
        tw.Step(2);
        tw.Press("f");
        tw.StepSeconds(1f);
        Assert.True(mount.onRiding);
        // The same key gets on and off, and each change is given time to finish before the flag is
        // read.
        tw.Press("f");
        tw.StepSeconds(1.5f);
        Assert.False(mount.onRiding);

        var water = tw.Find<UnderwaterC>();
        // Set 2.5 below the water's position, then left for two seconds so the swimming controller
        // can take over.
        beast.GetComponent<CharacterCapsule>()!.Warp(water.Transform.Position - new Vector3(0, 2.5f, 0));
        tw.StepSeconds(2f);
        // The pattern fails for a missing controller as well as for one that is switched off.
        Assert.True(beast.GetComponent<UnderwaterControllerC>() is { Enabled: true });
    }

    [Fact]
    public void The_watchman_gives_his_gifts_once_however_often_his_tale_is_heard()
    {
        var tw = new GameTestWorld();
        tw.Load("Field1");
        tw.Step(3);
        var bag = tw.World.FindWithTag("Player")!.GetComponent<InventoryC>()!;
        var oren = tw.FindObject("Watchman Oren").GetComponent<EventActivator>()!;
        int start = bag.cash;
        // Adds up the slots that hold potions: 3 in one and 2 in another count as 5, so it does
        // not matter how the bag stacks them.
        int Potions() => Enumerable.Range(0, bag.itemSlot.Length).Where(i => bag.itemSlot[i] == Citywreck.Content.ItemTable.Potion).Sum(i => bag.itemQuantity[i]);
        int potions = Potions();
        for (int tale = 0; tale < 2; tale++)
        {
            oren.ActivateEvent();
            // Every page is typed and turned with the interaction key until the event is over.
            for (int i = 0; i < 200 && oren.eventRunning; i++)
            {
                // At most 200 presses of half a second each, so an event that never ends stops
                // after 100 s and fails the check below instead of hanging.
                tw.Press("e");
                tw.StepSeconds(0.5f);
            }
            Assert.False(oren.eventRunning);
            // The expected totals are the same in both rounds, since they are counted from before
            // the first tale; a second gift would give 100 instead of 50.
            Assert.Equal(start + 50, bag.cash);
            Assert.Equal(potions + 2, Potions());
        }
    }

    [Theory]
    [InlineData("Field1", "Village CheckPoint")]
    [InlineData("Field2", "Camp CheckPoint")]
    public void Nothing_of_the_other_systems_stands_in_a_checkpoint_ring(string scene, string ring)
    {
        var tw = new GameTestWorld();
        tw.Load(scene);
        tw.Step(2);
        var at = tw.FindObject(ring).Transform.Position;
        var things = new List<SceneObject>();
        things.AddRange(tw.FindAll<AddItemC>().Select(c => c.SceneObject));
        things.AddRange(tw.FindAll<AddCashC>().Select(c => c.SceneObject));
        // The player carries a StatusC too and is left out, since standing in the ring is what it
        // is for.
        things.AddRange(tw.FindAll<StatusC>().Where(c => !c.SceneObject.CompareTag("Player")).Select(c => c.SceneObject));
        things.AddRange(tw.FindAll<EventActivator>().Select(c => c.SceneObject));
        foreach (var o in things)
        {
            var d = o.Transform.Position - at;
            // Height is ignored: an offset of (2, 5, 2) is 2.83 on the ground and fails, although
            // the straight distance is more than 5.
            Assert.True(new Vector2(d.X, d.Z).Length() > 3f, $"{o.Name} at {o.Transform.Position} stands in {ring} at {at}");
        }
    }

    [Fact]
    public void Passing_the_wilds_checkpoint_keeps_the_beast_as_it_is_for_a_retry_and_says_so()
    {
        var tw = new GameTestWorld();
        tw.Load("Field2");
        tw.Step(2);
        var beast = tw.World.FindWithTag("Player")!;
        // Set directly, so the save has to come from something that notices the new level during a
        // step.
        beast.GetComponent<StatusC>()!.level = 4;
        // The level won is kept at once.
        tw.Step();
        Assert.Equal(4, tw.Settings.GetInt(SlotKeys.Retry[SlotKeys.Level]));
        Assert.Equal(Citywreck.Content.RetrySaveOnProgress.Said, Citywreck.Engine.Notices.Of(tw.World).Showing);
        // The extra 77 makes the cash differ from what was kept with the level, so only a new save
        // at the ring can make the values match.
        beast.GetComponent<InventoryC>()!.cash += 77;
        var ring = tw.FindObject("Camp CheckPoint").Transform.Position;
        beast.GetComponent<Citywreck.Engine.CharacterCapsule>()!.Warp(ring + new Vector3(0, 0.1f, 0));
        tw.Step(3);
        Assert.Equal(beast.GetComponent<InventoryC>()!.cash, tw.Settings.GetInt(SlotKeys.Retry[SlotKeys.Cash]));
        Assert.Equal(Citywreck.Content.RetrySaveOnEnter.Said, Citywreck.Engine.Notices.Of(tw.World).Showing);
        // Out of reach of the camp's monsters.
        Assert.True(Vector3.Distance(ring, Citywreck.Content.AdventureField.EnemyCamp) > 30f);
    }

    [Fact]
    public void After_a_retry_in_the_wilds_the_companion_skills_are_still_on_their_keys()
    {
        var tw = NewGame();
        // The skills are looked up after a death in Field2, so the retry has to bring them back
        // there and not in the village.
        WalkThroughDoor(tw, "Field2");
        tw.World.FindWithTag("Player")!.GetComponent<StatusC>()!.Death();
        tw.StepSeconds(3.5f);
        tw.Click(640, 300); // Retry
        tw.Step(3);
        var attack = Assert.Single(tw.World.FindAllWithTag("Player")).GetComponent<AttackTriggerC>()!;
        // Looked up by slot, because the skill has to sit on its own key and not merely be known.
        Assert.Equal("Summon Pup", attack.skill[Citywreck.Content.Field2Scene.PupSlot].skillName);
        Assert.Equal("Sentry", attack.skill[Citywreck.Content.Field2Scene.SentrySlot].skillName);
    }
}
