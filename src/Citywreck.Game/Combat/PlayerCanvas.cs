using Citywreck.Engine;

namespace Citywreck.Game.Combat;

/// <summary>A canvas that shows the player's numbers lives across scene loads and goes when its player goes.</summary>
internal static class PlayerCanvas
{
    public static void Start(Component canvas, ref SceneObject? player)
    {
        canvas.World.KeepAcrossLoads(canvas.SceneObject);
        if (player == null) player = canvas.World.FindWithTag("Player");
    }

    /// <summary>The player's status for this frame; null when there is none, and the canvas destroyed when its player is gone.</summary>
    public static StatusC? StatusOf(Component canvas, SceneObject? player)
    {
        if (player == null || !player.IsAlive)
        {
            canvas.Destroy(canvas.SceneObject);
            return null;
        }
        return player.GetComponent<StatusC>();
    }
}
