/*
 * Hands ClipUse each entry of the array, empty ones included, with one shared speed; without a
 * model it logs a request and stops, since the clips are looked up there.
 */
using Citywreck.Engine;
using Citywreck.Game.Common;

namespace Citywreck.Game.Player;

/// <summary>Sets the playback speed of the listed clips once at start.</summary>
public class SetAnimationSpeedC : Component
{
    public SceneObject? model;
    public AnimationClip?[] animations = new AnimationClip?[1];
    public float speed = 1.5f;

    protected override void OnStart()
    {
        if (model == null)
        {
            Log.Write("Please assign the model");
            return;
        }
        var clips = ClipUse.Of(model);
        foreach (var clip in animations) ClipUse.SetSpeed(clips, clip, speed);
    }
}
