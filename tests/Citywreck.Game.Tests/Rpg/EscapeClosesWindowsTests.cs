/*
 * Opens each kind of time-stopping window in the field scene, then presses Escape twice and
 * watches the save menu. The first press may only close the window and give back time and the
 * pointer; the second must open the menu.
 */
using Citywreck.Testing.Game;
using Citywreck.Game.Rpg.Crafts;
using Citywreck.Game.Rpg.Saving;
using Citywreck.Game.Rpg.Shop;

namespace Citywreck.Game.Tests.Rpg;

/// <summary>Escape closes the window that stopped time; only with none open does it bring up the save menu.</summary>
public class EscapeClosesWindowsTests
{
    [Theory]
    [InlineData("shop")]
    [InlineData("crafting")]
    [InlineData("market")]
    [InlineData("bench")]
    [InlineData("inventory page")]
    public void Escape_closes_the_open_window_and_only_the_next_one_opens_the_save_menu(string window)
    {
        var tw = new GameTestWorld();
        tw.Load("Field1");
        tw.Step(3);
        switch (window)
        {
            case "shop": tw.World.FindFirst<ShopC>()!.OpenShop(); break;
            case "crafting": tw.World.FindFirst<CraftingC>()!.OnOffMenu(); break;
            // The canvas windows may be on inactive objects, which a plain search would miss.
            case "market": tw.World.FindFirst<ShopCanvasC>(includeInactive: true)!.OpenShop(); break;
            case "bench":
                // As its zone's button opens it: the page first, then the message.
                var bench = tw.World.FindFirst<CraftingCanvasC>(includeInactive: true)!;
                bench.SceneObject.SetActive(true);
                bench.OpenCraftMenu();
                break;
            default: tw.Press("i"); break;
        }
        tw.Step(2);
        // Confirms that the window really opened and stopped time; without this, a window that
        // failed to open would make the checks below misleading.
        Assert.Equal(0f, tw.Time.TimeScale);

        tw.Press("escape");
        tw.Step(2);
        var save = tw.Find<SaveLoadC>();
        Assert.False(save.menu, $"Escape over the {window} brought up the save menu");
        Assert.Equal(1f, tw.Time.TimeScale);
        Assert.True(tw.World.Input.PointerLocked);

        tw.Press("escape");
        tw.Step(2);
        Assert.True(save.menu);
    }
}
