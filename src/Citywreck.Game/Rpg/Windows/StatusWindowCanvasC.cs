/*
 * Keeps the canvas status page in step with the player's StatusC and passes its button presses on.
 * UiMasterC makes the page, sets player on it and pauses the game while it is open. OnFrame copies
 * the stats into the widgets and shows the upgrade buttons only while a point is left;
 * UpgradeStatus spends through StatusPoints, so the new figures appear when OnFrame next runs.
 */
using Citywreck.Engine;
using Citywreck.Game.Combat;
using Citywreck.Game.Rpg.Inventory;

namespace Citywreck.Game.Rpg.Windows;

/// <summary>The canvas status page: the player's stats in text widgets and four buttons to spend points.</summary>
public class StatusWindowCanvasC : Component
{
    public SceneObject? player;
    public TextWidget? charName;
    public TextWidget? lv;
    public TextWidget? atk;
    public TextWidget? def;
    public TextWidget? matk;
    public TextWidget? mdef;
    public TextWidget? exp;
    public TextWidget? nextLv;
    public TextWidget? stPoint;
    public TextWidget? totalAtk;
    public TextWidget? totalDef;
    public TextWidget? totalMatk;
    public TextWidget? totalMdef;
    public ButtonWidget? atkUpButton;
    public ButtonWidget? defUpButton;
    public ButtonWidget? matkUpButton;
    public ButtonWidget? mdefUpButton;

    private readonly NumberText _lv = new(""), _atk = new(""), _def = new(""), _matk = new(""), _mdef = new(""), _exp = new(""), _next = new(""), _points = new("");
    private readonly NumberText _totalAtk = new("(", ")"), _totalDef = new("(", ")"), _totalMatk = new("(", ")"), _totalMdef = new("(", ")");

    /// <summary>
    /// Passed by reference, so the helper can set the field itself.
    /// </summary>
    protected override void OnStart() => PlayerCanvas.Start(this, ref player);

    protected override void OnFrame()
    {
        var stat = PlayerCanvas.StatusOf(this, player);
        if (stat == null) return;
        CanvasPage.SetText(charName, stat.characterName);
        CanvasPage.SetText(lv, _lv.Of(stat.level));
        CanvasPage.SetText(atk, _atk.Of(stat.atk));
        CanvasPage.SetText(def, _def.Of(stat.def));
        CanvasPage.SetText(matk, _matk.Of(stat.matk));
        CanvasPage.SetText(mdef, _mdef.Of(stat.mdef));
        CanvasPage.SetText(exp, _exp.Of(stat.exp));
        CanvasPage.SetText(nextLv, _next.Of(stat.maxExp - stat.exp));
        CanvasPage.SetText(stPoint, _points.Of(stat.statusPoint));
        CanvasPage.SetText(totalAtk, _totalAtk.Of(stat.addAtk));
        // Base, added and buffed defence are summed: 10, 4 and 3 show as 17. Magic defence below
        // is built the same way.
        CanvasPage.SetText(totalDef, _totalDef.Of(stat.def + stat.addDef + stat.buffDef));
        CanvasPage.SetText(totalMatk, _totalMatk.Of(stat.addMatk));
        CanvasPage.SetText(totalMdef, _totalMdef.Of(stat.mdef + stat.addMdef + stat.buffMdef));
        bool canSpend = stat.statusPoint >= 1;
        CanvasPage.SetActive(atkUpButton?.SceneObject, canSpend);
        CanvasPage.SetActive(defUpButton?.SceneObject, canSpend);
        CanvasPage.SetActive(matkUpButton?.SceneObject, canSpend);
        CanvasPage.SetActive(mdefUpButton?.SceneObject, canSpend);
    }

    /// <summary>
    /// Takes the ids of StatusPoints.Spend: 0 attack, 1 defence, 2 magic attack, 3 magic defence.
    /// Spend ignores other ids and a press with no points left, so hiding the buttons is not the
    /// only guard.
    /// </summary>
    public void UpgradeStatus(int statusId)
    {
        var stat = player != null && player.IsAlive ? player.GetComponent<StatusC>() : null;
        if (stat != null) StatusPoints.Spend(stat, statusId);
    }

    public void CloseMenu()
    {
        // Opening the page through UiMasterC paused the game, so closing it here must resume as
        // well as hide the page, or time would stay stopped with no page showing.
        CanvasPage.Resume(World);
        SceneObject.SetActive(false);
    }
}
