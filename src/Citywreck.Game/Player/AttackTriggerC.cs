/*
 * Drives the player's combat and interaction. OnWake ties the object to its stats, camera rig,
 * minimap, attack point and physics layer, and settles useKinegraph, which decides between clips
 * and an Animator. OnFrame then works through a row of gates: interaction and cooldowns run first,
 * freezes and blocks stop the rest, knock-back or dash moves the capsule, and only after that can
 * attacks, guards and skills start. A hit arrives through Flinch, whose routine works on the
 * flinch flag that OnFrame reads to push the player. Interaction volumes register through
 * GetActivator, and Activator sends the stored message.
 */
using System.Collections;
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Combat;
using Citywreck.Game.Common;

namespace Citywreck.Game.Player;

/// <summary>
/// The player's attacks. Sets the player up when it wakes (tag, camera rig, minimap, attack point,
/// sound, physics layer), turns held "Fire1" into melee combos and "Fire2" into guards, runs the two
/// power attacks, knocks the player back when hit and forwards the interaction key.
/// </summary>
public partial class AttackTriggerC : Component, IAttackControllerState
{
    public const string MissingComboClipText = "Please assign attack animation in Attack Combo";
    public const string RequireText = "Require ";

    /// <summary>A press later than this after <see cref="nextFire"/> starts the combo again.</summary>
    public const float ComboGrace = 0.5f;
    public const float DashTime = 0.2f;
    public const float DashSpeed = 5f;
    public const float KnockBackTime = 0.2f;
    public const float KnockBackSpeed = 6f;
    public const float PowerSpawnDelay = 0.5f;
    public const float PowerEndEarly = 0.2f;
    public const int ComboLayer = 15;
    public const int PlayerLayer = 10;
    public const int NoCollisionLayer = 11;

    public SceneObject? mainModel;
    public Transform? attackPoint;
    public SceneObject? attackPrefab;
    public bool notActive;
    public bool useKinegraph;
    public AtkKinegraph kinegraphSetting = new();
    public whileAtk whileAttack = whileAtk.MeleeFwd;
    public AimType aimingType = AimType.Raycast;
    public bool atkDelay;
    public bool freeze;
    public float attackSpeed = 0.15f;
    public float nextFire;
    public float atkDelay1 = 0.1f;
    /// <summary>
    /// Three empty slots still make a list with a Count of 3, so a Count check alone does not prove
    /// that a clip is assigned.
    /// </summary>
    public List<AnimationClip?> attackCombo = new() { null, null, null };
    public AnimationClip? blockingAnimation;
    public float attackAnimationSpeed = 1f;
    public AudioClip? attackSoundEffect;
    public List<SkillSetting> skill = Enumerable.Range(0, 8).Select(_ => new SkillSetting()).ToList();
    public AnimationClip? hurt;
    public bool meleefwd;
    public bool isCasting;
    public int c;

    /// <summary>The camera rig made by the player's set-up; one per world.</summary>
    public static Transform? Maincam
    {
        get => Slot.Maincam;
        set => Slot.Maincam = value;
    }

    public SceneObject? MaincamPrefab;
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
    public int[] skillCoolDown = Array.Empty<int>();
    public float[] wait = Array.Empty<float>();
    public bool skillAim;
    public SceneObject? skillAimProjector;
    public SceneObject? skillAimProj;
    public float dist;
    public Vector3 skillSpawnPos;
    public float skillRange = 25f;
    public int skSelect;
    public bool canBlock = true;
    /// <summary>
    /// Both the price of a guard and the amount of stamina that must be exceeded to start one.
    /// </summary>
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

    private sealed class Shared { public Transform? Maincam; }

    /// <summary>
    /// Kept in the running world's state and not in a static field, so a rig belongs to its own
    /// world. Reading or setting Maincam while no world is running throws.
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
        // Must come before the Animator and clip look-ups below, because they search mainModel and
        // find nothing while it is null.
        if (mainModel == null) mainModel = SceneObject;
        stat = GetComponent<StatusC>();
        GlobalConditionC.mainPlayer = SceneObject;
        if (stat != null) stat.mainModel = mainModel;

        // Finding an Animator turns useKinegraph on whatever was set before. It has to happen
        // before the value is copied to stat and before the clip set-up further down, which is
        // skipped when it is true.
        if (Animator() != null) useKinegraph = true;
        if (stat != null) stat.useKinegraph = useKinegraph;

        SceneObject.Tag = "Player";

        // Both arrays get one entry per skill as the list stands at this moment, which is eight
        // with the default list.
        skillCoolDown = new int[skill.Count];
        wait = new float[skill.Count];

        controller = GetComponent<CharacterCapsule>();

        if (MaincamPrefab != null)
        {
            // The old cameras go before the new rig is copied. The other way round, a rig carrying
            // the same tag would be found and destroyed with them.
            foreach (var cam in World.FindAllWithTag("MainCamera")) Destroy(cam);
            var rig = World.Copy(MaincamPrefab, Transform.Position, Transform.Rotation);
            Maincam = rig.Transform;
        }
        // Also runs without a prefab, so a rig already stored for this world is aimed at this
        // player. The IsAlive test covers a stored rig whose object has since been destroyed.
        if (Maincam != null && Maincam.SceneObject.IsAlive)
        {
            var orbit = Maincam.SceneObject.GetComponent<ARPGcameraC>();
            if (orbit != null) orbit.target = Transform;
        }

        str = stat?.addAtk ?? 0;
        matk = stat?.addMatk ?? 0;

        if (attackCombo.Count > 0 && !useKinegraph)
        {
            var clips = ClipUse.Of(mainModel);
            foreach (var clip in attackCombo)
            {
                // The first empty slot ends the loop: with clip, null, clip only the first one
                // gets ComboLayer.
                if (clip == null) break;
                if (clips != null) ClipUse.State(clips, clip).Layer = ComboLayer;
            }
        }

        if (attackPoint == null)
        {
            var point = World.Create("Attack Point", Transform.Position, SceneObject);
            point.Transform.Rotation = Transform.Rotation;
            attackPoint = point.Transform;
        }

        if (!useKinegraph)
        {
            var gait = GetComponent<PlayerAnimationC>();
            // The animation component's clip replaces the one assigned here, even when its own is
            // null.
            if (gait != null) hurt = gait.hurt;
        }

        if (skillAimProjector != null)
        {
            // The marker keeps its prefab's rotation, not the player's, and stays inactive until
            // aiming needs it.
            skillAimProj = World.Copy(skillAimProjector, Transform.Position, skillAimProjector.Transform.Rotation, SceneObject);
            skillAimProj.SetActive(false);
        }

        if (GetComponent<AudioSource>() == null) SceneObject.AddComponent<AudioSource>(a => a.PlayOnWake = false);

        SceneObject.Layer = PlayerLayer;
        // The rule is for the pair of layers, not for this object alone: whatever is on layer 10
        // passes through whatever is on layer 11.
        World.Physics().IgnoreLayerCollision(PlayerLayer, NoCollisionLayer);

        var minimap = World.FindWithTag("Minimap")?.GetComponent<MinimapOnOffC>()?.minimapCam;
        var minimapCamera = minimap?.GetComponent<MinimapCameraC>();
        if (minimapCamera != null) minimapCamera.target = Transform;
    }

    // ------------------------------------------------------------------ every frame

    protected override void OnFrame()
    {
        // Interaction and cooldowns come before the gates below, so cooldowns keep running while
        // the player is frozen or blocking. Activator makes its own check of stat.freeze.
        if (Input.GetKeyDown("e")) Activator();

        CountDownSkillCooldowns();

        // A time scale of zero is a paused game; leaving here keeps held buttons from starting
        // attacks during it.
        if (freeze || atkDelay || Time.TimeScale == 0f || (stat?.freeze ?? false)) return;
        if (GlobalConditionC.freezeAll || GlobalConditionC.freezePlayer || (stat?.block ?? false)) return;

        if (controller != null)
        {
            // The return makes a flinch exclusive: no dash, attack, guard or skill starts in a
            // frame that pushes the player back. Multiplying by DeltaTime keeps the distance
            // independent of the frame rate.
            if (flinch)
            {
                controller.Move(knock * KnockBackSpeed * Time.DeltaTime);
                return;
            }
            if (meleefwd) controller.Move(Transform.Forward * DashSpeed * Time.DeltaTime);
        }

        // Knock-back and the dash above are not the player's doing; what follows is.
        if (notActive || PlayControls.Frozen) return;

        // GetButton is true for as long as the button is held, so holding it starts the next swing
        // as soon as nextFire has passed.
        if (Input.GetButton("Fire1") && Time.Time > nextFire && !isCasting && !mobileMode && !skillAim)
        {
            // With nextFire at 10, a swing at 10.4 carries on the combo, while one at 10.6 starts
            // again from 0.
            if (Time.Time > nextFire + ComboGrace) c = 0;
            if (attackCombo.Count > 0) StartRoutine(nameof(AttackCombo));
        }

        var input = GetComponent<PlayerInputControllerC>();
        // The stamina test is strict: with a cost of 30, a player holding exactly 30 cannot guard,
        // and one holding 31 is left with 1.
        if (input != null && canBlock && Input.GetButton("Fire2")
            && Time.Time > nextFire && !isCasting && !skillAim && !(stat?.block ?? false) && !mobileMode
            && input.stamina > blockStamina && !input.dodging)
        {
            input.stamina -= blockStamina;
            stat?.StartRoutine(nameof(StatusC.GuardUp), blockingAnimation?.Name ?? "");
            input.recover = true;
            input.recoverStamina = 0;
        }

        AimAndFireSkill();
        SelectSkillByKey();

        if (Input.GetKeyDown("r") && !isCasting) GetComponent<IPlayerInventory>()?.SwapWeapon();
    }

    // ------------------------------------------------------------------ being hit

    /// <summary>"Flinch" from a hit: the hurt voice, and a short knock-back unless an attack holds the player.</summary>
    public void Flinch(Vector3 dir)
    {
        // A dead player makes no sound. Without a StatusC health counts as 0, so the voice is
        // silent then too.
        if (sound.hurtVoice != null && (stat?.health ?? 0) > 0) PlayOnce(sound.hurtVoice);
        if (GlobalConditionC.freezePlayer) return;
        knock = dir;
        // During a cast that has already taken control away, the hit has stored its direction and
        // played its voice but starts no push and no hurt animation.
        if (isCasting && stat != null && !stat.canControl) return;

        if (stat != null) stat.canControl = false;
        StartRoutine(nameof(KnockBack));
        // The Animator branch is also taken in clip mode when no hurt clip is set, and then does
        // nothing if the model has no Animator.
        if (!useKinegraph && hurt != null)
        {
            var clips = ClipUse.Of(mainModel);
            if (clips != null) clips.PlayQueued(ClipUse.State(clips, hurt).Name, QueueMode.PlayNow);
        }
        else Animator()?.SetTrigger("hurt");
        if (stat != null) stat.canControl = true;
    }

    /// <summary>
    /// OnFrame moves the player along knock while flinch is true. At KnockBackSpeed 6 for 0.2
    /// seconds, a direction of length 1 gives a push of about 1.2 units.
    /// </summary>
    public IEnumerator KnockBack() => RoutineSteps.Free(_knockRuns ??= new(2), this,
        static a => new OwnerSteps<AttackTriggerC>(a, static (o, run) => OwnerSteps<AttackTriggerC>.Raise(ref o.flinch, run.At, KnockBackTime)));

    // ------------------------------------------------------------------ interaction

    /// <summary>An interaction volume the player entered offers its message.</summary>
    public void GetActivator(SceneObject obj, string msg, string btn)
    {
        actvateObj = obj;
        actvateMsg = msg;
        buttonText = btn;
        showButton = true;
    }

    /// <summary>The player left an interaction volume; only the current one is forgotten.</summary>
    public void RemoveActivator(SceneObject obj)
    {
        // Where volumes overlap, entering B before leaving A makes B current; the late call for A
        // must not wipe B's prompt.
        if (obj != actvateObj) return;
        actvateObj = null;
        actvateMsg = "";
        buttonText = "";
        showButton = false;
    }

    public void Activator()
    {
        if (actvateObj == null || actvateMsg == "" || (stat?.freeze ?? false)) return;
        // The stored reference can outlast its object, for instance when a pickup is destroyed
        // while the player stands in it.
        if (!actvateObj.IsAlive) return;
        actvateObj.SendMessage(actvateMsg);
    }

    // ------------------------------------------------------------------ helpers

    private Animator? Animator() => mainModel?.GetComponentInChildren<Animator>(includeInactive: true);

    /// <summary>
    /// The model is searched first and the player's own object second, so the component may sit on
    /// either; null when neither has it.
    /// </summary>
    private T? OnModel<T>() where T : class => mainModel?.GetComponent<T>() ?? GetComponent<T>();

    private void PlayOnce(AudioClip clip) => GetComponent<AudioSource>()?.PlayOneShot(clip);
}
