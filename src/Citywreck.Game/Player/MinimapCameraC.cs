using System.Numerics;
using Citywreck.Engine;

namespace Citywreck.Game.Player;

/// <summary>
/// Keeps the top-down minimap camera over the player at its own height. The corner map turns with the
/// view, so what is ahead on the screen is up on the map; the big map keeps north up and stays over the
/// ground it maps, so its frame is always full.
/// </summary>
public class MinimapCameraC : Component
{
    public Transform? target;
    /// <summary>Up on the map is the way the main camera looks (off: north is up).</summary>
    public bool turnWithView = true;
    /// <summary>Set while the big map shows: north up, kept over <see cref="boundsMin"/>..<see cref="boundsMax"/>.</summary>
    public bool northUp;
    /// <summary>The mapped ground (x, z); empty bounds are not kept to.</summary>
    public Vector2 boundsMin, boundsMax;

    [NonCopied] private Camera? _camera;

    protected override void OnFrame()
    {
        if (target == null || !target.SceneObject.IsAlive)
        {
            target = World.FindWithTag("Player")?.Transform;
            return;
        }
        var p = target.Position;
        float x = p.X, z = p.Z;
        if (northUp) KeepOverGround(ref x, ref z);
        Transform.Position = new Vector3(x, Transform.Position.Y, z);
        Transform.Rotation = Angles.FromEuler(90, MapYaw(), 0);
    }

    /// <summary>The yaw of up on the map, in degrees (0: north).</summary>
    public float MapYaw()
    {
        if (northUp || !turnWithView) return 0f;
        var view = Camera.MainOf(World);
        return view != null ? view.Transform.EulerAngles.Y : 0f;
    }

    /// <summary>The centre moves only as far as keeps the whole view over the mapped ground.</summary>
    private void KeepOverGround(ref float x, ref float z)
    {
        if (boundsMax.X <= boundsMin.X || boundsMax.Y <= boundsMin.Y) return;
        _camera ??= GetComponent<Camera>();
        float half = _camera?.OrthographicSize ?? 0f;
        x = Keep(x, boundsMin.X + half, boundsMax.X - half);
        z = Keep(z, boundsMin.Y + half, boundsMax.Y - half);
    }

    private static float Keep(float v, float lo, float hi) => lo > hi ? (lo + hi) / 2f : Math.Clamp(v, lo, hi);

    public void FindTarget()
    {
        if (target == null) target = World.FindWithTag("Player")?.Transform;
    }
}
