using Citywreck.Engine;

namespace Citywreck.Game.Common;

/// <summary>Keeps its object alive across scene loads from the moment it is created.</summary>
public sealed class DontDestroyOnloadC : Component
{
    protected override void OnWake() => World.KeepAcrossLoads(SceneObject);
}
