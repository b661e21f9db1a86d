using System.Collections;
using Citywreck.Engine;
using Citywreck.Game.Combat;
using Citywreck.Game.Common;

namespace Citywreck.Game.Player;

public partial class AttackTriggerC
{
    // ------------------------------------------------------------------ combos

    /// <summary>A combo step from a touch button, under the same timing as held "Fire1".</summary>
    public void TriggerAttack()
    {
        if (PlayControls.Frozen) return;
        if (freeze || atkDelay || Time.TimeScale == 0f || (stat?.freeze ?? false)) return;
        if (Time.Time > nextFire && !isCasting && !skillAim)
        {
            if (Time.Time > nextFire + ComboGrace) c = 0;
            if (attackCombo.Count > 0) StartRoutine(nameof(AttackCombo));
        }
    }

    // Started with every blow: the combo and the dash run as reusable steps, not iterator methods.
    [KeptOnReuse] private List<ComboSteps>? _comboRuns;
    [KeptOnReuse] private List<DashSteps>? _dashRuns;

    public IEnumerator AttackCombo() => RoutineSteps.Free(_comboRuns ??= new(4), this, static a => new ComboSteps(a));

    public IEnumerator MeleeDash() => RoutineSteps.Free(_dashRuns ??= new(4), this, static a => new DashSteps(a));

    /// <summary>One combo step: wind up, strike after the delay, then recover.</summary>
    private sealed class ComboSteps : RoutineSteps
    {
        private readonly AttackTriggerC _a;
        private float _clipWait;
        private bool _last;

        public ComboSteps(AttackTriggerC a) => _a = a;

        public override bool MoveNext()
        {
            switch (Step)
            {
                case 0:
                    if (!_a.ComboWindUp(out _clipWait)) return false;
                    Step = 1;
                    Current = Wait.Seconds(_a.atkDelay1);
                    return true;
                case 1:
                    Current = _a.ComboStrike(_clipWait, out _last);
                    Step = 2;
                    return true;
                case 2:
                    _a.ComboRecover(_last);
                    Step = 3;
                    return false;
                default:
                    return false;
            }
        }
    }

    private sealed class DashSteps : RoutineSteps
    {
        private readonly AttackTriggerC _a;
        public DashSteps(AttackTriggerC a) => _a = a;

        public override bool MoveNext()
        {
            switch (Step)
            {
                case 0:
                    _a.meleefwd = true;
                    Step = 1;
                    Current = Wait.Seconds(DashTime);
                    return true;
                case 1:
                    _a.meleefwd = false;
                    Step = 2;
                    return false;
                default:
                    return false;
            }
        }
    }

    /// <summary>The combo's start: checks, the clip and the sounds; false when the blow cannot be made.</summary>
    private bool ComboWindUp(out float clipWait)
    {
        clipWait = 0f;
        if (c >= attackCombo.Count) c = 0;
        if (stat?.dodge ?? false) return false;
        if (requireItemId > 0)
        {
            var inventory = GetComponent<IPlayerInventory>();
            if (inventory == null || !inventory.RemoveItem(requireItemId, 1))
            {
                Log.Write(RequireText + requireItemName);
                return false;
            }
        }

        var clip = attackCombo[c];
        if (clip == null && !useKinegraph)
        {
            Log.Write(MissingComboClipText);
            return false;
        }

        str = stat?.addAtk ?? 0;
        matk = stat?.addMatk ?? 0;
        isCasting = true;
        onAttacking = true;
        AimSwing();

        if (whileAttack == whileAtk.MeleeFwd)
        {
            // A swing in a sprint keeps the run: the stride carries the beast on faster than the lunge
            // would, and stopping it to strike is what made the beast lose its prey.
            if (!Sprinting())
            {
                if (stat != null) stat.canControl = false;
                StartRoutine(nameof(MeleeDash));
            }
        }
        else if (whileAttack == whileAtk.Immobile)
        {
            if (stat != null) stat.canControl = false;
        }

        var voice = c < sound.attackComboVoice.Count ? sound.attackComboVoice[c] : null;
        if (voice != null) PlayOnce(voice);
        if (attackSoundEffect != null) PlayOnce(attackSoundEffect);

        if (!useKinegraph)
        {
            var clips = ClipUse.Of(mainModel);
            if (clip != null && clips != null)
            {
                var state = ClipUse.State(clips, clip);
                state.Speed = attackAnimationSpeed;
                clips.PlayQueued(clip.Name, QueueMode.PlayNow);
                clipWait = clip.Length;
            }
        }
        else if (kinegraphSetting.useSetTriggerAtk)
        {
            Animator()?.SetTrigger(kinegraphSetting.triggerName);
        }
        else
        {
            var kinegraph = GetComponent<PlayerKinegraphAnimationC>();
            if (kinegraph != null)
            {
                kinegraph.AttackAnimation(clip?.Name ?? "");
                // The step lasts as long as the attack state that now plays, less a little overlap.
                var animator = Animator();
                float length = animator?.GetCurrentStateInfo(0).Length ?? 0f;
                clipWait = MathF.Max(0f, length - 0.3f);
            }
        }
        return true;
    }

    /// <summary>The blow itself: the hit object, then what to wait for before recovering.</summary>
    private Wait ComboStrike(float clipWait, out bool last)
    {
        c += 1;
        nextFire = Time.Time + attackSpeed;
        // Aimed again at the blow: the target may have moved during the wind-up.
        AimSwing();
        SpawnSwing();
        last = c >= attackCombo.Count;
        if (!last) return Wait.Seconds(attackSpeed);
        c = 0;
        atkDelay = true;
        return Wait.Seconds(clipWait);
    }

    private void ComboRecover(bool last)
    {
        if (last) atkDelay = false;
        isCasting = false;
        onAttacking = false;
        if (stat != null) stat.canControl = true;
    }

    /// <summary>A melee swing from an animation event: the same copy a combo step makes.</summary>
    public void SpawnAttackPrefab()
    {
        if (attackPrefab == null) return;
        str = stat?.addAtk ?? 0;
        matk = stat?.addMatk ?? 0;
        SpawnSwing();
    }

    private void SpawnSwing()
    {
        if (attackPrefab == null)
        {
            Log.Write($"{Name} has no attack prefab");
            return;
        }
        var point = attackPoint ?? Transform;
        var copy = World.Copy(attackPrefab, point.Position, point.Rotation);
        var carrier = copy.GetComponent<BulletStatusC>();
        if (carrier == null)
        {
            Log.Write($"The attack prefab of {Name} has no BulletStatusC");
            return;
        }
        carrier.Setting(str, matk, "Player", SceneObject);
        int drain = stat?.hiddenStatus.drainTouch ?? 0;
        if (drain > 0) carrier.drainHp += drain;
    }

    /// <summary>Inventory: 2 walks free, 1 stands still, anything else dashes forward.</summary>
    public void WhileAttackSet(int watk)
    {
        whileAttack = watk switch
        {
            2 => whileAtk.WalkFree,
            1 => whileAtk.Immobile,
            _ => whileAtk.MeleeFwd,
        };
    }
}
