using System.Reflection;
using Citywreck.Engine;

namespace Citywreck.Game;

/// <summary>
/// Opens and closes the player's role-playing windows for the on-screen window buttons: the menu hub
/// when the player has one and the window is not drawn the classic way, the window itself otherwise.
/// The windows are found on the player by their component names, so a player without one of them
/// just gets a log line.
/// </summary>
public static class RpgWindows
{
    public static void Toggle(SceneObject player, GuiType window, DebugLog log)
    {
        var hub = Find(player, "UiMasterC");
        switch (window)
        {
            case GuiType.Inventory:
            {
                var inventory = Find(player, "InventoryC");
                if (hub != null && !Legacy(inventory)) Call(hub, "OnOffInventoryMenu", log);
                else Call(inventory, "OnOffMenu", log, "InventoryC");
                break;
            }
            case GuiType.Skill:
            {
                var skills = Find(player, "SkillWindowC");
                if (hub != null && !Legacy(skills)) Call(hub, "OnOffSkillMenu", log);
                else Call(skills, "OnOffMenu", log, "SkillWindowC");
                break;
            }
            case GuiType.Status:
            {
                var status = Find(player, "StatusWindowC");
                if (status != null && status.Enabled) Call(status, "OnOffMenu", log);
                else if (hub != null) Call(hub, "OnOffStatusMenu", log);
                else Call(status, "OnOffMenu", log, "StatusWindowC");
                break;
            }
            case GuiType.Quest:
                Call(Find(player, "QuestStatC"), "OnOffMenu", log, "QuestStatC");
                break;
        }
    }

    private static Component? Find(SceneObject player, string typeName)
    {
        foreach (var c in player.Components)
            if (c.IsAlive && c.GetType().Name == typeName) return c;
        return null;
    }

    private static bool Legacy(Component? window) =>
        window?.GetType().GetField("useLegacyUi", BindingFlags.Public | BindingFlags.Instance)?.GetValue(window) is true;

    private static void Call(Component? target, string method, DebugLog log, string? missing = null)
    {
        if (target == null)
        {
            log.Write($"The player has no {missing ?? "window"} to open");
            return;
        }
        var m = target.GetType().GetMethod(method, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
        if (m == null) log.Write($"{target.GetType().Name} has no {method}");
        else m.Invoke(target, null);
    }
}
