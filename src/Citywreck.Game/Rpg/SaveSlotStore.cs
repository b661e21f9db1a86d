using System.Globalization;
using System.Numerics;
using Citywreck.Engine;

namespace Citywreck.Game;

/// <summary>Small helpers the save, retry and spawn components share for their keys.</summary>
public static class SaveSlotStore
{
    /// <summary>Key name with numbers appended without separators ("Item" 2 1 → "Item21").</summary>
    public static string Key(string name, int a) => name + a.ToString(CultureInfo.InvariantCulture);

    public static string Key(string name, int a, int b) =>
        name + a.ToString(CultureInfo.InvariantCulture) + b.ToString(CultureInfo.InvariantCulture);

    /// <summary>Commits a group of writes; a store that refuses keeps the old values and the game goes on.</summary>
    public static bool TryCommit(SettingsTransaction tx, DebugLog log)
    {
        try
        {
            tx.Commit();
            return true;
        }
        catch (Exception ex) when (ex is IOException or InvalidOperationException)
        {
            log.Write($"Save failed: {ex.Message}");
            return false;
        }
    }

    public static Vector3 LastPosition(IStoredSettings s) =>
        new(s.GetFloat("PlayerX"), s.GetFloat("PlayerY"), s.GetFloat("PlayerZ"));
}
