using Citywreck.Engine;

namespace Citywreck.Game.Rampage;

/// <summary>Keeps the object facing the main camera (billboarded effects and labels).</summary>
public sealed class LookAt : Component
{
    public SceneObject? MainCam;

    protected override void OnStart() => MainCam = World.FindWithTag("MainCamera");

    protected override void OnFrame()
    {
        if (MainCam is null || !MainCam.IsAlive) return;
        Transform.LookAt(MainCam.Transform.Position);
    }
}
