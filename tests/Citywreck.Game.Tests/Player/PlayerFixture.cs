/*
 * Builds small physics scenes in code for the movement tests. The constructor makes its world
 * current before it creates anything, then lays the ground unless told not to; callers add boxes,
 * ramps or a character and advance time through Step or StepSeconds. Each character carries a
 * MessageLog, so a test can wait for or count landings, falls and jumps.
 */
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Testing;
using Citywreck.Testing.Game;
using Citywreck.Game.Combat;
using Citywreck.Game.Player;

namespace Citywreck.Game.Tests.Player;

/// <summary>A headless world with ground, boxes and a character made of capsule, motor and (optionally) input.</summary>
internal sealed class PlayerFixture
{
    public readonly TestWorld T = new();
    public World World => T.World;

    public PlayerFixture(bool ground = true)
    {
        World.MakeCurrent();
        // One unit thick and centred at -0.5, so the walking surface is exactly y = 0.
        if (ground) Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200));
    }

    public SceneObject Box(string name, Vector3 position, Vector3 size, float pitchDegrees = 0f, string tag = "Untagged")
    {
        var o = T.Create(name);
        o.Tag = tag;
        o.Transform.Position = position;
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitchDegrees * MathF.PI / 180f);
        o.AddComponent<BoxCollider>(c => c.Size = size);
        return o;
    }

    /// <summary>A slab whose top face passes through the origin, rising towards +Z.</summary>
    public SceneObject Ramp(float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        // The top face's normal; the centre goes half a thickness below the origin along it. At 30
        // degrees the normal is (0, 0.866, -0.5) and the centre (0, -0.433, 0.25). The pitch is
        // negated because a positive turn about X would lower the +Z end.
        var normal = new Vector3(0, MathF.Cos(a), -MathF.Sin(a));
        return Box("Ramp", -normal * 0.5f, new Vector3(10, 1, 60), -degrees);
    }

    public SceneObject Character(Vector3 feet, bool input = false, bool status = true)
    {
        var o = T.Create("Beast");
        o.Tag = "Player";
        o.Transform.Position = feet;
        // Centre 1 and height 2 put the capsule's bottom at the object's origin, so the position
        // given is that of the feet.
        o.AddComponent<CharacterCapsule>(c => { c.Center = new Vector3(0, 1, 0); c.Height = 2f; c.Radius = 0.5f; });
        if (status) o.AddComponent<StatusC>();
        o.AddComponent<CharacterMotorC>();
        o.AddComponent<MessageLog>();
        if (input) o.AddComponent<PlayerInputControllerC>();
        return o;
    }

    public void Step(int frames = 1) => T.Step(frames);
    public void StepSeconds(float s) => T.StepSeconds(s);
}

/// <summary>Writes down the motor's messages with the game time they arrived at.</summary>
internal sealed class MessageLog : Component
{
    public readonly List<(string name, float time)> Messages = new();
    public void OnFall() => Messages.Add(("OnFall", Time.Time));
    public void OnLand() => Messages.Add(("OnLand", Time.Time));
    public void OnJump() => Messages.Add(("OnJump", Time.Time));
    /// <summary>
    /// Matches the exact recorded name; a misspelt one gives 0 and no error.
    /// </summary>
    public int Count(string name) => Messages.Count(m => m.name == name);
}
