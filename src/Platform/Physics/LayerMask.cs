namespace MeadowHop.Platform;

/// <summary>A set of physics layers (bit i = layer i), as overlap tests and sensors use it.</summary>
public readonly record struct LayerMask(int Bits)
{
    public static LayerMask None => new(0);
    public static LayerMask Everything => new(int.MaxValue);

    public static LayerMask Of(params int[] layers)
    {
        int bits = 0;
        foreach (var l in layers) bits |= 1 << l;
        return new LayerMask(bits);
    }

    /// <summary>The bit of one layer; none for a layer outside the mask's range.</summary>
    public static int Bit(int layer) => layer is >= 0 and < 31 ? 1 << layer : 0;

    public bool Contains(int layer) => (Bits & Bit(layer)) != 0;
    public bool IsEmpty => Bits == 0;
}
