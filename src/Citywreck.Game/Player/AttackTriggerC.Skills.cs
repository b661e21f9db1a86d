/*
 * Handles the player's skills from key or button to cooldown. TriggerSkill either starts
 * MagicSkill at once or switches on ground aiming, in which case AimAndFireSkill follows the
 * pointer each frame and starts the cast on "Fire1". MagicSkill runs a reusable CastSteps body
 * that calls CastStart, CastRelease and CastEnd in that order, with follow-up hits before the end.
 * The steps share state through fields: isCasting keeps other casts out, str and matk carry the
 * damage values, and skillSpawnPos holds the aimed point.
 */
using System.Collections;
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Combat;
using Citywreck.Game.Common;

namespace Citywreck.Game.Player;

public partial class AttackTriggerC
{
    // ------------------------------------------------------------------ skills

    public const string WrongWeaponText = "Cannot Use Skill with this Weapon";
    public const string MissingSkillClipText = "Please assign skill animation in Skill Animation";
    public const int SkillLayer = 15;
    /// <summary>The marker floats this high over the aimed point and projects down onto it.</summary>
    public const float MarkerHeight = 10.5f;
    public static readonly Color AimOutOfRange = Color.Red;
    public static readonly Color AimInRange = Color.Green;

    private static readonly string[] SkillKeys = { "1", "2", "3", "4", "5", "6", "7", "8" };

    /// <summary>Cooldowns of the skill slots, in whole seconds; runs before any pause or freeze check.</summary>
    private void CountDownSkillCooldowns()
    {
        // The two arrays may differ in length; only slots present in both count down.
        int n = Math.Min(skillCoolDown.Length, wait.Length);
        for (int i = 0; i < n; i++)
        {
            if (skillCoolDown[i] < 1) continue;
            // wait[i] gathers frame time up to a full second, and the frame after that takes one
            // off the cooldown and starts again from 0. A cooldown of 3 thus goes 3, 2, 1, 0, each
            // count taking slightly over a second because the excess is dropped. At 0 the slot is
            // skipped, with its timer already back at 0.
            if (wait[i] >= 1f)
            {
                skillCoolDown[i] -= 1;
                wait[i] = 0f;
            }
            else wait[i] += Time.DeltaTime;
        }
    }

    /// <summary>Ground-target aiming and casting with "Fire1" while aiming.</summary>
    private void AimAndFireSkill()
    {
        if (!skillAim) return;
        var cam = Camera.MainOf(World);
        if (cam != null)
        {
            var ray = raycastAiming
                ? cam.ViewportPointToRay(new Vector2(0.5f, 0.5f))
                : cam.ScreenPointToRay(Input.PointerPositionBottomLeft);
            // The player's own body is not ground to aim at.
            if (World.Physics().RayCast(ray.Origin, ray.Direction, out var hit, layerMask: ~(1 << PlayerLayer), includeTriggers: false))
            {
                // Written only on a hit. When the ray meets nothing, the last point and distance
                // stay in force, and "Fire1" is judged by them.
                skillSpawnPos = hit.Point;
                // The colour shows last frame's distance: the marker turns the frame after it is measured.
                SetMarkerColour(dist > skillRange ? AimOutOfRange : AimInRange);
                if (skillAimProj != null) skillAimProj.Transform.Position = hit.Point + new Vector3(0f, MarkerHeight, 0f);
                dist = Vector3.Distance(hit.Point, Transform.Position);
            }
        }

        if (Input.GetButton("Fire1") && Time.Time > nextFire && !isCasting)
        {
            // Out of range, "Fire1" puts the marker away instead of casting, and no mana is spent.
            if (dist <= skillRange) StartRoutine(nameof(MagicSkill), skSelect);
            else CancelAim();
        }
        if (Input.GetButton("Fire2")) CancelAim();
        else if (Input.GetKeyDown("e")) CancelAim();
    }

    /// <summary>Keys "1" to "8" choose skill slots 0 to 7.</summary>
    private void SelectSkillByKey()
    {
        for (int k = 0; k < SkillKeys.Length; k++)
        {
            if (!Input.GetKeyDown(SkillKeys[k])) continue;
            if (skill.Count > k && !isCasting && skill[k]?.skillPrefab != null)
            {
                skSelect = k;
                TriggerSkill(k);
            }
        }
    }

    private int _skillCallFrame = -10;
    private int _skillCallSlot = -1;

    /// <summary>
    /// Casts slot sk (keys, touch buttons): at once from the player, or toggles ground aiming for that
    /// slot's own skill. A finger resting on a button asks every frame; only the first frame of such a
    /// press toggles the aim.
    /// </summary>
    public void TriggerSkill(int sk)
    {
        // Held means the same slot was asked for in this frame or the one before. A first press in
        // frame 100 is not held, frame 101 is; after a gap in frame 102, a call in frame 103
        // counts as a new press, since 101 is less than 102.
        bool held = sk == _skillCallSlot && _skillCallFrame >= Time.FrameCount - 1;
        // Recorded before the checks below, so a finger that rests on the button through a freeze
        // still counts as held afterwards and does not toggle the aim.
        _skillCallSlot = sk;
        _skillCallFrame = Time.FrameCount;
        if (freeze || atkDelay || Time.TimeScale == 0f || (stat?.freeze ?? false) || isCasting) return;
        if (sk < 0 || sk >= skill.Count || skill[sk]?.skillPrefab == null) return;
        var slot = skill[sk];
        if (slot.skillSpawn == BSpawnType.FromPlayer)
        {
            // held is not asked here: a resting finger casts again as soon as the checks above and
            // the slot's cooldown allow it.
            StartRoutine(nameof(MagicSkill), sk);
        }
        else if (skillAimProj != null && !held)
        {
            // The same slot again puts the marker away; another slot aims its own skill instead.
            skillAim = !(skillAim && sk == skSelect);
            skSelect = sk;
            skillAimProj.SetActive(skillAim);
        }
    }

    private void CancelAim()
    {
        skillAim = false;
        skillAimProj?.SetActive(false);
    }

    /// <summary>
    /// Only the hue changes; the marker keeps its own alpha. Inactive children are searched too, so
    /// a hidden marker can be coloured.
    /// </summary>
    private void SetMarkerColour(Color colour)
    {
        var marker = skillAimProj?.GetComponentInChildren<GroundMarker>(includeInactive: true);
        if (marker != null) marker.Color = new Color(colour.R, colour.G, colour.B, marker.Color.A);
    }

    /// <summary>Mana after the hidden discount: mpReduce percent off, never below 0.</summary>
    public static int SkillCost(int manaCost, int mpReduce) =>
        mpReduce > 0 ? Math.Max(0, 100 - mpReduce) * manaCost / 100 : manaCost;

    // Started with every cast, power attack and hit taken: reused step bodies, not iterator methods.
    [KeptOnReuse] private List<CastSteps>? _castRuns;
    [KeptOnReuse] private List<PowerSteps>? _powerRuns;
    [KeptOnReuse] private List<OwnerSteps<AttackTriggerC>>? _knockRuns;

    /// <summary>One cast of slot skillID: mana, cast time, the attack object, follow-ups, cooldown.</summary>
    public IEnumerator MagicSkill(int skillID)
    {
        var run = RoutineSteps.Free(_castRuns ??= new(2), this, static a => new CastSteps(a));
        // Set after the body is fetched, because a reused one still holds the slot of its last
        // cast.
        run.SkillId = skillID;
        return run;
    }

    /// <summary>
    /// The steps of one cast: 0 starts it, 1 releases the main attack object, 2 picks the next
    /// follow-up and 3 spawns it, then back to 2 until none are left. With two follow-ups the order
    /// is 0, 1, 2, 3, 2, 3, 2, and the last visit to 2 ends the cast.
    /// </summary>
    private sealed class CastSteps : RoutineSteps
    {
        private readonly AttackTriggerC _a;
        public int SkillId;
        private SkillSetting? _slot;
        private SkillAdditionHit[] _hits = Array.Empty<SkillAdditionHit>();
        private ARPGcameraC? _orbit;
        private int _hit;

        public CastSteps(AttackTriggerC a) => _a = a;

        protected override void Ended()
        {
            _slot = null;
            _hits = Array.Empty<SkillAdditionHit>();
            _orbit = null;
        }

        public override bool MoveNext()
        {
            switch (Step)
            {
                case 0:
                    _slot = _a.CastStart(SkillId, out _orbit);
                    // A refusal needs no CastEnd: CastStart gives up before it sets isCasting or
                    // takes control from the player.
                    if (_slot == null) return End();
                    Step = 1;
                    Current = Wait.Seconds(_slot.castTime);
                    return true;
                case 1:
                    _a.CastRelease(_slot!, _orbit);
                    _hits = _slot!.multipleHit;
                    _hit = 0;
                    Step = 2;
                    Current = Wait.Seconds(_slot!.skillDelay);
                    return true;
                case 2:
                {
                    // The follow-up hits, one after another; the cast ends after the last.
                    var hits = _hits;
                    while (_hit < hits.Length && hits[_hit] == null) _hit++;
                    if (_hit >= hits.Length)
                    {
                        // Reached only after the last skillDelay. With castTime 0.5 and skillDelay
                        // 0.2, plus one follow-up of 0.3 and 0.4, the main object appears at about
                        // 0.5 s, the follow-up at 1.0 s and the cast ends at 1.4 s.
                        _a.CastEnd(SkillId, _slot!);
                        return End();
                    }
                    var hit = hits[_hit]!;
                    if (hit.skillAnimation != null)
                    {
                        if (_a.useKinegraph) _a.GetComponent<PlayerKinegraphAnimationC>()?.AttackAnimation(hit.skillAnimation.Name);
                        else _a.PlaySkillClip(hit.skillAnimation);
                    }
                    Step = 3;
                    Current = Wait.Seconds(hit.castTime);
                    return true;
                }
                case 3:
                {
                    var hit = _hits[_hit]!;
                    // A follow-up has its own prefab but spawns where the slot's main skill does.
                    _a.SpawnSkill(hit.skillPrefab, _slot!.skillSpawn);
                    if (hit.soundEffect != null) _a.PlayOnce(hit.soundEffect);
                    _hit++;
                    Step = 2;
                    Current = Wait.Seconds(hit.skillDelay);
                    return true;
                }
                default:
                    return false;
            }
        }

        private bool End()
        {
            Step = 4;
            return false;
        }
    }

    /// <summary>The cast's start, up to its cast time; null when the cast does not happen.</summary>
    private SkillSetting? CastStart(int skillID, out ARPGcameraC? orbit)
    {
        orbit = null;
        // Comes before every check, so even a refused cast puts the marker away.
        CancelAim();
        if (skillID < 0 || skillID >= skill.Count) return null;
        var slot = skill[skillID];
        if (slot.requireWeapon && weaponType != slot.requireWeaponType)
        {
            Log.Write(WrongWeaponText);
            return null;
        }
        // A slot beyond the end of skillCoolDown has no cooldown; CastEnd skips it in the same
        // way.
        if (skillID < skillCoolDown.Length && skillCoolDown[skillID] > 0) return null;
        // A cast breaks the combo: the next swing starts from its first step.
        c = 0;
        // Whole-number arithmetic rounds down: a cost of 30 with mpReduce 15 gives 85 * 30 / 100 =
        // 25. With mpReduce at 100 or more the skill is free.
        int cost = SkillCost(slot.manaCost, stat?.hiddenStatus.mpReduce ?? 0);
        // Without a stat there is no cast, which is what CastEnd relies on when it uses stat
        // unchecked.
        if (stat == null || stat.mana < cost) return null;
        if (slot.sendMsg != "") SendMessage(slot.sendMsg);
        stat.mana -= cost;
        // The clip is required in both animation modes, since the kinegraph branch falls back on
        // its name when it cannot fire a trigger.
        if (slot.skillAnimation == null)
        {
            Log.Write(MissingSkillClipText);
            return null;
        }
        // Taken once here and read by SpawnSkill for the main object and the follow-ups, so the
        // cast itself does not pick up later changes to stat.
        str = stat.addAtk;
        matk = stat.addMatk;
        if (stat.silence) return null;

        if (sound.magicCastVoice != null)
        {
            var source = GetComponent<AudioSource>();
            if (source != null)
            {
                source.Clip = sound.magicCastVoice;
                source.Play();
            }
        }

        isCasting = true;
        if (slot.whileAttack == whileAtk.MeleeFwd)
        {
            stat.canControl = false;
            // Stays on until CastEnd, follow-ups included, whereas a combo's dash ends after
            // DashTime.
            meleefwd = true;
        }
        else if (slot.whileAttack == whileAtk.Immobile) stat.canControl = false;

        if (useKinegraph)
        {
            var animator = Animator();
            if (animator != null && slot.kinegraphTriggerName != "") animator.SetTrigger(slot.kinegraphTriggerName);
            else GetComponent<PlayerKinegraphAnimationC>()?.AttackAnimation(slot.skillAnimation.Name);
        }
        else PlaySkillClip(slot.skillAnimation);

        if (slot.castEffect != null)
        {
            castEff = Instantiate(slot.castEffect, Transform.Position, Transform.Rotation);
            // Parented so that the effect moves with the player during the cast time; CastRelease
            // destroys it.
            castEff.Transform.SetParent(Transform, keepWorld: true);
        }

        // Counts from the start of the cast, not from the release. isCasting holds off swings and
        // aimed casts until CastEnd, even if this time passes sooner.
        nextFire = Time.Time + slot.skillDelay;
        orbit = OrbitCamera();
        // The camera goes back to the caller so that CastRelease unlocks the very one locked here.
        if (orbit != null) orbit.lockOn = true;
        return slot;
    }

    /// <summary>After the cast time: the skill's attack object.</summary>
    private void CastRelease(SkillSetting slot, ARPGcameraC? orbit)
    {
        // Camera and effect may have been destroyed during the cast time, hence the IsAlive
        // checks.
        if (orbit != null && orbit.IsAlive) orbit.lockOn = false;
        if (castEff != null && castEff.IsAlive) Destroy(castEff);
        castEff = null;
        onAttacking = true;

        SpawnSkill(slot.skillPrefab, slot.skillSpawn);
        if (slot.soundEffect != null) PlayOnce(slot.soundEffect);
    }

    /// <summary>After the last follow-up: the cooldown, and the player free again.</summary>
    private void CastEnd(int skillID, SkillSetting slot)
    {
        // The cooldown starts when the cast ends; until then isCasting is what stops TriggerSkill
        // from casting the slot again.
        if (skillID < skillCoolDown.Length) skillCoolDown[skillID] = slot.coolDown;
        isCasting = false;
        onAttacking = false;
        meleefwd = false;
        stat!.canControl = true;
    }

    /// <summary>
    /// An AnimationClip is played directly on the skill layer. Other assets serve only by name: the
    /// model's own clip of that name is played, and nothing happens if it has none.
    /// </summary>
    private void PlaySkillClip(IAsset clip)
    {
        var clips = ClipUse.Of(mainModel);
        if (clips == null) return;
        if (clip is AnimationClip animation) ClipUse.PlayNowOnLayer(clips, animation, SkillLayer);
        else if (clips[clip.Name] is { } state)
        {
            state.Layer = SkillLayer;
            clips.PlayQueued(clip.Name, QueueMode.PlayNow);
        }
    }

    /// <summary>The skill's attack object, at the aimed point or the attack point, with this cast's values.</summary>
    private void SpawnSkill(SceneObject? template, BSpawnType where)
    {
        if (template == null)
        {
            Log.Write($"A skill of {Name} has no skill prefab");
            return;
        }
        var point = attackPoint ?? Transform;
        // AimAndFireSkill stops updating skillSpawnPos once CastStart has cancelled the aim, so
        // follow-ups land on the same ground point as the main object. Objects from the attack
        // point use its position at the moment they spawn.
        var copy = where == BSpawnType.AtMouse
            ? Instantiate(template, skillSpawnPos, Transform.Rotation)
            : Instantiate(template, point.Position, point.Rotation);
        var carrier = copy.GetComponent<BulletStatusC>();
        if (carrier != null) carrier.Setting(str, matk, "Player", SceneObject);
        else Log.Write($"The skill prefab {template.Name} has no BulletStatusC");
    }

    /// <summary>
    /// Null when there is no camera rig, when it has been destroyed or when it has no ARPGcameraC;
    /// the cast then goes on without locking the view.
    /// </summary>
    private ARPGcameraC? OrbitCamera()
    {
        var rig = Maincam;
        if (rig == null || !rig.SceneObject.IsAlive) return null;
        return rig.SceneObject.GetComponent<ARPGcameraC>();
    }
}
