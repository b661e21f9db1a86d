using Jitter2;
using Jitter2.Dynamics;
using JWorld = Jitter2.World;

namespace Citywreck.Engine;

/// <summary>
/// A body's first contacts fill sets and lists the library makes empty, which costs garbage in the step where
/// a prop is first hit. They are made roomy when the body is made (a few hundred bytes a moving body, ~100 a static one). The library keeps them
/// to itself, so they are reached by name; if a later version renames them, nothing is sized and play is the same.
/// </summary>
internal static class LibraryWarmUp
{
    private const System.Reflection.BindingFlags Inner = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public;
    private static readonly System.Reflection.FieldInfo? Contacts = typeof(RigidBody).GetField("InternalContacts", Inner);
    private static readonly System.Reflection.FieldInfo? Connections = typeof(RigidBody).GetField("InternalConnections", Inner);
    private static readonly System.Reflection.FieldInfo? Island = typeof(RigidBody).GetField("InternalIsland", Inner);
    private static readonly System.Reflection.FieldInfo? IslandBodies = Island?.FieldType.GetField("InternalBodies", Inner);

    private static readonly System.Reflection.FieldInfo? ArbiterPool = typeof(JWorld).GetField("arbiterPool", Inner);
    private static readonly System.Reflection.FieldInfo? Arbiters = typeof(JWorld).GetField("arbiters", Inner);

    /// <summary>
    /// The library keeps its contacts' records in a pool and a table that grow as more things touch at once
    /// (a pile of knocked props, a car against a wall): both are made big enough for a busy street before play,
    /// so a new contact in play makes nothing. Reached by field name: if the library renames them, nothing is
    /// sized and play is the same.
    /// </summary>
    public static void Presize(JWorld world, int contacts = 2048)
    {
        if (ArbiterPool?.GetValue(world) is Stack<Arbiter> pool)
        {
            pool.EnsureCapacity(contacts);
            while (pool.Count < contacts) pool.Push(new Arbiter());
        }
        if (Arbiters?.GetValue(world) is { } table && Shards(table) is { } shards)
        {
            foreach (var shard in shards)
                shard.GetType().GetMethod("EnsureCapacity", new[] { typeof(int) })?.Invoke(shard, new object[] { Math.Max(16, contacts / shards.Length * 2) });
        }
    }

    /// <summary>
    /// What of the library's inner parts cannot be reached as the sizing expects (a field renamed or retyped in a
    /// new version), by name; empty when everything is sized. Play is the same either way, but the first contacts
    /// make garbage again, so a test holds this empty.
    /// </summary>
    public static List<string> Unreached()
    {
        var missing = new List<string>();
        var world = new JWorld();
        var body = world.CreateRigidBody();
        body.MotionType = MotionType.Dynamic;
        if (Contacts?.GetValue(body) is not HashSet<Arbiter>) missing.Add("RigidBody.InternalContacts");
        if (Connections?.GetValue(body) is not List<RigidBody>) missing.Add("RigidBody.InternalConnections");
        var island = Island?.GetValue(body);
        if (island == null) missing.Add("RigidBody.InternalIsland");
        else if (IslandBodies?.GetValue(island) is not HashSet<RigidBody>) missing.Add("Island.InternalBodies");
        if (ArbiterPool?.GetValue(world) is not Stack<Arbiter>) missing.Add("World.arbiterPool");
        var table = Arbiters?.GetValue(world);
        if (table == null) missing.Add("World.arbiters");
        else if (Shards(table) is not { Length: > 0 } shards) missing.Add("World.arbiters.dictionaries");
        else if (shards[0].GetType().GetMethod("EnsureCapacity", new[] { typeof(int) }) == null) missing.Add("World.arbiters.dictionaries[].EnsureCapacity");
        return missing;
    }

    private static System.Collections.IDictionary[]? Shards(object table) =>
        table.GetType().GetField("dictionaries", Inner)?.GetValue(table) as System.Collections.IDictionary[];

    /// <summary>A static body only gathers contacts (it joins no island): its contact set is enough.</summary>
    public static void PresizeContacts(RigidBody b)
    {
        if (Contacts?.GetValue(b) is HashSet<Arbiter> contacts) contacts.EnsureCapacity(3);
    }

    public static void Presize(RigidBody b)
    {
        if (Contacts?.GetValue(b) is HashSet<Arbiter> contacts) contacts.EnsureCapacity(8);
        if (Connections?.GetValue(b) is List<RigidBody> connections && connections.Capacity < 8) connections.Capacity = 8;
        if (Island?.GetValue(b) is { } island && IslandBodies?.GetValue(island) is HashSet<RigidBody> bodies) bodies.EnsureCapacity(8);
    }
}
