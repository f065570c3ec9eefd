using System.Buffers.Binary;

namespace MeadowHop.Platform;

/// <summary>A picture file under the assets folder; the backend loads it into video memory when it first draws it.</summary>
public sealed class Texture
{
    public Texture(string path, int width, int height)
    {
        Path = path;
        Width = width;
        Height = height;
    }

    /// <summary>Full path of the PNG file.</summary>
    public string Path { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Whatever the backend keeps for it.</summary>
    public object? Handle { get; set; }
    /// <summary>The checkered picture that stands in for one that could not be loaded; it has no file.</summary>
    public bool IsStandIn { get; private init; }

    /// <summary>Side of the stand-in picture in pixels.</summary>
    public const int StandInSize = 16;

    public static Texture StandIn() => new("", StandInSize, StandInSize) { IsStandIn = true };

    /// <summary>
    /// The file's bytes as they were checked whole (<see cref="FromCheckedPng"/>): the upload decodes these, so a
    /// save of the file after the check neither slips in half-written nor takes the place of the picture drawn.
    /// </summary>
    public byte[]? Bytes { get; private init; }

    /// <summary>The bytes of the picture's file, read as every asset is: never from a pipe or a device, never past the cap.</summary>
    public byte[] ReadFile() => Bytes ?? AssetKinds.Read(Path, AssetKind.Picture);

    /// <summary>Reads the whole picture and checks it through its last row; an InvalidDataException says what is wrong.</summary>
    public static Texture FromCheckedPng(string path, int maxSide)
    {
        var bytes = AssetKinds.Read(path, AssetKind.Picture);
        var (w, h) = PngCheck.Check(bytes, maxSide);
        return new Texture(path, w, h) { Bytes = bytes };
    }

    /// <summary>Reads the size from a PNG header without decoding the picture.</summary>
    public static Texture FromPng(string path)
    {
        var bytes = AssetKinds.Read(path, AssetKind.Picture);
        if (bytes.Length < 24) throw new InvalidDataException($"{path} is not a PNG file.");
        var header = bytes.AsSpan(0, 24);
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        if (!header[..8].SequenceEqual(signature)) throw new InvalidDataException($"{path} is not a PNG file.");
        int w = BinaryPrimitives.ReadInt32BigEndian(header[16..20]);
        int h = BinaryPrimitives.ReadInt32BigEndian(header[20..24]);
        if (w <= 0 || h <= 0) throw new InvalidDataException($"{path} has no pixels.");
        return new Texture(path, w, h);
    }
}
