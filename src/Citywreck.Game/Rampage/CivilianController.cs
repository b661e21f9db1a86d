using Citywreck.Engine;

namespace Citywreck.Game;

/// <summary>
/// A civilian of the city mode. For now it holds only its health, which the beast's hit carriers
/// lower; walking its waypoints, dying and counting the kill are added with the city mode.
/// </summary>
public class CivilianController : Component
{
    /// <summary>The civilian's health; 30 fills its health bar.</summary>
    public int TotalHealth;
}
