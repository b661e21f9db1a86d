using Citywreck.Engine;

namespace Citywreck.Engine.Tests.Rendering;

/// <summary>A save slot's picture goes into the store as text and comes back the same; stored text that is not a picture is refused.</summary>
public class PictureTextTests
{
    [Fact]
    public void A_picture_comes_back_pixel_for_pixel_and_opaque()
    {
        var t = new Texture("p", 5, 3);
        for (int y = 0; y < 3; y++) for (int x = 0; x < 5; x++) t.SetPixel(x, y, Color.FromBytes((byte)(x * 40), (byte)(y * 90), 7, 10));
        var back = PictureText.Decode(PictureText.Encode(t))!;
        Assert.Equal((5, 3), (back.Width, back.Height));
        for (int y = 0; y < 3; y++) for (int x = 0; x < 5; x++)
            Assert.Equal(Color.FromBytes((byte)(x * 40), (byte)(y * 90), 7, 255), back.GetPixel(x, y));
        Assert.NotNull(PictureText.Decode("2x1:AAAAAAAA")); // six bytes, whole

    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("garbage")]
    [InlineData("2x1:AAAA")]                 // cut: 3 of 6 bytes
    [InlineData("2x1:AAAA!AAA")]             // not base64
    [InlineData("0x5:")]
    [InlineData("-2x1:AAAAAAAA")]
    [InlineData("99999x99999:AAAA")]         // far past the size limit: refused before anything is allocated
    [InlineData("2147483647x2:AAAA")]
    public void Stored_text_that_is_not_a_whole_picture_is_refused(string? text)
    {
        Assert.Null(PictureText.Decode(text));
    }

    [Fact]
    public void A_request_is_answered_once_with_the_size_it_asked_for()
    {
        var world = new World(new WorldOptions());
        var pictures = ViewPictures.Of(world);
        Texture? got = null;
        pictures.Request(4, 2, t => got = t);
        Assert.Equal((4, 2), pictures.NextSize);
        pictures.Fulfil(Enumerable.Repeat((byte)200, 4 * 2 * 4).ToArray());
        Assert.False(pictures.HasRequest);
        Assert.Equal((4, 2), (got!.Width, got.Height));
        pictures.Fulfil(new byte[32]); // nothing waits: nothing happens
    }
}
