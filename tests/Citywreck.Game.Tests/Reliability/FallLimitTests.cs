/*
 * Checks that the beast stays inside the world, and that it is brought back when it does leave.
 * ChargeTheWall drives it with held keys and returns the greatest height seen, which is compared
 * with the tops of the boundary walls; the other test warps it past the ground and waits. The
 * timesPutBack counter matters in both, because a rescued beast ends up in a valid place and its
 * position alone would hide the fall.
 */
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Testing;
using Citywreck.Testing.Game;
using Citywreck.Game.Player;

namespace Citywreck.Game.Tests.Reliability;

public class FallLimitTests
{
    /// <summary>Runs at the yard's wall and jumps at it, twice a jump, over and over.</summary>
    private static float ChargeTheWall(GameTestWorld t, string scene, Vector3 facing, out SceneObject beast)
    {
        t.Load(scene);
        t.Step(5);
        beast = t.World.FindWithTag("Player")!;
        // Yaw comes from X and Z: facing (0, 0, 1) gives 0, facing (1, 0, 0) a quarter turn.
        beast.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(facing.X, facing.Z), 0, 0);
        float top = 0;
        t.Hold("w");
        t.Hold("left shift");
        for (int i = 0; i < 40; i++)
        {
            t.Press("space");
            t.Step(8);
            t.Press("space");
            // Height is sampled only in the 22 frames after the second press of each round, and
            // the maximum runs over all 40 rounds.
            for (int k = 0; k < 22; k++) { t.Step(); top = MathF.Max(top, beast.Transform.Position.Y); }
        }
        return top;
    }

    [Theory]
    [InlineData("TrainingScene")]
    [InlineData("TestArena")]
    [InlineData("SkillScene")]
    public void The_beast_cannot_jump_out_of_a_yard(string scene)
    {
        var t = new GameTestWorld(seed: 11);
        float top = ChargeTheWall(t, scene, new Vector3(0, 0, 1), out var beast);
        var p = beast.Transform.Position;
        var walls = t.World.FindAllWithTag("Wall");
        Assert.NotEmpty(walls);
        Assert.True(top > 1f, $"the beast never left the ground (top {top:F1})");
        foreach (var w in walls)
        {
            var box = w.GetComponent<BoxCollider>()!;
            if (MathF.Max(box.Size.X, box.Size.Z) < 60) continue; // the boundary walls only
            // The top is the centre plus half the height: a wall 10 high centred at 5 reaches 10,
            // so the beast must peak below 9.
            Assert.True(w.Transform.Position.Y + box.Size.Y / 2 > top + 1f, $"a boundary wall of {scene} is lower than the beast jumps ({top:F1} m)");
        }
        // The charge runs along Z, so that is the side on which it could get out.
        Assert.True(p.Y > -1f && MathF.Abs(p.Z) < 40.5f, $"the beast left the yard: {p}");
        Assert.Equal(0, beast.GetComponent<FallLimit>()!.timesPutBack);
    }

    [Fact]
    public void A_beast_that_falls_off_the_world_is_put_back_on_its_last_ground()
    {
        var t = new GameTestWorld();
        t.Load("TrainingScene");
        // Gives the beast time to stand on the ground before its place is noted.
        t.Step(30);
        var beast = t.World.FindWithTag("Player")!;
        var before = beast.Transform.Position;
        beast.GetComponent<CharacterCapsule>()!.Warp(new Vector3(0, 0, 60)); // past the edge of the ground
        t.StepSeconds(5f);
        var p = beast.Transform.Position;
        Assert.True(Vector3.Distance(p, before) < 1f, $"put back at {p}, stood at {before}");
        Assert.Equal(1, beast.GetComponent<FallLimit>()!.timesPutBack);
        Assert.True(t.Log.Contains("fell out of the world"));
        t.StepSeconds(2f);
        Assert.Equal(1, beast.GetComponent<FallLimit>()!.timesPutBack); // and it stays there
    }
}
