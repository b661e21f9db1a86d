using Citywreck.Engine;

namespace Citywreck.Game.Rpg.Inventory;

/// <summary>
/// The parts of an item's tip on a canvas page, any of which may be missing: the frame, the picture, the name,
/// three lines of description and a note (what the page says of the item: its price, what wearing it changes).
/// </summary>
internal readonly struct ItemTip(SceneObject? frame, ImageWidget? icon, TextWidget? name,
    TextWidget? line1, TextWidget? line2, TextWidget? line3, TextWidget? note = null)
{
    /// <summary>Fills the tip and shows it beside the pointer.</summary>
    public void Show(World world, Texture? picture, string itemName, string text1, string text2, string text3, string noteText = "")
    {
        if (icon != null) icon.Sprite = picture;
        CanvasPage.SetText(name, itemName);
        CanvasPage.SetText(line1, text1);
        CanvasPage.SetText(line2, text2);
        CanvasPage.SetText(line3, text3);
        CanvasPage.SetText(note, noteText);
        CanvasPage.SetActive(frame, true);
        CanvasPage.FollowPointer(frame, world);
    }

    /// <summary>A usable item's tip: a second line left empty says what the item does.</summary>
    public void Show(World world, Usable r, string noteText) =>
        Show(world, r.iconSprite, r.itemName, r.description, r.description2.Length > 0 ? r.description2 : ItemTexts.Effect(r), r.description3, noteText);

    public void Show(World world, Equip r, string noteText) =>
        Show(world, r.iconSprite, r.itemName, r.description, r.description2, r.description3, noteText);

    public void Hide() => CanvasPage.SetActive(frame, false);
}
