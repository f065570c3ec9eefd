/*
 * Checks that PNG pictures become raylib images in memory at the size their texture states, and
 * that damaged ones are refused first. GpuTextures.Decode returns nothing: its result is left in
 * the texture's Handle, which DecodesAtItsSize reads, measures and frees. Kinds feeds two theories
 * through Made, one wanting the whole picture accepted, the other wanting damaged copies refused
 * by PngCheck.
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
        DecodesAtItsSize(Texture.FromPng(Path.Combine(Game.AssetsFolder, relative)));
    }

    private static void DecodesAtItsSize(Texture texture)
    {
        GpuTextures.Decode(texture);
        var image = Assert.IsType<Image>(texture.Handle);
        // The pixels lie in native memory the garbage collector does not free, so they are
        // unloaded even when a size differs.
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
        // A PNG signature takes 8 bytes and the IHDR chunk 25, so 40 bytes keep the header whole
        // and stop inside the next chunk's own header.
        File.WriteAllBytes(path, bytes[..40]);
        var broken = new Texture(path, 4, 4);
        GpuTextures.Decode(broken);
        Assert.Null(broken.Handle);

        var handled = new Texture(Path.Combine(Game.AssetsFolder, "Art", "ui.png"), 4, 4) { Handle = "kept" };
        GpuTextures.Decode(handled);
        Assert.Equal("kept", handled.Handle);
    }

    // The kinds of PNG painting programs write, made from a shipped picture by ImageMagick.
    public static TheoryData<string, string[]> Kinds => new()
    {
        { "Art/tiles.png", [] },
        { "Art/ui.png", [] },
        { "Fonts/meadow.png", [] },
        { "Art/tiles.png", ["-interlace", "PNG", "PNG32:"] },
        { "Art/hero.png", ["-interlace", "PNG", "PNG64:"] },
        { "Art/tiles.png", ["-colors", "200", "PNG8:"] },
        { "Art/hero.png", ["-colors", "12", "-define", "png:bit-depth=4", "PNG8:"] },
        { "Art/bugs.png", ["-colorspace", "Gray", "-define", "png:bit-depth=16", "-define", "png:color-type=0", "PNG:"] },
        { "Art/bugs.png", ["-monochrome"] },
        { "Art/bg_sky.png", ["-alpha", "off", "PNG24:"] },
        { "Art/icon.png", ["-colorspace", "Gray", "-define", "png:color-type=4", "PNG:"] },
    };

    /// <summary>
    /// An entry ending in a colon is the output format, put before the path; the rest are options.
    /// So "-colors", "200", "PNG8:" runs convert with -colors 200 and PNG8:made.png, while
    /// "-monochrome" alone falls back to PNG:.
    /// </summary>
    private static string Made(string relative, string[] how)
    {
        var path = Path.Combine(Game.TempFolder(), "made.png");
        var options = how.Where(a => !a.EndsWith(':')).ToArray();
        var format = how.FirstOrDefault(a => a.EndsWith(':')) ?? "PNG:";
        Game.Tool("", "convert", [Path.Combine(Game.AssetsFolder, relative), .. options, format + path]);
        return path;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_whole_picture_passes_the_check_and_decodes_at_the_size_it_gave(string relative, string[] how)
    {
        DecodesAtItsSize(Texture.FromCheckedPng(Made(relative, how), 4096));
    }

    /// <summary>
    /// The IHDR checksum at byte 29 covers the 17 bytes of type and data from byte 12. It is
    /// recomputed after the change, so a refusal must come from the changed value and not from a
    /// stale checksum.
    /// </summary>
    private static byte[] WithHeader(byte[] png, Action<byte[]> change)
    {
        var copy = (byte[])png.Clone();
        change(copy);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(29), PngCheck.Crc(copy.AsSpan(12, 17)));
        return copy;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_picture_cut_short_damaged_or_lying_about_its_size_is_refused_with_a_reason(string relative, string[] how)
    {
        var good = File.ReadAllBytes(Made(relative, how));
        var bad = new List<(string What, byte[] Bytes)>();
        for (int i = 1; i < 16; i++) bad.Add(($"cut at {i}/16", good[..(good.Length * i / 16)]));
        for (int i = 1; i < 16; i++)
        {
            var flipped = (byte[])good.Clone();
            // Skips the 8-byte signature and flips one bit, so the byte surely differs: at 1608
            // bytes, i = 1 hits byte 108.
            flipped[8 + (good.Length - 8) * i / 16] ^= 0x10;
            bad.Add(($"byte {i}/16 changed", flipped));
        }
        int height = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(good.AsSpan(20));
        bad.Add(("a row more", WithHeader(good, b => System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), height + 1))));
        // A picture one row high is left out, as it would become a height of zero.
        if (height > 1) bad.Add(("a row less", WithHeader(good, b => System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), height - 1))));
        bad.Add(("too tall", WithHeader(good, b => System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), 1 << 20))));
        bad.Add(("bad depth", WithHeader(good, b => b[24] = 3)));
        bad.Add(("no PNG", [.. "GIF89a not a png at all"u8]));
        foreach (var (what, bytes) in bad)
        {
            // Recording the exception lets the assertion below name the picture and the damage,
            // also when nothing was thrown.
            var e = Record.Exception(() => PngCheck.Check(bytes, 4096));
            Assert.True(e is InvalidDataException, $"{relative} {string.Join(' ', how)} {what}: {e?.ToString() ?? "passed"}");
            Assert.False(string.IsNullOrWhiteSpace(e!.Message));
        }
    }
}
