using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Combat;
using Citywreck.Game.Common;

namespace Citywreck.Game.Npc;

/// <summary>
/// The small moves every non-player behaviour shares: showing idle or moving, facing, aiming, walking
/// the capsule and the sphere search for the nearest character with one of two tags.
/// </summary>
internal static class NpcKit
{
    /// <summary>Every non-player character cross-fades into a clip over this long (seconds).</summary>
    public const float FadeTime = 0.2f;

    /// <summary>A target more than this far above or below the attack point is aimed at a little higher (metres).</summary>
    public const float AimHeightGap = 0.3f;

    /// <summary>Plays a voice on the character's own audio source, when it has both.</summary>
    public static void PlayVoice(Component self, AudioClip? voice)
    {
        if (voice == null) return;
        var source = self.GetComponent<AudioSource>();
        if (source == null) return;
        source.Clip = voice;
        source.Play();
    }

    /// <summary>A flinch on the clip path: the hurt clip at once, then back into the moving clip.</summary>
    public static void PlayHurt(SceneObject? model, AnimationClip? hurt, AnimationClip? moving)
    {
        PlayNow(false, null, model, hurt);
        if (moving != null) ClipUse.CrossFade(ClipUse.Of(model), moving, FadeTime);
    }

    /// <summary>The clip path's start: the idle clip playing, the hurt clip on its own layer over the rest.</summary>
    public static void PrepareClips(SceneObject? model, AnimationClip? idle, AnimationClip? hurt)
    {
        var player = ClipUse.Of(model);
        if (player == null) return;
        if (idle != null)
        {
            ClipUse.State(player, idle);
            player.Play(idle.Name);
        }
        if (hurt != null) ClipUse.State(player, hurt).Layer = 10;
    }

    /// <summary>Bool "run" on the animator, or a 0.2 s cross-fade to the clip when it is set.</summary>
    public static void Show(bool useKinegraph, Animator? animator, SceneObject? model, bool moving, AnimationClip? clip)
    {
        if (useKinegraph)
        {
            animator?.SetBool("run", moving);
            return;
        }
        if (clip == null) return;
        ClipUse.CrossFade(ClipUse.Of(model), clip, FadeTime);
    }

    /// <summary>Plays the clip at once (clip player) or the state of that name (animator).</summary>
    public static void PlayNow(bool useKinegraph, Animator? animator, SceneObject? model, AnimationClip? clip)
    {
        if (clip == null) return;
        if (useKinegraph)
        {
            animator?.Play(clip.Name);
            return;
        }
        var player = ClipUse.Of(model);
        if (player == null) return;
        ClipUse.State(player, clip);
        player.PlayQueued(clip.Name, QueueMode.PlayNow);
    }

    /// <summary>Plays a clip or animator state known only by name.</summary>
    public static void PlayNamed(bool useKinegraph, Animator? animator, SceneObject? model, string name)
    {
        if (string.IsNullOrEmpty(name)) return;
        if (useKinegraph) animator?.Play(name);
        else ClipUse.Of(model)?.PlayQueued(name, QueueMode.PlayNow);
    }

    public static Animator? AnimatorOf(SceneObject? model) => model?.GetComponentInChildren<Animator>(includeInactive: true);

    /// <summary>Turns only the heading towards the point.</summary>
    public static void Face(Transform self, Vector3 point)
    {
        var p = self.Position;
        var flat = new Vector3(point.X, p.Y, point.Z);
        if (Vector3.DistanceSquared(flat, p) < 1e-8f) return;
        self.LookAt(flat);
    }

    /// <summary>The target's x and z at the own height.</summary>
    public static Vector3 AtOwnHeight(Vector3 self, Vector3 target) => new(target.X, self.Y, target.Z);

    public static float Horizontal(Vector3 self, Vector3 target) => Vector3.Distance(self, AtOwnHeight(self, target));

    /// <summary>Points the attack point at the target, a little higher when the heights differ.</summary>
    public static void Aim(Transform attackPoint, Transform? target, bool aimAtTarget, float aimUpward)
    {
        if (!aimAtTarget || target == null || !target.SceneObject.IsAlive) return;
        var aim = target.Position;
        if (MathF.Abs(attackPoint.Position.Y - aim.Y) > AimHeightGap) aim.Y += aimUpward;
        if (Vector3.DistanceSquared(aim, attackPoint.Position) < 1e-8f) return;
        attackPoint.LookAt(aim);
    }

    /// <summary>Moves on the capsule when there is one (it slides along walls), else sets the position.</summary>
    public static void Move(CharacterCapsule? capsule, Transform self, Vector3 offset)
    {
        if (capsule != null && capsule.Enabled && capsule.SceneObject.ActiveInHierarchy) capsule.Move(offset);
        else self.Position += offset;
    }

    public static bool Exists(Transform? t) => t != null && t.SceneObject.IsAlive && t.SceneObject.ActiveInHierarchy;

    /// <summary>
    /// The transform of the nearest collider's object tagged a or b inside the sphere, or null. A
    /// strictly smaller distance replaces, so the first in the overlap order wins a tie.
    /// </summary>
    public static Transform? NearestInSphere(World world, Vector3 center, float radius, List<Collider> buffer, string a, string? b)
    {
        // Only the colliders of objects with the tags: a monster in a crowd of monsters tests the player, not the crowd.
        world.Physics().OverlapSphereTagged(center, radius, buffer, a, b);
        Transform? best = null;
        float bestD = float.PositiveInfinity;
        for (int i = 0; i < buffer.Count; i++)
        {
            var o = buffer[i].SceneObject;
            if (!o.IsAlive || !(o.CompareTag(a) || (b != null && o.CompareTag(b)))) continue;
            float d = Vector3.DistanceSquared(o.Transform.Position, center);
            if (d < bestD)
            {
                bestD = d;
                best = o.Transform;
            }
        }
        buffer.Clear();
        return best;
    }

    /// <summary>The nearest live, active object with the tag anywhere in the world (first wins a tie).</summary>
    public static SceneObject? NearestTagged(World world, Vector3 center, string tag)
    {
        SceneObject? best = null;
        float bestD = float.PositiveInfinity;
        var all = world.Objects;
        for (int i = 0; i < all.Count; i++)
        {
            var o = all[i];
            if (!o.IsAlive || !o.CompareTag(tag) || !o.ActiveInHierarchy) continue;
            float d = Vector3.DistanceSquared(o.Transform.Position, center);
            if (d < bestD)
            {
                bestD = d;
                best = o;
            }
        }
        return best;
    }

    /// <summary>Copies an attack template and hands it the attacker's values.</summary>
    public static SceneObject? Fire(Component owner, Transform? template, Transform at, int atk, int matk, string tag, SceneObject? shooter = null)
    {
        if (template == null) return null;
        var copy = owner.Instantiate(template.SceneObject, at.Position, at.Rotation);
        copy.GetComponent<BulletStatusC>()?.Setting(atk, matk, tag, shooter ?? owner.SceneObject);
        return copy;
    }

    /// <summary>A heading of whole degrees 0..359, keeping pitch and roll.</summary>
    public static void RandomHeading(Component c)
    {
        var e = c.Transform.EulerAngles;
        c.Transform.Rotation = Angles.FromEuler(e.X, c.Random.Range(0, 360), e.Z);
    }
}
