using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Combat;
using Citywreck.Game.Npc;
using Citywreck.Game.Player;
using Citywreck.Game.Rampage;

namespace Citywreck.Content;

/// <summary>
/// The wilds' creatures as templates, made once per world: a goblin (melee), a spitter (ranged), a
/// brute (three-blow combo, throws rocks from afar), a flier, a boss with monster skills, a wolf ally,
/// the pup a skill summons, and the sentry turrets of the beast and of the boss. Goblins, spitters and
/// fliers leave a corpse that brings them back at a spawn point.
/// </summary>
public sealed class MonsterTemplates
{
    /// <summary>
    /// A corpse's RespawnMonsterC gets this as its pointName, so the scene needs matching spawn
    /// points for goblins and spitters to return to.
    /// </summary>
    public const string SpawnPointTag = "SpawnPoint";
    /// <summary>Fliers come back over the cliffs, not in the camp.</summary>
    public const string FlierSpawnTag = "FlierSpawn";

    /// <summary>
    /// The templates are null until Build has run, despite the null-forgiving start value, so get
    /// the set through Of and not by creating one directly.
    /// </summary>
    public SceneObject Goblin { get; private set; } = null!;
    public SceneObject Spitter { get; private set; } = null!;
    public SceneObject Brute { get; private set; } = null!;
    public SceneObject Flier { get; private set; } = null!;
    public SceneObject Boss { get; private set; } = null!;
    public SceneObject Wolf { get; private set; } = null!;
    public SceneObject Pup { get; private set; } = null!;
    /// <summary>Attack object of the beast's summoning skill.</summary>
    public SceneObject PupSummon { get; private set; } = null!;
    /// <summary>Attack object of the beast's turret skill.</summary>
    public SceneObject PlayerSentry { get; private set; } = null!;
    public SceneObject BossSentry { get; private set; } = null!;
    /// <summary>
    /// One popup template shared by the attack objects made here, from claws and shots to the
    /// quake, the pup summon and the sentries. It has to be assigned before any of them is built,
    /// as they read this property while being made.
    /// </summary>
    public SceneObject Popup { get; private set; } = null!;

    /// <summary>The set of this world (built on first use).</summary>
    public static MonsterTemplates Of(World world)
    {
        var t = world.State<MonsterTemplates>();
        if (t.Goblin == null)
        {
            TableChecks.Report(world, TableChecks.Monsters(EnemyRows(), AllyRows()));
            t.Build();
        }
        return t;
    }

    /// <summary>
    /// The plain number after the colours is the body scale. Goblin and spitter repeat theirs as a
    /// literal when making the corpse, 0.85 and 0.95, so a resized look needs the same change
    /// there.
    /// </summary>
    private static readonly CreatureKit.Look GoblinLook = new(new(0.45f, 0.68f, 0.3f), new(0.45f, 0.3f, 0.18f), new(0.2f, 0.14f, 0.1f), new(1f, 0.9f, 0.2f), 0.85f, Ears: true);
    private static readonly CreatureKit.Look SpitterLook = new(new(0.55f, 0.4f, 0.72f), new(0.3f, 0.22f, 0.4f), new(0.16f, 0.1f, 0.2f), new(0.4f, 1f, 0.4f), 0.95f, Belly: true);
    private static readonly CreatureKit.Look BruteLook = new(new(0.72f, 0.44f, 0.34f), new(0.3f, 0.3f, 0.34f), new(0.18f, 0.14f, 0.14f), new(1f, 0.3f, 0.2f), 1.45f, Horns: true, Belly: true);
    private static readonly CreatureKit.Look BossLook = new(new(0.3f, 0.3f, 0.42f), new(0.6f, 0.12f, 0.14f), new(0.1f, 0.08f, 0.12f), new(1f, 0.5f, 0.1f), 2.1f, Horns: true);
    private static readonly CreatureKit.Look FlierLook = new(new(0.35f, 0.45f, 0.65f), new(0.85f, 0.6f, 0.2f), new(0.15f, 0.15f, 0.22f), new(1f, 1f, 0.4f), 0.9f);
    /// <summary>
    /// Wolf and pup go through the same builder; the scale of 1 against 0.65 also sizes the pup's
    /// capsule, corpse and bite point.
    /// </summary>
    private static readonly CreatureKit.Look WolfLook = new(new(0.62f, 0.62f, 0.66f), new(0.85f, 0.85f, 0.88f), new(0.2f, 0.2f, 0.24f), new(0.3f, 0.8f, 1f), 1f);
    private static readonly CreatureKit.Look PupLook = new(new(0.9f, 0.62f, 0.3f), new(1f, 0.9f, 0.7f), new(0.35f, 0.2f, 0.1f), new(0.2f, 0.2f, 0.2f), 0.65f);

    /// <summary>
    /// One ground enemy's numbers: its capsule, its status, how far it sees and how it chases, and its blow (the
    /// wind-up, the pause after it, and the point it starts from).
    /// </summary>
    internal sealed record EnemyRow(
        string Name, float Height, float Radius,
        int Health, int Atk, int Def,
        float Approach, float Detect, float LostSight, float Speed,
        float Cast, float Delay, string PointName, Vector3 PointAt,
        bool Stable = false, float Leash = 0f);

    private static readonly EnemyRow GoblinRow = new("Goblin", 1.6f, 0.45f, 60, 6, 2, 1.8f, 14f, 40f, 4.5f, 0.3f, 0.7f, "AttackPoint", new(0, 0.9f, 0.3f));
    // Near enough to be reached, and noticing the beast only once it is in the camp.
    private static readonly EnemyRow SpitterRow = new("Spitter", 1.8f, 0.5f, 50, 4, 1, 7f, 12f, 40f, 3f, 0.3f, 2.2f, "Mouth", new(0, 1.55f, 0.4f));
    private static readonly EnemyRow FlierRow = new("Flier", 1.4f, 0.5f, 45, 6, 1, 1.8f, 18f, 50f, 5f, 0.25f, 0.8f, "Beak", new(0, 0.8f, 0.4f));
    /// <summary>The brute's row is its club up close; its rock from afar is the long-range set.</summary>
    private static readonly EnemyRow BruteRow = new("Brute", 2.6f, 0.75f, 240, 9, 5, 2.4f, 16f, 45f, 3.6f, 0.3f, 1f, "Fist", new(0, 1.3f, 0.6f));
    private const float BruteComboDelay = 0.35f;
    private static readonly EnemyRow BossRow = new(BossName, 3.6f, 1.05f, 900, 11, 6, 3.2f, 16f, 30f, 3f, 0.35f, 1.2f, "SlamPoint", new(0, 1.5f, 1.2f), Stable: true, Leash: BossLeash);
    /// <summary>The boss keeps to its ring and the ground round it: past this it goes back (metres from where it stands).</summary>
    public const float BossLeash = 18f;

    /// <summary>One ally's numbers: its health and attack, the bites of its string and its pace.</summary>
    internal sealed record AllyRow(string Name, CreatureKit.Look Look, int Health, int Hits, int Atk, float Speed);

    private static readonly AllyRow WolfRow = new("Wolf", WolfLook, 260, 3, 8, 7f);
    private static readonly AllyRow PupRow = new("Pup", PupLook, 120, 1, 5, 7.5f);

    /// <summary>Every creature's row, for the table check.</summary>
    internal static EnemyRow[] EnemyRows() => new[] { GoblinRow, SpitterRow, FlierRow, BruteRow, BossRow };
    internal static AllyRow[] AllyRows() => new[] { WolfRow, PupRow };

    private void Build()
    {
        Popup = BeastAttackKit.PopupTemplate();
        var clawFx = BeastAttackKit.HitSparks("ClawSparks", new Color(1f, 0.45f, 0.3f), 14, 4f);
        var bites = BeastAttackKit.HitSparks("BiteSparks", new Color(0.7f, 0.9f, 1f), 14, 4f);

        var claw = Melee("GoblinClaw", new Vector3(1.2f, 1.2f, 1.4f), 5, 8, clawFx);
        // Spit flies slowly enough to be seen coming and stepped out of, and glows with a tail.
        var spit = Shot("SpitBall", new Color(0.5f, 1f, 0.3f), 0.35f, 10f, 4, 7, AtkType.Magic, BeastAttackKit.HitSparks("SpitSplash", new Color(0.5f, 1f, 0.3f), 20, 3f));
        var club = Melee("BruteClub", new Vector3(2.4f, 1.6f, 2f), 9, 13, clawFx);
        var rock = Shot("ThrownRock", new Color(0.5f, 0.46f, 0.42f), 0.4f, 16f, 8, 12, AtkType.Physic, BeastAttackKit.HitSparks("RockDust", new Color(0.7f, 0.65f, 0.55f), 22, 4f), rockMesh: true);
        var peck = Melee("FlierPeck", new Vector3(1f, 1.2f, 1.2f), 4, 7, clawFx);
        var bite = Melee("AllyBite", new Vector3(1.4f, 1.2f, 1.6f), 6, 10, bites);
        var pupBite = Melee("PupBite", new Vector3(1f, 1f, 1.2f), 4, 6, bites);

        Goblin = Goblins(claw);
        Spitter = Spitters(spit);
        Brute = Brutes(club, rock);
        Flier = Fliers(peck);
        BossSentry = Sentry("BossSentry", new Color(0.6f, 0.12f, 0.14f), Shot("BossBolt", new Color(1f, 0.35f, 0.15f), 0.22f, 22f, 4, 6, AtkType.Magic, clawFx));
        Boss = Bosses(BossSentry);
        Wolf = Wolves(WolfRow, bite);
        Pup = Wolves(PupRow, pupBite);
        PupSummon = Summon();
        Link();
        PlayerSentry = Sentry("Sentry", new Color(0.25f, 0.55f, 0.9f), Shot("SentryBolt", new Color(0.4f, 0.8f, 1f), 0.2f, 24f, 5, 8, AtkType.Physic, bites));
    }

    // ------------------------------------------------------------------ attack objects

    private SceneObject Melee(string name, Vector3 size, int min, int max, SceneObject fx) =>
        BeastAttackKit.HitBox(name, size, new Vector3(0, 0, size.Z / 2), Popup, b =>
        {
            b.damage = min; b.damageMax = max; b.variance = 10;
            b.hitEffect = fx;
        });

    /// <summary>A projectile that flies straight, bursts on walls and fades after a few seconds.</summary>
    private SceneObject Shot(string name, Color color, float radius, float speed, int min, int max, AtkType type, SceneObject fx, bool rockMesh = false)
    {
        // Shots, slams, glows, corpses, summons and sentries come with every fight: destroyed ones are kept and revived.
        var shot = new SceneObject(name) { ReuseCopies = true };
        shot.AddComponent<SphereCollider>(c => { c.Radius = radius; c.IsTrigger = true; });
        shot.AddComponent<BulletStatusC>(b =>
        {
            b.damage = min; b.damageMax = max; b.variance = 10; b.AttackType = type;
            b.Popup = Popup; b.flinch = true; b.hitEffect = fx;
        });
        shot.AddComponent<BulletShotC>(s => s.Speed = speed);
        shot.AddComponent<DestroyObjectC>(d => d.duration = 2.5f);
        var look = CreatureKit.Node(name + "Look", shot);
        look.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = rockMesh ? Shapes.Box(new Vector3(radius * 1.8f)) : Shapes.Sphere(radius, 4, 7);
            r.Material = new Material(name, color) { Emissive = rockMesh ? Color.Clear : color };
        });
        if (!rockMesh)
        {
            // A halo and a fading tail behind it: a shot reads as a shot, and shows which way it flies.
            var halo = CreatureKit.Node(name + "Halo", shot);
            halo.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = Shapes.Sphere(radius * 1.7f, 4, 7);
                r.Material = new Material(name + " halo", new Color(color.R, color.G, color.B, 0.35f)) { Emissive = color };
            });
            for (int i = 1; i <= 3; i++)
            {
                float k = 1f - i * 0.22f;
                var bit = CreatureKit.Node(name + "Tail" + i, shot, new Vector3(0, 0, -radius * 1.5f * i));
                bit.AddComponent<MeshRenderer>(r =>
                {
                    r.Mesh = Shapes.Sphere(radius * k, 3, 6);
                    r.Material = new Material(name + " tail " + i, new Color(color.R, color.G, color.B, 0.75f * k)) { Emissive = color };
                });
            }
        }
        return shot;
    }

    // ------------------------------------------------------------------ creatures

    private static SceneObject Root(EnemyRow row)
    {
        var o = new SceneObject(row.Name);
        o.Tag = "Enemy";
        o.AddComponent<CharacterCapsule>(c => { c.Center = new Vector3(0, row.Height / 2, 0); c.Height = row.Height; c.Radius = row.Radius; });
        o.AddComponent<CharacterMotorC>();
        o.AddComponent<AudioSource>(a => a.PlayOnWake = false);
        return o;
    }

    /// <summary>
    /// The point is a child of the creature, so it moves and turns with it, and a copy of the
    /// creature brings its own.
    /// </summary>
    private static Transform Point(SceneObject root, string name, Vector3 local) => CreatureKit.Node(name, root, local).Transform;

    private static StatusC Status(SceneObject o, SceneObject model, EnemyRow row, SceneObject? corpse)
    {
        return o.AddComponent<StatusC>(s =>
        {
            s.characterName = row.Name;
            s.maxHealth = s.health = s.totalMaxHealth = row.Health;
            s.atk = row.Atk; s.def = row.Def; s.matk = row.Atk; s.mdef = row.Def / 2;
            s.mainModel = model;
            s.deathBody = corpse;
            s.poisonEffect = TrainingDummy.PoisonEffect;
            s.silenceEffect = TrainingDummy.SilenceEffect;
            s.stunEffect = TrainingDummy.StunEffect;
            s.webbedUpEffect = TrainingDummy.WebEffect;
        });
    }

    public const string BossName = "Boss";
    /// <summary>What the player reads on the enemy bar; the object keeps <see cref="BossName"/>.</summary>
    public const string BossTitle = "Ashhorn the Warlord";

    /// <summary>Seconds before a fallen goblin stands again at a spawn point (spitters take five more).</summary>
    public const float RespawnDelay = 20f;

    /// <summary>A plain ground enemy's behaviour from its row, with its clips and its blow.</summary>
    private static AIsetC Behaviour(SceneObject o, SceneObject model, EnemyRow row, AnimationClip moving, AnimationClip idle,
        AnimationClip attack, AnimationClip hurt, SceneObject blow, AudioClip? voice = null)
    {
        var point = Point(o, row.PointName, row.PointAt);
        return o.AddComponent<AIsetC>(a =>
        {
            a.mainModel = model;
            a.approachDistance = row.Approach;
            a.detectRange = row.Detect;
            a.lostSight = row.LostSight;
            a.homeLeash = row.Leash;
            a.speed = row.Speed;
            a.stability = row.Stable;
            a.movingAnimation = moving; a.idleAnimation = idle; a.attackAnimation = attack; a.hurtAnimation = hurt;
            a.bulletPrefab = blow.Transform;
            a.attackPoint = point;
            a.attackCast = row.Cast;
            a.attackDelay = row.Delay;
            a.attackVoice = voice;
        });
    }

    /// <summary>Experience the beast gains for each kill.</summary>
    public const int GoblinExp = 25, SpitterExp = 25, FlierExp = 20, BruteExp = 90, BossExp = 400;

    /// <summary>The kill's experience: the player gains it as the corpse appears.</summary>
    private static void Reward(SceneObject corpse, int exp) => corpse.AddComponent<GainEXPC>(g => g.expGain = exp);

    /// <summary>A corpse that lies a moment, pays the kill's experience and brings the creature back at a spawn point.</summary>
    private SceneObject Corpse(string name, Color color, float scale, Func<SceneObject> enemy, float delay, int exp, string pointTag = SpawnPointTag)
    {
        var corpse = new SceneObject(name + " Corpse") { ReuseCopies = true };
        Reward(corpse, exp);
        var body = Shapes.Merge(name + " fallen",
            (Shapes.Box(new Vector3(0.6f, 0.35f, 1.3f) * scale), Shapes.Place(new Vector3(0, 0.18f * scale, 0)), color),
            (Shapes.Box(new Vector3(0.4f, 0.35f, 0.4f) * scale), Shapes.Place(new Vector3(0.1f, 0.18f * scale, 0.85f * scale), new Vector3(0, 20, 0)), color));
        corpse.AddComponent<MeshRenderer>(r => { r.Mesh = body; r.Material = new Material(name + " corpse", Color.White); });
        corpse.AddComponent<ParticleBurst>(b =>
        {
            b.Count = 30; b.Speed = 3.5f; b.Life = 0.9f; b.Size = 0.3f; b.Glow = false;
            b.Color = color; b.EndColor = new Color(color.R, color.G, color.B, 0f);
        });
        // The template is filled in after the creature exists (they refer to each other).
        corpse.AddComponent<RespawnMonsterC>(r => { r.pointName = pointTag; r.delay = delay; r.randomPoint = 4f; });
        _pending.Add((corpse, enemy));
        return corpse;
    }

    /// <summary>
    /// Holds corpses only between their creation and Link, and is empty once Build has finished.
    /// </summary>
    private readonly List<(SceneObject corpse, Func<SceneObject> enemy)> _pending = new();

    private void Link()
    {
        // Calls each stored function now that the properties are filled. A creature added to the
        // list but not yet assigned would leave its corpse with a null enemy.
        foreach (var (corpse, enemy) in _pending) corpse.GetComponent<RespawnMonsterC>()!.enemy = enemy();
        _pending.Clear();
    }

    private SceneObject Goblins(SceneObject claw)
    {
        var o = Root(GoblinRow);
        // The camp's goblins and spitters come back at the spawn points all fight long: fallen ones are revived.
        o.ReuseCopies = true;
        var model = CreatureKit.Biped(o, GoblinLook);
        var clips = CreatureKit.Bipeds;
        CreatureKit.Animate(model, clips.Idle, clips.Walk, clips.Claw, clips.Hurt);
        // A fallen camp monster comes back only after a while, so a cleared camp gives a breather.
        var corpse = Corpse("Goblin", GoblinLook.Skin, 0.85f, () => Goblin, RespawnDelay, GoblinExp);
        Status(o, model, GoblinRow, corpse);
        Behaviour(o, model, GoblinRow, clips.Walk, clips.Idle, clips.Claw, clips.Hurt, claw, CombatSounds.Snap);
        // Each goblin walks a little triangle round where it was placed.
        var w = new Transform?[3];
        w[0] = Point(o, "PatrolA", new Vector3(4, 0, 0));
        w[1] = Point(o, "PatrolB", new Vector3(2, 0, 4));
        w[2] = Point(o, "PatrolC", new Vector3(-2, 0, 1));
        o.AddComponent<PatrollingAiWaypointC>(p => { p.waypoints = w; p.randomWaypoints = false; p.speed = 2.2f; p.idleDuration = 1.5f; });
        return o;
    }

    private SceneObject Spitters(SceneObject spit)
    {
        var o = Root(SpitterRow);
        o.ReuseCopies = true;
        var model = CreatureKit.Biped(o, SpitterLook);
        var clips = CreatureKit.Bipeds;
        CreatureKit.Animate(model, clips.Idle, clips.Walk, clips.Spit, clips.Hurt);
        var corpse = Corpse("Spitter", SpitterLook.Skin, 0.95f, () => Spitter, RespawnDelay + 5f, SpitterExp);
        Status(o, model, SpitterRow, corpse);
        Behaviour(o, model, SpitterRow, clips.Walk, clips.Idle, clips.Spit, clips.Hurt, spit);
        o.AddComponent<PatrollingAiC>(p => { p.speed = 1.8f; p.idleDuration = 2.5f; p.moveDuration = 2f; });
        return o;
    }

    private SceneObject Brutes(SceneObject club, SceneObject rock)
    {
        var o = Root(BruteRow);
        var model = CreatureKit.Biped(o, BruteLook);
        var clips = CreatureKit.Bipeds;
        CreatureKit.Animate(model, clips.Idle, clips.Walk, clips.Swing1, clips.Swing2, clips.Slam, clips.Throw, clips.Hurt);
        var corpse = new SceneObject("Brute Corpse") { ReuseCopies = true };
        corpse.AddComponent<MeshRenderer>(r => { r.Mesh = Shapes.Box(new Vector3(1.1f, 0.6f, 2.2f)); r.Material = new Material("brute corpse", BruteLook.Skin); });
        corpse.AddComponent<DestroyObjectC>(d => d.duration = 6f);
        Reward(corpse, BruteExp);
        Status(o, model, BruteRow, corpse);
        // The weapons: a club in the right hand up close, a rock to throw from afar.
        var handR = model.Transform.Find(CreatureKit.ArmR)!.SceneObject;
        var clubMesh = CreatureKit.Node("Club", handR, new Vector3(0, -0.75f, 0.1f));
        CreatureKit.Mesh(clubMesh, "club", (Shapes.Cylinder(0.07f, 0.5f, 6), Shapes.Place(Vector3.Zero, new Vector3(90, 0, 0)), new Color(0.4f, 0.26f, 0.14f)),
            (Shapes.Box(new Vector3(0.3f, 0.3f, 0.6f)), Shapes.Place(new Vector3(0, 0, 0.75f)), new Color(0.36f, 0.22f, 0.12f)));
        var rockMesh = CreatureKit.Node("Rock", handR, new Vector3(0, -0.8f, 0.1f));
        CreatureKit.Mesh(rockMesh, "held rock", (Shapes.Box(new Vector3(0.35f)), Matrix4x4.Identity, new Color(0.5f, 0.46f, 0.42f)));
        rockMesh.SetActive(false);
        var fist = Point(o, BruteRow.PointName, BruteRow.PointAt);
        var hand = Point(o, "ThrowPoint", new Vector3(0.3f, 2.6f, 0.5f));
        // It starts with the club: the close set is its row, and the behaviour begins with it.
        var close = new AiModeSet
        {
            approachDistance = BruteRow.Approach, speed = BruteRow.Speed, attackAnimation = new AnimationClip?[] { clips.Swing1, clips.Swing2, clips.Slam },
            bulletPrefab = club.Transform, attackPoint = fist,
            attackCast = BruteRow.Cast, comboDelay = BruteComboDelay, attackDelay = BruteRow.Delay, attackVoice = CombatSounds.Snap,
        };
        o.AddComponent<AIsetAdvanceC>(a =>
        {
            a.mainModel = model;
            a.detectRange = BruteRow.Detect;
            a.lostSight = BruteRow.LostSight;
            a.movingAnimation = clips.Walk; a.idleAnimation = clips.Idle; a.hurtAnimation = clips.Hurt;
            close.ApplyTo(a);
            a.stability = BruteRow.Stable;
            a.patrolSetting = new AIsetAdvanceC.PatrollingSetting { enable = true, patrolSpeed = 1.6f, idleDuration = 2.5f, moveDuration = 2f };
        });
        o.AddComponent<AiAdvanceSwitchModeC>(s =>
        {
            s.switchInRange = 6.5f;
            s.closeRangeSet = close;
            s.longRangeSet = new AiModeSet
            {
                approachDistance = 13f, speed = 2.5f, attackAnimation = new AnimationClip?[] { clips.Throw }, bulletPrefab = rock.Transform, attackPoint = hand,
                attackCast = 0.35f, comboDelay = 0.3f, attackDelay = 1.6f,
            };
            s.closeRangeweaponMesh = clubMesh;
            s.longRangeweaponMesh = rockMesh;
        });
        return o;
    }

    private SceneObject Fliers(SceneObject peck)
    {
        var o = Root(FlierRow);
        var model = CreatureKit.Winged(o, FlierLook);
        var clips = CreatureKit.Fliers;
        CreatureKit.Animate(model, clips.Flap, clips.Dive, clips.Rise, clips.Land, clips.Peck, clips.Hurt, clips.Perch);
        var corpse = Corpse("Flier", FlierLook.Skin, 0.8f, () => Flier, 6f, FlierExp, FlierSpawnTag);
        Status(o, model, FlierRow, corpse);
        Behaviour(o, model, FlierRow, clips.Flap, clips.Perch, clips.Peck, clips.Hurt, peck);
        o.AddComponent<FlyingEnemyC>(f =>
        {
            f.flyDownAnimation = clips.Dive; f.flyUpAnimation = clips.Rise; f.landingAnimation = clips.Land;
            f.flyDownRange = 5.5f; f.flyUpRange = 9f; f.flyingSpeed = 5f; f.flyUpHeight = 3.5f;
        });
        return o;
    }

    private SceneObject Bosses(SceneObject sentry)
    {
        var o = Root(BossRow);
        var model = CreatureKit.Biped(o, BossLook);
        var clips = CreatureKit.Bipeds;
        CreatureKit.Animate(model, clips.Idle, clips.Walk, clips.Slam, clips.Cast, clips.Hurt);
        var corpse = new SceneObject("Boss Corpse") { ReuseCopies = true };
        corpse.AddComponent<MeshRenderer>(r => { r.Mesh = Shapes.Box(new Vector3(1.8f, 0.9f, 3.4f)); r.Material = new Material("boss corpse", BossLook.Skin); });
        corpse.AddComponent<ParticleBurst>(b => { b.Count = 60; b.Speed = 6f; b.Life = 1.4f; b.Size = 0.5f; b.Color = BossLook.Eye; b.EndColor = new Color(1f, 0.2f, 0.1f, 0f); });
        Reward(corpse, BossExp);
        var bossStatus = Status(o, model, BossRow, corpse);
        bossStatus.stunAnimation = null;
        bossStatus.shownName = BossTitle;
        var slamHit = Melee("BossSlam", new Vector3(3f, 2f, 3f), 10, 15, BeastAttackKit.HitSparks("BossDust", new Color(0.7f, 0.6f, 0.5f), 30, 5f));
        Behaviour(o, model, BossRow, clips.Walk, clips.Idle, clips.Slam, clips.Hurt, slamHit);
        o.AddComponent<MonsterSkillC>(m =>
        {
            m.skillDistance = 14f;
            m.delay = 3.5f;
            m.skillSet = new[]
            {
                // A long wind-up with the landing spot marked round the beast: the burst is there to be dodged.
                new MonsterSkillC.SkillSetting { skillName = "Quake", skillPrefab = Quake().Transform, skillAnimation = clips.Cast, castEffect = CastGlow(), castTime = QuakeWindUp, delayTime = 1f, spawnAtPlayer = true, warnEffect = QuakeWarning() },
                new MonsterSkillC.SkillSetting { skillName = "Summon Sentry", skillPrefab = sentry.Transform, skillAnimation = clips.Cast, castEffect = CastGlow(), castTime = 1f, delayTime = 1.2f },
            };
        });
        return o;
    }

    /// <summary>Seconds from the boss raising its arms to the quake landing.</summary>
    public const float QuakeWindUp = 1.8f;
    /// <summary>The quake's reach round its centre.</summary>
    public const float QuakeRadius = 3f;

    /// <summary>
    /// Where the quake will land: a red disc as wide as the burst and a ring of tall glowing posts on its
    /// edge, which stand clear of the beast's body on either side, so the camera behind it sees them.
    /// </summary>
    private static SceneObject QuakeWarning()
    {
        var w = new SceneObject("QuakeWarning") { ReuseCopies = true };
        var disc = CreatureKit.Node("WarnDisc", w, new Vector3(0, 0.04f, 0));
        disc.AddComponent<MeshRenderer>(r => { r.Mesh = Shapes.Cylinder(QuakeRadius, 0.05f, 16); r.Material = new Material("quake warning", new Color(1f, 0.15f, 0.1f, 0.45f)) { Emissive = new Color(0.8f, 0.1f, 0.05f) }; });
        var postMesh = Shapes.Box(new Vector3(0.25f, 2.6f, 0.25f));
        var postLook = new Material("quake warning post", new Color(1f, 0.3f, 0.1f, 0.9f)) { Emissive = new Color(1f, 0.3f, 0.1f) };
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            var post = CreatureKit.Node("WarnPost", w, new Vector3(MathF.Sin(a) * QuakeRadius, 1.3f, MathF.Cos(a) * QuakeRadius));
            post.AddComponent<MeshRenderer>(r => { r.Mesh = postMesh; r.Material = postLook; });
        }
        return w;
    }

    /// <summary>The boss's ground slam at the target: a burst ring that hurts whoever stands in it.</summary>
    private SceneObject Quake()
    {
        var q = new SceneObject("Quake") { ReuseCopies = true };
        q.AddComponent<SphereCollider>(c => { c.Radius = QuakeRadius; c.IsTrigger = true; });
        q.AddComponent<BulletStatusC>(b => { b.damage = 12; b.damageMax = 18; b.Popup = Popup; b.flinch = true; b.AttackType = AtkType.Magic; b.penetrate = true; });
        q.AddComponent<AttackWindowC>(w => { w.activeTime = 0.3f; w.lifetime = 1.5f; });
        q.AddComponent<ParticleBurst>(b =>
        {
            b.Count = 60; b.Speed = 7f; b.Life = 0.9f; b.Size = 0.45f; b.EndSize = 0.8f; b.Gravity = 3f; b.Upward = 0.3f; b.Glow = false;
            b.Color = new Color(0.75f, 0.55f, 0.35f); b.EndColor = new Color(0.5f, 0.4f, 0.3f, 0f);
        });
        var ring = CreatureKit.Node("QuakeRing", q, new Vector3(0, 0.05f, 0));
        ring.AddComponent<MeshRenderer>(r => { r.Mesh = Shapes.Cylinder(QuakeRadius, 0.06f, 16); r.Material = new Material("quake ring", new Color(1f, 0.45f, 0.15f, 0.8f)) { Emissive = new Color(1f, 0.4f, 0.1f) }; });
        return q;
    }

    private static SceneObject CastGlow()
    {
        var fx = new SceneObject("BossCastGlow") { ReuseCopies = true };
        var inner = CreatureKit.Node("Glow", fx, new Vector3(0, 3.6f, 0));
        inner.AddComponent<ParticleBurst>(b =>
        {
            b.Count = 40; b.Speed = 2.5f; b.Life = 1f; b.Size = 0.4f; b.EndSize = 0.1f; b.Gravity = -1.5f; b.Upward = 1f;
            b.Color = new Color(1f, 0.55f, 0.15f); b.EndColor = new Color(1f, 0.2f, 0.05f, 0f);
        });
        inner.AddComponent<MeshRenderer>(r => { r.Mesh = Shapes.Sphere(0.7f, 5, 8); r.Material = new Material("cast glow", new Color(1f, 0.6f, 0.2f, 0.6f)) { Emissive = new Color(1f, 0.5f, 0.1f) }; });
        inner.AddComponent<EffectSpin>();
        return fx;
    }

    private SceneObject Wolves(AllyRow row, SceneObject bite)
    {
        var (name, look) = (row.Name, row.Look);
        var o = new SceneObject(name);
        o.AddComponent<CharacterCapsule>(c => { c.Center = new Vector3(0, 0.7f * look.Scale, 0); c.Height = 1.4f * look.Scale; c.Radius = 0.45f * look.Scale; });
        o.AddComponent<CharacterMotorC>();
        o.AddComponent<AudioSource>(a => a.PlayOnWake = false);
        var model = CreatureKit.Quadruped(o, look);
        var clips = CreatureKit.Wolves;
        CreatureKit.Animate(model, clips.Run, clips.Idle, clips.Bite1, clips.Bite2, clips.Bite3, clips.Hurt);
        var corpse = new SceneObject(name + " Corpse") { ReuseCopies = true };
        corpse.AddComponent<MeshRenderer>(r => { r.Mesh = Shapes.Box(new Vector3(0.5f, 0.3f, 1.1f) * look.Scale); r.Material = new Material(name + " corpse", look.Skin); });
        corpse.AddComponent<DestroyObjectC>(d => d.duration = 3f);
        o.AddComponent<StatusC>(s =>
        {
            s.characterName = name;
            s.maxHealth = s.health = s.totalMaxHealth = row.Health;
            s.atk = row.Atk; s.def = 3; s.matk = row.Atk; s.mdef = 2;
            s.mainModel = model;
            s.deathBody = corpse;
        });
        var strings = new AnimationClip?[] { clips.Bite1, clips.Bite2, clips.Bite3 }.Take(row.Hits).ToArray();
        o.AddComponent<AIfriendC>(a =>
        {
            a.mainModel = model;
            a.approachDistance = 2.2f;
            a.speed = row.Speed;
            a.movingAnimation = clips.Run; a.idleAnimation = clips.Idle; a.hurtAnimation = clips.Hurt;
            a.attackAnimation = strings;
            a.attackPrefab = bite.Transform;
            a.attackPoint = CreatureKit.Node("Snout", o, new Vector3(0, 0.8f * look.Scale, 0.6f * look.Scale)).Transform;
            a.attackType = AIfriendC.AIatkType.MeleeDash;
        });
        return o;
    }

    private SceneObject Summon()
    {
        var s = new SceneObject("PupSummon") { ReuseCopies = true };
        s.AddComponent<BulletStatusC>(b => b.Popup = Popup);
        s.AddComponent<SpawnPetC>(p =>
        {
            p.petPrefab = Pup;
            p.autoSetLvStatus = true;
            p.maxLevel = 50;
            p.minStatus = new StatusParam { atk = 5, def = 2, matk = 5, mdef = 2, maxHealth = 120, maxMana = 20 };
            p.maxStatus = new StatusParam { atk = 60, def = 30, matk = 60, mdef = 30, maxHealth = 1500, maxMana = 200 };
        });
        return s;
    }

    /// <summary>A sentry: a short post with a turning head that flies forward, plants itself and fires bursts.</summary>
    private SceneObject Sentry(string name, Color color, SceneObject bolt)
    {
        var t = new SceneObject(name) { ReuseCopies = true };
        t.AddComponent<SphereCollider>(c => { c.Radius = 0.6f; c.IsTrigger = true; });
        t.AddComponent<BulletStatusC>(b => b.Popup = Popup);
        var head = CreatureKit.Node("Head", t);
        CreatureKit.Mesh(head, name + " body",
            (Shapes.Cylinder(0.5f, 0.25f, 8), Shapes.Place(new Vector3(0, -0.9f, 0)), new Color(0.3f, 0.3f, 0.34f)),
            (Shapes.Cylinder(0.12f, 0.7f, 6), Shapes.Place(new Vector3(0, -0.7f, 0)), new Color(0.3f, 0.3f, 0.34f)),
            (Shapes.Sphere(0.38f, 5, 8), Shapes.Place(Vector3.Zero), color),
            (Shapes.Cylinder(0.09f, 0.6f, 6), Shapes.Place(new Vector3(0, 0, 0.55f), new Vector3(90, 0, 0)), new Color(0.2f, 0.2f, 0.22f)));
        var muzzle = CreatureKit.Node("Muzzle", t, new Vector3(0, 0, 0.9f));
        t.AddComponent<TurretC>(c =>
        {
            c.startDelay = 0.6f;
            c.speed = 8f;
            c.radius = 18f;
            c.duration = 9f;
            c.attackDelay = 1.2f;
            c.continous = 3;
            c.continueDelay = 0.18f;
            c.bullet1 = bolt.Transform;
            c.attackPoint = muzzle.Transform;
            c.lockYAxis = true;
            c.rotateSpeed = 8f;
            c.aimUpward = 0.6f;
            c.destroyEffect = BeastAttackKit.HitSparks(name + "Gone", color, 24, 4f);
        });
        t.AddComponent<IgnorePlayerCollisionC>();
        return t;
    }
}
