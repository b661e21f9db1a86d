using Citywreck.Engine;

namespace Citywreck.Testing;

/// <summary>Contacts staged by hand, delivered by the physics the way a step delivers them.</summary>
public static class Contacts
{
    /// <summary>Every live component of <paramref name="obj"/> hears that <paramref name="other"/> entered its trigger.</summary>
    public static void TriggerEnter(SceneObject obj, Component other) => Of(obj).TellTrigger(obj, other, enter: true);

    /// <summary>Every live component of <paramref name="obj"/> hears that <paramref name="other"/> left its trigger.</summary>
    public static void TriggerExit(SceneObject obj, Component other) => Of(obj).TellTrigger(obj, other, enter: false);

    private static PhysicsWorld Of(SceneObject obj)
    {
        var world = obj.World ?? throw new InvalidOperationException($"{obj.Name} is a template, not in a world.");
        world.MakeCurrent();
        return PhysicsWorld.Of(world);
    }
}
