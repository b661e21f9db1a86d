using System.Numerics;
using Citywreck.Engine;

namespace Citywreck.Game.Rampage;

/// <summary>Tips the object back a quarter turn about its own x axis when it starts (upright effect meshes).</summary>
public sealed class setRtation : Component
{
    protected override void OnStart() => Transform.Rotate(new Vector3(-90f, 0f, 0f), Space.Self);
}
