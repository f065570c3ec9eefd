/*
 * Keeps the collision table as one int per layer, where bit b of row a means that layers a and b
 * collide; PhysicsWorld copies these rows into its fixtures' filters.
 */
namespace MeadowHop.Platform;

/// <summary>Named physics layers and which pairs of them collide (symmetric).</summary>
public sealed class PhysicsLayers
{
    public const int Count = 31;
    private readonly string?[] names = new string?[Count];
    private readonly int[] rows = new int[Count];

    public PhysicsLayers()
    {
        // Sets bits 0 to 30, so at first every layer collides with all 31, itself included.
        for (int i = 0; i < Count; i++) rows[i] = int.MaxValue;
        names[0] = "Default";
    }

    public void Name(int layer, string name) => names[Check(layer)] = name;

    public string? NameOf(int layer) => names[Check(layer)];

    public int IndexOf(string name)
    {
        // If two layers share a name, the lowest one wins.
        for (int i = 0; i < Count; i++) if (names[i] == name) return i;
        return -1;
    }

    public LayerMask Mask(params string[] layerNames)
    {
        int bits = 0;
        foreach (var n in layerNames)
        {
            int i = IndexOf(n);
            if (i < 0) throw new ArgumentException($"No physics layer named \"{n}\".");
            // Layers 0 and 3 give 1 | 8 = 9.
            bits |= 1 << i;
        }
        return new LayerMask(bits);
    }

    public void SetCollides(int a, int b, bool collide)
    {
        // Checked before either row changes, since C# wraps int shift counts at 32: 1 << 32 would
        // set layer 0's bit.
        Check(a); Check(b);
        if (collide) { rows[a] |= 1 << b; rows[b] |= 1 << a; }
        else { rows[a] &= ~(1 << b); rows[b] &= ~(1 << a); }
    }

    public bool Collides(int a, int b) => (rows[Check(a)] & (1 << Check(b))) != 0;

    internal int Row(int layer) => rows[Check(layer)];

    private static int Check(int layer) =>
        layer is >= 0 and < Count ? layer : throw new ArgumentOutOfRangeException(nameof(layer), "Layers run from 0 to 30.");
}
