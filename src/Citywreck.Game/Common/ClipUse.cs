using Citywreck.Engine;

namespace Citywreck.Game.Common;

/// <summary>
/// Clip fields are swapped at run time (gait, weapons), so a clip is added to the model's clip player
/// the first time it is played.
/// </summary>
internal static class ClipUse
{
    public static ClipState State(ClipPlayer player, AnimationClip clip) => player[clip.Name] ?? player.AddClip(clip);

    public static void CrossFade(ClipPlayer? player, AnimationClip? clip, float seconds = 0.3f)
    {
        if (player == null || clip == null) return;
        State(player, clip);
        player.CrossFade(clip.Name, seconds);
    }

    /// <summary>Puts the clip on a layer and plays it at once from its start.</summary>
    public static void PlayNowOnLayer(ClipPlayer? player, AnimationClip? clip, int layer)
    {
        if (player == null || clip == null) return;
        State(player, clip).Layer = layer;
        player.PlayQueued(clip.Name, QueueMode.PlayNow);
    }

    public static void SetSpeed(ClipPlayer? player, AnimationClip? clip, float speed)
    {
        if (player == null || clip == null) return;
        State(player, clip).Speed = speed;
    }

    public static ClipPlayer? Of(SceneObject? model) => model?.GetComponentInChildren<ClipPlayer>(includeInactive: true);
}
