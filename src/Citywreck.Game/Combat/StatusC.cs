using System.Collections;
using System.Globalization;
using Citywreck.Engine;
using Citywreck.Game.Common;

namespace Citywreck.Game.Combat;

/// <summary>Element of an attack; the index into a character's element table.</summary>
public enum Elementala { Normal = 0, Fire = 1, Ice = 2, Earth = 3, Lightning = 4 }

/// <summary>Attack type of a hit: physical hits meet def, magic hits mdef.</summary>
public enum AtkType { Physic = 0, Magic = 1 }

/// <summary>Abnormal states, as passed to <see cref="StatusC.ApplyAbnormalStat"/>.</summary>
public enum AbStat { Poison = 0, Silence = 1, Stun = 2, WebbedUp = 3 }

/// <summary>Buffs, as passed to <see cref="StatusC.ApplyBuff"/>; None does nothing.</summary>
public enum buff { None = 0, Barrier = 1, MagicBarrier = 2, Brave = 3, Faith = 4 }

/// <summary>One row of the element table: how much of that element's damage the character takes.</summary>
public sealed class elem
{
    public string elementName = "";
    /// <summary>
    /// A percentage applied after defence: 50 halves the remaining damage, 200 doubles it, and 0
    /// still lets the minimum of 1 through.
    /// </summary>
    public int effective = 100;
}

/// <summary>Resistances in percent; 100 or more makes the state impossible.</summary>
public sealed class Resist
{
    public int poisonResist;
    public int silenceResist;
    public int webResist;
    public int stunResist;
}

/// <summary>Hidden perks of a character.</summary>
public sealed class HiddenStat
{
    public bool doubleJump;
    public int drainTouch;
    /// <summary>
    /// Percent chance that TakeHit guards a hit without the block flag; 0 skips the draw.
    /// </summary>
    public int autoGuard;
    public int mpReduce;
}

/// <summary>Six base values, used as bounds of a pet's statistics.</summary>
public sealed class StatusParam
{
    public int atk = 5;
    public int def = 5;
    public int matk = 5;
    public int mdef = 5;
    public int maxHealth = 100;
    public int maxMana = 100;
}

/// <summary>
/// The statistics of every fighting character: levels, attack and defence, health and mana,
/// abnormal states and buffs. All damage goes in here and death is decided here.
/// </summary>
public class StatusC : Component
{
    /// <summary>
    /// TakeHit returns one of these three texts in place of a damage number when a hit is avoided,
    /// and health is then unchanged.
    /// </summary>
    public const string EvadedText = "Evaded";
    public const string InvulnerableText = "Invulnerable";
    public const string GuardText = "Guard";

    public string characterName = "";
    /// <summary>The name the player reads (the enemy bar); empty shows the object's name. Code finds objects by their name, so a grander title goes here.</summary>
    public string shownName = "";
    public int characterId;
    public int level = 1;
    public int atk;
    public int def;
    public int matk;
    public int mdef;
    public int exp;
    public int maxExp = 100;
    public int maxHealth = 100;
    /// <summary>
    /// Derived from maxHealth and addHP by CalculateStatus, which overwrites a value set by hand.
    /// </summary>
    public int totalMaxHealth = 100;
    public int health = 100;
    public int maxMana = 100;
    public int totalMaxMana = 100;
    public int mana = 100;
    public int statusPoint;
    public int skillPoint;
    /// <summary>
    /// Set by TakeHit before it calls Death; from then on further hits change nothing.
    /// </summary>
    public bool dead;
    public bool immortal;
    public SceneObject? mainModel;
    /// <summary>
    /// The full attack value, rebuilt by CalculateStatus from base, buff and weapon. addMatk works
    /// the same way, whereas addDef and addMdef are read here as extras on top of def and mdef.
    /// </summary>
    public int addAtk;
    public int addDef;
    public int addMatk;
    public int addMdef;
    public int addHP;
    public int addMP;
    public SceneObject? deathBody;
    public string spawnPointName = "";
    public int buffAtk;
    public int buffDef;
    public int buffMatk;
    public int buffMdef;
    public int weaponAtk;
    public int weaponMatk;
    public bool poison;
    public bool silence;
    public bool web;
    public bool stun;
    public bool freeze;
    public bool dodge;
    public bool brave;
    public bool barrier;
    public bool mbarrier;
    public bool faith;
    public bool block;
    public SceneObject? poisonEffect;
    public SceneObject? silenceEffect;
    public SceneObject? stunEffect;
    public SceneObject? webbedUpEffect;
    /// <summary>Played by name on the model's clip player.</summary>
    public IAsset? stunAnimation;
    public IAsset? webbedUpAnimation;
    /// <summary>
    /// TakeHit finds a row by its position, not by elementName, so the order must match Elementala
    /// and a new element needs its row at the same index.
    /// </summary>
    public List<elem> elementEffective = new()
    {
        new elem { elementName = "Normal" },
        new elem { elementName = "Fire" },
        new elem { elementName = "Ice" },
        new elem { elementName = "Earth" },
        new elem { elementName = "Lightning" },
    };
    public Resist statusResist = new();
    public Resist eqResist = new();
    /// <summary>
    /// The sum of the base and equipment resistances, rewritten by each CalculateStatus; change one
    /// of the two sources instead.
    /// </summary>
    public Resist totalResist = new();
    public HiddenStat hiddenStatus = new();
    /// <summary>
    /// Selects how states and guard are animated: true goes through the model's animator, false
    /// through its clip player.
    /// </summary>
    public bool useKinegraph;
    public string sendMsgWhenDead = "";
    public bool canControl = true;

    // Death runs once even if a fall and a hit both finish the character in the same frame.
    [NonCopied] private bool _deathDone;

    public string ShownName => shownName.Length > 0 ? shownName : SceneObject.Name;

    protected override void OnStart()
    {
        if (!string.IsNullOrEmpty(characterName)) SceneObject.Name = characterName;
        CalculateStatus();
    }

    // ------------------------------------------------------------------ derived values

    /// <summary>
    /// Recalculates after the maximum health changed from <paramref name="totalBefore"/> (equipment,
    /// status points) and keeps the wound as it was: health rises with the maximum, and falls with it
    /// but never below 1, so taking a piece off and putting it back on heals nothing.
    /// </summary>
    public void FollowMaxHealth(int totalBefore)
    {
        int hp = health;
        CalculateStatus();
        int change = totalMaxHealth - totalBefore;
        if (dead || change == 0) return;
        health = Math.Clamp(hp + change, Math.Min(hp, 1), totalMaxHealth);
    }

    public void CalculateStatus()
    {
        totalMaxHealth = maxHealth + addHP;
        totalMaxMana = maxMana + addMP;
        addAtk = atk + buffAtk + weaponAtk;
        addMatk = matk + buffMatk + weaponMatk;
        // Current values are lowered to a shrunken maximum but not raised with a grown one: if the
        // total drops from 120 to 100 and returns to 120, a full character ends at 100.
        if (health > totalMaxHealth) health = totalMaxHealth;
        if (mana > totalMaxMana) mana = totalMaxMana;
        totalResist.poisonResist = statusResist.poisonResist + eqResist.poisonResist;
        totalResist.silenceResist = statusResist.silenceResist + eqResist.silenceResist;
        totalResist.stunResist = statusResist.stunResist + eqResist.stunResist;
        totalResist.webResist = statusResist.webResist + eqResist.webResist;
    }

    // ------------------------------------------------------------------ damage intake

    public string OnDamage(int amount, int element) => TakeHit(amount, element, def + addDef + buffDef);

    public string OnMagicDamage(int amount, int element) => TakeHit(amount, element, mdef + addMdef + buffMdef);

    private string TakeHit(int amount, int element, int defence)
    {
        if (dead) return NumberTexts.Of(amount);
        // The order decides the text when several apply: a dodging, guarding character shows "Evaded".
        if (dodge) return EvadedText;
        if (immortal) return InvulnerableText;
        if (block) return GuardText;
        int autoGuard = hiddenStatus?.autoGuard ?? 0;
        if (autoGuard > 0 && Random.Percent() <= autoGuard) return GuardText;

        int reduced = amount - defence;
        int product = Effectiveness(element) * reduced;
        int damage = product > 99 ? product / 100 : 1;

        health -= damage;
        if (health <= 0)
        {
            health = 0;
            Enabled = false;
            dead = true;
            Death();
        }
        return NumberTexts.Of(damage);
    }

    private int Effectiveness(int element)
    {
        if (element >= 0 && element < elementEffective.Count && elementEffective[element] != null)
            return elementEffective[element].effective;
        // A hole in the level data: take the hit as a normal one rather than ignore it.
        Log.Write($"Element {element} is not in the element table of {Name}");
        return 100;
    }

    public void Heal(int hp, int mp)
    {
        // Capped at the totals, not the base values: 90 health plus 30 against a total of 100 ends
        // at 100.
        health = Math.Min(health + hp, totalMaxHealth);
        mana = Math.Min(mana + mp, totalMaxMana);
    }

    public void Death()
    {
        if (_deathDone) return;
        _deathDone = true;
        // Sent before the object is destroyed, so its components can still react.
        if (!string.IsNullOrEmpty(sendMsgWhenDead)) SendMessage(sendMsgWhenDead);
        // Place and rotation are read before the destruction so that the body can appear where the
        // character stood.
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        Destroy(SceneObject);
        if (deathBody != null) Instantiate(deathBody, position, rotation);
        else Log.Write($"{SceneObject.Name}: This Object didn't assign the Death Body, so it vanishes without a body");
    }

    public void FallingDamage(int amount)
    {
        if (GlobalConditionC.freezeAll) return;
        // A percentage of the base maximum, without addHP: 25 on a maxHealth of 120 costs 30.
        // Defence, dodge, guard and immortality play no part, since this does not go through
        // TakeHit.
        int damage = maxHealth * amount / 100;
        Log.Write("Falling " + damage.ToString(CultureInfo.InvariantCulture));
        health -= damage;
        if (health <= 0)
        {
            health = 0;
            Death();
        }
    }

    // ------------------------------------------------------------------ experience

    public void gainEXP(int gain)
    {
        // Calls LevelUp, which calls back with a gain of 0 until the rest is below the threshold.
        // Starting at 90 of 100, a gain of 160 makes 250: the first level leaves 150 against 125,
        // the second 25 against 156, and there it stops.
        exp += gain;
        if (exp < maxExp) return;
        if (maxExp <= 0)
        {
            // A threshold of 0 would level up forever.
            Log.Write($"{Name} has a maxExp of {maxExp}; no level-up");
            return;
        }
        LevelUp(exp - maxExp);
    }

    public void LevelUp(int remainingEXP)
    {
        // The surplus over the old threshold is carried into the new level, so gainEXP must work
        // it out before maxExp grows below.
        exp = remainingEXP;
        level += 1;
        statusPoint += 5;
        skillPoint += 1;
        maxHealth += 20;
        // Grows by a quarter, rounded down: 100, 125, 156, 195.
        maxExp = maxExp * 125 / 100;
        maxMana += 10;
        // The totals must include the raised base values before health and mana are refilled from
        // them.
        CalculateStatus();
        health = totalMaxHealth;
        mana = totalMaxMana;
        // Adds nothing, but checks whether the carried experience is enough for another level.
        gainEXP(0);
        GetComponent<ISkillWindowSource>()?.LearnSkillByLevel(level);
    }

    // ------------------------------------------------------------------ abnormal states

    public void ApplyAbnormalStat(int statId, float dur)
    {
        // Drops new states while the player is frozen; those already running go on.
        if (GlobalConditionC.freezePlayer) return;
        switch (statId)
        {
            // For poison the duration is a number of ticks, not seconds, rounded down to the int
            // that OnPoison takes: 5.9 gives 5 ticks of 0.7 s, about 3.5 s. Ids without a case do
            // nothing.
            case (int)AbStat.Poison: StartRoutine(nameof(OnPoison), (int)MathF.Floor(dur)); break;
            case (int)AbStat.Silence: StartRoutine(nameof(OnSilence), dur); break;
            case (int)AbStat.Stun: StartRoutine(nameof(OnStun), dur); break;
            case (int)AbStat.WebbedUp: StartRoutine(nameof(OnWebbedUp), dur); break;
        }
    }

    /// <summary>True when the state gets through the resistance (draws 0..chance apply).</summary>
    private bool Afflicted(int resist)
    {
        // A resistance of 30 leaves a chance of 70; a negative resistance raises it above 100.
        int chance = 100 - resist;
        if (chance <= 0) return false;
        return Random.Percent() <= chance;
    }

    public IEnumerator OnPoison(int hurtTime) => Effect(EffectKind.Poison, hurtTime, 0f);

    public IEnumerator OnSilence(float dur) => Effect(EffectKind.Silence, 0, dur);

    public IEnumerator OnStun(float dur) => Effect(EffectKind.Stun, 0, dur);

    public IEnumerator OnWebbedUp(float dur) => Effect(EffectKind.WebbedUp, 0, dur);

    private enum EffectKind { Poison, Silence, Stun, WebbedUp, Barrier, MagicBarrier, Brave, Faith }

    // Started with every state and buff a hit or skill gives: reused step bodies, not iterator methods.
    [KeptOnReuse] private List<EffectSteps>? _effectRuns;

    private EffectSteps Effect(EffectKind kind, int amount, float dur)
    {
        var run = RoutineSteps.Free(_effectRuns ??= new(4), this, static s => new EffectSteps(s));
        run.Set(kind, amount, dur);
        return run;
    }

    /// <summary>
    /// One abnormal state or buff. Poison: a tick every 0.7 s (2% of the base maximum, never below 1 health) while
    /// it lasts. Silence: the flag for a while. Stun and web: both freeze the character for a while, each with its
    /// own flag, resistance, effect and animation; whichever ends first frees the character, since they share the
    /// freeze. Buffs: while the flag is set, the stat is raised by the amount; a second one meanwhile is ignored.
    /// </summary>
    private sealed class EffectSteps : RoutineSteps
    {
        private readonly StatusC _s;
        private EffectKind _kind;
        private int _amount, _tick;
        private float _dur;
        private SceneObject? _fx;

        public EffectSteps(StatusC s) => _s = s;

        public void Set(EffectKind kind, int amount, float dur)
        {
            _kind = kind; _amount = amount; _dur = dur; _fx = null;
        }

        protected override void Ended() => _fx = null;

        private bool Finish()
        {
            Step = -1;
            return false;
        }

        private bool WaitFor(float seconds, int next)
        {
            Step = next;
            Current = Wait.Seconds(seconds);
            return true;
        }

        public override bool MoveNext()
        {
            if (Step < 0) return false;
            var s = _s;
            switch (_kind)
            {
                case EffectKind.Poison:
                    if (Step == 0)
                    {
                        if (s.poison) return Finish();
                        if (!s.Afflicted(s.totalResist.poisonResist)) return Finish();
                        s.poison = true;
                        // The tick's size is taken once, at the start; the amount counts the ticks left.
                        _tick = s.maxHealth * 2 / 100;
                        return PoisonTick(s);
                    }
                    s.health -= _tick;
                    // Poison wears a character down but never kills.
                    if (s.health < 2) s.health = 1;
                    if (_fx != null) s.Destroy(_fx);
                    _amount--;
                    return PoisonTick(s);
                case EffectKind.Silence:
                    if (Step == 0)
                    {
                        if (s.silence) return Finish();
                        if (!s.Afflicted(s.totalResist.silenceResist)) return Finish();
                        s.silence = true;
                        _fx = s.AttachEffect(s.silenceEffect, ownRotation: true);
                        return WaitFor(_dur, 1);
                    }
                    if (_fx != null) s.Destroy(_fx);
                    s.silence = false;
                    return Finish();
                case EffectKind.Stun or EffectKind.WebbedUp:
                {
                    bool stunned = _kind == EffectKind.Stun;
                    var held = stunned ? AbStat.Stun : AbStat.WebbedUp;
                    var clip = stunned ? s.stunAnimation : s.webbedUpAnimation;
                    string animatorFlag = stunned ? "stun" : "struggle";
                    if (Step == 0)
                    {
                        if (s.HeldFlag(held)) return Finish();
                        if (!s.Afflicted(stunned ? s.totalResist.stunResist : s.totalResist.webResist)) return Finish();
                        s.HeldFlag(held) = true;
                        s.freeze = true;
                        _fx = s.AttachEffect(stunned ? s.stunEffect : s.webbedUpEffect, ownRotation: !stunned);
                        s.StartStateAnimation(clip, animatorFlag);
                        return WaitFor(_dur, 1);
                    }
                    if (_fx != null) s.Destroy(_fx);
                    s.EndStateAnimation(clip, animatorFlag);
                    s.freeze = false;
                    s.HeldFlag(held) = false;
                    return Finish();
                }
                default:
                {
                    var kind = (buff)(_kind - EffectKind.Barrier + (int)buff.Barrier);
                    if (Step == 0)
                    {
                        if (s.BuffFlag(kind)) return Finish();
                        s.BuffFlag(kind) = true;
                        s.BuffStat(kind) = _amount;
                        s.CalculateStatus();
                        return WaitFor(_dur, 1);
                    }
                    s.BuffStat(kind) = 0;
                    s.BuffFlag(kind) = false;
                    s.CalculateStatus();
                    return Finish();
                }
            }
        }

        // The next tick while the poison lasts; the end when it is over.
        private bool PoisonTick(StatusC s)
        {
            if (s.poison && _amount > 0)
            {
                _fx = s.AttachEffect(s.poisonEffect, ownRotation: false);
                return WaitFor(0.7f, 1);
            }
            s.poison = false;
            return Finish();
        }
    }

    /// <summary>
    /// Returns a reference, so Held can both test and assign the field through one call. Any kind
    /// other than Stun lands on web, so pass just Stun or WebbedUp.
    /// </summary>
    private ref bool HeldFlag(AbStat kind)
    {
        if (kind == AbStat.Stun) return ref stun;
        return ref web;
    }

    private SceneObject? AttachEffect(SceneObject? template, bool ownRotation)
    {
        // A missing template gives null, which callers check before destroying the effect.
        if (template == null) return null;
        var rotation = ownRotation ? Transform.Rotation : template.Transform.Rotation;
        return World.Copy(template, Transform.Position, rotation, SceneObject);
    }

    /// <summary>
    /// Pairs with EndStateAnimation, which needs the same clip and flag. The clip is used in
    /// clip-player mode and the flag in animator mode; the other argument is ignored.
    /// </summary>
    private void StartStateAnimation(IAsset? clip, string animatorFlag)
    {
        if (!useKinegraph)
        {
            if (clip == null) return;
            var player = ClipPlayer();
            if (player == null) return;
            player.SetLayer(clip.Name, 25);
            player.PlayNow(clip.Name);
        }
        else Animator()?.SetBool(animatorFlag, true);
    }

    private void EndStateAnimation(IAsset? clip, string animatorFlag)
    {
        if (!useKinegraph)
        {
            if (clip != null) ClipPlayer()?.Stop(clip.Name);
        }
        else Animator()?.SetBool(animatorFlag, false);
    }

    /// <summary>
    /// Looks the player up anew on each call, so a changed mainModel takes effect at once. Logs and
    /// returns null when there is none, and callers then go on without animation.
    /// </summary>
    private ICombatClipPlayer? ClipPlayer()
    {
        var player = mainModel?.GetComponent<ICombatClipPlayer>();
        if (player == null) Log.Write($"{Name} has no clip player on its main model");
        return player;
    }

    private ICombatAnimator? Animator()
    {
        var animator = mainModel?.GetComponent<ICombatAnimator>();
        if (animator == null) Log.Write($"{Name} has no animator on its main model");
        return animator;
    }

    // ------------------------------------------------------------------ buffs

    public void ApplyBuff(int statId, float dur, int amount)
    {
        // Note the swapped order: this method takes duration then amount, the routines amount then
        // duration. None and unknown ids match no case and so do not reach the exception in
        // BuffFlag.
        switch (statId)
        {
            case (int)buff.Barrier: StartRoutine(OnBarrier(amount, dur)); break;
            case (int)buff.MagicBarrier: StartRoutine(OnMagicBarrier(amount, dur)); break;
            case (int)buff.Brave: StartRoutine(OnBrave(amount, dur)); break;
            case (int)buff.Faith: StartRoutine(OnFaith(amount, dur)); break;
        }
    }

    public IEnumerator OnBarrier(int amount, float dur) => Effect(EffectKind.Barrier, amount, dur);
    public IEnumerator OnMagicBarrier(int amount, float dur) => Effect(EffectKind.MagicBarrier, amount, dur);
    public IEnumerator OnBrave(int amount, float dur) => Effect(EffectKind.Brave, amount, dur);
    public IEnumerator OnFaith(int amount, float dur) => Effect(EffectKind.Faith, amount, dur);

    /// <summary>Each buff's flag: barrier, magic barrier, brave, faith.</summary>
    private ref bool BuffFlag(buff kind)
    {
        // Must cover the same kinds as BuffStat; a new buff needs a case in both and in ApplyBuff.
        switch (kind)
        {
            case buff.Barrier: return ref barrier;
            case buff.MagicBarrier: return ref mbarrier;
            case buff.Brave: return ref brave;
            case buff.Faith: return ref faith;
            default: throw new ArgumentOutOfRangeException(nameof(kind), kind, "not a buff");
        }
    }

    /// <summary>The stat each buff raises: physical defence, magic defence, attack, magic attack.</summary>
    private ref int BuffStat(buff kind)
    {
        switch (kind)
        {
            case buff.Barrier: return ref buffDef;
            case buff.MagicBarrier: return ref buffMdef;
            case buff.Brave: return ref buffAtk;
            case buff.Faith: return ref buffMatk;
            default: throw new ArgumentOutOfRangeException(nameof(kind), kind, "not a buff");
        }
    }

    // ------------------------------------------------------------------ guard

    /// <summary>The guard window; started by name "GuardUp" with the guard clip's name or "".</summary>
    public IEnumerator GuardUp(string anim)
    {
        if (block) yield break;
        block = true;
        // Used when no clip is named or the model offers nothing to play it.
        float window = 0.75f;
        if (!useKinegraph && !string.IsNullOrEmpty(anim))
        {
            var player = ClipPlayer();
            if (player != null)
            {
                player.SetLayer(anim, 10);
                player.PlayNow(anim);
                // With a clip player the guard holds exactly as long as the clip.
                window = player.ClipLength(anim);
            }
        }
        else if (!string.IsNullOrEmpty(anim))
        {
            // The player's state-machine animation component plays it as an attack state.
            SendMessage("AttackAnimation", anim);
            var animator = Animator();
            if (animator != null) window = animator.ClipsPlaying(0);
        }
        yield return Wait.Seconds(window);
        block = false;
    }

    /// <summary>
    /// Opens the character to hits at once; a running GuardUp still waits out its window and then
    /// clears the flag again.
    /// </summary>
    public void GuardBreak() => block = false;

    // ------------------------------------------------------------------ retry save

    /// <summary>Copies the character and its story into the retry keys, for a retry after a defeat.</summary>
    public void SaveData()
    {
        // Half a character is worse than none: without its parts nothing is written.
        var record = CharacterRecord.Capture(this);
        if (record == null) return;
        var s = World.Settings;
        using var tx = s.Transaction();
        record.Write(s, SlotKeys.Retry);
        try
        {
            tx.Commit();
        }
        catch (IOException ex)
        {
            // The store refused the batch; none of it was written.
            Log.Write($"Save failed: {ex.Message}");
            return;
        }
        Log.Write("Saved");
    }

}
