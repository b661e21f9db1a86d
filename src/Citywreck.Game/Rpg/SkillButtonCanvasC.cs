/*
 * Shows one skill tree node as a button with an icon and a tooltip. OnStart finds the tree and
 * hooks the pointer events; from then on entering and leaving the widget shows and hides the
 * tooltip, and OnFrame moves it while it is active. The lock state lives in the tree, which calls
 * UpdateIcon through its UpdateSkillButton after a skill is learned.
 */
using System.Numerics;
using Citywreck.Engine;

namespace Citywreck.Game;

/// <summary>A node button of the canvas skill tree: its icon (a padlock while locked) and a tooltip.</summary>
public class SkillButtonCanvasC : Component
{
    /// <summary>
    /// Index into skillSlots of the tree, not a skill id.
    /// </summary>
    public int buttonId;
    public ImageWidget? iconImageObj;
    public Texture? icon;
    public Texture? iconLocked;
    public string skillName = "";
    public string description = "";
    public string description2 = "";
    public string description3 = "";
    public SkillTreeCanvasC? skillTree;
    public SceneObject? tooltip;
    public ImageWidget? tooltipIcon;
    public TextWidget? tooltipName;
    public TextWidget? tooltipText1;
    public TextWidget? tooltipText2;
    public TextWidget? tooltipText3;

    protected override void OnStart()
    {
        if (skillTree == null) skillTree = Transform.Root.SceneObject.GetComponent<SkillTreeCanvasC>();
        var button = GetComponent<Widget>();
        if (button != null)
        {
            button.PointerEnter += ShowSkillTooltip;
            button.PointerExit += HideTooltip;
        }
        UpdateIcon();
    }

    protected override void OnFrame()
    {
        if (tooltip == null || !tooltip.ActiveSelf) return;
        var w = tooltip.GetComponent<Widget>();
        if (w == null) return;
        var canvas = w.Canvas;
        float k = canvas != null ? canvas.ScaleFactor(World.Screen) : 1f;
        // Converts screen pixels to canvas units: at a scale of 2, a pointer at 800 gives 400, and
        // the tooltip starts at 407.
        var p = Input.PointerPosition / k;
        var size = w.OffsetMax - w.OffsetMin;
        w.Place(Vector2.Zero, p.X + 7f, p.Y, size.X, size.Y);
    }

    public void UpdateIcon()
    {
        if (iconImageObj == null) return;
        iconImageObj.Color = Color.White;
        // Without a tree, or with an index outside its slots, the node counts as open and shows
        // its normal icon.
        bool locked = skillTree != null && buttonId >= 0 && buttonId < skillTree.skillSlots.Length && skillTree.skillSlots[buttonId].locked;
        iconImageObj.Sprite = locked ? iconLocked : icon;
    }

    public void ShowSkillTooltip()
    {
        if (tooltip == null) return;
        if (tooltipIcon != null) tooltipIcon.Sprite = icon;
        if (tooltipName != null) tooltipName.Text = skillName;
        if (tooltipText1 != null) tooltipText1.Text = description;
        if (tooltipText2 != null) tooltipText2.Text = description2;
        if (tooltipText3 != null) tooltipText3.Text = description3;
        tooltip.SetActive(true);
    }

    public void HideTooltip() => tooltip?.SetActive(false);
}
