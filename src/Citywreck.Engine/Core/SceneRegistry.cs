namespace Citywreck.Engine;

/// <summary>Scene names and build indices mapped to the code that builds each scene.</summary>
public sealed class SceneRegistry
{
    public sealed record Entry(string Name, int Index, Action<World> Build);

    private readonly List<Entry> _entries = new();

    public IReadOnlyList<Entry> Entries => _entries;

    /// <summary>Registers a scene; its build index is its place in the registry.</summary>
    public SceneRegistry Add(string name, Action<World> build)
    {
        if (_entries.Any(e => e.Name == name)) throw new InvalidOperationException($"Scene '{name}' is registered twice.");
        _entries.Add(new Entry(name, _entries.Count, build));
        return this;
    }

    public Entry? Get(string name) => _entries.FirstOrDefault(e => e.Name == name);
    public Entry? Get(int index) => index >= 0 && index < _entries.Count ? _entries[index] : null;
    public bool Contains(string name) => Get(name) != null;
}
