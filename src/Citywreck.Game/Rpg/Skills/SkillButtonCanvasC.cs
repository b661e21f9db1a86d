/*
 * Shows one skill tree node and keeps its look in step with the node's state, read from
 * skillTree.skillSlots at index buttonId. The tree calls UpdateIcon on its buttons after its
 * start-up unlock check and after a skill is learned. Pointer enter and exit on the button's
 * widget drive ShowSkillTooltip and HideTooltip, and _showing tells OnFrame and UpdateIcon whether
 * the tip needs following or refilling. The click itself is handled by
 * SkillTreeCanvasC.ButtonSkillClick.
 */
using System.Numerics;
using Citywreck.Engine;

namespace Citywreck.Game.Rpg.Skills;

/// <summary>A node button of the canvas skill tree: its icon (a padlock while locked) and a tooltip.</summary>
public class SkillButtonCanvasC : Component
{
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
    /// <summary>The tooltip's last line: the node's state (locked and why, its cost, learned).</summary>
    public TextWidget? tooltipNote;
    /// <summary>The node's name under its icon, coloured by its state.</summary>
    public TextWidget? nameText;
    public Color learnedColor = new(0.45f, 0.9f, 0.45f);
    public Color openColor = Color.White;
    public Color lockedColor = new(0.55f, 0.57f, 0.62f);
    public Color goodNoteColor = new(0.45f, 0.9f, 0.45f);
    public Color badNoteColor = new(1f, 0.55f, 0.4f);

    /// <summary>
    /// True only after ShowSkillTooltip got past its null check on tooltip, so OnFrame can pass
    /// tooltip on without testing it again.
    /// </summary>
    [NonCopied] private bool _showing;

    protected override void OnStart()
    {
        // A tree set beforehand is kept; otherwise it is looked up on the root object of this
        // hierarchy.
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
        if (_showing) CanvasPage.FollowPointer(tooltip, World);
    }

    public void UpdateIcon()
    {
        if (iconImageObj == null) return;
        iconImageObj.Color = Color.White;
        // With no tree or an index outside skillSlots the node counts as unlocked and gets the
        // normal icon.
        bool locked = skillTree != null && buttonId >= 0 && buttonId < skillTree.skillSlots.Length && skillTree.skillSlots[buttonId].locked;
        iconImageObj.Sprite = locked ? iconLocked : icon;
        // Learned is tested before locked, so a node with both flags set has the learned colour
        // under a padlock.
        if (nameText != null && skillTree != null && buttonId >= 0 && buttonId < skillTree.skillSlots.Length)
            nameText.Color = skillTree.skillSlots[buttonId].learned ? learnedColor : locked ? lockedColor : openColor;
        // Learning under the pointer changes what the tip says.
        if (_showing) ShowSkillTooltip();
    }

    public void ShowSkillTooltip()
    {
        if (tooltip == null) return;
        if (tooltipIcon != null) tooltipIcon.Sprite = icon;
        if (tooltipName != null) tooltipName.Text = skillName;
        if (tooltipText1 != null) tooltipText1.Text = description;
        if (tooltipText2 != null) tooltipText2.Text = description2;
        if (tooltipText3 != null) tooltipText3.Text = description3;
        if (tooltipNote != null && skillTree != null)
        {
            var note = skillTree.NodeNote(buttonId, out bool good);
            // The text is assigned only when it differs; the reference test spares comparing
            // characters when NodeNote returns the same constant again, such as LearnedNote.
            if (!ReferenceEquals(tooltipNote.Text, note) && tooltipNote.Text != note) tooltipNote.Text = note;
            tooltipNote.Color = good ? goodNoteColor : badNoteColor;
        }
        tooltip.SetActive(true);
        _showing = true;
        // Places the tip at once instead of leaving it at its old position until the next OnFrame.
        CanvasPage.FollowPointer(tooltip, World);
    }

    public void HideTooltip()
    {
        _showing = false;
        tooltip?.SetActive(false);
    }

    // The tree closing under the pointer takes the tip with it.
    protected override void OnDisabled() => HideTooltip();
}
