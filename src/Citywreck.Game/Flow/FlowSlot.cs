using Citywreck.Engine;

namespace Citywreck.Game.Flow;

/// <summary>
/// One registration slot ("ins") per world. A component that went with an unloaded scene no longer
/// counts, so every play scene registers its own.
/// </summary>
internal sealed class FlowSlot<T> where T : Component
{
    private T? _value;

    public static T? Get()
    {
        var slot = World.Current?.State<FlowSlot<T>>();
        if (slot?._value == null) return null;
        return slot._value.IsAlive ? slot._value : null;
    }

    public static void Set(T? value)
    {
        var slot = World.Current?.State<FlowSlot<T>>();
        if (slot != null) slot._value = value;
    }

    /// <summary>Registers the component when the slot is empty; true when it took the slot.</summary>
    public static bool Register(T component)
    {
        if (Get() != null) return false;
        Set(component);
        return true;
    }
}
