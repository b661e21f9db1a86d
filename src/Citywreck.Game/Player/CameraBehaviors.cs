using System.Numerics;
using Citywreck.Engine;

namespace Citywreck.Game.Player;

/// <summary>A free panning camera moved by the axes inside a rectangle; speeds are units per frame.</summary>
public class CameraBehaviors : Component
{
    public float maxSpeed = 1f;
    public float breakSpeed = 0.1f;
    public float BoundTop;
    public float BoundBottom;
    public float BoundLeft;
    public float BoundRight;
    public bool InvertX;
    public bool InvertZ;
    public float dest_speedX;
    public float dest_speedZ;
    public float speedX;
    public float speedZ;

    protected override void OnFrame()
    {
        dest_speedX = Input.GetAxis("Horizontal");
        dest_speedZ = Input.GetAxis("Vertical");
        speedX = Math.Clamp(speedX + (dest_speedX - speedX) * breakSpeed, -maxSpeed, maxSpeed);
        speedZ = Math.Clamp(speedZ + (dest_speedZ - speedZ) * breakSpeed, -maxSpeed, maxSpeed);

        var p = Transform.Position;
        float newX = InvertX ? p.X - speedX : p.X + speedX;
        newX = InvertX ? Bound(newX, BoundRight, BoundLeft) : Bound(newX, BoundLeft, BoundRight);
        float newZ = InvertZ ? p.Z - speedZ : p.Z + speedZ;
        newZ = InvertZ ? Bound(newZ, BoundBottom, BoundTop) : Bound(newZ, BoundTop, BoundBottom);
        Transform.Position = new Vector3(newX, p.Y, newZ);
    }

    // Lower bound first, then the upper one, so crossed bounds settle on the upper.
    private static float Bound(float v, float lower, float upper) => MathF.Min(MathF.Max(v, lower), upper);
}
