using System.Numerics;
using Citywreck.Content;
using Citywreck.Engine;
using Citywreck.Testing.Game;
using Citywreck.Game.Combat;
using Citywreck.Game.Npc;
using Citywreck.Game.Player;

namespace Citywreck.Game.Tests.Combat;

/// <summary>In the shipped wilds: a hit from an attacker the camera does not show puts a marker on that side of the beast.</summary>
public class HitDirectionTests
{
    public static TheoryData<string, float, float, string?> Sides => new()
    {
        // where the spitter stands, in the camera's flat frame (right, ahead), and the arrow expected (null: seen, no marker)
        { "behind the camera", 0f, -10f, "v" },
        { "left, beside the camera", -9f, -7f, "<" },
        { "right, beside the camera", 9f, -7f, ">" },
        { "in front, in view", 0f, 8f, null },
    };

    [Theory]
    [MemberData(nameof(Sides))]
    public void A_spitter_out_of_view_is_marked_on_its_side_and_one_in_view_is_not(string where, float right, float ahead, string? arrow)
    {
        var tw = new GameTestWorld();
        tw.Load(Field2Scene.Name);
        tw.Step(2);
        var beast = tw.World.FindWithTag("Player")!;
        // Out in the open, far from every monster.
        var spot = AdventureField.WildsSkillYard + new Vector3(8, 0, 8);
        beast.GetComponent<CharacterCapsule>()!.Warp(spot + new Vector3(0, 0.1f, 0));
        // Alone: the ally wolf would draw the spit.
        foreach (var friend in tw.World.FindAll<AIfriendC>()) tw.World.Destroy(friend.SceneObject);
        tw.StepSeconds(1f);
        var cam = tw.World.FindWithTag("MainCamera")!.Transform;
        var fwd = Vector3.Normalize(new Vector3(cam.Forward.X, 0, cam.Forward.Z));
        var side = new Vector3(fwd.Z, 0, -fwd.X);
        var at = beast.Transform.Position + side * right + fwd * ahead;

        var spitter = tw.World.Copy(MonsterTemplates.Of(tw.World).Spitter, at, Angles.FromEuler(0, 0, 0));
        var status = beast.GetComponent<StatusC>()!;
        int health = status.health;
        var ai = spitter.GetComponent<AIsetC>()!;
        for (int k = 0; k < 480 && status.health >= health; k++) tw.Step();
        Assert.True(status.health < health, $"{ai.followState} {ai.followTarget?.SceneObject.Name} at {spitter.Transform.Position} active {spitter.ActiveInHierarchy} beast {beast.Transform.Position} cam {cam.Position}");

        var marker = beast.GetComponent<HitDirectionC>()!;
        Assert.Equal(1, marker.Count);
        bool shown = marker.Marker(0, out var rect, out var drawn);
        Assert.Equal(arrow != null, shown);
        tw.Step();
        if (arrow == null)
        {
            Assert.DoesNotContain(tw.World.Overlay.Commands, c => c.Owner == marker);
            return;
        }
        Assert.Equal(arrow, drawn);
        // Drawn with the HUD, inside the screen, on the side of the beast the spit came from.
        var box = tw.World.Overlay.Commands.First(c => c.Owner == marker && c.Op == DrawOp.Text);
        Assert.Equal(ScreenLayer.Hud, box.Layer);
        Assert.Equal(arrow, box.Text);
        var beastOnScreen = Camera.MainOf(tw.World)!.WorldToScreenPoint(beast.Transform.Position + Vector3.UnitY);
        float bx = beastOnScreen.X, by = tw.World.Screen.Height - beastOnScreen.Y;
        var mid = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        if (arrow == "v") Assert.True(mid.Y > by + 50, $"{mid} under {bx},{by}");
        if (arrow == "<") Assert.True(mid.X < bx - 50, $"{mid} left of {bx},{by}");
        if (arrow == ">") Assert.True(mid.X > bx + 50, $"{mid} right of {bx},{by}");
        Assert.Empty(LayoutCheck.Check(tw.World.Overlay, tw.World.Screen.Width, tw.World.Screen.Height)
            .Where(f => f.Message.Contains("hit marker", StringComparison.Ordinal) || f.Message.Contains(nameof(HitDirectionC), StringComparison.Ordinal)));

        // It fades away.
        spitter.GetComponent<StatusC>()!.Death();
        tw.StepSeconds(HitDirectionC.ShowSeconds + 2f);
        Assert.False(marker.Marker(0, out _, out _));
    }
}
