using Citywreck.Engine;

namespace Citywreck.Game.Player;

/// <summary>The clips of a mount: its own idle and moving, and the rider's get-on, get-off and riding.</summary>
public sealed class MountLegacyC
{
    public AnimationClip? idleAnimation;
    public AnimationClip? movingAnimation;
    public AnimationClip? getOnAnimation;
    public AnimationClip? getOffAnimation;
    public AnimationClip? ridingAnimation;
}
