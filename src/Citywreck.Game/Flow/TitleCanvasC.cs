using Citywreck.Engine;

namespace Citywreck.Game.Flow;

/// <summary>Marks the title canvas of the menu; it has no behaviour of its own.</summary>
public class TitleCanvasC : Component
{
}
