/*
 * Turns input into attack routines and attack routines into hit objects in the world. OnFrame
 * first passes checks for freezes, pauses and knock-back, then starts combo steps, guards or skill
 * casts; touch buttons reach the same routines through their own public methods. Each routine is a
 * small reusable step object that waits between steps and calls back into this class for the real
 * work. The routines share isCasting, onAttacking, meleefwd, nextFire and the stat's canControl,
 * so a step that takes one of these must be matched by a later step that gives it back. OnWake has
 * to run first, because it fills the stat, model, cooldown arrays and attack point the rest relies
 * on.
 */
using System.Collections;
using System.Numerics;
using Citywreck.Engine;

namespace Citywreck.Game;

/// <summary>
/// The player's attacks. Sets the player up when it wakes (tag, camera rig, minimap, attack point,
/// sound, physics layer), turns held "Fire1" into melee combos and "Fire2" into guards, runs the two
/// power attacks, knocks the player back when hit and forwards the interaction key.
/// </summary>
public class AttackTriggerC : Component, IAttackControllerState
{
    public const string MissingComboClipText = "Please assign attack animation in Attack Combo";
    public const string RequireText = "Require ";

    /// <summary>A press later than this after <see cref="nextFire"/> starts the combo again.</summary>
    public const float ComboGrace = 0.5f;
    /// <summary>
    /// Seconds the lunge lasts; at DashSpeed 5 that carries the attacker about 0.2 * 5 = 1 unit
    /// forward.
    /// </summary>
    public const float DashTime = 0.2f;
    public const float DashSpeed = 5f;
    public const float KnockBackTime = 0.2f;
    public const float KnockBackSpeed = 6f;
    public const float PowerSpawnDelay = 0.5f;
    /// <summary>
    /// Taken off the clip length in the last wait of a power attack, so the player is freed
    /// slightly before that wait would cover the whole clip.
    /// </summary>
    public const float PowerEndEarly = 0.2f;
    public const int ComboLayer = 15;
    /// <summary>
    /// Doubles as a bit index: the ground aim shifts 1 by it to leave this layer out of its ray, so
    /// a change here moves the mask too.
    /// </summary>
    public const int PlayerLayer = 10;
    public const int NoCollisionLayer = 11;

    public SceneObject? mainModel;
    public Transform? attackPoint;
    public SceneObject? attackPrefab;
    /// <summary>
    /// Stops attack input but not the knock-back, the dash, the cooldowns or the interaction key,
    /// which OnFrame handles before it looks at this.
    /// </summary>
    public bool notActive;
    public bool useKinegraph;
    public AtkKinegraph kinegraphSetting = new();
    public whileAtk whileAttack = whileAtk.MeleeFwd;
    public AimType aimingType = AimType.Raycast;
    /// <summary>
    /// Raised by the last blow of a combo and lowered when that blow recovers; while up, OnFrame
    /// stops right after the cooldowns.
    /// </summary>
    public bool atkDelay;
    public bool freeze;
    /// <summary>
    /// Seconds, so a smaller value attacks faster. It sets both the gap before the next blow may
    /// start and the recovery of each blow but the last.
    /// </summary>
    public float attackSpeed = 0.15f;
    /// <summary>
    /// Game time that must have passed before another blow or ground-aimed cast may start; the
    /// comparison is strict.
    /// </summary>
    public float nextFire;
    public float atkDelay1 = 0.1f;
    /// <summary>
    /// One entry per blow, so the number of entries is the length of the combo, even where
    /// useKinegraph is on and the clips may be null.
    /// </summary>
    public List<AnimationClip?> attackCombo = new() { null, null, null };
    public AnimationClip? blockingAnimation;
    public float attackAnimationSpeed = 1f;
    public AudioClip? attackSoundEffect;
    public List<SkillSetting> skill = Enumerable.Range(0, 8).Select(_ => new SkillSetting()).ToList();
    public AnimationClip? hurt;
    /// <summary>
    /// While true, OnFrame pushes the player forward at DashSpeed; the dash routine and
    /// forward-moving skills switch it.
    /// </summary>
    public bool meleefwd;
    /// <summary>
    /// Raised by blows as well as skills. It keeps a second attack, a guard or a weapon swap from
    /// starting until the current attack's last step lowers it.
    /// </summary>
    public bool isCasting;
    /// <summary>
    /// Index of the next combo blow. It moves on at the strike, not at the wind-up, and returns to
    /// 0 after the last blow, after a late press and when a skill is cast.
    /// </summary>
    public int c;

    /// <summary>The camera rig made by the player's set-up; one per world.</summary>
    public static Transform? Maincam
    {
        get => Slot.Maincam;
        set => Slot.Maincam = value;
    }

    public SceneObject? MaincamPrefab;
    /// <summary>
    /// Attack values copied from the stat when an attack begins and handed to the hit object when
    /// it appears, so a stat change in between does not reach that hit by itself.
    /// </summary>
    public int str;
    public int matk;
    public Texture? aimIcon;
    public int aimIconSize = 40;
    public Texture? braveIcon;
    public Texture? barrierIcon;
    public Texture? faithIcon;
    public Texture? magicBarrierIcon;
    public bool drawGUI;
    public bool flinch;
    public Vector3 knock;
    public AtkSound sound = new();
    public SceneObject? pet;
    public SceneObject? castEff;
    public bool mobileMode;
    /// <summary>
    /// Whole seconds left for each skill slot; wait, below, holds the part of the current second
    /// already gone by at the same index.
    /// </summary>
    public int[] skillCoolDown = Array.Empty<int>();
    public float[] wait = Array.Empty<float>();
    public bool skillAim;
    public SceneObject? skillAimProjector;
    public SceneObject? skillAimProj;
    /// <summary>
    /// Distance from the player to the last aimed ground point. It keeps its value in frames where
    /// the aiming ray hits nothing.
    /// </summary>
    public float dist;
    public Vector3 skillSpawnPos;
    public float skillRange = 25f;
    public int skSelect;
    public bool canBlock = true;
    public int blockStamina = 30;
    public bool raycastAiming = true;
    public SceneObject? actvateObj;
    public string actvateMsg = "";
    public Texture? button;
    public string buttonText = "";
    public bool showButton;
    public GuiTextStyle? buttonTextStyle;
    public int weaponType;
    public int requireItemId;
    public string requireItemName = "";
    public StatusC? stat;
    public CharacterCapsule? controller;
    public bool onAttacking;
    public SceneObject? power1;
    public Transform? PointP_1;
    public AnimationClip? _powerRightAnim;
    public bool _playRight;
    public SceneObject? power2;
    public Transform? PointP_2;
    public AnimationClip? _powerLefttAnim;
    public bool _playLeft;
    /// <summary>A swing turns to the nearest civilian or enemy this close (metres; 0: no aim).</summary>
    public float softAimReach;
    /// <summary>How far either side of the heading the aim looks, in degrees: only what is in front, so a swing never swings the heading away.</summary>
    public float softAimAngle = 50f;

    /// <summary>
    /// Holds the camera rig as state of the world instead of in a plain static field, so a rig is
    /// not carried over into another world.
    /// </summary>
    private sealed class Shared { public Transform? Maincam; }

    /// <summary>
    /// Looked up on each access, so Maincam follows whichever world is current, and reading or
    /// setting it with no world running throws.
    /// </summary>
    private static Shared Slot => (World.Current ?? throw new InvalidOperationException("No world is running.")).State<Shared>();

    // What movement, animation and the camera read.
    bool IAttackControllerState.UseKinegraph { get => useKinegraph; set => useKinegraph = value; }
    bool IAttackControllerState.MobileMode => mobileMode;
    SceneObject? IAttackControllerState.MainModel => mainModel;
    bool IAttackControllerState.IsCasting => isCasting;
    bool IAttackControllerState.OnAttacking => onAttacking;
    bool IAttackControllerState.Flinch => flinch;

    // ------------------------------------------------------------------ set-up

    protected override void OnWake()
    {
        // Comes first because the stat is given this model and Animator() searches it; without a
        // separate model the player object itself serves.
        if (mainModel == null) mainModel = SceneObject;
        stat = GetComponent<StatusC>();
        GlobalConditionC.mainPlayer = SceneObject;
        if (stat != null) stat.mainModel = mainModel;

        // An animator on the model switches this on whatever was set beforehand, and the stat gets
        // the result just below. With no animator the preset value stands.
        if (Animator() != null) useKinegraph = true;
        if (stat != null) stat.useKinegraph = useKinegraph;

        SceneObject.Tag = "Player";

        // Sized once from the skill list as it is now. Casting compares the slot with the array
        // length before touching it, so a slot added later does not index past the end.
        skillCoolDown = new int[skill.Count];
        wait = new float[skill.Count];

        controller = GetComponent<CharacterCapsule>();

        if (MaincamPrefab != null)
        {
            // The old cameras go before the rig is copied; the other way round, this search would
            // also find the new rig if it carries the same tag.
            foreach (var cam in World.FindAllWithTag("MainCamera")) Destroy(cam);
            var rig = World.Copy(MaincamPrefab, Transform.Position, Transform.Rotation);
            Maincam = rig.Transform;
        }
        // Runs without a prefab too: a rig already stored for this world is then pointed at this
        // player.
        if (Maincam != null && Maincam.SceneObject.IsAlive)
        {
            var orbit = Maincam.SceneObject.GetComponent<ARPGcameraC>();
            if (orbit != null) orbit.target = Transform;
        }

        // Without a StatusC both attack values are 0; swings still work then, while skills are
        // refused for want of mana.
        str = stat?.addAtk ?? 0;
        matk = stat?.addMatk ?? 0;

        if (attackCombo.Count > 0 && !useKinegraph)
        {
            var clips = ClipUse.Of(mainModel);
            foreach (var clip in attackCombo)
            {
                // The first empty entry ends the loop, so clips after a gap do not get the combo
                // layer here.
                if (clip == null) break;
                if (clips != null) ClipUse.State(clips, clip).Layer = ComboLayer;
            }
        }

        if (attackPoint == null)
        {
            // Starts at the player's own place and heading. Blows and skills fall back to the
            // player's transform without such a point, but Aiming does nothing without one.
            var point = World.Create("Attack Point", Transform.Position, SceneObject);
            point.Transform.Rotation = Transform.Rotation;
            attackPoint = point.Transform;
        }

        if (!useKinegraph)
        {
            var gait = GetComponent<PlayerAnimationC>();
            if (gait != null) hurt = gait.hurt;
        }

        if (skillAimProjector != null)
        {
            // Keeps the template's rotation rather than the player's, because the marker has to go
            // on projecting downwards. It stays inactive until a ground-aimed skill turns it on.
            skillAimProj = World.Copy(skillAimProjector, Transform.Position, skillAimProjector.Transform.Rotation, SceneObject);
            skillAimProj.SetActive(false);
        }

        // Voices and hit sounds look for a source on this object and stay silent without one; an
        // existing source keeps its own settings.
        if (GetComponent<AudioSource>() == null) SceneObject.AddComponent<AudioSource>(a => a.PlayOnWake = false);

        SceneObject.Layer = PlayerLayer;
        World.Physics().IgnoreLayerCollision(PlayerLayer, NoCollisionLayer);

        var minimap = World.FindWithTag("Minimap")?.GetComponent<MinimapOnOffC>()?.minimapCam;
        var minimapCamera = minimap?.GetComponent<MinimapCameraC>();
        if (minimapCamera != null) minimapCamera.target = Transform;
    }

    // ------------------------------------------------------------------ every frame

    protected override void OnFrame()
    {
        // Read before the freeze and pause checks below; Activator makes its own check of the
        // stat's freeze.
        if (Input.GetKeyDown("e")) Activator();

        CountDownSkillCooldowns();

        // Leaving here also skips the movement below, so a knock-back or dash stands still during
        // a freeze or pause while its routine keeps its own timing.
        if (freeze || atkDelay || Time.TimeScale == 0f || (stat?.freeze ?? false)) return;
        if (GlobalConditionC.freezeAll || GlobalConditionC.freezePlayer || (stat?.block ?? false)) return;

        if (controller != null)
        {
            // A knock-back takes the whole frame: no dash is added to it, and no attack input is
            // read until the flinch is over.
            if (flinch)
            {
                controller.Move(knock * KnockBackSpeed * Time.DeltaTime);
                return;
            }
            if (meleefwd) controller.Move(Transform.Forward * DashSpeed * Time.DeltaTime);
        }

        // Knock-back and the dash above are not the player's doing; what follows is.
        if (notActive || PlayControls.Frozen) return;

        // Tests whether the button is held, not newly pressed, so holding it runs through the
        // combo. isCasting, set at the wind-up, and nextFire, set at the strike, space the blows
        // out.
        if (Input.GetButton("Fire1") && Time.Time > nextFire && !isCasting && !mobileMode && !skillAim)
        {
            // With nextFire at 10.0 and a grace of 0.5, a blow started at 10.4 goes on with the
            // combo, while one at 10.6 begins again from the first clip.
            if (Time.Time > nextFire + ComboGrace) c = 0;
            if (attackCombo.Count > 0) StartRoutine(nameof(AttackCombo));
        }

        // The guard needs more stamina than it costs: at the default cost of 30, exactly 30 is
        // refused. Stamina is taken before GuardUp starts, and the recovery counter then restarts
        // from 0.
        var input = GetComponent<PlayerInputControllerC>();
        if (input != null && canBlock && Input.GetButton("Fire2")
            && Time.Time > nextFire && !isCasting && !skillAim && !(stat?.block ?? false) && !mobileMode
            && input.stamina > blockStamina && !input.dodging)
        {
            input.stamina -= blockStamina;
            stat?.StartRoutine(nameof(StatusC.GuardUp), blockingAnimation?.Name ?? "");
            input.recover = true;
            input.recoverStamina = 0;
        }

        // Aiming runs before the slot keys, so a key that opens aiming in this frame gets its
        // marker placed by the next frame's pass, and "Fire1" cannot cast from a point not yet
        // measured by it.
        AimAndFireSkill();
        SelectSkillByKey();

        if (Input.GetKeyDown("r") && !isCasting) GetComponent<IPlayerInventory>()?.SwapWeapon();
    }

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
        // Both arrays are public and can be replaced from outside, so the shorter one sets the
        // limit.
        int n = Math.Min(skillCoolDown.Length, wait.Length);
        for (int i = 0; i < n; i++)
        {
            if (skillCoolDown[i] < 1) continue;
            // Frame times add up in wait until they reach 1, and the next frame takes a second
            // off. What lies above 1 is dropped, so a cooldown of 3 lasts slightly longer than 3
            // seconds.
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
            // Either the middle of the screen or the pointer picks the ground point, depending on
            // raycastAiming.
            var ray = raycastAiming
                ? cam.ViewportPointToRay(new Vector2(0.5f, 0.5f))
                : cam.ScreenPointToRay(Input.PointerPositionBottomLeft);
            // The player's own body is not ground to aim at.
            if (World.Physics().RayCast(ray.Origin, ray.Direction, out var hit, layerMask: ~(1 << PlayerLayer), includeTriggers: false))
            {
                // Kept after aiming ends, because SpawnSkill reads it later, once the cast time is
                // over. A ray that misses leaves the last point and distance in place.
                skillSpawnPos = hit.Point;
                // The colour shows last frame's distance: the marker turns the frame after it is measured.
                SetMarkerColour(dist > skillRange ? AimOutOfRange : AimInRange);
                if (skillAimProj != null) skillAimProj.Transform.Position = hit.Point + new Vector3(0f, MarkerHeight, 0f);
                dist = Vector3.Distance(hit.Point, Transform.Position);
            }
        }

        // A point exactly at skillRange still casts; beyond it the press puts the marker away
        // instead. A cast needs no cancel here, since CastStart closes the aim itself.
        if (Input.GetButton("Fire1") && Time.Time > nextFire && !isCasting)
        {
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

    /// <summary>
    /// These starting values match no valid slot, so the first request for a slot counts as a new
    /// press even in the opening frames.
    /// </summary>
    private int _skillCallFrame = -10;
    private int _skillCallSlot = -1;

    /// <summary>
    /// Casts slot sk (keys, touch buttons): at once from the player, or toggles ground aiming for that
    /// slot's own skill. A finger resting on a button asks every frame; only the first frame of such a
    /// press toggles the aim.
    /// </summary>
    public void TriggerSkill(int sk)
    {
        // Held means that this slot was also asked for in this frame or the one before. Calls in
        // frames 100, 101 and 102 make one press; the next call in frame 104 starts a new one.
        bool held = sk == _skillCallSlot && _skillCallFrame >= Time.FrameCount - 1;
        // Recorded before the checks below, so a finger that rests on the button through a freeze
        // is still one press when the freeze ends and does not toggle the aim.
        _skillCallSlot = sk;
        _skillCallFrame = Time.FrameCount;
        if (freeze || atkDelay || Time.TimeScale == 0f || (stat?.freeze ?? false) || isCasting) return;
        if (sk < 0 || sk >= skill.Count || skill[sk]?.skillPrefab == null) return;
        var slot = skill[sk];
        if (slot.skillSpawn == BSpawnType.FromPlayer)
        {
            // Repeated requests from a resting finger are let through here; isCasting and the
            // slot's cooldown decide whether another cast begins.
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
        // Leaves the aimed point and the selected slot alone, because a cast that has just begun
        // still needs them.
        skillAim = false;
        skillAimProj?.SetActive(false);
    }

    private void SetMarkerColour(Color colour)
    {
        // The search includes inactive objects, so the marker is found even while it is hidden.
        // Its alpha is kept and just the hue changes.
        var marker = skillAimProj?.GetComponentInChildren<GroundMarker>(includeInactive: true);
        if (marker != null) marker.Color = new Color(colour.R, colour.G, colour.B, marker.Color.A);
    }

    /// <summary>Mana after the hidden discount: mpReduce percent off, never below 0.</summary>
    public static int SkillCost(int manaCost, int mpReduce) =>
        mpReduce > 0 ? Math.Max(0, 100 - mpReduce) * manaCost / 100 : manaCost;

    // Started with every cast, power attack and hit taken: reused step bodies, not iterator methods.
    [KeptOnReuse] private List<CastSteps>? _castRuns;
    /// <summary>
    /// Each list is made on first use with a small starting capacity; that number saves a resize
    /// and is not a limit on runs.
    /// </summary>
    [KeptOnReuse] private List<PowerSteps>? _powerRuns;
    [KeptOnReuse] private List<OwnerSteps<AttackTriggerC>>? _knockRuns;

    /// <summary>One cast of slot skillID: mana, cast time, the attack object, follow-ups, cooldown.</summary>
    public IEnumerator MagicSkill(int skillID)
    {
        var run = RoutineSteps.Free(_castRuns ??= new(2), this, static a => new CastSteps(a));
        // The slot has to be set before the run is handed out, because its first step reads it. A
        // reused run would otherwise cast the slot of its last use.
        run.SkillId = skillID;
        return run;
    }

    /// <summary>
    /// Steps: 0 starts the cast, 1 releases the attack, 2 picks a follow-up, 3 makes it and goes
    /// back to 2, 4 is finished. With a cast time of 0.5, a delay of 0.3 and one follow-up of 0.2
    /// and 0.4, attacks appear at about 0.5 and 1.0 seconds and the cast ends at 1.4.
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
            // Drops what the cast referred to, so an idle run does not hold it in memory. The hit
            // index needs no reset, as step 1 sets it to 0.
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
                    // A refused cast ends without waiting. CastStart has not raised isCasting by
                    // then, so there is nothing to undo.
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
                    // Empty entries have been skipped by now. For the list null, A, null the index
                    // goes to 1, A is played, and the next pass runs on to 3 and ends the cast.
                    if (_hit >= hits.Length)
                    {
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
                    // Follow-ups use the slot's own spawn type, so those of a ground-aimed skill
                    // land on the same point as the first attack.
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
        // The marker goes away before any check, so a refused cast closes the aim as well.
        CancelAim();
        if (skillID < 0 || skillID >= skill.Count) return null;
        var slot = skill[skillID];
        if (slot.requireWeapon && weaponType != slot.requireWeaponType)
        {
            Log.Write(WrongWeaponText);
            return null;
        }
        if (skillID < skillCoolDown.Length && skillCoolDown[skillID] > 0) return null;
        // A cast breaks the combo, so the next blow is the first one again.
        c = 0;
        // A cost of 50 with mpReduce 20 becomes 80 * 50 / 100 = 40. The division drops fractions,
        // so 15 with mpReduce 10 costs 13.
        int cost = SkillCost(slot.manaCost, stat?.hiddenStatus.mpReduce ?? 0);
        if (stat == null || stat.mana < cost) return null;
        if (slot.sendMsg != "") SendMessage(slot.sendMsg);
        stat.mana -= cost;
        if (slot.skillAnimation == null)
        {
            Log.Write(MissingSkillClipText);
            return null;
        }
        // Taken at the start of the cast, so the release and the follow-ups do not read the stat
        // again.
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

        // The refusals all return above this line, which is why they need no clean-up. From here
        // on CastEnd has to run, or the player stays locked.
        isCasting = true;
        if (slot.whileAttack == whileAtk.MeleeFwd)
        {
            stat.canControl = false;
            // Unlike a combo's lunge, this is not limited to DashTime by the cast: it stays up
            // until CastEnd lowers it.
            meleefwd = true;
        }
        else if (slot.whileAttack == whileAtk.Immobile) stat.canControl = false;

        if (useKinegraph)
        {
            var animator = Animator();
            // A named trigger goes first; without an animator or a trigger name the animation is
            // chosen by clip name.
            if (animator != null && slot.kinegraphTriggerName != "") animator.SetTrigger(slot.kinegraphTriggerName);
            else GetComponent<PlayerKinegraphAnimationC>()?.AttackAnimation(slot.skillAnimation.Name);
        }
        else PlaySkillClip(slot.skillAnimation);

        if (slot.castEffect != null)
        {
            castEff = Instantiate(slot.castEffect, Transform.Position, Transform.Rotation);
            // Attached so that the effect moves with the player while casting; CastRelease
            // destroys it.
            castEff.Transform.SetParent(Transform, keepWorld: true);
        }

        nextFire = Time.Time + slot.skillDelay;
        orbit = OrbitCamera();
        // The camera is handed back through orbit, so CastRelease unlocks the very camera locked
        // here even if Maincam has changed meanwhile.
        if (orbit != null) orbit.lockOn = true;
        return slot;
    }

    /// <summary>After the cast time: the skill's attack object.</summary>
    private void CastRelease(SkillSetting slot, ARPGcameraC? orbit)
    {
        // The camera and the effect may have been destroyed during the cast time, so both are
        // checked again before use.
        if (orbit != null && orbit.IsAlive) orbit.lockOn = false;
        if (castEff != null && castEff.IsAlive) Destroy(castEff);
        castEff = null;
        // Raised at the release, while isCasting has been up since the start; movement, animation
        // and camera code can tell the two phases apart.
        onAttacking = true;

        SpawnSkill(slot.skillPrefab, slot.skillSpawn);
        if (slot.soundEffect != null) PlayOnce(slot.soundEffect);
    }

    /// <summary>After the last follow-up: the cooldown, and the player free again.</summary>
    private void CastEnd(int skillID, SkillSetting slot)
    {
        // The cooldown counts from the end of the last follow-up, not from the key press;
        // isCasting covers the time before.
        if (skillID < skillCoolDown.Length) skillCoolDown[skillID] = slot.coolDown;
        isCasting = false;
        onAttacking = false;
        meleefwd = false;
        // The stat cannot have been missing when the cast began, because CastStart refuses to cast
        // without one.
        stat!.canControl = true;
    }

    private void PlaySkillClip(IAsset clip)
    {
        var clips = ClipUse.Of(mainModel);
        if (clips == null) return;
        // A real clip can be played directly. Any other asset is matched by name against the
        // states on the model, and nothing plays when there is no match.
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
        var copy = where == BSpawnType.AtMouse
            ? Instantiate(template, skillSpawnPos, Transform.Rotation)
            : Instantiate(template, point.Position, point.Rotation);
        var carrier = copy.GetComponent<BulletStatusC>();
        // Done as soon as the copy exists, because parts on it read the carrier when they start:
        // AreaDamageSkillC deals its first round of damage there from these values.
        if (carrier != null) carrier.Setting(str, matk, "Player", SceneObject);
        else Log.Write($"The skill prefab {template.Name} has no BulletStatusC");
    }

    private ARPGcameraC? OrbitCamera()
    {
        var rig = Maincam;
        // With no living rig the callers get null and go on without locking a camera.
        if (rig == null || !rig.SceneObject.IsAlive) return null;
        return rig.SceneObject.GetComponent<ARPGcameraC>();
    }

    // ------------------------------------------------------------------ combos

    /// <summary>A combo step from a touch button, under the same timing as held "Fire1".</summary>
    public void TriggerAttack()
    {
        // In mobileMode OnFrame ignores "Fire1", so blows come through here. Both ways apply the
        // same grace period and start the same routine.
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
        /// <summary>
        /// Found at the wind-up but needed at the strike, so it is carried between steps here.
        /// </summary>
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
                    // The strike itself chooses the wait: a short gap within the combo, or the
                    // clip's time after the last blow.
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
                    // Only raises the flag; the movement itself happens in OnFrame until the next
                    // step lowers it.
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
        // Given a value at once because the refusals below return early; 0 also stands when no
        // clip length is found.
        clipWait = 0f;
        // Catches an index left past the end after the combo list was made shorter. The list must
        // not be empty, since entry 0 would then throw; the code that starts a blow checks this.
        if (c >= attackCombo.Count) c = 0;
        if (stat?.dodge ?? false) return false;
        // An id of 0 or less asks for nothing. Otherwise each blow uses up one item, so a combo of
        // three needs three.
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
        // A missing clip matters only to clip playback; with useKinegraph the blow can go on
        // without one.
        if (clip == null && !useKinegraph)
        {
            Log.Write(MissingComboClipText);
            return false;
        }

        str = stat?.addAtk ?? 0;
        matk = stat?.addMatk ?? 0;
        isCasting = true;
        onAttacking = true;
        // Turned before the lunge starts, because the dash follows the player's forward direction.
        AimSwing();

        if (whileAttack == whileAtk.MeleeFwd)
        {
            // A swing in a sprint keeps the run: the stride carries the beast on faster than the lunge
            // would, and stopping it to strike is what made the beast lose its prey.
            if (!Sprinting())
            {
                // Control is taken here and given back by ComboRecover; the lunge runs beside the
                // blow as its own routine.
                if (stat != null) stat.canControl = false;
                StartRoutine(nameof(MeleeDash));
            }
        }
        else if (whileAttack == whileAtk.Immobile)
        {
            if (stat != null) stat.canControl = false;
        }

        // The voice list may be shorter than the combo; blows past its end have no voice.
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
            // No length is read here, so clipWait stays 0 and the last blow of such a combo adds
            // no pause for its clip.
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
                // A state of 1.0 seconds gives a wait of 0.7; one shorter than 0.3 gives 0 instead
                // of a negative wait.
                clipWait = MathF.Max(0f, length - 0.3f);
            }
        }
        return true;
    }

    /// <summary>The blow itself: the hit object, then what to wait for before recovering.</summary>
    private Wait ComboStrike(float clipWait, out bool last)
    {
        // In a combo of three the strikes take c from 0 to 1, 1 to 2 and 2 to 3. At 3 the count is
        // reached, so that blow is the last and c returns to 0.
        c += 1;
        nextFire = Time.Time + attackSpeed;
        // Aimed again at the blow: the target may have moved during the wind-up.
        AimSwing();
        SpawnSwing();
        last = c >= attackCombo.Count;
        // The same length as the nextFire gap set above, so the blow recovers at about the moment
        // the next one is allowed.
        if (!last) return Wait.Seconds(attackSpeed);
        c = 0;
        // Holds back input and movement in OnFrame until the closing clip has had its time.
        atkDelay = true;
        return Wait.Seconds(clipWait);
    }

    private void ComboRecover(bool last)
    {
        // Blows within the combo did not raise this flag, so they leave it alone.
        if (last) atkDelay = false;
        isCasting = false;
        onAttacking = false;
        // Control comes back whichever movement mode the blow used; for a blow that did not take
        // it this changes nothing.
        if (stat != null) stat.canControl = true;
    }

    /// <summary>A melee swing from an animation event: the same copy a combo step makes.</summary>
    public void SpawnAttackPrefab()
    {
        if (attackPrefab == null) return;
        // No wind-up comes before this call, so the attack values are refreshed here. The combo
        // index, the timing and the aim stay as they are.
        str = stat?.addAtk ?? 0;
        matk = stat?.addMatk ?? 0;
        SpawnSwing();
    }

    /// <summary>
    /// Kept between calls so that a swing need not search for its components again; Sprinting looks
    /// them up anew when they are missing or dead.
    /// </summary>
    [NonCopied] private CharacterMotorC? _ownMotor;
    [NonCopied] private PlayerInputControllerC? _ownInput;

    /// <summary>Whether the attacker runs forward faster than it walks (a sprint, or just out of one).</summary>
    private bool Sprinting()
    {
        // When the stored component cannot be used, the right-hand side both looks it up and
        // stores it; it may still be null, which the next check handles.
        var motor = _ownMotor != null && _ownMotor.IsAlive ? _ownMotor : _ownMotor = GetComponent<CharacterMotorC>();
        var input = _ownInput != null && _ownInput.IsAlive ? _ownInput : _ownInput = GetComponent<PlayerInputControllerC>();
        if (motor == null || input == null || !motor.Enabled || !motor.grounded) return false;
        // The dot product counts just the speed along the heading: running sideways gives 0,
        // backwards a negative value. With walkSpeed 3 the limit is DashSpeed, 5; with walkSpeed 6
        // it is 6.5.
        return Vector3.Dot(motor.movement.velocity, Transform.Forward) > MathF.Max(DashSpeed, input.walkSpeed + 0.5f);
    }

    /// <summary>Turns the attacker to the civilian or enemy its swing should land on, if one is within reach.</summary>
    private void AimSwing()
    {
        if (softAimReach <= 0f) return;
        var yaw = SoftAim.Pick(World, Transform, softAimReach, softAimAngle);
        // Replaces the whole rotation, so any pitch or roll is set to 0. With no target the
        // heading stays as it was.
        if (yaw.HasValue) Transform.Rotation = Angles.FromEuler(0, yaw.Value, 0);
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
        // Names the player as the shooter, which lets damage code skip the player and choose the
        // opposing side.
        carrier.Setting(str, matk, "Player", SceneObject);
        int drain = stat?.hiddenStatus.drainTouch ?? 0;
        // Added to what the copy brings along: 5 on the prefab and 3 from the stat make 8. The
        // prefab itself is not changed.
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

    // ------------------------------------------------------------------ power attacks

    public void PowerAttack_1()
    {
        // The flag is raised by the routine's first step and lowered by its last, so one side
        // cannot start again while it is still running; each side has its own flag.
        if (!_playRight && !PlayControls.Frozen) StartRoutine(nameof(Wait_Power1));
    }

    public void PowerAttack_2()
    {
        if (!_playLeft && !PlayControls.Frozen) StartRoutine(nameof(Wait_Power2));
    }

    public IEnumerator Wait_Power1() => Power(right: true);

    public IEnumerator Wait_Power2() => Power(right: false);

    private PowerSteps Power(bool right)
    {
        var run = RoutineSteps.Free(_powerRuns ??= new(2), this, static a => new PowerSteps(a));
        // Set before the run is returned, because a reused run still holds the side of its last
        // use.
        run.Right = right;
        return run;
    }

    /// <summary>A power attack: the player held, the clip, the hit object after a moment, then free again.</summary>
    private sealed class PowerSteps : RoutineSteps
    {
        private readonly AttackTriggerC _a;
        public bool Right;
        private PlayerInputControllerC? _input;
        private CharacterMotorC? _motor;
        private PlayerAnimationC? _gait;

        public PowerSteps(AttackTriggerC a) => _a = a;

        protected override void Ended()
        {
            _input = null;
            _motor = null;
            _gait = null;
        }

        private AnimationClip? Anim => Right ? _a._powerRightAnim : _a._powerLefttAnim;

        public override bool MoveNext()
        {
            var a = _a;
            switch (Step)
            {
                case 0:
                {
                    if (Right) a._playRight = true;
                    else a._playLeft = true;
                    // The components found here are kept for the last step, so the same ones that
                    // were switched off are switched on again.
                    _input = a.OnModel<PlayerInputControllerC>();
                    _motor = a.OnModel<CharacterMotorC>();
                    _gait = a.OnModel<PlayerAnimationC>();
                    if (_input != null) _input.unableToMove = true;
                    if (_motor != null) _motor.Enabled = false;
                    if (_gait != null) _gait.Enabled = false;
                    var clips = ClipUse.Of(a.mainModel);
                    var anim = Anim;
                    if (anim != null && clips != null)
                    {
                        ClipUse.State(clips, anim).Speed = a.attackAnimationSpeed;
                        clips.PlayQueued(anim.Name, QueueMode.PlayNow);
                    }
                    Step = 1;
                    Current = Wait.Seconds(PowerSpawnDelay);
                    return true;
                }
                case 1:
                {
                    // The copy keeps its template's own hit values.
                    var template = Right ? a.power1 : a.power2;
                    if (template != null)
                    {
                        var at = (Right ? a.PointP_1 : a.PointP_2) ?? a.Transform;
                        a.World.Copy(template, at.Position, at.Rotation);
                    }
                    else a.Log.Write($"{a.Name} has no power attack prefab");
                    Step = 2;
                    // Counted from the spawn: a clip of 1.5 seconds waits 1.3 here, after the 0.5
                    // before the spawn, so the player is held for about 1.8 seconds.
                    Current = Wait.Seconds((Anim?.Length ?? 0f) - PowerEndEarly);
                    return true;
                }
                case 2:
                    if (_input != null) _input.unableToMove = false;
                    if (_motor != null) _motor.Enabled = true;
                    if (_gait != null) _gait.Enabled = true;
                    if (Right) a._playRight = false;
                    else a._playLeft = false;
                    Step = 3;
                    return false;
                default:
                    return false;
            }
        }
    }

    // ------------------------------------------------------------------ being hit

    /// <summary>"Flinch" from a hit: the hurt voice, and a short knock-back unless an attack holds the player.</summary>
    public void Flinch(Vector3 dir)
    {
        // A hit that leaves no health makes no hurt sound, and neither does a player without a
        // StatusC, whose health counts as 0.
        if (sound.hurtVoice != null && (stat?.health ?? 0) > 0) PlayOnce(sound.hurtVoice);
        if (GlobalConditionC.freezePlayer) return;
        knock = dir;
        // Attacks that took control away are not interrupted. One that lets the player walk, or a
        // blow struck in a sprint, leaves canControl up and can still be knocked back.
        if (isCasting && stat != null && !stat.canControl) return;

        if (stat != null) stat.canControl = false;
        StartRoutine(nameof(KnockBack));
        if (!useKinegraph && hurt != null)
        {
            var clips = ClipUse.Of(mainModel);
            if (clips != null) clips.PlayQueued(ClipUse.State(clips, hurt).Name, QueueMode.PlayNow);
        }
        else Animator()?.SetTrigger("hurt");
        if (stat != null) stat.canControl = true;
    }

    public IEnumerator KnockBack() => RoutineSteps.Free(_knockRuns ??= new(2), this, static a => new OwnerSteps<AttackTriggerC>(a, static (o, run) => o.KnockStep(run.At)));

    /// <summary>
    /// Step 0 raises flinch and waits, the next step lowers it. OnFrame moves the player meanwhile:
    /// a direction of length 1 gives about 6 * 0.2 = 1.2 units, and a zero direction gives no
    /// movement but still blocks input for that time.
    /// </summary>
    private object? KnockStep(int step)
    {
        if (step == 0)
        {
            flinch = true;
            return Wait.Seconds(KnockBackTime);
        }
        flinch = false;
        return OwnerSteps<AttackTriggerC>.Done;
    }

    // ------------------------------------------------------------------ interaction

    /// <summary>An interaction volume the player entered offers its message.</summary>
    public void GetActivator(SceneObject obj, string msg, string btn)
    {
        // The latest volume replaces an earlier one, so a single offer is held at a time.
        actvateObj = obj;
        actvateMsg = msg;
        buttonText = btn;
        showButton = true;
    }

    /// <summary>The player left an interaction volume; only the current one is forgotten.</summary>
    public void RemoveActivator(SceneObject obj)
    {
        // If the player enters B before leaving A, the exit from A arrives while B is current and
        // is ignored, so B's offer stays.
        if (obj != actvateObj) return;
        actvateObj = null;
        actvateMsg = "";
        buttonText = "";
        showButton = false;
    }

    public void Activator()
    {
        if (actvateObj == null || actvateMsg == "" || (stat?.freeze ?? false)) return;
        // The object may have been destroyed while its offer was still held; the message is then
        // not sent.
        if (!actvateObj.IsAlive) return;
        actvateObj.SendMessage(actvateMsg);
    }

    // ------------------------------------------------------------------ aiming

    /// <summary>Points the attack point at what the screen centre shows.</summary>
    public void Aiming()
    {
        var cam = Camera.MainOf(World);
        if (cam == null || attackPoint == null) return;
        var ray = cam.ViewportPointToRay(new Vector2(0.5f, 0.5f));
        var camPos = cam.Transform.Position;
        if (World.Physics().RayCast(ray.Origin, ray.Direction, out var hit)
            && !hit.SceneObject.CompareTag("Player") && hit.SceneObject != SceneObject)
        {
            attackPoint.LookAt(hit.Point);
            float toPlayer = Vector3.Distance(camPos, Transform.Position);
            // Something nearer to the camera than the player stands between the two and is no
            // target. With the player 5 away, a hit at 12 is kept and one at 3 falls through to
            // the line below.
            if (Vector3.Distance(camPos, hit.Point) >= toPlayer) return;
        }
        // Used when the ray hits nothing, hits the player or hits something too near: a point 100
        // units out, slightly off the middle of the view. It replaces the look direction set
        // above.
        attackPoint.LookAt(cam.ViewportToWorldPoint(new Vector3(0.52f, 0.54f, 100f)));
    }

    // ------------------------------------------------------------------ helpers

    private Animator? Animator() => mainModel?.GetComponentInChildren<Animator>(includeInactive: true);

    /// <summary>
    /// The model's component wins over the attacker's own, and the result is null when neither has
    /// one.
    /// </summary>
    private T? OnModel<T>() where T : class => mainModel?.GetComponent<T>() ?? GetComponent<T>();

    /// <summary>
    /// Stays silent when the object has no AudioSource, so callers need not check for one.
    /// </summary>
    private void PlayOnce(AudioClip clip) => GetComponent<AudioSource>()?.PlayOneShot(clip);
}
