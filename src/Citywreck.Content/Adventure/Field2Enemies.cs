using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Combat;
using Citywreck.Game.Npc;
using Citywreck.Game.Player;
using Citywreck.Game.Rpg.Skills;

namespace Citywreck.Content;

/// <summary>
/// The wilds' creatures: a goblin camp with spawn points and patrols, spitters, a brute that switches to
/// throwing rocks, a shaman who plants sentries on the turret hill, fliers over the cliffs, a boss with
/// monster skills in the ring, a wolf that fights at the beast's side, and two skills for the beast:
/// a summoned pup and a sentry turret.
/// </summary>
internal static partial class Field2Scene
{
    /// <summary>Skill slots (keys 7 and 8) the wilds give the beast when they are free.</summary>
    public const int PupSlot = 6, SentrySlot = 7;

    static partial void AddEnemies(AdventureField field)
    {
        var world = field.World;
        var t = MonsterTemplates.Of(world);
        Camp(world, t);
        Place(world, t.Brute, AdventureField.EnemyCamp + new Vector3(-3, 0, 21), 180);
        Place(world, t.Boss, AdventureField.BossRing, 180);
        TurretHillShaman(world, t);
        Cliffs(world, t);
        var wolf = Place(world, t.Wolf, field.Beast.Transform.Position + new Vector3(3, 0, 2), 0);
        var friend = wolf.GetComponent<AIfriendC>()!;
        friend.master = field.Beast.Transform;
        friend.staysForPlayer = true;
        GiveSkills(field.Attack, t);
        world.Create("SkillHint").AddComponent<CompanionSkillHint>();
        world.Create("SkillTeacher").AddComponent<CompanionSkillTeacher>(c => { c.templates = t; c.taught = field.Beast; });
    }

    /// <summary>
    /// Copies a template to a spot 0.05 above the given point, turned by yaw degrees about the
    /// vertical axis. The copy takes the template's name, so a caller that wants another name must
    /// set it afterwards, as the shaman does.
    /// </summary>
    private static SceneObject Place(World world, SceneObject template, Vector3 at, float yaw)
    {
        var o = world.Copy(template, at + new Vector3(0, 0.05f, 0), Angles.FromEuler(0, yaw, 0));
        o.Name = template.Name;
        return o;
    }

    private static void Camp(World world, MonsterTemplates t)
    {
        var c = AdventureField.EnemyCamp;
        var hide = new Color(0.55f, 0.42f, 0.28f);
        var pole = new Color(0.35f, 0.24f, 0.14f);
        foreach (var (offset, yaw) in new[] { (new Vector3(-8, 0, 6), 20f), (new Vector3(8, 0, 7), -30f), (new Vector3(-13, 0, -6), 0f) })
        {
            var tent = world.Create("Tent", c + offset);
            tent.Transform.Rotation = Angles.FromEuler(0, yaw, 0);
            tent.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = Shapes.Merge("tent", (Shapes.Cone(2f, 2.8f, 6), Shapes.Place(Vector3.Zero), hide),
                    (Shapes.Cylinder(0.06f, 3.3f, 5), Shapes.Place(Vector3.Zero), pole));
                r.Material = new Material("tent", Color.White);
            });
            tent.AddComponent<CapsuleCollider>(col => { col.Radius = 1.4f; col.Height = 2.8f; col.Center = new Vector3(0, 1.4f, 0); });
            tent.Tag = "Wall";
        }
        var fire = world.Create("Campfire", c);
        fire.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Shapes.Merge("campfire",
                (Shapes.Cylinder(0.8f, 0.15f, 8), Shapes.Place(Vector3.Zero), new Color(0.4f, 0.38f, 0.36f)),
                (Shapes.Cone(0.45f, 0.9f, 5), Shapes.Place(new Vector3(0, 0.15f, 0)), new Color(1f, 0.55f, 0.15f)));
            r.Material = new Material("campfire", Color.White) { Emissive = new Color(0.6f, 0.25f, 0.05f) };
        });

        // Spawn points round the camp: every goblin and spitter that falls comes back at one of them.
        foreach (var p in new[] { new Vector3(-10, 0, -4), new Vector3(10, 0, -4), new Vector3(-4, 0, 12), new Vector3(5, 0, 12) })
        {
            var point = world.Create("SpawnPoint", c + p);
            point.Tag = MonsterTemplates.SpawnPointTag;
            point.Transform.Rotation = Angles.FromEuler(0, 180, 0);
            point.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = Shapes.Merge("spawn mark", (Shapes.Cylinder(1.2f, 0.04f, 10), Shapes.Place(new Vector3(2, 0.01f, 2)), new Color(0.5f, 0.2f, 0.45f)),
                    (Shapes.Cylinder(0.7f, 0.05f, 10), Shapes.Place(new Vector3(2, 0.02f, 2)), new Color(0.8f, 0.4f, 0.75f)));
                r.Material = new Material("spawn mark", Color.White);
            });
        }
        world.State<CampState>().monsters = new SceneObject?[]
        {
            Place(world, t.Goblin, c + new Vector3(-4, 0, -3), 180),
            Place(world, t.Goblin, c + new Vector3(3, 0, -4), 160),
            Place(world, t.Goblin, c + new Vector3(-2, 0, 6), 200),
            Place(world, t.Spitter, c + new Vector3(8, 0, 1), 210),
            Place(world, t.Spitter, c + new Vector3(-9, 0, 0), 150),
        };
    }

    private sealed class CampState { public SceneObject?[] monsters = Array.Empty<SceneObject?>(); }

    /// <summary>The monsters the first camp starts with this visit (those that come back later are not among them).</summary>
    internal static SceneObject?[] CampMonsters(World world) => world.State<CampState>().monsters;

    /// <summary>A goblin shaman on the hill who plants sentries that fire at the beast.</summary>
    private static void TurretHillShaman(World world, MonsterTemplates t)
    {
        // The hill block is 1 high and centred at 0.5, so its top is at 1; the offset stands the
        // shaman on it rather than inside it. If the hill's height changes, this must follow.
        var shaman = Place(world, t.Spitter, AdventureField.TurretHill + new Vector3(0, 1f, 0), 90);
        shaman.Name = "Shaman";
        // Name, detection range and skill are set on this placed object and not on t.Spitter, from
        // which the camp's two spitters are also copied.
        shaman.GetComponent<StatusC>()!.characterName = "Shaman";
        var ai = shaman.GetComponent<AIsetC>()!;
        ai.detectRange = 20f;
        shaman.AddComponent<MonsterSkillC>(m =>
        {
            // The skill's reach of 22 is longer than the detection range of 20, so a target at the
            // very edge of detection is already close enough for a sentry.
            m.skillDistance = 22f;
            m.delay = 5f;
            m.skillSet = new[]
            {
                new MonsterSkillC.SkillSetting { skillName = "Plant Sentry", skillPrefab = t.BossSentry.Transform, skillAnimation = CreatureKit.Bipeds.Cast, castTime = 0.9f, delayTime = 1f },
            };
        });
    }

    /// <summary>
    /// The cliff block covers 6 to 10 on X from this centre, so points and fliers at -4 and -6 have
    /// open air around them. They hang at 3.2, about half the block's height of 6.
    /// </summary>
    private static void Cliffs(World world, MonsterTemplates t)
    {
        var c = AdventureField.FlierCliffs;
        foreach (var p in new[] { new Vector3(-4, 0, -8), new Vector3(-4, 0, 8) })
        {
            var point = world.Create("FlierSpawn", c + p + new Vector3(0, 3.2f, 0));
            point.Tag = MonsterTemplates.FlierSpawnTag;
        }
        foreach (var p in new[] { new Vector3(-6, 3.2f, -5), new Vector3(-6, 3.2f, 6) })
            Place(world, t.Flier, c + p, 270);
    }

    /// <summary>Teaches the pup and the sentry skills, on keys 7 and 8 unless something already sits there.</summary>
    internal static void GiveSkills(AttackTriggerC attack, MonsterTemplates t)
    {
        BeastSkillKit.Teach(attack.SceneObject, PupRecord(t.PupSummon), PupSlot);
        BeastSkillKit.Teach(attack.SceneObject, SentryRecord(t.PlayerSentry), SentrySlot);
    }

    /// <summary>
    /// The two skills the wilds teach. The skill database knows them from the start without their
    /// creatures (<see cref="SkillTable.SummonPup"/>, <see cref="SkillTable.Sentry"/>), so a bar loaded
    /// anywhere shows them; the wilds hand over the creatures.
    /// </summary>
    internal static SkillSetting PupRecord(SceneObject? summon) => new()
    {
        skillName = "Summon Pup", icon = PupIcon, iconSprite = PupIcon, skillPrefab = summon, skillAnimation = BeastAttackKit.ClipSet.Bite,
        manaCost = 20, castTime = 0.4f, skillDelay = 0.3f, coolDown = 4,
        description = "A pup joins the fight, stronger as the beast levels up.",
    };

    internal static SkillSetting SentryRecord(SceneObject? sentry) => new()
    {
        skillName = "Sentry", icon = SentryIcon, iconSprite = SentryIcon, skillPrefab = sentry, skillAnimation = BeastAttackKit.ClipSet.Bite,
        manaCost = 25, castTime = 0.4f, skillDelay = 0.3f, coolDown = 6,
        description = "Throws a sentry that plants itself and fires bursts at enemies.",
    };

    /// <summary>
    /// Paints a 32 by 32 icon: the tile colour first, then whatever the callback draws with the
    /// Disc helper it is handed, and Apply once at the end, after the last pixel is set. Later
    /// discs cover earlier ones, so the order of calls in a callback matters.
    /// </summary>
    private static Texture Icon(string name, Color tile, Action<Action<int, int, int, Color>> draw)
    {
        var tex = new Texture(name, 32, 32);
        tex.Fill(tile);
        void Disc(int cx, int cy, int r, Color c)
        {
            // Walks the square round the centre and keeps the pixels inside the circle. The range
            // test drops those off the tile: a disc at y 28 with radius 4 reaches y 32, one past
            // the last row, 31.
            for (int y = -r; y <= r; y++)
                for (int x = -r; x <= r; x++)
                    if (x * x + y * y <= r * r && cx + x is >= 0 and < 32 && cy + y is >= 0 and < 32) tex.SetPixel(cx + x, cy + y, c);
        }
        draw(Disc);
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// Static, so the textures are painted once and outlive a rebuilt scene.
    /// </summary>
    private static Texture? _pupIcon, _sentryIcon;

    /// <summary>A pup's face.</summary>
    private static Texture PupIcon => _pupIcon ??= Icon("skill pup", new Color(0.3f, 0.2f, 0.1f), disc =>
    {
        disc(16, 17, 10, new Color(0.9f, 0.62f, 0.3f));
        disc(8, 7, 4, new Color(0.35f, 0.2f, 0.1f));
        disc(24, 7, 4, new Color(0.35f, 0.2f, 0.1f));
        // The muzzle goes over the face, and the nose, which lies wholly inside the muzzle, has to
        // come after it or it would be hidden.
        disc(16, 22, 5, new Color(1f, 0.9f, 0.7f));
        disc(12, 14, 2, new Color(0.1f, 0.1f, 0.1f));
        disc(20, 14, 2, new Color(0.1f, 0.1f, 0.1f));
        disc(16, 20, 2, new Color(0.15f, 0.1f, 0.1f));
    });

    /// <summary>A sentry on its post.</summary>
    private static Texture SentryIcon => _sentryIcon ??= Icon("skill sentry", new Color(0.12f, 0.16f, 0.26f), disc =>
    {
        // Overlapping discs make a bar 5 pixels wide for the post. The head is drawn later and
        // covers its top, and the barrel starts at the head's centre so that no gap shows between
        // them.
        for (int y = 18; y < 28; y++) disc(16, y, 2, new Color(0.35f, 0.35f, 0.4f));
        disc(16, 28, 4, new Color(0.3f, 0.3f, 0.34f));
        disc(16, 13, 7, new Color(0.25f, 0.55f, 0.9f));
        for (int x = 16; x < 29; x++) disc(x, 13, 1, new Color(0.2f, 0.2f, 0.22f));
        disc(29, 13, 2, new Color(0.5f, 0.85f, 1f));
    });
}

/// <summary>
/// A beast rebuilt by Retry comes from the character template, which never learned the wilds' two skills:
/// it is taught them again, and its shortcuts (restored as numbers) get their records back.
/// </summary>
internal sealed class CompanionSkillTeacher : Component
{
    public MonsterTemplates? templates;
    /// <summary>
    /// The last player object handled; comparing with it keeps the teaching from running every
    /// frame.
    /// </summary>
    public SceneObject? taught;

    protected override void OnFrame()
    {
        var player = World.FindWithTag("Player");
        if (player == null || player == taught || templates == null) return;
        // Stored before the component check, so a new player object is handled once, whether or
        // not it has an AttackTriggerC.
        taught = player;
        var attack = player.GetComponent<AttackTriggerC>();
        if (attack == null) return;
        Field2Scene.GiveSkills(attack, templates);
        // Runs after GiveSkills so that both skills are already known when the shortcuts are
        // assigned again. A player without a skill window skips this step.
        player.GetComponent<SkillWindowC>()?.AssignAllSkill();
    }
}

/// <summary>The two companion skills' keys, at the right just above the skill bar.</summary>
internal sealed class CompanionSkillHint : Component
{
    /// <summary>
    /// The digits are written out by hand, so they must be changed along with PupSlot and
    /// SentrySlot.
    /// </summary>
    private const string Text = "7: summon pup    8: sentry turret";

    protected override void OnDrawGui()
    {
        // With the beast fallen its skill bar is gone, and so are the keys of its skills.
        if (World.FindWithTag("Player") == null) return;
        var gui = Gui.Of(World);
        var box = gui.BoxColor;
        gui.BoxColor = new Color(0.06f, 0.08f, 0.12f, 0.6f);
        // On the right, over the skill bar's key hint (it used to sit on slots 6 to 8).
        float y = BeastSkillKit.AboveBar(World, BeastSkillKit.DefaultBottomInset);
        var r = new Rect(World.Screen.Width - 356, y - 32, 340, 32);
        gui.Box(r);
        gui.Label(r, Text, TextAlign.MiddleCenter, 18);
        gui.BoxColor = box;
    }
}
