using System.Collections;
using System.Numerics;
using Citywreck.Engine;

namespace Citywreck.Game.Combat;

/// <summary>
/// A grapple: flies forward, catches the first character of the other side and drags it to the
/// shooter until it is close, the pull time runs out or the hook's own lifetime ends.
/// </summary>
public class Hook : Component
{
    public const int PullLayer = 17;
    /// <summary>The pull ends this far short of the victim touching the shooter, and never nearer than <see cref="MinReach"/>.</summary>
    public const float ArriveGap = 0.3f;
    public const float MinReach = 1f;

    public float hookDuration = 3f;
    /// <summary>Kept as template data; the pull moves at <see cref="speed"/>.</summary>
    public float hookSpeed = 8f;
    public SceneObject? target;
    public string shooterTag = "Player";
    public SceneObject? shooter;
    public bool penetrate;
    public Vector3 relativeDirection = Vector3.UnitZ;
    public float duration = 1f;
    public float speed = 20f;
    public IAsset? pullAnimation;
    public SceneObject? mainModel;
    public SceneObject? hitEffect;
    /// <summary>0 flying, 1 pulling, 2 finished.</summary>
    public int state;

    [NonCopied] private bool _noCapsuleLogged;

    protected override void OnStart()
    {
        // A carrier's values replace those set on this component, even when the carrier's are
        // null.
        var carrier = GetComponent<BulletStatusC>();
        if (carrier != null)
        {
            hitEffect = carrier.hitEffect;
            shooterTag = carrier.shooterTag;
            shooter = carrier.shooter;
        }
        // Must follow the copy of shooter above; a null result makes Pull skip the animation.
        mainModel = shooter?.GetComponent<StatusC>()?.mainModel;
        // The countdown runs from the start and a catch does not extend it: at the default of 1 s,
        // a catch at 0.4 s leaves at most 0.6 s of pulling.
        Destroy(SceneObject, duration);
    }

    protected override void OnFrame()
    {
        if (state == 0)
        {
            Projectiles.Travel(Transform, relativeDirection, speed, Time.DeltaTime);
            return;
        }
        if (state != 1 || target == null || !target.IsAlive || shooter == null || !shooter.IsAlive) return;

        var d = shooter.Transform.Position - target.Transform.Position;
        float length = d.Length();
        var capsule = target.GetComponent<CharacterCapsule>();
        // Bodies have size: a victim pulled to the shooter's centre would press against it until the
        // hook ran out. It arrives when it stands at the shooter's side.
        if (length <= Reach(capsule))
        {
            Finish();
            return;
        }
        float step = speed * Time.DeltaTime;
        if (capsule != null) capsule.Move(d / length * step);
        else if (!_noCapsuleLogged)
        {
            _noCapsuleLogged = true;
            Log.Write($"{target.Name} has no character capsule to pull");
        }
        var toShooter = shooter.Transform.Position - Transform.Position;
        float left = toShooter.Length();
        Transform.Position += left <= step ? toShooter : toShooter / left * step;
    }

    /// <summary>Centre distance at which the victim has arrived: both bodies' radii and a small gap.</summary>
    public float Reach(CharacterCapsule? victim)
    {
        float own = shooter?.GetComponent<CharacterCapsule>()?.Radius ?? 0f;
        return MathF.Max(MinReach, own + (victim?.Radius ?? 0f) + ArriveGap);
    }

    protected override void OnTriggerEnter(Component other)
    {
        // The first catch settles the target; later contacts are ignored while pulling.
        if (state != 0 || !SceneObject.IsAlive) return;
        var obj = other.SceneObject;
        if (obj.CompareTag("Wall"))
        {
            if (hitEffect != null) Instantiate(hitEffect, Transform.Position, Transform.Rotation);
            if (!penetrate) Destroy(SceneObject);
            return;
        }
        if (!Projectiles.Opposes(shooterTag, obj)) return;
        target = obj;
        state = 1;
        StartRoutine(Pull());
    }

    // Taken with every catch: kept runs and a kept list, since an iterator and a new list would be made per catch.
    [KeptOnReuse] private List<OwnerSteps<Hook>>? _pullRuns;
    [KeptOnReuse] private List<Collider>? _colliders;

    private IEnumerator Pull() => RoutineSteps.Free(_pullRuns ??= new(1), this, static h => new OwnerSteps<Hook>(h, static (o, run) => o.PullStep(run.At)));

    private object? PullStep(int step)
    {
        if (step == 0)
        {
            if (mainModel != null && pullAnimation != null)
            {
                var clips = mainModel.GetComponent<ICombatClipPlayer>();
                if (clips != null)
                {
                    clips.SetLayer(pullAnimation.Name, PullLayer);
                    clips.PlayNow(pullAnimation.Name);
                }
            }
            SceneObject.GetComponents(_colliders ??= new(2));
            foreach (var c in _colliders) c.Enabled = false;
            return Wait.Seconds(hookDuration);
        }
        Finish();
        return OwnerSteps<Hook>.Done;
    }

    private void Finish()
    {
        state = 2;
        Destroy(SceneObject);
    }
}
