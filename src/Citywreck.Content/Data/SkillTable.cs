/*
 * Builds the records for the beast's skills, the level grants and tree nodes that refer to them by
 * id, and the attack object each record carries as its skillPrefab. Create calls one builder per
 * attack; most start from Carrier, which makes a scene object holding a BulletStatusC, and then
 * add colliders, movement or lifetime components and visible children through Looks. Ids are
 * indexes into the array Create returns, so the constants, ByLevel and Tree have to stay in step
 * with it. The damaging attacks built in one call share a single popup template. EmitEvery, at the
 * end, repeats the particle bursts that the breath and the cloud carry on a child object.
 */
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Combat;
using Citywreck.Game.Rampage;
using Citywreck.Game.Rpg.Skills;

namespace Citywreck.Content;

/// <summary>
/// The beast's skills: the database (id 0 is the blank record), which level grants which skill, and
/// the five nodes of the skill tree. Every attack object is built here from a hit carrier and the
/// companion that gives it its shape.
/// </summary>
public static class SkillTable
{
    /// <summary>
    /// Each id is also the index of its record in Create's array, so renumbering one moves its
    /// record, its grant and its tree node together, while any id stored elsewhere would point at
    /// another skill.
    /// </summary>
    public const int FireBall = 1, ClawVolley = 2, FireBreath = 3, Grapple = 4, MeteorRain = 5,
        GroundSlam = 6, PoisonCloud = 7, Rally = 8, TripleSwipe = 9,
        // Taught in the wilds, which bring their creatures; known here so their ids never move.
        SummonPup = 10, Sentry = 11;

    /// <summary>
    /// Made once with the class and shared: each call of Create puts this same texture in record 0,
    /// while the other records ask SkillIcons for theirs on each call.
    /// </summary>
    public static readonly Texture EmptyIcon = SkillIcons.Empty();
    public static readonly Texture LockedIcon = SkillIcons.Locked();

    private static readonly Color Fire = new(1f, 0.5f, 0.12f);
    private static readonly Color Venom = new(0.45f, 0.95f, 0.25f);

    /// <summary>The database records; a fresh set of templates for each call.</summary>
    public static SkillSetting[] Create()
    {
        var clips = BeastAttackKit.ClipSet;
        var popup = BeastAttackKit.PopupTemplate();
        var cast = CastClip;
        // Twelve slots are the blank record plus ids 1 to 11. An id of 12 would need a longer
        // array here as well as a line of its own below, or the assignment throws.
        var s = new SkillSetting[12];
        s[0] = new SkillSetting { iconSprite = EmptyIcon, manaCost = 0, coolDown = 0 };
        // The numbers after the clip are mana, cast time, delay and cooldown: here 12 mana, 0.35
        // to cast, 0.25 of delay and a cooldown of 2.
        s[FireBall] = Record("Fire Ball", SkillIcons.FireBall(), FireBallShot(popup), cast, 12, 0.35f, 0.25f, 2,
            "A ball of fire that bursts on walls and burns what it meets.");
        s[ClawVolley] = Record("Claw Volley", SkillIcons.Volley(), Volley(popup), clips.SwipeRight, 15, 0.3f, 0.4f, 3,
            "Three claws hang in the air, then fly one after another.");
        s[FireBreath] = Record("Fire Breath", SkillIcons.Breath(), Breath(popup), clips.Bite, 18, 0.3f, 1.1f, 4,
            "A cone of fire from the jaws that turns with the beast.");
        s[Grapple] = Record("Grapple", SkillIcons.Hook(), HookShot(popup), clips.SwipeLeft, 10, 0.25f, 0.3f, 3,
            "A claw on a chain that drags its catch to the beast.");
        s[MeteorRain] = Record("Meteor Rain", SkillIcons.Meteor(), MeteorSpawner(popup), cast, 30, 0.6f, 0.4f, 8,
            "Rocks of fire rain on the aimed ground. Aim, then attack.");
        // Record leaves skillSpawn at its default, so the aimed spawn is set afterwards. The
        // rain's spawn points are placed relative to its own object, which therefore has to appear
        // at the target and not at the beast.
        s[MeteorRain].skillSpawn = BSpawnType.AtMouse;
        s[GroundSlam] = Record("Ground Slam", SkillIcons.Slam(), Slam(popup), clips.PowerRight, 14, 0.5f, 0.5f, 3,
            "A slam, then a shock wave along the ground with the same force.");
        s[PoisonCloud] = Record("Poison Cloud", SkillIcons.Poison(), PoisonArea(popup), cast, 16, 0.4f, 0.3f, 6,
            "A lingering cloud that stings every second and may poison.");
        s[Rally] = Record("Rally", SkillIcons.Rally(), RallyHeal(), cast, 20, 0.4f, 0.2f, 8,
            "Heals the beast and makes it brave: more attack for a while.");
        // Replaces the Immobile that Record gives to each skill, so this line has to follow the
        // Record call.
        s[Rally].whileAttack = whileAtk.WalkFree;
        // One hit box serves all three blows, the record's own and the two in multipleHit, so a
        // change to the damage in Swipe changes each of them.
        var swing = Swipe(popup);
        s[TripleSwipe] = Record("Triple Swipe", SkillIcons.Swipes(), swing, clips.SwipeRight, 12, 0.15f, 0.15f, 2,
            "Right, left, then a bite: three blows for one cast.");
        s[TripleSwipe].whileAttack = whileAtk.MeleeFwd;
        // Only the blows after the first are listed: the record's own clip is the right swipe, and
        // these two add the left swipe and the bite. Each entry has its own timing, 0.15 and 0.15
        // for the left, 0.2 and 0.2 for the slower bite.
        s[TripleSwipe].multipleHit = new[]
        {
            new SkillAdditionHit { skillPrefab = swing, skillAnimation = clips.SwipeLeft, castTime = 0.15f, skillDelay = 0.15f },
            new SkillAdditionHit { skillPrefab = swing, skillAnimation = clips.Bite, castTime = 0.2f, skillDelay = 0.2f },
        };
        // These two records come whole from Field2Scene and not through Record. They fill slots 10
        // and 11, so the ids are valid indexes even where no level grant or tree node here refers
        // to them.
        s[SummonPup] = Field2Scene.PupRecord(null);
        s[Sentry] = Field2Scene.SentryRecord(null);
        return s;
    }

    /// <summary>Skills granted by level.</summary>
    public static LearnSkillLV[] ByLevel() => new[]
    {
        new LearnSkillLV { level = 1, skillId = FireBall },
        new LearnSkillLV { level = 1, skillId = TripleSwipe },
        new LearnSkillLV { level = 1, skillId = Rally },
        new LearnSkillLV { level = 2, skillId = ClawVolley },
    };

    /// <summary>The five tree nodes: breath, then hook; slam by level; the cloud needs both; the rain needs the cloud.</summary>
    public static SkillSlot[] Tree() => new[]
    {
        new SkillSlot { skillName = "Fire Breath", skillId = FireBreath, unlockLevel = 1, skPointUse = 1 },
        new SkillSlot { skillName = "Grapple", skillId = Grapple, unlockConditionId = new[] { FireBreath }, skPointUse = 1, locked = true },
        new SkillSlot { skillName = "Ground Slam", skillId = GroundSlam, unlockLevel = 2, skPointUse = 1, locked = true },
        new SkillSlot { skillName = "Poison Cloud", skillId = PoisonCloud, unlockConditionId = new[] { Grapple, GroundSlam }, skPointUse = 2, locked = true },
        new SkillSlot { skillName = "Meteor Rain", skillId = MeteorRain, unlockConditionId = new[] { PoisonCloud }, unlockLevel = 3, skPointUse = 2, locked = true },
    };

    /// <summary>
    /// Fills what the skills have in common and stores the one icon in both icon fields. Spawn type
    /// and extra hits are not parameters; Create sets them on the finished record. The cast time
    /// and the delay are neighbouring floats, so swapping them compiles without complaint.
    /// </summary>
    private static SkillSetting Record(string name, Texture icon, SceneObject prefab, AnimationClip clip, int mana, float cast, float delay, int cooldown, string text) => new()
    {
        skillName = name, icon = icon, iconSprite = icon, skillPrefab = prefab, skillAnimation = clip,
        manaCost = mana, castTime = cast, skillDelay = delay, coolDown = cooldown, description = text,
        whileAttack = whileAtk.Immobile,
    };

    /// <summary>
    /// Filled the first time CastClip is read and kept from then on. Fire Ball, Meteor Rain, Poison
    /// Cloud and Rally all hold this same clip, so a change to it shows in all four.
    /// </summary>
    private static AnimationClip? _cast;

    /// <summary>Rears up with the head high and the jaw wide, then drops back.</summary>
    public static AnimationClip CastClip => _cast ??= new AnimationClip("skillCast", 0.7f)
        .Keys("Torso", K(0f, 0f), K(0.35f, -28f), K(0.7f, -28f), K(1f, 0f))
        .Keys("Head", K(0f, 0f), K(0.35f, -35f), K(0.7f, -30f), K(1f, 0f))
        .Keys("Jaw", K(0f, 0f), K(0.35f, 40f), K(0.75f, 35f), K(1f, 0f))
        .Keys("LegFL", K(0f, 0f), K(0.35f, -45f), K(0.7f, -40f), K(1f, 0f))
        .Keys("LegFR", K(0f, 0f), K(0.35f, -45f), K(0.7f, -40f), K(1f, 0f))
        .Keys("Tail", K(0f, 0f), K(0.35f, 25f), K(1f, 0f));

    /// <summary>
    /// Makes a key that sets only the pitch: the other two angles and the whole second vector are
    /// zero. The tracks of CastClip therefore differ in their pitch and times alone.
    /// </summary>
    private static PoseKey K(float t, float pitch) => new(t, new PartPose(new Vector3(pitch, 0, 0), Vector3.Zero));

    // ------------------------------------------------------------------ attack objects

    private static SceneObject Carrier(string name, SceneObject? popup, Action<BulletStatusC> set)
    {
        // Made with every cast: destroyed ones are kept and revived.
        var o = new SceneObject(name) { ReuseCopies = true };
        // The shared defaults come first and the builder's own settings last, so a builder can
        // override them; PoisonArea turns flinch off this way. The popup may be null, as it is for
        // Rally.
        o.AddComponent<BulletStatusC>(b => { b.Popup = popup; b.flinch = true; set(b); });
        return o;
    }

    /// <summary>
    /// Adds the mesh on a child of its own, so it can be shifted and turned without moving the
    /// carrier's collider. Parts are numbered in the order of the calls, and several builders turn
    /// a part through GetChild straight after adding it. Adding another child earlier would make
    /// them turn the wrong one.
    /// </summary>
    private static void Looks(SceneObject o, Mesh mesh, Color color, Vector3 offset = default, bool glow = true)
    {
        var part = new SceneObject(o.Name + " Look");
        part.Transform.SetParent(o.Transform, keepWorld: false);
        part.Transform.LocalPosition = offset;
        part.AddComponent<MeshRenderer>(r => r.Mesh = mesh);
        // A glowing part is unlit and emits its own colour; with glow off, as for the hook's
        // chain, the material keeps its normal lighting.
        var m = new Material(o.Name, color) { Unlit = glow };
        if (glow) m.Emissive = color;
        part.GetComponent<MeshRenderer>()!.Material = m;
    }

    private static SceneObject Sparks(string name, Color color, int count, float speed, float size = 0.35f, float gravity = 4f)
    {
        var fx = BeastAttackKit.HitSparks(name, color, count, speed);
        // HitSparks takes no size or gravity, so both are written to its burst afterwards. If the
        // effect has no ParticleBurst, they are skipped and the effect is returned as it came.
        var b = fx.GetComponent<ParticleBurst>();
        if (b != null) { b.Size = size; b.Gravity = gravity; }
        return fx;
    }

    /// <summary>
    /// One carrier does both the direct hit, 18 to 28 damage, and the burst, whose radius of 3.5 is
    /// far wider than the 0.55 trigger. The lifetime of 3 ends a ball that meets nothing.
    /// </summary>
    private static SceneObject FireBallShot(SceneObject popup)
    {
        var boom = Sparks("FireBurst", Fire, 90, 10f, 0.45f);
        var ball = Carrier("FireBall", popup, b =>
        {
            b.damage = 18; b.damageMax = 28; b.AttackType = AtkType.Magic; b.element = Elementala.Fire;
            b.hitEffect = Sparks("FireSparks", Fire, 30, 6f);
            b.bombHitSetting = new BombHit { enable = true, bombEffect = boom, bombRadius = 3.5f };
        });
        ball.AddComponent<SphereCollider>(c => { c.Radius = 0.55f; c.IsTrigger = true; });
        ball.AddComponent<BulletShotC>(m => m.Speed = 22f);
        ball.AddComponent<DestroyObjectC>(d => d.duration = 3f);
        Looks(ball, Shapes.Sphere(0.5f, 6, 10), Fire);
        Looks(ball, Shapes.Sphere(0.3f, 5, 8), new Color(1f, 0.92f, 0.5f), new Vector3(0, 0, 0.15f));
        return ball;
    }

    private static SceneObject Volley(SceneObject popup)
    {
        // The root holds the damage range but has no collider. The claws have the colliders and
        // get no damage values of their own, only a link to the root as their master, so the
        // volley's strength is tuned here.
        var root = Carrier("ClawVolley", popup, b => { b.damage = 8; b.damageMax = 14; });
        float[] yaw = { -12f, 0f, 12f };
        for (int i = 0; i < 3; i++)
        {
            var shard = Carrier("VolleyClaw", popup, b => { b.hitEffect = Sparks("ClawSparks", new Color(0.8f, 0.9f, 1f), 16, 5f); });
            shard.Transform.SetParent(root.Transform, keepWorld: false);
            // Gives (-1.1, 0.6), (0, 1.1) and (1.1, 0.6) for x and y, a row with the middle claw
            // raised. The yaw has the same sign as x, so the claws spread apart as they fly.
            shard.Transform.LocalPosition = new Vector3((i - 1) * 1.1f, 0.6f + (i % 2) * 0.5f, 0.3f);
            shard.Transform.LocalEulerAngles = new Vector3(0, yaw[i], 0);
            shard.AddComponent<BoxCollider>(c => { c.Size = new Vector3(0.4f, 0.4f, 1.2f); c.IsTrigger = true; });
            shard.AddComponent<BulletChildGetDamageC>(c => c.master = root);
            // Works out as 0.25, 0.45 and 0.65, which makes the claws leave one after another.
            float delay = 0.25f + i * 0.2f;
            shard.AddComponent<DelayBulletMove>(d => { d.delay = delay; d.speed = 20f; d.duration = 1.1f; });
            Looks(shard, Shapes.Cone(0.18f, 1.1f, 6), new Color(0.85f, 0.92f, 1f), default, glow: true);
            // Turns the cone's Y axis onto the claw's Z, the long axis of its box. Child 0 is the
            // part Looks has just added.
            shard.Transform.GetChild(0).LocalEulerAngles = new Vector3(90, 0, 0);
        }
        // The claws are children of the root and name it as master, so it has to outlast them. The
        // last one waits 0.65 and flies for 1.1, 1.75 together, which leaves a margin below 2.5.
        root.AddComponent<DestroyObjectC>(d => d.duration = 2.5f);
        return root;
    }

    private static SceneObject Breath(SceneObject popup)
    {
        var breath = Carrier("FireBreath", popup, b =>
        {
            b.damage = 10; b.damageMax = 16; b.AttackType = AtkType.Magic; b.element = Elementala.Fire; b.penetrate = true;
            b.hitEffect = Sparks("BreathSparks", Fire, 20, 4f);
        });
        // Reaches from 0.5 to 5.5 along Z, in front of the beast. The cones below are placed to
        // fill the same stretch, so resize them together.
        breath.AddComponent<BoxCollider>(c => { c.Size = new Vector3(2.6f, 1.8f, 5f); c.Center = new Vector3(0, 0, 3f); c.IsTrigger = true; });
        // This component has a penetrate flag of its own beside the one on the status, so change
        // both if the breath should stop at its first target.
        breath.AddComponent<BulletSetParentC>(p => { p.duration = 1.2f; p.penetrate = true; });
        Looks(breath, Shapes.Cone(1.3f, 5f, 10), new Color(1f, 0.55f, 0.15f), new Vector3(0, 0, 5.5f));
        // Points the cone's Y axis back along Z, so that it narrows towards the jaws: 5.5 less its
        // length of 5 is 0.5, the near end of the box. The inner cone does the same with 4 less
        // 3.5.
        breath.Transform.GetChild(0).LocalEulerAngles = new Vector3(-90, 0, 0);
        Looks(breath, Shapes.Cone(0.7f, 3.5f, 8), new Color(1f, 0.9f, 0.45f), new Vector3(0, 0, 4f));
        breath.Transform.GetChild(1).LocalEulerAngles = new Vector3(-90, 0, 0);
        var flames = new SceneObject("BreathFlames");
        flames.Transform.SetParent(breath.Transform, keepWorld: false);
        flames.Transform.LocalPosition = new Vector3(0, 0, 1.5f);
        flames.AddComponent<ParticleBurst>(b => { b.Count = 40; b.Speed = 7f; b.Life = 0.6f; b.Size = 0.5f; b.EndSize = 1.6f; b.Gravity = -1f; b.Color = Fire; b.EndColor = new Color(0.6f, 0.15f, 0.05f, 0f); });
        // EmitEvery looks for a ParticleBurst on its own object, which is why both sit on the
        // flames child. With a life of 0.6 and a puff every 0.15, about four puffs of 14 overlap,
        // and the stream looks unbroken.
        flames.AddComponent<EmitEvery>(e => { e.every = 0.15f; e.count = 14; });
        return breath;
    }

    private static SceneObject HookShot(SceneObject popup)
    {
        var hook = Carrier("Grapple", popup, b => { b.damage = 4; b.damageMax = 8; b.penetrate = true; });
        hook.AddComponent<SphereCollider>(c => { c.Radius = 0.7f; c.IsTrigger = true; });
        // The hook gets its speed and its durations here, so it carries neither the BulletShotC
        // nor the DestroyObjectC that the fire ball uses.
        hook.AddComponent<Hook>(h => { h.speed = 16f; h.duration = 2.4f; h.hookDuration = 2f; });
        Looks(hook, Shapes.Sphere(0.35f, 5, 8), new Color(0.85f, 0.85f, 0.9f));
        Looks(hook, Shapes.Box(new Vector3(0.12f, 0.12f, 3f)), new Color(0.55f, 0.55f, 0.6f), new Vector3(0, 0, -1.6f), glow: false);
        return hook;
    }

    /// <summary>
    /// Builds two objects: the meteor, which has the collider, the damage and the blast, and the
    /// rain, which only marks the spot and spawns copies of the meteor. Tune the force on the
    /// first, the number and rhythm on the second.
    /// </summary>
    private static SceneObject MeteorSpawner(SceneObject popup)
    {
        var blast = Sparks("MeteorBlast", Fire, 110, 11f, 0.5f);
        var meteor = Carrier("Meteor", popup, b =>
        {
            b.damage = 14; b.damageMax = 22; b.AttackType = AtkType.Magic; b.element = Elementala.Fire;
            b.bombHitSetting = new BombHit { enable = true, bombEffect = blast, bombRadius = 3f };
        });
        meteor.AddComponent<CapsuleCollider>(c => { c.Radius = 0.8f; c.Height = 3f; c.IsTrigger = true; });
        meteor.AddComponent<BulletShotC>(m => m.Speed = 20f);
        // Speed 20 for 0.5 covers 10 units, and the slanted way from a spawn point to the ground
        // is the root of 2 squared plus 9.5 squared, about 9.7. A higher start or a slower rock
        // needs a longer duration, or it vanishes in the air.
        meteor.AddComponent<DestroyObjectC>(d => d.duration = 0.5f);
        Looks(meteor, Shapes.Sphere(0.75f, 6, 10), new Color(0.95f, 0.4f, 0.12f));
        Looks(meteor, Shapes.Cone(0.6f, 2.2f, 8), new Color(1f, 0.75f, 0.3f), new Vector3(0, 0, -0.4f));
        meteor.Transform.GetChild(1).LocalEulerAngles = new Vector3(90, 0, 0);

        // Zero damage and no collider: the rain itself hurts nothing, the rocks do.
        var rain = Carrier("MeteorRain", popup, b => { b.damage = 0; b.damageMax = 0; });
        var points = new List<Transform?>();
        // One landing spot in the centre and four around it, none farther out than about 2.1, so
        // they all fall inside the glowing disc of radius 3.
        var offsets = new[] { new Vector3(0, 0, 0), new Vector3(1.8f, 0, 1f), new Vector3(-1.6f, 0, 1.4f), new Vector3(1.2f, 0, -1.7f), new Vector3(-1.4f, 0, -1.2f) };
        foreach (var off in offsets)
        {
            var p = new SceneObject("MeteorPoint");
            p.Transform.SetParent(rain.Transform, keepWorld: false);
            // High above, leaning a little so the rocks come in at a slant and straight down onto the spot.
            p.Transform.LocalPosition = off + new Vector3(-2f, 9.5f, 0);
            // The start is shifted 2 sideways and 9.5 up, and the angle whose tangent is 2 / 9.5
            // is about 12 degrees. A pitch of 78 is 12 short of straight down, and the yaw of 90
            // turns the lean along X, back over the shift. Change the shift or the height and this
            // angle must follow.
            p.Transform.LocalRotation = Angles.FromEuler(78f, 90f, 0f);
            points.Add(p.Transform);
        }
        // Seven rocks, 0.3 apart, share five points, so some spots are hit again. The slant lives
        // in the rotation of the points, hence setRotation.
        rain.AddComponent<BulletMultipleSpawnC>(m => { m.spawnPrefab = meteor; m.randomSpawnPoint = points; m.continuous = 7; m.continuousDelay = 0.3f; m.setRotation = true; });
        // The spot glows while it is being hit.
        Looks(rain, Shapes.Cylinder(3f, 0.05f, 16), new Color(0.6f, 0.18f, 0.08f), new Vector3(0, 0.03f, 0));
        return rain;
    }

    private static SceneObject Slam(SceneObject popup)
    {
        // This inner blow holds the damage for the shock wave too: the wave gets no values of its
        // own and names the slam as its master.
        var slam = Carrier("GroundSlam", popup, b => { b.damage = 20; b.damageMax = 30; b.penetrate = true; b.hitEffect = Sparks("SlamSparks", new Color(1f, 0.85f, 0.5f), 30, 6f); });
        slam.AddComponent<BoxCollider>(c => { c.Size = new Vector3(3f, 2f, 3f); c.Center = new Vector3(0, 0, 0.6f); c.IsTrigger = true; });
        // The blow counts for 0.25, but the object stays for 1.2 because the wave is its child and
        // the dust lives for 0.7. A shorter lifetime would cut the dust off.
        slam.AddComponent<AttackWindowC>(w => { w.activeTime = 0.25f; w.lifetime = 1.2f; });
        var wave = Carrier("Shockwave", popup, b => { b.penetrate = true; b.hitEffect = Sparks("WaveDust", new Color(0.75f, 0.65f, 0.5f), 20, 4f); });
        wave.Transform.SetParent(slam.Transform, keepWorld: false);
        wave.Transform.LocalPosition = new Vector3(0, -0.8f, 1f);
        // Nine across is twice the 4.5 radius of the disc drawn below, so the visible ring shows
        // the reach. Change them together.
        wave.AddComponent<BoxCollider>(c => { c.Size = new Vector3(9f, 1f, 9f); c.IsTrigger = true; });
        wave.AddComponent<BulletChildGetDamageC>(c => c.master = slam);
        wave.AddComponent<ParticleBurst>(b => { b.Count = 120; b.Speed = 9f; b.Life = 0.7f; b.Size = 0.5f; b.EndSize = 1.2f; b.Gravity = 3f; b.Upward = 0.1f; b.Glow = false; b.Color = new Color(0.8f, 0.7f, 0.55f); b.EndColor = new Color(0.6f, 0.5f, 0.4f, 0f); });
        Looks(wave, Shapes.Cylinder(4.5f, 0.06f, 20), new Color(0.85f, 0.72f, 0.45f), new Vector3(0, 0.05f, 0), glow: false);
        return slam;
    }

    private static SceneObject PoisonArea(SceneObject popup)
    {
        // Flinch goes off, against the default in Carrier, so the repeated stings do not stagger
        // their victims each time.
        var cloud = Carrier("PoisonCloud", popup, b => { b.damage = 4; b.damageMax = 8; b.AttackType = AtkType.Magic; b.flinch = false; b.hitEffect = Sparks("VenomSting", Venom, 12, 3f); });
        // The cloud has no collider; this component finds its victims by radius, the same 4.5 as
        // the drawn disc. The extra 0.1 in the duration keeps the hit due at 5 within the cloud's
        // life.
        cloud.AddComponent<AreaDamageSkillC>(a => { a.radius = 4.5f; a.delayPerHit = 1f; a.duration = 5.1f; });
        cloud.AddComponent<AbnormalStatAttackC>(r => { r.inflictStatus = AbStat.Poison; r.chance = 60; r.statusDuration = 5f; });
        var mist = new SceneObject("PoisonMist");
        mist.Transform.SetParent(cloud.Transform, keepWorld: false);
        mist.Transform.LocalPosition = new Vector3(0, 0.4f, 0);
        mist.AddComponent<ParticleBurst>(b => { b.Count = 50; b.Speed = 2.6f; b.Life = 1.6f; b.Size = 0.9f; b.EndSize = 2.2f; b.Gravity = -0.6f; b.Upward = 0.2f; b.Drag = 1.2f; b.Glow = false; b.Color = new Color(0.5f, 0.9f, 0.3f, 0.9f); b.EndColor = new Color(0.25f, 0.55f, 0.15f, 0f); });
        mist.AddComponent<EmitEvery>(e => { e.every = 0.25f; e.count = 18; });
        Looks(cloud, Shapes.Cylinder(4.5f, 0.04f, 20), new Color(0.3f, 0.55f, 0.18f), new Vector3(0, -1.05f, 0), glow: false);
        return cloud;
    }

    private static SceneObject RallyHeal()
    {
        var heal = Carrier("Rally", null, b => { b.damage = 0; b.damageMax = 0; });
        // A template of its own, because the green is written into the template itself. Colouring
        // the one the other builders share would turn their damage numbers green as well.
        var healPopup = BeastAttackKit.PopupTemplate();
        healPopup.GetComponent<DamagePopupC>()!.fontStyle.textColor = new Color(0.35f, 1f, 0.45f);
        heal.AddComponent<HealingSkillC>(h =>
        {
            h.hpRestore = 40; h.Popup = healPopup; h.buffs = buff.Brave; h.statusAmount = 8; h.statusDuration = 12f;
            h.hitEffect = Sparks("RallyGlow", new Color(0.4f, 1f, 0.5f), 60, 4f, 0.35f, -3f);
        });
        return heal;
    }

    /// <summary>
    /// Built by the kit's HitBox and not by Carrier, so Carrier's defaults do not apply to it;
    /// whatever the blow needs beyond the kit's own settings must be set in this callback.
    /// </summary>
    private static SceneObject Swipe(SceneObject popup) =>
        BeastAttackKit.HitBox("SkillSwipe", new Vector3(3f, 2f, 2.6f), new Vector3(0, 0, 1f), popup, b =>
        {
            b.damage = 12; b.damageMax = 18; b.criticalChance = 20; b.hitEffect = Sparks("SwipeSparks", new Color(1f, 0.85f, 0.4f), 26, 6f);
        });
}

/// <summary>Keeps a particle effect going: a new puff every so often, for clouds and breath.</summary>
internal sealed class EmitEvery : Component
{
    public float every = 0.2f;
    public int count = 10;
    /// <summary>
    /// Time gathered since the last puff. It starts at zero, so the first puff from here comes only
    /// after a full interval.
    /// </summary>
    private float _t;

    protected override void OnFrame()
    {
        _t += Time.DeltaTime;
        if (_t < every) return;
        // Starts again from zero and drops the excess, so there is one puff per frame at the most.
        // With 0.15 and frames of 0.04 the puff comes at 0.16, and a single long frame of 1 second
        // still gives one puff, not six.
        _t = 0f;
        // Without a ParticleBurst on the same object nothing is emitted and no error is raised.
        GetComponent<ParticleBurst>()?.Emit(count);
    }
}
