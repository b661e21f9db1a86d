/*
 * Plays the shipped fields through simulated input, putting the player at chosen spots and
 * checking that prompts, keys, arches and kills do what they should there. A test loads a field,
 * steps it so that its objects start, moves the player with CharacterCapsule.Warp and steps again
 * so the zones notice, then presses a key or reads the overlay. The arch test instead begins from
 * AdventureJoinsTests.NewGame and really walks. An opened page is recognised by the time scale
 * dropping to zero, and rewards are read from the player's StatusC.
 */
using System.Numerics;
using Citywreck.Content;
using Citywreck.Engine;
using Citywreck.Testing.Game;
using Citywreck.Game.Combat;
using Citywreck.Game.Npc;
using Citywreck.Game.Player;
using Citywreck.Game.Rpg.Crafts;
using Citywreck.Game.Rpg.Saving;
using Citywreck.Game.Rpg.Shop;
using Citywreck.Game.Rpg.Travel;

namespace Citywreck.Game.Tests.Rpg;

/// <summary>
/// The places a new player walks up to in the shipped fields: the shop keeper, the mount, the arches,
/// and the monsters whose kills pay experience.
/// </summary>
public class FieldReachTests
{
    /// <summary>
    /// The shop's prompt is a picture and not a text, so it is searched for by texture among the
    /// overlay's draw commands. The null check keeps commands without a texture from matching when
    /// the shop has no button texture.
    /// </summary>
    private static bool PromptShown(GameTestWorld tw, ShopC shop)
    {
        foreach (var c in tw.World.Overlay.Commands)
            if (c.Texture != null && c.Texture == shop.button) return true;
        return false;
    }

    /// <summary>
    /// The offsets are measured from AdventureField.ShopCorner. They ring the stall, including
    /// spots behind the counter and behind a post, so the zone must reach all round and not just
    /// cover the front.
    /// </summary>
    [Theory]
    [InlineData("front", 0f, -2.6f)]
    [InlineData("left side", -2.6f, 0f)]
    [InlineData("right side", 2.6f, 0.2f)]
    [InlineData("behind the counter, by the keeper", 0f, 2.3f)]
    [InlineData("behind a post", -2.2f, 1.8f)]
    public void Wherever_the_player_walks_up_to_the_keeper_the_prompt_shows_and_e_opens_the_shop(string where, float x, float z)
    {
        var tw = new GameTestWorld();
        tw.Load("Field1");
        tw.Step(3);
        var beast = tw.World.FindWithTag("Player")!;
        var shop = tw.Find<ShopC>();
        // The small height of 0.05 sets the body down just above the ground instead of inside it.
        beast.GetComponent<CharacterCapsule>()!.Warp(AdventureField.ShopCorner + new Vector3(x, 0.05f, z));
        tw.Step(3);
        Assert.True(shop.enter, where);
        Assert.True(PromptShown(tw, shop), where);
        tw.Press("e");
        tw.Step(2);
        Assert.True(shop.menu, where);
        Assert.Equal(0f, tw.Time.TimeScale);
    }

    [Theory]
    [InlineData("Field1", "Travel to the wilds")]
    [InlineData("Field2", "Travel to the village")]
    public void A_signpost_says_before_it_is_read_that_reading_it_travels(string scene, string prompt)
    {
        var tw = new GameTestWorld();
        tw.Load(scene);
        tw.Step(3);
        var sign = tw.FindObject("Signpost").Transform.Position;
        var beast = tw.World.FindWithTag("Player")!;
        // Stands 1.6 units from the sign on its negative z side. The look target below uses the
        // player's own height, so the turn stays level.
        beast.GetComponent<CharacterCapsule>()!.Warp(new Vector3(sign.X, 0.05f, sign.Z - 1.6f));
        beast.Transform.LookAt(new Vector3(sign.X, beast.Transform.Position.Y, sign.Z));
        tw.Step(3);
        Assert.Contains(tw.World.TextsDrawn, t => t.Contains(prompt));

        // Read: Escape while its page is up does not open the save menu on top of it.
        tw.Press("e");
        tw.Step(3);
        tw.Press("escape");
        tw.Step(2);
        Assert.False(tw.Find<SaveLoadC>().menu);
    }

    /// <summary>Offsets from the piece's own position: in front, at either end, a little behind an end.</summary>
    [Theory]
    [InlineData("Work Bench", 0f, -1.6f)]
    [InlineData("Work Bench", -1.8f, 0.5f)]
    [InlineData("Work Bench", 1.6f, 0.6f)]
    [InlineData("Board Post", 0f, -1.4f)]
    [InlineData("Board Post", -1.1f, 0.5f)]
    [InlineData("Board Post", 1.3f, 0f)]
    public void Beside_the_work_bench_or_the_market_board_e_opens_its_page(string piece, float x, float z)
    {
        var tw = new GameTestWorld();
        tw.Load("Field1");
        tw.Step(3);
        var at = tw.FindObject(piece).Transform.Position;
        tw.World.FindWithTag("Player")!.GetComponent<CharacterCapsule>()!.Warp(new Vector3(at.X + x, 0.05f, at.Z + z));
        tw.Step(3);
        tw.Press("e");
        tw.Step(2);
        // Stopped time shows that some page opened but not which one. The shop is ruled out by its
        // menu flag, and the crafting page has to be at index 0.
        Assert.Equal(0f, tw.Time.TimeScale);
        Assert.False(tw.Find<ShopC>().menu);
        Assert.Equal(0, tw.Find<CraftingC>().uiPage);
    }

    /// <summary>
    /// Stands in the middle of the market zone and expects the shop not to notice. If the two zones
    /// overlapped there, one press of e would be claimed by both.
    /// </summary>
    [Fact]
    public void The_market_board_beside_the_stall_is_not_in_the_shop_zone()
    {
        var tw = new GameTestWorld();
        tw.Load("Field1");
        tw.Step(3);
        var beast = tw.World.FindWithTag("Player")!;
        var board = tw.FindObject("Market Zone").Transform.Position;
        beast.GetComponent<CharacterCapsule>()!.Warp(new Vector3(board.X, 0.05f, board.Z));
        tw.Step(3);
        Assert.False(tw.Find<ShopC>().enter);
    }

    /// <summary>Degrees the beast is turned from facing the mount's flank squarely.</summary>
    [Theory]
    [InlineData("facing the saddle", 0f)]
    [InlineData("beside it, facing the way it faces", 90f)]
    [InlineData("beside it, facing its tail", -90f)]
    [InlineData("backed into it", 180f)]
    [InlineData("half turned", 135f)]
    public void Beside_the_saddle_whichever_way_the_beast_faces_the_prompt_shows_and_f_rides(string how, float turn)
    {
        var tw = new GameTestWorld();
        tw.Load("Field1");
        tw.Step(3);
        var beast = tw.World.FindWithTag("Player")!;
        var mount = tw.Find<MountControllerC>();
        // The test uses the left flank; the turning test below takes the right one, so both sides
        // are covered.
        var flank = -mount.Transform.Right;
        // Touching the flank by the saddle: half the body's width and the beast's radius out.
        beast.GetComponent<CharacterCapsule>()!.Warp(mount.Transform.Position + flank * 1.6f + new Vector3(0, 0.05f, 0));
        var towards = -flank;
        // At 0 degrees the beast looks straight at the mount, and the other rows turn that
        // direction about the vertical axis, up to 180 with its back to the saddle. The rotation
        // is set after the warp, and the prompt must not depend on it.
        beast.Transform.Rotation = Angles.LookRotation(Vector3.Transform(towards, Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathF.PI / 180f)), Vector3.UnitY);
        tw.Step(2);
        Assert.True(tw.World.TextsDrawn.Contains(MountActivatorC.PromptText), how);
        // Above the skill bar, not under it.
        var prompt = tw.World.Overlay.FindText(MountActivatorC.PromptText)!.Value.Rect;
        var bar = tw.World.Overlay.FindText("1-8: skills", exact: false)!.Value.Rect;
        // Screen y grows downwards, so the prompt's lower edge has to lie at or above the bar's
        // upper edge.
        Assert.True(prompt.Y + prompt.Height <= bar.Y, $"prompt {prompt} over the skill bar {bar}");
        tw.Press("f");
        // Mounting takes a while, so a second is allowed before the riding flag is read.
        tw.StepSeconds(1f);
        Assert.True(mount.onRiding, how);
    }

    [Fact]
    public void Turning_on_the_spot_beside_the_mount_keeps_the_prompt()
    {
        var tw = new GameTestWorld();
        tw.Load("Field1");
        tw.Step(3);
        var beast = tw.World.FindWithTag("Player")!;
        var mount = tw.Find<MountControllerC>();
        beast.GetComponent<CharacterCapsule>()!.Warp(mount.Transform.Position + mount.Transform.Right * 1.6f + new Vector3(0, 0.05f, 0));
        // Twelve headings, from 0 to 330 degrees, get one step apiece. The prompt has to survive
        // each single step, so even a flicker of one frame while turning fails the test.
        for (int a = 0; a < 360; a += 30)
        {
            beast.Transform.Rotation = Angles.FromEuler(0, a, 0);
            tw.Step();
            Assert.True(tw.World.TextsDrawn.Contains(MountActivatorC.PromptText), $"turned to {a}");
        }
        // Well away from it, nothing.
        beast.GetComponent<CharacterCapsule>()!.Warp(mount.Transform.Position + mount.Transform.Right * 6f + new Vector3(0, 0.05f, 0));
        tw.Step(2);
        Assert.DoesNotContain(MountActivatorC.PromptText, tw.World.TextsDrawn);
    }

    /// <summary>Walks straight along the arch's axis, <paramref name="aside"/> off its middle, from 8 units out:
    /// through the doorway, brushing a post, or beside the arch, where a wing leads in.</summary>
    [Theory]
    [InlineData("Field1", 0f)]
    [InlineData("Field1", 2.5f)]
    [InlineData("Field1", -2.5f)]
    [InlineData("Field1", 4.5f)]
    [InlineData("Field1", -5f)]
    [InlineData("Field2", 0f)]
    [InlineData("Field2", 2.5f)]
    [InlineData("Field2", -4.5f)]
    public void Walking_at_an_arch_goes_through_even_brushing_a_post_or_beside_it(string field, float aside)
    {
        var tw = AdventureJoinsTests.NewGame();
        // The second field is reached through the first one's arch and not loaded directly, so the
        // player arrives as in a real game.
        if (field == "Field2") AdventureJoinsTests.WalkThroughDoor(tw, "Field2");
        var door = tw.World.FindAll<TeleporterC>().First().Transform.Parent!;
        var beast = tw.World.FindWithTag("Player")!;
        // The arch faces the way the player arrives from.
        var inward = field == "Field1" ? door.Forward : -door.Forward;
        beast.GetComponent<CharacterCapsule>()!.Warp(door.Position - inward * 8f + door.Right * aside + new Vector3(0, 0.05f, 0));
        tw.Step();
        string to = field == "Field1" ? "Field2" : "Field1";
        float start = tw.Time.Time;
        // Leaves the loop as soon as the other field is loaded, or after eight seconds of game
        // time. If the walk gets stuck, the check behind the loop fails with the name of the scene
        // the player is still in.
        while (tw.World.SceneName != to && tw.Time.Time - start < 8f)
        {
            var p = tw.World.FindWithTag("Player")!;
            // Heading and input are renewed before every step, so the player keeps pushing along
            // the axis even when a post or wing deflects the body.
            p.Transform.Rotation = Angles.LookRotation(inward, Vector3.UnitY);
            tw.Hold("Vertical", 1f);
            tw.Step();
        }
        Assert.Equal(to, tw.World.SceneName);
    }

    /// <summary>
    /// Kills four goblins in a row, waiting for a new one in between if none is left, and checks
    /// the pay after the first and the level after the last.
    /// </summary>
    [Fact]
    public void Killing_goblins_in_the_wilds_pays_experience_and_four_of_them_a_level()
    {
        var tw = new GameTestWorld();
        tw.Load("Field2");
        tw.Step(2);
        var beast = tw.World.FindWithTag("Player")!;
        var stat = beast.GetComponent<StatusC>()!;
        Assert.Equal(1, stat.level);
        Assert.Equal(0, stat.exp);
        int points = stat.statusPoint, skills = stat.skillPoint;
        for (int i = 0; i < 4; i++)
        {
            var goblin = tw.FindAll<AIsetC>().First(a => a.Name == "Goblin");
            goblin.GetComponent<StatusC>()!.Death();
            tw.Step(2);
            if (i == 0) Assert.Equal(MonsterTemplates.GoblinExp, stat.exp);
            // No wait follows the fourth kill, as no further goblin is needed. The limit is the
            // respawn delay plus two seconds of slack, and the wait ends as soon as any goblin is
            // present.
            if (i < 3) tw.StepUntil(() => tw.FindAll<AIsetC>().Any(a => a.Name == "Goblin"), MonsterTemplates.RespawnDelay + 2f);
        }
        Assert.Equal(2, stat.level);
        // Level 1 costs 100 points and the surplus is carried over. If a goblin paid 30, four
        // would make 120 and leave 20. Changing GoblinExp so that four kills fall short of 100
        // breaks this test.
        Assert.Equal(4 * MonsterTemplates.GoblinExp - 100, stat.exp);
        Assert.True(stat.statusPoint > points && stat.skillPoint > skills);
    }

    [Theory]
    [InlineData("Spitter", MonsterTemplates.SpitterExp)]
    [InlineData("Brute", MonsterTemplates.BruteExp)]
    [InlineData("Boss", MonsterTemplates.BossExp)]
    [InlineData("Flier", MonsterTemplates.FlierExp)]
    public void Every_monster_of_the_wilds_pays_for_its_kill(string name, int exp)
    {
        var tw = new GameTestWorld();
        tw.Load("Field2");
        tw.Step(2);
        var stat = tw.World.FindWithTag("Player")!.GetComponent<StatusC>()!;
        // The threshold is raised far beyond any single reward. A level gained from the kill would
        // subtract its cost, and exp would no longer equal the plain pay of the monster.
        stat.maxExp = 100000;
        var monster = tw.World.FindAllWithTag("Enemy").First(o => o.Name == name);
        monster.GetComponent<StatusC>()!.Death();
        tw.Step(2);
        Assert.Equal(exp, stat.exp);
    }
}
