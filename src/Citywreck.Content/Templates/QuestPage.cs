/*
 * Builds the quest page from the shared RpgPages pieces and hands each slot's texts and Cancel
 * button to the component on the root, which the buttons call by method name, Cancel with its slot
 * index.
 */
using Citywreck.Engine;
using Citywreck.Game.Rpg.Quests;

namespace Citywreck.Content;

/// <summary>The canvas quest page for the menu hub: the five quest slots, each with its count and a Cancel button.</summary>
public static class QuestPage
{
    public const string Title = "Quests";

    public static SceneObject Template()
    {
        const float W = 640, H = 520;
        var (root, panel) = RpgPages.Frame("QuestPage", Title, W, H);
        var page = root.AddComponent<QuestUiCanvasC>();
        RpgPages.Button(panel, "Close", "X", root, nameof(QuestUiCanvasC.CloseMenu), null, b => b.Place(Ui.TopLeft, W - 64, 12, 48, 44));
        for (int k = 0; k < 5; k++)
        {
            // Rows are 76 high with a gap of 10. The last one, k = 4, runs from 418 to 494 and
            // still fits the panel's 520.
            float y = 74 + k * 86;
            var row = RpgPages.Child(panel, "Slot " + k);
            row.AddComponent<ImageWidget>(w => { w.Color = RpgPages.SlotColor; w.Place(Ui.TopLeft, 24, y, W - 48, 76); w.HitTarget = false; });
            page.questName[k] = RpgPages.Label(row, "Name", "", 26, Palette.Text, w => w.Place(Ui.TopLeft, 16, 6, 420, 34), TextAlign.MiddleLeft);
            page.questDescription[k] = RpgPages.Label(row, "Description", "", 22, Palette.Muted, w => w.Place(Ui.TopLeft, 16, 40, 420, 30), TextAlign.MiddleLeft);
            page.cancelButton[k] = RpgPages.Button(row, "Cancel", "Cancel", root, nameof(QuestUiCanvasC.CancelQuest), k,
                b => b.Place(Ui.TopLeft, W - 48 - 150, 18, 134, 42), 22).SceneObject;
        }
        // Lies where the first row is and starts empty, so it should carry text only while no
        // quest is listed.
        page.emptyNote = RpgPages.Label(panel, "No Quest", "", 24, Palette.Muted, w => w.Place(Ui.TopLeft, 40, 74, W - 80, 76), TextAlign.MiddleCenter);
        return root;
    }
}
