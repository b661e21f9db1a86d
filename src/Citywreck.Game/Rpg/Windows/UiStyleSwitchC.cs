using Citywreck.Engine;
using Citywreck.Game.Common;
using Citywreck.Game.Rpg.Inventory;
using Citywreck.Game.Rpg.Quests;

namespace Citywreck.Game.Rpg.Windows;

/// <summary>
/// Key "tab" switches the player's windows between the canvas pages of the menu hub and the classic
/// windows (inventory "i", status "c"), so the two never answer the same key at once.
/// Only while no window holds the game.
/// </summary>
public class UiStyleSwitchC : Component
{
    public bool classic;

    protected override void OnStart() => Apply();

    protected override void OnFrame()
    {
        if (!Input.GetKeyDown("tab") || Time.TimeScale == 0f || GlobalConditionC.freezeAll) return;
        classic = !classic;
        Apply();
    }

    public void Apply()
    {
        var inventory = GetComponent<InventoryC>();
        if (inventory != null) inventory.useLegacyUi = classic;
        var quests = GetComponent<QuestStatC>();
        if (quests != null) quests.useLegacyUi = classic;
        var status = GetComponent<StatusWindowC>();
        if (status != null) status.Enabled = classic;
        var hub = GetComponent<UiMasterC>();
        if (hub != null) hub.Enabled = !classic;
    }
}
