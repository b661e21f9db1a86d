using Citywreck.Content;
using Citywreck.Engine;

namespace Citywreck.Testing.Game;

/// <summary>The headless test world with the game's scene list loaded.</summary>
public sealed class GameTestWorld : TestWorld
{
    public GameTestWorld(int seed = 1, SceneRegistry? scenes = null, IStoredSettings? settings = null, bool rethrow = true)
        : base(seed, scenes ?? GameScenes.CreateRegistry(), settings, rethrow)
    {
    }
}
