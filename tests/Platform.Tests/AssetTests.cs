using MeadowHop.Platform;

namespace MeadowHop.Platform.Tests;

public class AssetTests
{
    /// <summary>
    /// Each field covers one case: title is filled, caption meets a value that is not text,
    /// untouched is missing from the JSON, and notText is not a string field.
    /// </summary>
    private sealed class Record
    {
        public string? title;
        public string? caption = null;
        public string? untouched = "kept";
        public int notText = 0;
    }

    [Fact]
    public void The_json_reader_fills_string_fields_by_name_ignores_unknown_members_and_leaves_missing_ones()
    {
        var r = new Record();
        // No value is converted on the way: the number 7 does not become the caption, and the text
        // "5" does not become the number in notText. Neither mismatch makes the call fail.
        Assert.True(JsonRecord.TryFill("{\"title\":\"Привіт\\nсвіт\",\"extra\":\"x\",\"notText\":\"5\",\"caption\":7}", r));
        Assert.Equal("Привіт\nсвіт", r.title);
        Assert.Null(r.caption);
        Assert.Equal("kept", r.untouched);
        Assert.Equal(0, r.notText);
    }

    [Theory]
    [InlineData("")]
    [InlineData("[\"title\"]")]
    [InlineData("\"title\"")]
    [InlineData("{\"title\":")]
    [InlineData("{\"title\":\"a\"} trailing")]
    public void Text_that_is_not_one_json_object_is_reported_and_changes_nothing(string json)
    {
        // The start value shows up a half-done fill. In the row with trailing text a complete
        // object comes first, so title would turn into "a" if fields were set before the end of
        // the text had been checked.
        var r = new Record { title = "before" };
        Assert.False(JsonRecord.TryFill(json, r));
        Assert.Equal("before", r.title);
    }

    [Fact]
    public void A_sprite_sheet_rejects_frames_outside_its_picture_and_animations_of_missing_sprites()
    {
        var tex = new Texture("x.png", 32, 16);
        // This frame just fits: x 16 plus width 16 reaches the picture's edge at 32. Further down,
        // x 20 gives 36 and is refused.
        var ok = SpriteSheet.Parse("t", "{\"sprites\":{\"a\":{\"x\":16,\"y\":0,\"w\":16,\"h\":16}},\"animations\":{\"Run\":{\"frames\":[\"a\"],\"fps\":4,\"loop\":false,\"events\":[{\"frame\":0,\"call\":\"Hi\"}]}}}", tex);
        Assert.False(ok.Animation("Run").Loop);
        Assert.Equal("Hi", ok.Animation("Run").Events[0].Call);
        Assert.Throws<InvalidDataException>(() => SpriteSheet.Parse("t", "{\"sprites\":{\"a\":{\"x\":20,\"y\":0,\"w\":16,\"h\":16}}}", tex));
        Assert.Throws<InvalidDataException>(() => SpriteSheet.Parse("t", "{\"sprites\":{},\"animations\":{\"Run\":{\"frames\":[\"b\"]}}}", tex));
    }

    [Theory]
    [InlineData(new byte[] { 0x7B, 0xFF, 0x7D })]
    [InlineData(new byte[] { 0x7B, 0x22, 0xC3, 0x28, 0x22, 0x7D })]
    [InlineData(new byte[] { 0x22, 0xED, 0xA0, 0x80, 0x22 })]
    [InlineData(new byte[] { 0x22, 0xC0, 0xAF, 0x22 })]
    public void Text_that_is_not_utf8_is_refused_rather_than_read_with_replacement_marks(byte[] bytes)
    {
        var root = Directory.CreateTempSubdirectory("meadow-assets-").FullName;
        try
        {
            File.WriteAllBytes(Path.Combine(root, "bad.json"), bytes);
            File.WriteAllBytes(Path.Combine(root, "good.json"), [0xEF, 0xBB, 0xBF, .. "\"Привіт\""u8]);
            var assets = new Assets(root);
            // ThrowsAny also accepts derived types, such as the DecoderFallbackException that a
            // strict .NET decoder throws.
            Assert.ThrowsAny<ArgumentException>(() => assets.ReadText("bad.json"));
            // A byte-order mark is still fine and not part of the text.
            Assert.Equal("\"Привіт\"", assets.ReadText("good.json"));
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void A_member_holding_a_lone_surrogate_is_skipped_like_a_value_that_is_not_text()
    {
        var r = new Record();
        // The first escape is half of a surrogate pair with no partner, so title keeps its null,
        // but reading goes on to caption. The two escapes there form a full pair and become one
        // character.
        Assert.True(JsonRecord.TryFill("{\"title\":\"\\ud800\",\"caption\":\"ok \\ud83d\\ude00\"}", r));
        Assert.Null(r.title);
        Assert.Equal("ok \U0001F600", r.caption);
    }

    // Files in a small assets folder: a whole PNG header, a sheet and a font that use it, a WAV.
    private static string SmallAssets()
    {
        // The caller owns the new folder and has to delete it.
        var root = Directory.CreateTempSubdirectory("meadow-lookup-").FullName;
        Directory.CreateDirectory(Path.Combine(root, "Art"));
        Directory.CreateDirectory(Path.Combine(root, "Fonts"));
        Directory.CreateDirectory(Path.Combine(root, "Sounds"));
        // The last eight bytes are the width, 32, and the height, 16. The 16 by 16 sprite in the
        // sheet below has to fit inside them.
        byte[] png = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 0, 32, 0, 0, 0, 16];
        foreach (var name in new[] { "Art/pic.png", "Art/sheet.png", "Fonts/font.png" }) File.WriteAllBytes(Path.Combine(root, name), png);
        File.WriteAllText(Path.Combine(root, "Art/sheet.json"), "{\"sprites\":{\"a\":{\"x\":0,\"y\":0,\"w\":16,\"h\":16}},\"animations\":{\"Run\":{\"frames\":[\"a\"]}}}");
        // The font has a glyph for 'A' only; the font case below relies on 'Z' being absent.
        File.WriteAllText(Path.Combine(root, "Fonts/font.json"), "{\"lineHeight\":8,\"glyphs\":[{\"ch\":\"A\",\"x\":0,\"y\":0,\"w\":4,\"advance\":5}]}");
        var wav = new byte[44];
        "RIFF"u8.CopyTo(wav); "WAVEfmt "u8.CopyTo(wav.AsSpan(8));
        // Fills in a plain PCM format: one channel, 16 bits, and a rate of 0x5622 = 22050 with the
        // low byte first. The data length stays 0, so the sound is all header.
        wav[16] = 16; wav[20] = 1; wav[22] = 1; wav[24] = 0x22; wav[25] = 0x56; wav[34] = 16;
        "data"u8.CopyTo(wav.AsSpan(36));
        File.WriteAllBytes(Path.Combine(root, "Sounds/beep.wav"), wav);
        return root;
    }

    // What is done to the folder, the file the warning must name, and whether the thing asked for is stood in for.
    public static TheoryData<string, string, string?> Faults => new()
    {
        { "picture", "none", null },
        { "picture", "remove Art/pic.png", "Art/pic.png" },
        { "picture", "garble Art/pic.png", "Art/pic.png" },
        { "sheet", "none", null },
        { "sheet", "remove Art/sheet.json", "Art/sheet.json" },
        { "sheet", "garble Art/sheet.json", "Art/sheet.json" },
        { "sheet", "remove Art/sheet.png", "sheet.png" },
        { "sprite", "ask for a sprite the sheet lacks", "\"b\"" },
        { "font", "none", null },
        { "font", "remove Fonts/font.json", "Fonts/font.json" },
        { "font", "garble Fonts/font.json", "Fonts/font.json" },
        { "sound", "none", null },
        { "sound", "remove Sounds/beep.wav", "Sounds/beep.wav" },
        { "sound", "garble Sounds/beep.wav", "Sounds/beep.wav" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_missing_or_broken_file_is_named_once_and_a_stand_in_takes_its_place(string kind, string fault, string? named)
    {
        var root = SmallAssets();
        try
        {
            // The last word is the file to damage: "garble Art/pic.png" gives "Art/pic.png". For
            // "none" and the missing sprite it is no file name, but neither branch below runs
            // then.
            var file = fault.Split(' ').Last();
            if (fault.StartsWith("remove", StringComparison.Ordinal)) File.Delete(Path.Combine(root, file));
            if (fault.StartsWith("garble", StringComparison.Ordinal)) File.WriteAllText(Path.Combine(root, file), "{ not what it should be");
            var log = new Log();
            var assets = new Assets(root, log);
            bool standIn = false;
            // Everything is asked for twice, so that a warning repeated on the second request
            // would be caught by Assert.Single at the end.
            for (int i = 0; i < 2; i++)
            {
                switch (kind)
                {
                    case "picture": standIn = assets.Picture("Art/pic.png").IsStandIn; break;
                    case "sheet":
                        var sheet = assets.Sheet("sheet");
                        standIn = sheet.IsStandIn;
                        // Every sprite and animation asked of a stand-in sheet is the stand-in picture.
                        Assert.Equal(standIn, sheet.Sprite("a").Texture.IsStandIn);
                        Assert.Equal(standIn, sheet.Animation("Run").Frames[0].Texture.IsStandIn);
                        break;
                    // The sheet itself is whole in this case; only the sprite "b" is replaced.
                    case "sprite": standIn = assets.SheetSprite("sheet", fault.Contains("lacks") ? "b" : "a").Texture.IsStandIn; break;
                    case "font":
                        var font = assets.Font("font");
                        standIn = font.Texture.IsStandIn;
                        Assert.True(font.TryGet('Z', out _) == standIn);
                        break;
                    case "sound":
                        var clip = assets.Clip("Sounds/beep.wav");
                        standIn = clip.Samples != null;
                        Assert.True(standIn ? clip.Duration > 0f && clip.FilePath == null : clip.FilePath != null);
                        break;
                }
            }
            Assert.Equal(named != null, standIn);
            var warnings = log.Lines.Where(l => l.StartsWith("warn:", StringComparison.Ordinal)).ToList();
            if (named == null) Assert.Empty(warnings);
            else Assert.Contains(named, Assert.Single(warnings));
        }
        finally { Directory.Delete(root, true); }
    }
}
