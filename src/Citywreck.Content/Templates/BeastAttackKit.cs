using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Combat;
using Citywreck.Game.Common;
using Citywreck.Game.Flow;
using Citywreck.Game.Player;
using Citywreck.Game.Rampage;

namespace Citywreck.Content;

/// <summary>
/// The beast's fighting gear: combo swipes and a bite, a guard, the two power attacks with their hit
/// objects and spawn points, the hurt voice, damage popups, the enemy health bar and the interaction
/// prompt. Added to a beast made by <see cref="BeastTemplate"/>; the clips move its named parts.
/// </summary>
public static class BeastAttackKit
{
    private const string Torso = "Torso", Head = "Head", Jaw = "Jaw", Tail = "Tail";

    public sealed record Clips(AnimationClip SwipeRight, AnimationClip SwipeLeft, AnimationClip Bite,
        AnimationClip Guard, AnimationClip PowerRight, AnimationClip PowerLeft);

    private static Clips? _clips;
    public static Clips ClipSet => _clips ??= MakeClips();

    /// <summary>The floating damage number every hit of the beast shows.</summary>
    public static SceneObject PopupTemplate()
    {
        var popup = new SceneObject("DamagePopup") { ReuseCopies = true };
        popup.AddComponent<DamagePopupC>(p =>
        {
            p.fontStyle = new GuiTextStyle { textColor = new Color(1f, 0.93f, 0.35f), fontSize = 34, alignment = TextAlign.UpperLeft };
            p.duration = 1.1f;
            // No picture: the "Critical!!" text is drawn above the number instead.
            p.criticalImage = null;
        });
        return popup;
    }

    /// <summary>A spray of sparks where a blow lands.</summary>
    public static SceneObject HitSparks(string name, Color color, int count, float speed)
    {
        var fx = new SceneObject(name) { ReuseCopies = true };
        fx.AddComponent<ParticleBurst>(b =>
        {
            b.Count = count; b.Speed = speed; b.Life = 0.6f; b.Size = 0.35f; b.EndSize = 0.2f; b.Gravity = 4f;
            b.Color = color; b.EndColor = new Color(color.R, color.G * 0.5f, color.B * 0.3f, 0f);
        });
        fx.AddComponent<DestroyObjectC>(d => d.duration = 1f);
        return fx;
    }

    /// <summary>An attack object: a short-lived trigger box with a hit carrier.</summary>
    public static SceneObject HitBox(string name, Vector3 size, Vector3 center, SceneObject popup, Action<BulletStatusC> carrier)
    {
        // Made on every blow: destroyed ones are kept and revived.
        var hit = new SceneObject(name) { ReuseCopies = true };
        hit.AddComponent<BoxCollider>(c => { c.Size = size; c.Center = center; c.IsTrigger = true; });
        hit.AddComponent<BulletStatusC>(b =>
        {
            b.Popup = popup;
            b.flinch = true;
            carrier(b);
        });
        hit.AddComponent<AttackWindowC>();
        return hit;
    }

    /// <summary>
    /// Makes the copies a fight needs ahead of time (the blows' hit objects, their popups and sparks),
    /// so the first blows in play reuse them too. Call it once the hit templates are finished.
    /// </summary>
    public static void PrepareCopies(World world, AttackTriggerC attack)
    {
        foreach (var (hit, count) in new[] { (attack.attackPrefab, 8), (attack.power1, 3), (attack.power2, 3) })
        {
            if (hit is not { ReuseCopies: true }) continue;
            world.PrepareCopies(hit, count);
            var carrier = hit.GetComponent<BulletStatusC>();
            foreach (var fx in new[] { carrier?.Popup, carrier?.hitEffect, carrier?.bombHitSetting.bombEffect })
                if (fx is { ReuseCopies: true }) world.PrepareCopies(fx, count);
        }
    }

    /// <summary>Equips a beast with its attacks; returns its attack controller.</summary>
    public static AttackTriggerC Equip(World? world, SceneObject beast, SceneObject? cameraRig = null)
    {
        var clips = ClipSet;
        var model = beast.Transform.Find("Model")?.SceneObject ?? beast;
        var player = model.GetComponent<ClipPlayer>();
        if (player != null)
        {
            foreach (var c in new[] { clips.SwipeRight, clips.SwipeLeft, clips.Bite, clips.Guard, clips.PowerRight, clips.PowerLeft })
                player.AddClip(c).Layer = AttackTriggerC.ComboLayer;
            // Flinching shows over the gait the gait component keeps fading in.
            var hurt = player["hurt"];
            if (hurt != null) hurt.Layer = AttackTriggerC.ComboLayer + 1;
        }
        // Status effects and the guard reach the model's clips through this.
        if (model.GetComponent<ModelAnimationLinkC>() == null) model.AddComponent<ModelAnimationLinkC>();

        var popup = PopupTemplate();
        var sparks = HitSparks("HitSparks", new Color(1f, 0.85f, 0.4f), 26, 6f);
        var bigSparks = HitSparks("BigHitSparks", new Color(1f, 0.55f, 0.2f), 60, 9f);
        var boom = HitSparks("Explosion", new Color(1f, 0.45f, 0.1f), 140, 14f);

        // Reaches from the tail to well past the snout, and past both flanks: whoever stands in front of
        // the head, at the beast's side or against its body when it swipes is hit (the attack point is 1.4 ahead),
        // without the swing turning the beast to the side. A civilian on the run keeps five or six metres
        // ahead of a chasing beast: the reach is that long.
        var swing = HitBox("ClawSwing", new Vector3(5.6f, 2f, 8.3f), new Vector3(0, 0, 0.95f), popup, b =>
        {
            b.damage = 8; b.damageMax = 14; b.variance = 15; b.criticalChance = 25; b.hitEffect = sparks;
        });
        // The power blows land after a wind-up; their reach covers a step or two of someone running off,
        // and back along the flank on their side, where a frightened civilian cowers.
        var powerRight = HitBox("PowerRight", new Vector3(4.4f, 2.4f, 7f), new Vector3(0, 0, 1f), popup, b =>
        {
            b.damage = 30; b.damageMax = 45; b.playerAttack = 10; b.totalDamage = 40; b.criticalChance = 40; b.hitEffect = bigSparks; b.penetrate = true;
        });
        var powerLeft = HitBox("PowerLeft", new Vector3(4.4f, 2.4f, 7f), new Vector3(0, 0, 1f), popup, b =>
        {
            b.damage = 20; b.damageMax = 30; b.playerAttack = 10; b.totalDamage = 30; b.hitEffect = bigSparks; b.penetrate = true;
            b.bombHitSetting = new BombHit { enable = true, bombEffect = boom, bombRadius = 6f };
        });

        var attackPoint = Point(world, "AttackPoint", beast);
        attackPoint.Transform.LocalPosition = new Vector3(0, 1.1f, 1.4f);
        var rightPoint = Point(world, "PointP_1", beast);
        rightPoint.Transform.LocalPosition = new Vector3(0.8f, 1.1f, 1.6f);
        var leftPoint = Point(world, "PointP_2", beast);
        leftPoint.Transform.LocalPosition = new Vector3(-0.8f, 1.1f, 1.6f);

        beast.AddComponent<ShowEnemyHealthC>(h =>
        {
            h.border = Solid("EnemyBarBorder", new Color(0.05f, 0.05f, 0.07f, 0.85f));
            h.hpBar = Solid("EnemyBar", new Color(0.85f, 0.15f, 0.12f));
            // Narrow enough to stay clear of the beast's own bars in the corner on an 800-pixel screen.
            h.borderWidth = 320;
            h.borderHeigh = 34;
            h.hpBarHeight = 26;
            h.hpBarY = 29f;
            h.barMultiply = 3.0f;
            h.textStyle = new GuiTextStyle { textColor = Color.White, fontSize = 22, alignment = TextAlign.MiddleCenter };
        });
        beast.AddComponent<InteractionPromptC>(p => p.bottomMargin = BeastSkillKit.PromptBottom);

        var stat = beast.GetComponent<StatusC>();
        if (stat != null)
        {
            stat.atk = 10;
            stat.hiddenStatus.drainTouch = 5;
        }

        var aimMarker = BeastSkillKit.Add(world, beast);

        return beast.AddComponent<AttackTriggerC>(a =>
        {
            a.skillAimProjector = aimMarker;
            // A swing turns to the civilian or enemy in reach in front, so a near miss still lands.
            a.softAimReach = 7f;
            a.mainModel = model;
            a.attackPoint = attackPoint.Transform;
            a.attackPrefab = swing;
            a.attackCombo = new List<AnimationClip?> { clips.SwipeRight, clips.SwipeLeft, clips.Bite };
            a.blockingAnimation = clips.Guard;
            a.attackSoundEffect = Synth.Swing();
            a.sound = new AtkSound
            {
                attackComboVoice = new List<AudioClip?> { null, null, CombatSounds.Snap },
                hurtVoice = CombatSounds.Hurt,
            };
            a.MaincamPrefab = cameraRig;
            a.power1 = powerRight;
            a.PointP_1 = rightPoint.Transform;
            a._powerRightAnim = clips.PowerRight;
            a.power2 = powerLeft;
            a.PointP_2 = leftPoint.Transform;
            a._powerLefttAnim = clips.PowerLeft;
        });
    }

    /// <summary>A child point of the beast, in a world or on a template.</summary>
    private static SceneObject Point(World? world, string name, SceneObject beast)
    {
        if (world != null) return world.Create(name, beast);
        var o = new SceneObject(name);
        o.Transform.SetParent(beast.Transform, keepWorld: false);
        return o;
    }

    /// <summary>The third-person camera rig as a template, for the attack controller to copy.</summary>
    public static SceneObject CameraRigTemplate()
    {
        var cam = new SceneObject("CameraRig");
        cam.Tag = Camera.MainTag;
        // The view leaves the minimap's markers to the minimap.
        cam.AddComponent<Camera>(c => { c.FieldOfView = 60f; c.CullingMask = ~(1 << CityKit.MinimapLayer); });
        // The same steady turn in every scene. Backed against a wall the view swings aside along it
        // instead of closing in and looking straight down, in the fields as in the city.
        cam.AddComponent<ARPGcameraC>(c => { c.distance = 7f; c.maxDistance = 10f; c.targetHeight = 1.6f; c.xSpeed = Steering.TurnRate; c.swingAtWalls = true; });
        // The mouse turns the view only while the pointer is captured.
        cam.AddComponent<LockMouseC>();
        // Posts, trunks and boards between the camera and the beast, or around the camera, are not drawn.
        // A tree's crown in the way goes too, not only its trunk.
        cam.AddComponent<ClearSightC>(c => { c.lookHeight = 1.6f; c.crownReach = 1.5f; });
        return cam;
    }

    private static Texture Solid(string name, Color color)
    {
        var t = new Texture(name, 2, 2);
        t.Fill(color);
        return t;
    }

    private static PoseKey K(float t, float pitch, float yaw = 0f, float roll = 0f, Vector3 offset = default) =>
        new(t, new PartPose(new Vector3(pitch, yaw, roll), offset));

    private static Clips MakeClips()
    {
        // A swipe: the paw rises out to its side, then sweeps across in front while the body leans into it.
        AnimationClip Swipe(string name, string leg, float side) => new AnimationClip(name, 0.45f)
            .Keys(leg, K(0f, 0f), K(0.2f, -95f, 50f * side), K(0.5f, -80f, -40f * side), K(1f, 0f))
            .Keys(leg + "Low", K(0f, 0f), K(0.2f, -30f), K(0.5f, -5f), K(1f, 0f))
            .Keys(Torso, K(0f, 0f), K(0.2f, -12f, 14f * side, -8f * side), K(0.5f, 4f, -18f * side, 10f * side, new Vector3(0, 0, 0.25f)), K(1f, 0f))
            .Keys(Head, K(0f, 0f), K(0.2f, -10f, 12f * side), K(0.5f, 10f, -20f * side), K(1f, 0f))
            .Keys(Jaw, K(0f, 0f), K(0.3f, 20f), K(0.6f, 0f))
            .Keys(Tail, K(0f, 0f), K(0.5f, 0f, 35f * side), K(1f, 0f));

        var swipeRight = Swipe("swipeRight", "LegFR", 1f);
        var swipeLeft = Swipe("swipeLeft", "LegFL", -1f);

        // The bite: the head draws back with the jaw open, then lunges and snaps shut.
        var bite = new AnimationClip("bite", 0.6f)
            .Keys(Torso, K(0f, 0f), K(0.25f, -8f, 0, 0, new Vector3(0, 0, -0.15f)), K(0.45f, 10f, 0, 0, new Vector3(0, -0.05f, 0.45f)), K(1f, 0f))
            .Keys(Head, K(0f, 0f), K(0.25f, -30f), K(0.45f, 18f, 0, 0, new Vector3(0, 0, 0.25f)), K(1f, 0f))
            .Keys(Jaw, K(0f, 0f), K(0.25f, 45f), K(0.45f, -4f), K(0.6f, 0f))
            .Keys("LegFL", K(0f, 0f), K(0.45f, -25f), K(1f, 0f))
            .Keys("LegFR", K(0f, 0f), K(0.45f, -25f), K(1f, 0f))
            .Keys(Tail, K(0f, 0f), K(0.45f, -30f), K(1f, 0f));

        // The guard: reared a little, front paws crossed before the chest, head tucked.
        var guard = new AnimationClip("guard", 0.7f)
            .Keys(Torso, K(0f, 0f), K(0.2f, -22f), K(0.8f, -22f), K(1f, 0f))
            .Keys(Head, K(0f, 0f), K(0.2f, 30f), K(0.8f, 30f), K(1f, 0f))
            .Keys("LegFL", K(0f, 0f), K(0.2f, -70f, -25f), K(0.8f, -70f, -25f), K(1f, 0f))
            .Keys("LegFR", K(0f, 0f), K(0.2f, -70f, 25f), K(0.8f, -70f, 25f), K(1f, 0f))
            .Keys(Tail, K(0f, 0f), K(0.2f, -20f, 0, 0), K(1f, 0f));

        // Power attacks: rear up high on the hind legs, then slam one paw down.
        AnimationClip Power(string name, string leg, float side) => new AnimationClip(name, 1.2f)
            .Keys(Torso, K(0f, 0f), K(0.3f, -55f, 10f * side), K(0.42f, 12f, -8f * side, 0, new Vector3(0, -0.1f, 0.4f)), K(0.7f, 8f), K(1f, 0f))
            .Keys(leg, K(0f, 0f), K(0.3f, -140f, 20f * side), K(0.42f, -20f), K(0.7f, -15f), K(1f, 0f))
            .Keys(Head, K(0f, 0f), K(0.3f, 35f), K(0.42f, -10f), K(1f, 0f))
            .Keys(Jaw, K(0f, 0f), K(0.3f, 40f), K(0.5f, 5f), K(1f, 0f))
            .Keys(Tail, K(0f, 0f), K(0.3f, -40f), K(0.45f, 20f, 40f * side), K(1f, 0f));

        return new Clips(swipeRight, swipeLeft, bite, guard,
            Power("powerRight", "LegFR", 1f), Power("powerLeft", "LegFL", -1f));
    }
}
