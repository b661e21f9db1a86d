using Citywreck.Engine;

namespace Citywreck.Game.Combat;

/// <summary>
/// Keeps an attack object's colliders live only for the moment of the blow, then switches them off.
/// The object itself lives on for <see cref="lifetime"/> seconds, so what it started on the things it
/// hit (a wrecked prop's delayed score) can finish.
/// </summary>
public sealed class AttackWindowC : Component
{
    public float activeTime = 0.25f;
    public float lifetime = 2.5f;

    // A timer in the frame rather than a routine: one of these is made with every blow.
    [NonCopied] private float _closeAt;
    [NonCopied] private bool _open;
    private readonly List<Collider> _colliders = new(4);

    protected override void OnStart()
    {
        Destroy(SceneObject, lifetime);
        _closeAt = Time.Time + activeTime;
        _open = true;
    }

    protected override void OnFrame()
    {
        if (!_open || Time.Time < _closeAt) return;
        _open = false;
        SceneObject.GetComponentsInChildren(_colliders, includeInactive: true);
        foreach (var collider in _colliders) collider.Enabled = false;
        _colliders.Clear();
    }
}
