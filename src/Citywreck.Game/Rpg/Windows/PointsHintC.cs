using System.Globalization;
using Citywreck.Engine;
using Citywreck.Game.Combat;
using Citywreck.Game.Rpg.Inventory;

namespace Citywreck.Game.Rpg.Windows;

/// <summary>On the player: while status or skill points wait to be spent, a line says so and names the keys.</summary>
public class PointsHintC : Component
{
    public string statusKey = "C";
    public string skillKey = "K";

    private StatusC? _stat;
    private int _status = -1, _skill = -1;
    private string _text = "";

    protected override void OnStart() => _stat = GetComponent<StatusC>();

    /// <summary>The line shown now (empty with nothing to spend).</summary>
    public string Text
    {
        get
        {
            var s = _stat ?? GetComponent<StatusC>();
            int status = s?.statusPoint ?? 0, skill = s?.skillPoint ?? 0;
            if (status != _status || skill != _skill)
            {
                _status = status;
                _skill = skill;
                string a = status > 0 ? statusKey + ": " + status.ToString(CultureInfo.InvariantCulture) + (status == 1 ? " status point" : " status points") : "";
                string b = skill > 0 ? skillKey + ": " + skill.ToString(CultureInfo.InvariantCulture) + (skill == 1 ? " skill point" : " skill points") : "";
                // Both fit the line only without "to spend".
                _text = a.Length > 0 && b.Length > 0 ? a + "   " + b : a.Length > 0 ? a + " to spend" : b.Length > 0 ? b + " to spend" : "";
            }
            return _text;
        }
    }

    protected override void OnDrawGui()
    {
        if (Time.TimeScale == 0f) return;
        HudLine.Draw(World, 1, Text, new Color(1f, 0.85f, 0.35f));
    }
}
