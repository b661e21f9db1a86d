using Citywreck.Engine;
using Citywreck.Game.Rpg.Inventory;
using Citywreck.Game.Rpg.Quests;
using Citywreck.Game.Rpg.Skills;

namespace Citywreck.Game.Rpg.Windows;

/// <summary>
/// Opens and closes the player's role-playing windows for the on-screen window buttons: through the
/// menu hub when the player has one and the window is not drawn the classic way, the window itself
/// otherwise. A player without the window only gets a log line.
/// </summary>
public static class RpgWindows
{
    public static void Toggle(SceneObject player, GuiType window, DebugLog log)
    {
        var hub = player.GetComponent<UiMasterC>();
        switch (window)
        {
            case GuiType.Inventory:
            {
                var inventory = player.GetComponent<InventoryC>();
                if (inventory != null && !inventory.useLegacyUi && hub != null) hub.OnOffInventoryMenu();
                else if (inventory != null) inventory.OnOffMenu();
                else Missing(log, nameof(InventoryC));
                break;
            }
            case GuiType.Skill:
            {
                var skills = player.GetComponent<SkillWindowC>();
                if (skills != null && !skills.useLegacyUi && hub != null) hub.OnOffSkillMenu();
                else if (skills != null) skills.OnOffMenu();
                else Missing(log, nameof(SkillWindowC));
                break;
            }
            case GuiType.Status:
            {
                var status = player.GetComponent<StatusWindowC>();
                if (status != null && status.Enabled) status.OnOffMenu();
                else if (hub != null) hub.OnOffStatusMenu();
                else if (status != null) status.OnOffMenu();
                else Missing(log, nameof(StatusWindowC));
                break;
            }
            case GuiType.Quest:
            {
                var quests = player.GetComponent<QuestStatC>();
                if (quests != null) quests.OnOffMenu();
                else Missing(log, nameof(QuestStatC));
                break;
            }
        }
    }

    private static void Missing(DebugLog log, string window) => log.Write($"The player has no {window} to open");
}
