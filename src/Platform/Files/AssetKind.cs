namespace MeadowHop.Platform;

/// <summary>The kinds of files the game reads from its assets folder, each with the most bytes one of them may take.</summary>
public enum AssetKind { Picture, Description, Sound, Music, Map, Tileset, Language }

public static class AssetKinds
{
    private static readonly (long Cap, string Name)[] kinds =
    [
        (32L << 20, "a picture"),
        // A sprite sheet's or font's JSON.
        (8L << 20, "a sheet or font description"),
        (16L << 20, "a sound"),
        (128L << 20, "a music track"),
        // The largest map the reader takes (4 million tiles) as Tiled writes it.
        (64L << 20, "a map"),
        (8L << 20, "a tileset"),
        (2L << 20, "a language file"),
    ];

    public static long Cap(this AssetKind kind) => kinds[(int)kind].Cap;

    public static string Name(this AssetKind kind) => kinds[(int)kind].Name;

    /// <summary>The kind of any file under the assets folder by its extension (and folder, for text).</summary>
    public static AssetKind Of(string relative) => Path.GetExtension(relative).ToLowerInvariant() switch
    {
        ".png" => AssetKind.Picture,
        ".qoa" or ".wav" or ".ogg" => AssetKind.Sound,
        _ => OfText(relative),
    };

    /// <summary>The kind of a text file by its extension and folder: maps, tilesets, language files, descriptions.</summary>
    public static AssetKind OfText(string relative) => Path.GetExtension(relative).ToLowerInvariant() switch
    {
        ".tmj" => AssetKind.Map,
        ".tsj" => AssetKind.Tileset,
        _ when relative.Replace('\\', '/').StartsWith("Languages/", StringComparison.Ordinal) => AssetKind.Language,
        _ => AssetKind.Description,
    };

    /// <summary>The bytes of an asset file, bounded by its kind; anything else throws an IOException naming the file.</summary>
    public static byte[] Read(string path, AssetKind kind)
    {
        var r = BoundedFile.Read(path, kind.Cap(), kind.Name());
        return r.Outcome switch
        {
            BoundedFile.Outcome.Read => r.Bytes!,
            BoundedFile.Outcome.Missing => throw new FileNotFoundException($"{path} is missing", path),
            _ => throw new IOException($"{path}: {r.Problem}"),
        };
    }

    // Asset text is UTF-8; bytes that are not are refused (DecoderFallbackException) instead of read as replacement marks.
    private static readonly System.Text.UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The text of a UTF-8 asset file (a leading byte-order mark dropped); bytes that are not UTF-8 throw an ArgumentException.</summary>
    public static string ReadText(string path, AssetKind kind)
    {
        var bytes = Read(path, kind).AsSpan();
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        return StrictUtf8.GetString(bytes);
    }
}
