/*
 * Checks the decoding step that turns a PNG into an image in main memory, with no window open. The
 * result travels in the texture's Handle: an Image after success, still null after a failed
 * decode, and untouched if it was already set.
 */
using MeadowHop.Platform;
using MeadowHop.Platform.Raylib;
using Raylib_cs;

namespace MeadowHop.EndToEnd;

/// <summary>Pictures decoded before the window opens (the launcher's early start); the upload happens in the window.</summary>
public class PictureDecodeTests
{
    [Theory]
    [InlineData("Art/ui.png")]
    [InlineData("Fonts/meadow.png")]
    public void A_shipped_picture_is_decoded_into_memory_at_its_own_size(string relative)
    {
        var texture = Texture.FromPng(Path.Combine(Game.AssetsFolder, relative));
        GpuTextures.Decode(texture);
        var image = Assert.IsType<Image>(texture.Handle);
        // The image holds native memory that the garbage collector does not free, so it is
        // unloaded even when an assertion fails.
        try
        {
            Assert.Equal(texture.Width, image.Width);
            Assert.Equal(texture.Height, image.Height);
        }
        finally { Raylib.UnloadImage(image); }
    }

    [Fact]
    public void A_damaged_picture_is_left_for_the_upload_to_report_and_a_handled_one_is_left_alone()
    {
        var path = Path.Combine(Game.TempFolder(), "broken.png");
        var bytes = File.ReadAllBytes(Path.Combine(Game.AssetsFolder, "Art", "ui.png"));
        // Forty bytes cover the PNG signature and header chunk (33 bytes) but no pixel data.
        File.WriteAllBytes(path, bytes[..40]);
        var broken = new Texture(path, 4, 4);
        GpuTextures.Decode(broken);
        Assert.Null(broken.Handle);

        // The file itself is sound, so only the existing handle can stop the decode.
        var handled = new Texture(Path.Combine(Game.AssetsFolder, "Art", "ui.png"), 4, 4) { Handle = "kept" };
        GpuTextures.Decode(handled);
        Assert.Equal("kept", handled.Handle);
    }
}
