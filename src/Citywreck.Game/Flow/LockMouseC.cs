using Citywreck.Engine;

namespace Citywreck.Game;

/// <summary>Locks the pointer to the window centre and hides it.</summary>
public class LockMouseC : Component
{
    protected override void OnStart()
    {
        Input.PointerLocked = true;
        Input.PointerVisible = false;
    }
}
