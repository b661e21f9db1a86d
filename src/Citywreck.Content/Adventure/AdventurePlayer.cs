using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Combat;
using Citywreck.Game.Common;
using Citywreck.Game.Player;
using Citywreck.Game.Rpg.Saving;

namespace Citywreck.Content;

/// <summary>
/// The characters of the adventure as templates: the beast with the attack kit of the play scenes, kept
/// across scene loads with its camera rig, and a corpse that brings up the defeat screen. The systems
/// that travel with the player (inventory, skills, quests) add their parts through the hook below.
/// </summary>
public static partial class AdventurePlayer
{
    public sealed record Character(string Name, BeastTemplate.BeastLook Look, int Atk, int Def, int Matk, int Mdef, int MaxHealth, int MaxMana, string[] Lines);

    public static readonly Character[] Characters =
    {
        new("Bruiser", BeastTemplate.BeastLook.Default, 10, 6, 4, 3, 160, 80,
            new[] { "Bruiser", "A heavy green beast.", "Hits hard, takes a beating.", "Low magic." }),
        new("Ember", new BeastTemplate.BeastLook(new(0.95f, 0.45f, 0.15f), new(0.98f, 0.85f, 0.55f), new(0.45f, 0.12f, 0.05f), new(0.3f, 0.05f, 0.05f)), 7, 4, 10, 6, 120, 140,
            new[] { "Ember", "A quick orange beast.", "Strong skills, more mana.", "Softer hide." }),
    };

    /// <summary>The playing template of character <paramref name="id"/>.</summary>
    public static SceneObject Template(int id)
    {
        var c = Characters[Math.Clamp(id, 0, Characters.Length - 1)];
        var beast = BeastTemplate.Template(c.Look);
        beast.AddComponent<DontDestroyOnloadC>();
        var rig = BeastAttackKit.CameraRigTemplate();
        rig.AddComponent<DontDestroyOnloadC>();
        BeastAttackKit.Equip(null, beast, rig);
        var stat = beast.GetComponent<StatusC>()!;
        stat.characterId = id;
        stat.characterName = c.Name;
        stat.atk = c.Atk; stat.def = c.Def; stat.matk = c.Matk; stat.mdef = c.Mdef;
        stat.maxHealth = stat.health = stat.totalMaxHealth = c.MaxHealth;
        stat.maxMana = stat.mana = stat.totalMaxMana = c.MaxMana;
        AddPlayerParts(beast);
        AddInventory(beast);
        AddQuestParts(beast);
        AddSkillParts(beast);
        beast.AddComponent<RetrySaveOnProgress>();
        beast.AddComponent<HitDirectionC>();
        stat.deathBody = Corpse(c, beast);
        return beast;
    }

    /// <summary>What the title screen shows: the beast's body alone, idling.</summary>
    public static SceneObject SelectModel(int id)
    {
        var c = Characters[Math.Clamp(id, 0, Characters.Length - 1)];
        var beast = BeastTemplate.Template(c.Look);
        var model = beast.Transform.Find("Model")!.SceneObject;
        // Only the body: no capsule, no controls, so it cannot be mistaken for the player.
        var show = new SceneObject("Select " + c.Name);
        model.Transform.SetParent(show.Transform, keepWorld: false);
        return show;
    }

    /// <summary>The knocked-down beast with the defeat screen; Retry rebuilds the player from its template.</summary>
    private static SceneObject Corpse(Character c, SceneObject playerTemplate)
    {
        var corpse = new SceneObject(c.Name + " Corpse");
        var body = SelectModel(Array.IndexOf(Characters, c));
        body.Transform.SetParent(corpse.Transform, keepWorld: false);
        // On its side, a little sunk.
        body.Transform.LocalRotation = Angles.FromEuler(0, 0, 80);
        body.Transform.LocalPosition = new Vector3(0.9f, 0.5f, 0);
        corpse.AddComponent<GameOverC>(g => g.player = playerTemplate);
        return corpse;
    }

    // Inventory, skill window, quest state: each system adds what the player carries.
    static partial void AddPlayerParts(SceneObject beast);
    // Item bags, worn gear, the character windows and the menu hub.
    static partial void AddInventory(SceneObject beast);
    // The quest state and its database.
    static partial void AddQuestParts(SceneObject beast);
    // The skill window's starting skills and points.
    static partial void AddSkillParts(SceneObject beast);
}
