/*
 * Drives the game with a simulated pointer and keyboard and checks the hover texts, and some
 * colours, that the skill tree, the skill bar, the two shops and the bag show. A test calls Open
 * to load the scene, brings up a page, puts the pointer on a widget with Hover and reads the
 * result through Tip. Away takes the pointer off again, so the next hover cannot live off the last
 * one. Pages built from widgets are searched by scene object name, while the classic shop is read
 * from the overlay's draw commands. The order matters: without the steps inside these helpers the
 * pages would be read before they had seen the pointer.
 */
using Citywreck.Content;
using Citywreck.Engine;
using Citywreck.Testing.Game;
using Citywreck.Game.Combat;
using Citywreck.Game.Player;
using Citywreck.Game.Rpg;
using Citywreck.Game.Rpg.Inventory;
using Citywreck.Game.Rpg.Shop;
using Citywreck.Game.Rpg.Skills;

namespace Citywreck.Game.Tests.Rpg;

/// <summary>What the village's pages tell a new player on hover, read off the shipped pages with the pointer.</summary>
public class PageTipTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for every test, so no test sees the scene, money or
    /// skill points another one left behind.
    /// </summary>
    private readonly GameTestWorld _t = new();
    /// <summary>
    /// Looked up afresh on every read, so it is usable only after Open has loaded a scene with a
    /// tagged player.
    /// </summary>
    private SceneObject Beast => _t.World.FindWithTag("Player")!;

    private void Open(string scene = "Field1")
    {
        // The steps after the load give the scene's objects frames to start before a test searches
        // for them.
        _t.Load(scene);
        _t.Step(5);
    }

    private void Hover(Widget w)
    {
        // Aims at the middle of the widget's rectangle on screen, then steps, because the page
        // reacts to the pointer only while the world runs.
        var r = w.ScreenRect();
        _t.Input.MovePointer(r.X + r.Width / 2, r.Y + r.Height / 2);
        _t.Step(2);
    }

    private void Away()
    {
        // Relies on nothing with a tip lying at the corner point (1, 1).
        _t.Input.MovePointer(1, 1);
        _t.Step(2);
    }

    /// <summary>The shown tip's texts, from the tip widgets under <paramref name="page"/>.</summary>
    private string Tip(SceneObject page, string line)
    {
        // Single demands exactly one tooltip under the page. The active check comes before the
        // text is read, since words left in a hidden tip would prove nothing about the hover.
        var box = page.GetComponentsInChildren<TooltipC>().Single();
        Assert.True(box.SceneObject.ActiveInHierarchy, "no tip is up");
        return box.SceneObject.GetComponentsInChildren<TextWidget>().Single(t => t.SceneObject.Name == line).Text;
    }

    /// <summary>
    /// Takes the first widget of that name and throws when there is none, so a renamed widget fails
    /// here and not in a later comparison.
    /// </summary>
    private static Widget Named(SceneObject page, string name) =>
        page.GetComponentsInChildren<Widget>().First(w => w.SceneObject.Name == name);

    // ------------------------------------------------------------------ skill tree

    [Fact]
    public void Skill_tree_nodes_say_why_they_are_locked_what_they_cost_and_when_they_are_learned()
    {
        Open();
        var stat = Beast.GetComponent<StatusC>()!;
        _t.Press("k");
        _t.Step(3);
        var tree = _t.World.FindAll<SkillTreeCanvasC>().Single(t => t.SceneObject.ActiveInHierarchy);
        var page = tree.SceneObject;
        // Leaves the old node before going to the new one and checks the tip's name first, so a
        // note still showing for another node cannot pass as this one's.
        string NoteOf(string skill)
        {
            Away();
            Hover(Named(page, "Node " + skill));
            Assert.Equal(skill, Tip(page, "TooltipName"));
            return Tip(page, "TooltipNote");
        }

        // The notes below quote these two numbers, so a changed starting character fails here with
        // a plain cause.
        Assert.Equal(1, stat.level);
        Assert.Equal(3, stat.skillPoint);
        // One node for each form of the note: open, locked by one skill, by level, by two skills,
        // and by a skill and a level together.
        var fresh = new (string node, string note)[]
        {
            ("Fire Breath", "Click to learn: 1 skill point (you have 3)."),
            ("Grapple", "Locked: learn Fire Breath first."),
            ("Ground Slam", "Locked: opens at level 2 (you are level 1)."),
            ("Poison Cloud", "Locked: learn Grapple and Ground Slam first."),
            ("Meteor Rain", "Locked: learn Poison Cloud first, and reach level 3."),
        };
        foreach (var (node, note) in fresh) Assert.Equal(note, NoteOf(node));
        // What it does and its mana cost are on the tip too.
        NoteOf("Fire Breath");
        Assert.False(string.IsNullOrEmpty(Tip(page, "TooltipText1")));
        Assert.StartsWith("Mana ", Tip(page, "TooltipText2"));

        // Learning under the pointer: the tip turns to "learned" at once, and the node it opened says what it costs now.
        var breath = Named(page, "Node Fire Breath");
        // The tip has to be up before the click, and the pointer stays put afterwards, so the next
        // read shows whether an open tip refreshes in place.
        Hover(breath);
        ((ButtonWidget)breath).Click();
        _t.Step(2);
        Assert.Equal(SkillTreeCanvasC.LearnedNote, Tip(page, "TooltipNote"));
        // One of the three points is spent, so the note says 2, and Grapple has gone from locked
        // to open because Fire Breath is known.
        Assert.Equal("Click to learn: 1 skill point (you have 2).", NoteOf("Grapple"));

        // No points left: the cost against none.
        stat.skillPoint = 0;
        // NoteOf leaves the node and returns, so the tip is built again after the direct write to
        // skillPoint.
        Assert.Equal("Needs 1 skill point; you have 0. Level up for more.", NoteOf("Grapple"));
        // The names under the nodes read the state at a glance: learned, open, locked.
        var names = page.GetComponentsInChildren<SkillButtonCanvasC>().ToDictionary(b => b.skillName, b => b.nameText!.Color);
        // Fire Breath is learned, Grapple open and Meteor Rain locked. Only the difference is
        // checked, so the shades themselves may change.
        Assert.NotEqual(names["Fire Breath"], names["Grapple"]);
        Assert.NotEqual(names["Grapple"], names["Meteor Rain"]);
    }

    [Fact]
    public void With_the_pointer_free_the_skill_bar_names_the_skill_under_it()
    {
        Open();
        // One text serves both as the idle key help and as the skill description, so the idle
        // wording is kept to compare with later.
        var keys = _t.World.FindAll<TextWidget>().Single(t => t.SceneObject.Name == "SkillKeys");
        string idle = keys.Text;
        var slot1 = _t.World.FindAll<ImageWidget>().First(w => w.SceneObject.Name == "Icon" && w.Transform.Parent!.SceneObject.Name == "Slot1");
        // Slots are named from 1 and the skill array counts from 0, so Slot1 shows skill[0].
        var skill = Beast.GetComponent<AttackTriggerC>()!.skill[0];
        Assert.False(string.IsNullOrEmpty(skill.skillName));

        // Captured for steering, the pointer points at nothing.
        _t.World.Input.PointerLocked = true;
        // The same hover is made with the pointer locked and then free, so the lock is the only
        // thing that differs between the two results.
        Hover(slot1);
        Assert.Equal(idle, keys.Text);
        _t.World.Input.PointerLocked = false;
        Hover(slot1);
        Assert.Equal($"1: {skill.skillName}   Mana {skill.manaCost}   Cooldown {skill.coolDown} s", keys.Text);
        Away();
        Assert.Equal(idle, keys.Text);
    }

    // ------------------------------------------------------------------ shops

    [Fact]
    public void The_market_shows_the_money_when_it_opens_and_marks_the_entries_the_money_does_not_reach()
    {
        Open();
        var bag = Beast.GetComponent<InventoryC>()!;
        // The market is still closed here, so the search has to include inactive objects.
        var market = _t.World.FindFirst<ShopCanvasC>(includeInactive: true)!;
        var db = ItemDataC.Of(bag.database)!;
        int ether = db.UsableOf(ItemTable.Ether).price;
        // Tries both sides of the limit: cash equal to the price is enough, one less is not.
        foreach (var (cash, affordable) in new[] { (ether, true), (ether - 1, false) })
        {
            // The cash is set before the page opens, because the test is about what the page shows
            // on opening.
            bag.cash = cash;
            market.OpenShop();
            _t.Step(2);
            Assert.Equal(ShopCanvasC.CashPrefix + cash, market.cashText!.Text);
            // Ether is the market's second entry.
            var row = market.shupUi[1];
            Assert.Equal(": " + ether, row.priceText!.Text);
            Assert.Equal(affordable ? market.priceColor : market.tooDearColor, row.priceText.Color);
            Hover(Named(market.SceneObject, "Entry 1"));
            Assert.Equal(affordable ? "Price " + ether : "Price " + ether + ": not enough money", Tip(market.SceneObject, "TooltipNote"));
            Assert.Equal("MP +40", Tip(market.SceneObject, "TooltipText2"));
            Away();
            // Closes the market so that the second amount is met by a fresh opening.
            _t.Press("escape");
            _t.Step(2);
        }

        // Buying down to less than a price turns that row; selling says what the whole stack fetches.
        bag.cash = ether + 5;
        market.OpenShop();
        _t.Step(2);
        // Picks entry 1 and buys it. No step follows before the checks, so both the payment and
        // the recolouring must happen within the call.
        market.ButtonClick(1);
        market.ShopBuy();
        Assert.Equal(5, bag.cash);
        Assert.Equal(market.tooDearColor, market.shupUi[1].priceText!.Color);
        market.CloseConfirmation();
        bag.AddItem(ItemTable.SlimeGel, 3);
        market.SwitchMode(1);
        // In selling mode the entries are numbered by bag slot, so the slot's index gives the
        // widget's name.
        int gel = Array.IndexOf(bag.itemSlot, ItemTable.SlimeGel);
        Hover(Named(market.SceneObject, "Entry " + gel));
        int each = db.UsableOf(ItemTable.SlimeGel).price;
        Assert.Equal($"All 3 sell for {Trade.SellPrice(each, 3)}; one for {Trade.SellPrice(each, 1)}", Tip(market.SceneObject, "TooltipNote"));
    }

    [Fact]
    public void The_classic_shop_tags_each_entry_with_its_price_red_where_the_money_does_not_reach()
    {
        Open();
        var bag = Beast.GetComponent<InventoryC>()!;
        var shop = _t.World.FindFirst<ShopC>()!;
        // Set by hand because no one walks up to the shop in this test.
        shop.player = Beast;
        bag.cash = 40;
        shop.OpenShop();
        _t.Step(2);
        _t.ClickText("Buy");
        // Potion 10 and Hi-Potion 40 are in reach, exactly; the tonics at 200 are not.
        var tags = _t.World.Overlay.Commands.Where(c => c.Op == DrawOp.Text && c.Owner is ShopC && c.Text!.StartsWith("$ ") && c.Align == TextAlign.LowerRight).ToList();
        // One price tag for each stock entry, so a missing or doubled tag fails before the colours
        // are compared.
        Assert.Equal(shop.itemShopSlot.Length, tags.Count);
        Assert.Equal(ShopC.PriceColor, tags.Single(c => c.Text == "$ 40").Color);
        Assert.All(tags.Where(c => c.Text == "$ 200"), c => Assert.Equal(ShopC.TooDearColor, c.Color));

        // The fourth entry, the first tonic.
        var tonic = _t.World.Overlay.Commands.Where(c => c.Op == DrawOp.Picture && c.Owner is ShopC && c.Rect.Width > 100)
            .OrderBy(c => c.Rect.Y).ThenBy(c => c.Rect.X).ElementAt(3).Rect;
        // Sorting the wide pictures by Y and then X puts them in reading order, which makes index
        // 3 the fourth entry.
        _t.Input.MovePointer(tonic.X + tonic.Width / 2, tonic.Y + tonic.Height / 2);
        _t.Step(2);
        Assert.NotNull(_t.World.Overlay.FindText("Price 200: not enough money", exact: false));
    }

    // ------------------------------------------------------------------ the bag

    [Fact]
    public void Bag_tips_say_what_a_piece_changes_and_whether_it_is_worn()
    {
        Open();
        var bag = Beast.GetComponent<InventoryC>()!;
        var db = ItemDataC.Of(bag.database)!;
        // The claws go on before the club enters the bag, so the club's tip has a worn weapon to
        // compare itself with.
        bag.EquipItem(ItemTable.IronClaws, 999);
        bag.AddEquipment(ItemTable.StoneClub);
        _t.Press("i");
        _t.Step(3);
        var page = _t.World.FindAll<InventoryUiCanvasC>().Single(p => p.SceneObject.ActiveInHierarchy).SceneObject;

        // The widget's number is the bag slot, so the test needs a Potion in the starting bag.
        Hover(Named(page, "Item " + Array.IndexOf(bag.itemSlot, ItemTable.Potion)));
        Assert.Equal("HP +50", Tip(page, "TooltipText2"));
        Assert.Equal(ItemTexts.UseNote, Tip(page, "TooltipNote"));

        Named(page, "TabEquip").GetComponent<ButtonWidget>()!.Click();
        _t.Step(2);
        Away();
        Hover(Named(page, "Weapon"));
        Assert.Equal("Iron Claws", Tip(page, "TooltipName"));
        Assert.Equal("STR +8", Tip(page, "TooltipText2"));
        Assert.Equal(ItemTexts.WornNote, Tip(page, "TooltipNote"));
        Away();
        Hover(Named(page, "Equip " + Array.IndexOf(bag.equipment, ItemTable.StoneClub)));
        // The tip gives the club's own 14 and not the gain of 6 over the claws; the worn piece's 8
        // stands in the note.
        Assert.Equal("STR +14", Tip(page, "TooltipText2"));
        Assert.Equal("In the bag. Click to wear it instead of Iron Claws (STR +8).", Tip(page, "TooltipNote"));
        Assert.Equal(db.EquipOf(ItemTable.StoneClub).itemName, Tip(page, "TooltipName"));
    }
}
