using Citywreck.Engine;

namespace Citywreck.Game.Rampage;

/// <summary>Frees the object from its parent and keeps it across loads for as long as the player exists.</summary>
public sealed class Unparent : Component
{
    public SceneObject? player;

    protected override void OnStart()
    {
        Transform.SetParent(null, keepWorld: true);
        if (player is null) player = World.FindWithTag("Player");
        World.KeepAcrossLoads(SceneObject);
    }

    protected override void OnFrame()
    {
        if (player is null || !player.IsAlive) Destroy(SceneObject);
    }
}
