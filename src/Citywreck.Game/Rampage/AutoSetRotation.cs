using System.Numerics;
using Citywreck.Engine;

namespace Citywreck.Game.Rampage;

/// <summary>Sets the object's world rotation once, when it starts.</summary>
public sealed class AutoSetRotation : Component
{
    public Vector3 rotationSet = Vector3.Zero;

    protected override void OnStart() => Transform.EulerAngles = rotationSet;
}
