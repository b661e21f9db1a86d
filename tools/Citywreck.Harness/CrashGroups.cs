using Citywreck.Engine;
using Citywreck.Game.Combat;
using Citywreck.Game.Flow;
using Citywreck.Game.Rpg.Events;
using Citywreck.Game.Rpg.Inventory;
using Citywreck.Game.Rpg.Quests;
using Citywreck.Game.Rpg.Saving;
using Citywreck.Game.Rpg.Skills;

namespace Citywreck.Harness;

/// <summary>
/// The groups of stored keys the game writes together, each written by the game's own code for a
/// generation number. To add one (a new save), add an entry to <see cref="All"/>: a name, the key
/// whose value tells the generation, whether the group must land whole, and a writer that makes the
/// game write generation g. The crash harness does the rest.
/// </summary>
internal sealed record CrashGroup(string Name, string MarkerKey, bool Whole, Action<SaveRig, int> Write, int MarkerPerGeneration = 1)
{
    public int GenerationOf(int marker) => marker / MarkerPerGeneration;

    /// <summary>Keys another group writes too: this group's check leaves them to <see cref="Check"/> of the group that owns them.</summary>
    public string[] SharedKeys { get; init; } = Array.Empty<string>();

    /// <summary>A check of its own for a group whose keys carry no whole-number marker (null: the store holds it whole).</summary>
    public Func<IStoredSettings, string?>? Check { get; init; }

    /// <summary>The generation the store holds, for a group with a check of its own.</summary>
    public Func<IStoredSettings, int>? Generation { get; init; }

    public int GenerationIn(IStoredSettings s) => Generation?.Invoke(s) ?? GenerationOf(s.GetInt(MarkerKey));
}

internal static class CrashGroups
{
    private static readonly string[] CheckpointKeys = { "PlayerX", "PlayerY", "PlayerZ" };

    public static readonly CrashGroup[] All =
    {
        // The retry save after a defeat: one transaction of the character and its inventory.
        new("retry", SlotKeys.Retry[SlotKeys.Level], Whole: true, (rig, g) =>
        {
            rig.Dress(g);
            rig.Status.SaveData();
        }),
        // A save slot (three of them; the harness uses slot 2). It moves the last place too, which the checkpoint owns.
        new("slot 2", SlotKeys.Slot(2)[SlotKeys.Level], Whole: true, (rig, g) =>
        {
            rig.Dress(g);
            rig.Slots.saveSlot = 2;
            rig.Slots.SaveData();
        }) { SharedKeys = CheckpointKeys },
        // A checkpoint passed: the place to retry from, in one transaction. A slot save writes the same
        // keys from (g, 0, -g); the checkpoint from (g, 1, -g): either way the three must come from one write.
        new("checkpoint", "PlayerX", Whole: true, (rig, g) =>
        {
            rig.World.MakeCurrent();
            rig.Status.SceneObject.Transform.Position = new System.Numerics.Vector3(g, 1, -g);
            rig.Checkpoint.SaveData();
        })
        {
            Check = s =>
            {
                if (!s.HasKey("PlayerX")) return s.HasKey("PlayerY") || s.HasKey("PlayerZ") ? "part of a place without PlayerX" : null;
                float x = s.GetFloat("PlayerX", float.NaN), y = s.GetFloat("PlayerY", float.NaN), z = s.GetFloat("PlayerZ", float.NaN);
                return (y == 0 || y == 1) && z == -x && x == MathF.Round(x) ? null : $"the place ({x}, {y}, {z}) comes from no single write";
            },
            Generation = s => s.GetFloat("PlayerY") == 1 ? (int)s.GetFloat("PlayerX") : 0,
        },
        // A won level: the success sequence adds the score and keeps the level's record in one group.
        new("win", "TotalScore", Whole: true, (rig, g) =>
        {
            // Generation g adds one win to g - 1 wins (already there, except in a fresh store).
            int before = LevelController.ScorePerWin * (g - 1);
            if (rig.World.Settings.GetInt("TotalScore", 0) != before) rig.World.Settings.SetInt("TotalScore", before);
            LevelRecords.RecordWin(rig.World.Settings, "Rampage", 1, new LevelRecord(g, g, g), LevelController.ScorePerWin);
        }, MarkerPerGeneration: LevelController.ScorePerWin),
        // Next raises the level to play after a win: one key of its own.
        new("next level", "Rampage", Whole: true, (rig, g) => rig.World.Settings.SetInt("Rampage", g)),
    };

    /// <summary>The keys and values generation g of the group writes, in order (found by writing it into memory).</summary>
    public static List<KeyValuePair<string, object>> Expected(CrashGroup group, int g)
    {
        var rig = new SaveRig(new RecordingSettings());
        group.Write(rig, g);
        return ((RecordingSettings)rig.World.Settings).Writes;
    }

    /// <summary>A memory store that remembers the order of its writes.</summary>
    private sealed class RecordingSettings : StoredSettingsBase
    {
        public readonly List<KeyValuePair<string, object>> Writes = new();
        protected override void Persist(IReadOnlyList<(string key, StoredKind? kind, object? value)> batch, bool deleteAll)
        {
            foreach (var (k, kind, v) in batch)
                if (kind != null) { Writes.RemoveAll(w => w.Key == k); Writes.Add(new(k, v!)); }
        }
    }
}

/// <summary>A player with the game's own bag, quest state and skill window, in a world over the given store.</summary>
internal sealed class SaveRig
{
    public SaveRig(IStoredSettings settings)
    {
        World = new World(new WorldOptions { Settings = settings, Device = _device });
        World.MakeCurrent();
        var player = World.Create("Player");
        player.Tag = "Player";
        Bag = player.AddComponent<InventoryC>();
        Quests = player.AddComponent<QuestStatC>();
        Skills = player.AddComponent<SkillWindowC>();
        Status = player.AddComponent<StatusC>();
        Slots = World.Create("SaveLoad").AddComponent<SaveLoadC>();
        Slots.player = player;
        Checkpoint = World.Create("CheckPoint").AddComponent<CheckPointC>();
        Checkpoint.player = player;
    }

    public CheckPointC Checkpoint { get; }

    // The date a slot is saved with follows the generation too, so two runs of one generation agree.
    private readonly RigDevice _device = new();

    private sealed class RigDevice : IDevice
    {
        public DateTime Now = new(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        public bool QuitRequested => false;
        public bool OpenStoreAddress(string address) => false;
        public void Quit() { }
        public DateTime UtcNow => Now;
    }

    public World World { get; }
    public StatusC Status { get; }
    public SaveLoadC Slots { get; }
    public InventoryC Bag { get; }
    public QuestStatC Quests { get; }
    public SkillWindowC Skills { get; }

    /// <summary>Every saved number follows from g, so a mix of two generations shows.</summary>
    public void Dress(int g)
    {
        World.MakeCurrent();
        _device.Now = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddSeconds(g);
        var s = Status;
        s.characterName = "Beast " + g;
        s.characterId = g % 3;
        s.level = g; s.atk = g + 1; s.def = g + 2; s.matk = g + 3; s.mdef = g + 4;
        s.exp = g * 7; s.maxExp = g * 7 + 100; s.maxHealth = 100 + g; s.health = 50 + g; s.maxMana = 40 + g;
        s.statusPoint = g % 11; s.skillPoint = g % 13;
        Status.SceneObject.Transform.Position = new System.Numerics.Vector3(g, 0, -g);
        static void Fill(int[] a, int g, int k) { for (int i = 0; i < a.Length; i++) a[i] = g * k + i; }
        var b = Bag;
        b.cash = g * 100;
        Fill(b.itemSlot, g, 3); Fill(b.itemQuantity, g, 5); Fill(b.equipment, g, 2);
        b.weaponEquip = g + 10; b.subWeaponEquip = g + 11; b.armorEquip = g + 12; b.accessoryEquip = g + 13;
        b.hatEquip = g + 14; b.glovesEquip = g + 15; b.bootsEquip = g + 16;
        Fill(Quests.questProgress, g, 1); Fill(Quests.questSlot, g, 4);
        Fill(Skills.skill, g, 6); Fill(Skills.skillListSlot, g, 9);
        for (int i = 0; i < EventSetting.globalInt.Length; i += 37) EventSetting.globalInt[i] = g + i;
    }
}
