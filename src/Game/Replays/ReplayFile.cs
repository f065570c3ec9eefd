/*
 * Turns a Replay into the bytes of a file and back. Encode writes the fields in one fixed order,
 * deflates them and puts a header with length and hash in front; Decode checks the header and
 * hash, unpacks, and reads the fields in that same order, so the two must change together. Read
 * comes from disk and hands its bytes to Decode, while BestRuns also calls Decode on bytes held in
 * memory. Bytes that fail a check end in a ReplayRefusedException, which BestRuns.Load catches to
 * go on without a ghost.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

namespace MeadowHop.Game.Replays;

/// <summary>A replay file that cannot be played; the message says which file and why, in one line.</summary>
internal sealed class ReplayRefusedException(string message) : Exception(message);

/// <summary>
/// The replay file: "MHRP", the layout's number, the length and SHA-256 of the packed body, then the body
/// (deflated). Anything cut short, changed or foreign is refused before a single frame is played.
/// </summary>
internal static class ReplayFile
{
    /// <summary>
    /// BestRuns names its files with this and finds them by it in Forget, so after a change the
    /// files kept earlier would be neither loaded nor deleted.
    /// </summary>
    public const string Extension = ".mhr";
    private static readonly byte[] Magic = "MHRP"u8.ToArray();
    /// <summary>
    /// A new field in the body needs a higher number here and a guard in Decode, as PlainPhysics
    /// has.
    /// </summary>
    private const byte Layout = 3;
    // Layout 2 lacks the physics the attempt ran on (always the game's own then); it is read still, so best runs
    // kept before stay playable and raceable.
    private const byte LayoutWithoutPhysics = 2;
    // The tape numbers keys and pad buttons as this game's lists do; a game with other lists reads other keys.
    private static readonly string KeyList = string.Join(",", Enum.GetNames<Key>()) + ";" + string.Join(",", Enum.GetNames<PadButton>());
    /// <summary>
    /// Magic at 0, layout at 4, payload length at 5, hash at 9: 41 bytes. The literal offsets in
    /// Encode and Decode follow these sizes.
    /// </summary>
    private const int HeaderLength = 4 + 1 + 4 + 32;
    /// <summary>A long session is a few hundred kilobytes; anything far beyond is not a replay.</summary>
    public const long MostBytes = 16L << 20;
    /// <summary>
    /// Deflate can shrink repetitive data about a thousandfold, so the limit on the file's size
    /// alone would not bound the memory that unpacking takes.
    /// </summary>
    private const int MostUnpacked = 64 << 20;

    public static byte[] Encode(Replay r)
    {
        var body = new MemoryStream();
        // The writer is disposed, and so flushed, before the body is packed; leaveOpen keeps the
        // stream usable after that.
        using (var w = new BinaryWriter(body, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(r.Revision);
            w.Write(KeyList);
            w.Write(r.GameVersion);
            w.Write(r.Scene);
            w.Write(r.MapHash);
            w.Write(r.Seed);
            w.Write(r.TouchBuild);
            w.Write(r.Continued);
            w.Write(r.PlainPhysics);
            w.Write7BitEncodedInt(r.Settings.Length);
            w.Write(r.Settings);
            w.Write7BitEncodedInt(r.Start.Flags);
            w.Write(r.Start.Level);
            WriteBits(w, r.StartHeld);
            WriteBits(w, r.StartPadHeld);
            w.Write(r.StartTimeScale);
            w.Write(r.StartFocus);
            w.Write7BitEncodedInt(r.FrameCount);
            w.Write7BitEncodedInt(r.Frames.Length);
            w.Write(r.Frames);
            w.Write((byte)r.End.Kind);
            w.Write(r.End.LevelTime);
            w.Write(r.End.HeroX);
            w.Write(r.End.HeroY);
            w.Write(r.End.Lives);
            w.Write7BitEncodedInt(r.End.Enemies.Length);
            foreach (var e in r.End.Enemies) w.Write(e);
            r.Ghost.Write(w);
        }
        var packed = new MemoryStream();
        // The deflater writes its last block only when disposed, so the payload may be taken only
        // after this statement.
        using (var z = new DeflateStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) body.WriteTo(z);
        var payload = packed.ToArray();
        var file = new byte[HeaderLength + payload.Length];
        Magic.CopyTo(file, 0);
        file[4] = Layout;
        BitConverter.TryWriteBytes(file.AsSpan(5, 4), payload.Length);
        // The hash covers the packed bytes, which lets Decode check them before it inflates
        // anything.
        SHA256.HashData(payload).CopyTo(file, 9);
        payload.CopyTo(file, HeaderLength);
        return file;
    }

    /// <summary>Reads and checks a replay file; refuses with one line naming the file and the reason.</summary>
    public static Replay Read(string path)
    {
        string name = path;
        // FileInfo.Exists is false for a folder, so without this test a folder would be reported
        // as missing.
        if (Directory.Exists(path)) throw Refuse(name, "is a folder, not a replay file");
        long size;
        try
        {
            var info = new FileInfo(path);
            // The refusal is not among the exception types filtered below, so it leaves the try
            // with its own message.
            if (!info.Exists) throw Refuse(name, "does not exist");
            size = info.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw Refuse(name, $"cannot be read ({e.GetType().Name})");
        }
        if (size > MostBytes) throw Refuse(name, $"is {size / (1 << 20)} MB, far more than any replay (at most {MostBytes >> 20} MB)");
        // A pipe or a device in a replay's place must neither hang the start nor be read for ever.
        var read = BoundedFile.Read(path, MostBytes, "a replay");
        // The file can vanish after the check above, hence a second "does not exist". NotAFile
        // stands for two cases told apart by the text of Problem, so that wording must stay in
        // step with BoundedFile.
        return read.Outcome switch
        {
            BoundedFile.Outcome.Read => Decode(read.Bytes!, name),
            BoundedFile.Outcome.Missing => throw Refuse(name, "does not exist"),
            BoundedFile.Outcome.NotAFile => throw Refuse(name, read.Problem == "not a regular file" ? "is not a regular file" : "is far more than any replay (at most " + (MostBytes >> 20) + " MB)"),
            _ => throw Refuse(name, $"cannot be read ({read.Problem})"),
        };
    }

    /// <summary>
    /// The name serves only the messages; BestRuns passes the scene for a run held in memory. The
    /// revision is read but not judged here: BestRuns.Load compares it itself.
    /// </summary>
    public static Replay Decode(byte[] bytes, string name)
    {
        if (bytes.Length > MostBytes) throw Refuse(name, $"is far more than any replay (at most {MostBytes >> 20} MB)");
        if (bytes.Length < Magic.Length || !bytes.AsSpan(0, 4).SequenceEqual(Magic))
            throw Refuse(name, bytes.Length == 0 ? "is empty" : "is not a Meadow Hop replay");
        if (bytes.Length < HeaderLength) throw Refuse(name, $"is cut short ({bytes.Length} bytes, not even its header)");
        byte layout = bytes[4];
        if (layout is not (Layout or LayoutWithoutPhysics))
            throw Refuse(name, $"is laid out in a way this game does not know (layout {layout}, this game reads {LayoutWithoutPhysics} and {Layout})");
        int length = BitConverter.ToInt32(bytes, 5);
        // The sum is made in long because a length near int.MaxValue plus 41 would wrap to a
        // negative number. With a length of 100 the file must have exactly 141 bytes: 120 is cut
        // short, 150 has 9 too many.
        if (length < 0 || HeaderLength + (long)length > bytes.Length)
            throw Refuse(name, $"is cut short ({bytes.Length} of {HeaderLength + (long)length} bytes)");
        if (HeaderLength + (long)length < bytes.Length) throw Refuse(name, $"is damaged ({bytes.Length - HeaderLength - length} bytes follow its end)");
        var payload = bytes.AsSpan(HeaderLength, length);
        if (!SHA256.HashData(payload).AsSpan().SequenceEqual(bytes.AsSpan(9, 32)))
            throw Refuse(name, "is damaged (its contents do not match its check sum)");
        try
        {
            var body = Unpack(payload.ToArray());
            using var r = new BinaryReader(new MemoryStream(body), Encoding.UTF8);
            var rep = new Replay { Revision = r.ReadInt32() };
            if (r.ReadString() != KeyList) throw Refuse(name, "was recorded by a game whose keys are numbered otherwise than this one's");
            rep.GameVersion = r.ReadString();
            rep.Scene = r.ReadString();
            rep.MapHash = r.ReadString();
            rep.Seed = r.ReadInt32();
            rep.TouchBuild = r.ReadBoolean();
            rep.Continued = r.ReadBoolean();
            // Layout 2 has no byte here; reading one would shift every later field. PlainPhysics
            // then stays false.
            if (layout >= Layout) rep.PlainPhysics = r.ReadBoolean();
            // ReadBytes returns fewer bytes at the stream's end without throwing; the reads that
            // follow then throw, and the file is refused.
            rep.Settings = r.ReadBytes(Count(r, body.Length));
            int flags = r.Read7BitEncodedInt();
            rep.Start = ProcessState.FromFlags(flags, r.ReadInt32());
            ReadBits(r, rep.StartHeld);
            ReadBits(r, rep.StartPadHeld);
            rep.StartTimeScale = r.ReadSingle();
            rep.StartFocus = r.ReadBoolean();
            rep.FrameCount = Count(r, body.Length);
            // The tape stays raw bytes here; damage inside it shows only when Replay.Player builds
            // its InputPlayer.
            rep.Frames = r.ReadBytes(Count(r, body.Length));
            rep.End.Kind = (ReplayEndKind)r.ReadByte();
            // A cast to an enum accepts any byte, so 0 or 3 would pass unnoticed without this
            // test.
            if (rep.End.Kind is not (ReplayEndKind.Completed or ReplayEndKind.Left)) throw new InvalidDataException("an end of no known kind");
            rep.End.LevelTime = r.ReadSingle();
            rep.End.HeroX = r.ReadSingle();
            rep.End.HeroY = r.ReadSingle();
            rep.End.Lives = r.ReadInt32();
            // Each float takes four bytes, so a body of 400 bytes allows at most 100, checked
            // before the array is made.
            rep.End.Enemies = new float[Count(r, body.Length / 4)];
            for (int i = 0; i < rep.End.Enemies.Length; i++) rep.End.Enemies[i] = r.ReadSingle();
            rep.Ghost = GhostTrack.Read(r);
            // Leftover bytes mean the fields were not read as they were written.
            if (r.BaseStream.Position != body.Length) throw new InvalidDataException("bytes after the end");
            return rep;
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or FormatException or IOException or ArgumentException or OverflowException)
        {
            throw Refuse(name, $"is damaged ({e.Message.TrimEnd('.')})");
        }
    }

    private static ReplayRefusedException Refuse(string name, string why) => new($"replay {name} {why}");

    private static byte[] Unpack(byte[] payload)
    {
        using var z = new DeflateStream(new MemoryStream(payload), CompressionMode.Decompress);
        var into = new MemoryStream();
        var chunk = new byte[81920];
        int n;
        while ((n = z.Read(chunk, 0, chunk.Length)) > 0)
        {
            into.Write(chunk, 0, n);
            // Tested after each chunk, so the output passes the limit by at most one chunk before
            // it stops.
            if (into.Length > MostUnpacked) throw new InvalidDataException("it unpacks to more than any replay");
        }
        return into.ToArray();
    }

    /// <summary>
    /// Reads a length and bounds it before the caller allocates; Decode turns the exception into a
    /// refusal.
    /// </summary>
    private static int Count(BinaryReader r, int most)
    {
        int n = r.Read7BitEncodedInt();
        if (n < 0 || n > most) throw new InvalidDataException($"a count of {n} where at most {most} fit");
        return n;
    }

    /// <summary>
    /// Writes the count, then eight flags to a byte, lowest bit first: true, false, true becomes 3
    /// and then 5.
    /// </summary>
    private static void WriteBits(BinaryWriter w, bool[] bits)
    {
        w.Write7BitEncodedInt(bits.Length);
        for (int i = 0; i < bits.Length; i += 8)
        {
            byte b = 0;
            for (int k = 0; k < 8 && i + k < bits.Length; k++) if (bits[i + k]) b |= (byte)(1 << k);
            w.Write(b);
        }
    }

    // A tape of another key list than this game's cannot be played: its keys would mean other keys.
    private static void ReadBits(BinaryReader r, bool[] into)
    {
        int n = r.Read7BitEncodedInt();
        if (n != into.Length) throw new InvalidDataException($"{n} keys where this game has {into.Length}");
        for (int i = 0; i < n; i += 8)
        {
            byte b = r.ReadByte();
            for (int k = 0; k < 8 && i + k < n; k++) into[i + k] = (b & (1 << k)) != 0;
        }
    }
}
