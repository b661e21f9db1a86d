/*
 * Gives each physics test its own headless world and the means to fill it with simple shapes. The
 * helpers create an object, place it and then add its configured components, returning the object
 * or component that the test goes on to drive. Time moves only when a test calls one of the step
 * methods. A ReportLog added to an object gathers what it is told during those steps and moves,
 * for the test to read afterwards.
 */
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Testing;

namespace Citywreck.Engine.Tests.Physics;

/// <summary>A headless world with helpers to lay out boxes, ramps and capsules.</summary>
internal sealed class PhysicsScene
{
    public readonly TestWorld T = new();
    public World World => T.World;
    public PhysicsWorld Physics => World.Physics();

    public SceneObject Box(string name, Vector3 position, Vector3 size, float pitchDegrees = 0f, string tag = "Untagged", int layer = 0, bool trigger = false)
    {
        var o = T.Create(name);
        o.Tag = tag;
        o.Layer = layer;
        o.Transform.Position = position;
        // A positive pitch about X lowers the +Z end, which is why Ramp passes its angle negated.
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitchDegrees * MathF.PI / 180f);
        o.AddComponent<BoxCollider>(c => { c.Size = size; c.IsTrigger = trigger; });
        return o;
    }

    /// <summary>
    /// Centred half its thickness below zero, so the top face lies at y 0.
    /// </summary>
    public SceneObject Ground() => Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100));

    /// <summary>A ramp rising towards +Z whose surface passes through (0, 0, 0).</summary>
    public SceneObject Ramp(float degrees)
    {
        // Thick slab rotated about X; its top face passes through the origin.
        float a = degrees * MathF.PI / 180f;
        // The slab's upward axis after turning by -degrees. Going back along it by 0.5, half the
        // thickness, puts the top face through the origin at whatever angle.
        var normal = new Vector3(0, MathF.Cos(a), -MathF.Sin(a));
        return Box("Ramp", -normal * 0.5f, new Vector3(10, 1, 40), -degrees);
    }

    public CharacterCapsule Capsule(Vector3 feet, string name = "Walker")
    {
        var o = T.Create(name);
        o.Transform.Position = feet;
        // The centre is raised by 1 so that the object's own position stands for the feet.
        return o.AddComponent<CharacterCapsule>(c => { c.Center = new Vector3(0, 1, 0); });
    }

    public PhysicsBody Prop(string name, Vector3 position, Vector3 size, float mass = 1f, bool kinematic = false)
    {
        var o = T.Create(name);
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>(c => c.Size = size);
        return o.AddComponent<PhysicsBody>(b => { b.Mass = mass; b.IsKinematic = kinematic; });
    }

    public void Step(int frames = 1) => T.Step(frames);
    public void StepSeconds(float s) => T.StepSeconds(s);
}

/// <summary>Writes down every physics report its object receives (copies: the reports themselves are reused).</summary>
internal sealed class ReportLog : Component
{
    public readonly List<string> Events = new();
    public readonly List<CapsuleHitReport> Hits = new();
    public readonly List<CollisionReport> Collisions = new();

    protected internal override void OnTriggerEnter(Component other) => Events.Add("enter " + other.Name);
    protected internal override void OnTriggerExit(Component other) => Events.Add("exit " + other.Name);
    protected internal override void OnCapsuleHit(CapsuleHitReport hit) => Hits.Add(hit.Copy());
    protected internal override void OnCollide(CollisionReport report) => Collisions.Add(report.Copy());
}
