/*
 * Checks when a texture made from a decoding function runs that function, and when its pixels may
 * be dropped to be decoded again later. Source wraps a decoder that counts its calls in _decodes,
 * so a test can tell kept pixels from freshly decoded ones.
 */
using Sizzlebun.Engine.Graphics;

namespace Sizzlebun.Engine.Tests.Graphics;

public class TextureSourceTests
{
    private int _decodes;

    /// <summary>
    /// Two pixels by one at four bytes each need the eight bytes returned, filled alike so that any
    /// index can be checked.
    /// </summary>
    private Texture Source(byte fill = 7) => Texture.FromSource(2, 1, () =>
    {
        _decodes++;
        return [fill, fill, fill, fill, fill, fill, fill, fill];
    }, "picture");

    [Fact]
    public void Pixels_are_decoded_when_first_needed_and_again_after_the_host_drops_them()
    {
        var t = Source();
        Assert.Equal(0, _decodes);
        Assert.False(t.HasPixels);

        Assert.Equal(7, t.PixelsForUpload()[0]);
        Assert.True(t.DropPixels());
        Assert.False(t.HasPixels);

        // The drop left the texture usable: asking again runs the decoder a second time and brings
        // back the same bytes.
        Assert.Equal(7, t.PixelsForUpload()[5]);
        Assert.Equal(2, _decodes);
    }

    [Theory]
    [InlineData("Pixels")]
    [InlineData("SetPixel")]
    [InlineData("GetPixel")]
    [InlineData("SetPixels")]
    public void Pixels_code_has_read_or_written_are_never_dropped(string access)
    {
        var t = Source();
        switch (access)
        {
            case "Pixels": t.Pixels[0] = 99; break;
            case "SetPixel": t.SetPixel(0, 0, new Color32(99, 0, 0, 255)); break;
            case "GetPixel": t.GetPixel(0, 0); t.Pixels[0] = 99; break;
            case "SetPixels": t.SetPixels([99, 0, 0, 0, 0, 0, 0, 0]); break;
        }

        // A drop would lose the 99, since decoding again gives 7. The single decode also covers
        // SetPixels, which replaces the whole content.
        Assert.False(t.DropPixels());
        Assert.Equal(99, t.PixelsForUpload()[0]);
        Assert.Equal(1, _decodes);
    }

    [Fact]
    public void A_source_that_fails_leaves_a_transparent_picture_of_its_size()
    {
        var t = Texture.FromSource(3, 2, () => null);
        // 3 × 2 pixels at four bytes are 24 zero bytes, so a null from the decoder neither throws
        // nor changes the size.
        Assert.Equal(new byte[24], t.PixelsForUpload());
        Assert.False(t.DropPixels());
    }

    [Fact]
    public void A_made_texture_keeps_its_pixels()
    {
        var t = new Texture(2, 2);
        // There is no decoder to bring these pixels back, so the drop has to be refused.
        Assert.False(t.DropPixels());
        Assert.True(t.HasPixels);
    }
}
