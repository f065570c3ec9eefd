using MeadowHop.Platform;

namespace MeadowHop.Platform.Tests;

public class AssetTests
{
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
        var r = new Record { title = "before" };
        Assert.False(JsonRecord.TryFill(json, r));
        Assert.Equal("before", r.title);
    }

    [Fact]
    public void A_sprite_sheet_rejects_frames_outside_its_picture_and_animations_of_missing_sprites()
    {
        var tex = new Texture("x.png", 32, 16);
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
        Assert.True(JsonRecord.TryFill("{\"title\":\"\\ud800\",\"caption\":\"ok \\ud83d\\ude00\"}", r));
        Assert.Null(r.title);
        Assert.Equal("ok \U0001F600", r.caption);
    }
}
