using Citywreck.Engine;

namespace Citywreck.Game.Rpg.Saving;

/// <summary>How the save, retry and spawn components commit their writes.</summary>
public static class SaveSlotStore
{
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
}
