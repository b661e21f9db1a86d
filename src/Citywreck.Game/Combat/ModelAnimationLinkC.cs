using Citywreck.Engine;
using Citywreck.Game.Common;

namespace Citywreck.Game.Combat;

/// <summary>
/// Lets status effects and the guard reach the model's clip player and state-machine animator.
/// Put it on the character's main model; it forwards to the first of each found on the model or
/// inside it.
/// </summary>
public sealed class ModelAnimationLinkC : Component, ICombatClipPlayer, ICombatAnimator
{
    private ClipPlayer? Clips => ClipUse.Of(SceneObject);
    private Animator? Machine => SceneObject.GetComponentInChildren<Animator>(includeInactive: true);

    public void SetLayer(string clip, int layer)
    {
        var state = Clips?[clip];
        if (state != null) state.Layer = layer;
    }

    public void PlayNow(string clip) => Clips?.PlayQueued(clip, QueueMode.PlayNow);

    public void Stop(string clip) => Clips?.Stop(clip);

    public float ClipLength(string clip) => Clips?[clip]?.Length ?? 0f;

    public void SetBool(string parameter, bool value) => Machine?.SetBool(parameter, value);

    public int ClipsPlaying(int layer) => Machine?.CurrentClipCount(layer) ?? 0;
}
