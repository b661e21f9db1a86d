using Citywreck.Engine;
using Citywreck.Game.Tests.Flow;
using Citywreck.Testing;
using Citywreck.Testing.Game;
using Citywreck.Game.Rpg.Saving;

namespace Citywreck.Game.Tests.Rpg;

/// <summary>A save slot shows the picture of the moment it was saved, the field, the time played and the date.</summary>
public class SlotInfoTests
{
    [Fact]
    public void A_slot_saved_in_the_village_shows_its_picture_field_play_time_and_date_on_the_title()
    {
        var tw = new GameTestWorld();
        tw.Load("Title");
        tw.Step();
        tw.PressButton("New Game");
        tw.Step();
        tw.PressButton("Slot 2");
        tw.Step();
        tw.PressButton("Start");
        tw.StepUntil(() => tw.World.SceneName == "Field1", maxSeconds: 2f);
        tw.StepSeconds(75f);

        tw.Find<SaveLoadC>().SaveData();
        var pictures = ViewPictures.Of(tw.World);
        Assert.True(pictures.HasRequest);
        Assert.Equal((SlotInfo.PictureWidth, SlotInfo.PictureHeight), pictures.NextSize);
        // The window's answer, a frame later: here a plain green view.
        var frame = new byte[SlotInfo.PictureWidth * SlotInfo.PictureHeight * 4];
        for (int i = 0; i < frame.Length; i += 4) { frame[i + 1] = 200; frame[i + 3] = 255; }
        pictures.Fulfil(frame);

        tw.World.LoadScene("Title");
        tw.Step(2);
        tw.PressButton("Load Game");
        tw.Step();
        var slot = tw.FindObject("Button Slot 2");
        var details = slot.Transform.Find("Details")!.SceneObject.GetComponent<TextWidget>()!.Text;
        Assert.StartsWith("Field1 - 1:1", details);          // 75 s and a few frames
        Assert.Contains(" played\nsaved ", details);
        var picture = slot.Transform.Find("Picture")!.SceneObject;
        Assert.True(picture.ActiveSelf);
        Assert.Equal(200, picture.GetComponent<ImageWidget>()!.Sprite!.Pixels[1]);
        // Empty slots say so and show no picture.
        var empty = tw.FindObject("Button Slot 1");
        Assert.Equal(TitleC.EmptySlot, empty.Transform.Find("Label")!.SceneObject.GetComponent<TextWidget>()!.Text);
        Assert.False(empty.Transform.Find("Picture")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Loading_a_slot_keeps_counting_its_play_time_from_what_was_stored()
    {
        var tw = new GameTestWorld();
        tw.Settings.SetInt(SlotInfo.PlayTimeKey(0), 3600);
        SlotInfo.StartClock(tw.World, 0, fromStore: true);
        tw.StepSeconds(10f);
        Assert.InRange(SlotInfo.PlayedSeconds(tw.World, 0), 3609, 3611);
        Assert.Equal("1:00:10", SlotInfo.Played(3610));
        Assert.Equal("0:42", SlotInfo.Played(42));
        // A stored value that is not a picture shows none.
        tw.Settings.SetString(SlotInfo.PictureKey(0), "12x12:short");
        Assert.Null(SlotInfo.Picture(tw.Settings, 0));
    }
}
