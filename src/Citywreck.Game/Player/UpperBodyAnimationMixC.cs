using Citywreck.Engine;
using Citywreck.Game.Combat;
using Citywreck.Game.Common;

namespace Citywreck.Game.Player;

/// <summary>Restricts the listed clips to the upper body, so they play over the legs' clips.</summary>
public class UpperBodyAnimationMixC : Component
{
    public SceneObject? mainModel;
    public Transform? upperBody;
    public AnimationClip?[] animationFile = new AnimationClip?[1];

    protected override void OnStart()
    {
        if (mainModel == null) mainModel = GetComponent<StatusC>()?.mainModel;
        var clips = ClipUse.Of(mainModel);
        if (clips == null || upperBody == null) return;
        foreach (var clip in animationFile)
        {
            if (clip == null) break; // the list ends at its first empty slot
            ClipUse.State(clips, clip).AddMixingTransform(upperBody);
        }
    }
}
