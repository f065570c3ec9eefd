/*
 * Encodes a small made-up attempt and decodes it again, checking that its physics flag, seed and
 * end survive. Files of other layouts are made from a freshly encoded one: Relayout unpacks the
 * body, lets a callback change it, then packs it and rebuilds the header. Attempt gives fixed
 * values that serve as both the input and the expected result.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using MeadowHop.Game.Replays;

namespace MeadowHop.Game.Tests.Replays;

/// <summary>The replay file keeps the physics its attempt ran on; files of the layout before, which did not say, read as the game's own.</summary>
public class ReplayFileTests
{
    /// <summary>
    /// The payload starts at byte 41: four leading bytes, the layout at 4, the payload length at 5
    /// and its SHA-256 hash at 9.
    /// </summary>
    private const int Header = 4 + 1 + 4 + 32;

    private static Replay Attempt(bool plain) => new()
    {
        GameVersion = "test", Scene = "Level1-1", MapHash = "abc", Seed = 42, PlainPhysics = plain, Settings = [1, 2, 3],
        FrameCount = 2, Frames = [4, 4], End = new ReplayEnd { Kind = ReplayEndKind.Left, LevelTime = 1.5f, HeroX = 3f, HeroY = 4f, Lives = 3, Enemies = [1f, 2f] },
    };

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_physics_an_attempt_ran_on_is_read_back_as_written(bool plain)
    {
        var read = ReplayFile.Decode(ReplayFile.Encode(Attempt(plain)), "run.mhr");
        Assert.Equal(plain, read.PlainPhysics);
        Assert.Equal(42, read.Seed);
        Assert.True(read.End.SameAs(Attempt(plain).End));
    }

    [Fact]
    public void A_file_of_the_layout_before_reads_as_the_games_own_physics_and_other_layouts_are_refused()
    {
        var now = ReplayFile.Encode(Attempt(plain: false));
        var before = Relayout(now, 2, WithoutPhysicsByte);
        var read = ReplayFile.Decode(before, "old.mhr");
        Assert.False(read.PlainPhysics);
        Assert.Equal("Level1-1", read.Scene);
        Assert.Equal(42, read.Seed);
        Assert.True(read.End.SameAs(Attempt(false).End));
        foreach (byte layout in new byte[] { 1, 4 })
        {
            // The body stays as it was and the length and hash fit it, so only the layout number
            // is left to refuse.
            var e = Assert.Throws<ReplayRefusedException>(() => ReplayFile.Decode(Relayout(now, layout, b => b), "other.mhr"));
            Assert.Contains($"layout {layout}", e.Message);
        }
    }

    // The body without the byte after the continued flag, as layout 2 wrote it.
    private static byte[] WithoutPhysicsByte(byte[] body)
    {
        // The strings vary in length, so the place of the byte to drop is found by reading up to
        // it. A field encoded before it needs a matching read here.
        using var r = new BinaryReader(new MemoryStream(body), Encoding.UTF8);
        r.ReadInt32();
        for (int i = 0; i < 4; i++) r.ReadString();
        r.ReadInt32();
        r.ReadBoolean();
        r.ReadBoolean();
        int at = (int)r.BaseStream.Position;
        return [.. body.AsSpan(0, at), .. body.AsSpan(at + 1)];
    }

    private static byte[] Relayout(byte[] file, byte layout, Func<byte[], byte[]> change)
    {
        int length = BitConverter.ToInt32(file, 5);
        using var unpacked = new MemoryStream();
        using (var z = new DeflateStream(new MemoryStream(file, Header, length), CompressionMode.Decompress)) z.CopyTo(unpacked);
        var body = change(unpacked.ToArray());
        using var packed = new MemoryStream();
        // Disposing the deflate stream writes its last block, so the payload is taken only
        // afterwards.
        using (var z = new DeflateStream(packed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(body);
        var payload = packed.ToArray();
        var result = new byte[Header + payload.Length];
        file.AsSpan(0, 4).CopyTo(result);
        result[4] = layout;
        BitConverter.TryWriteBytes(result.AsSpan(5, 4), payload.Length);
        // The hash covers the packed bytes, not the body.
        SHA256.HashData(payload).CopyTo(result, 9);
        payload.CopyTo(result, Header);
        return result;
    }
}
