using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace MeadowHop.Platform;

/// <summary>
/// Distance proxies kept per shape and child: the library builds fresh vertex arrays for them on every call.
/// The colliders' shapes get theirs when they join the world, so play never has to make one.
/// </summary>
internal sealed class ShapeProxies
{
    private readonly Dictionary<(Shape, int), DistanceProxy> proxies = new(ShapeChildComparer.Instance);

    public DistanceProxy Of(Shape shape, int child)
    {
        if (proxies.TryGetValue((shape, child), out var proxy)) return proxy;
        proxy = new DistanceProxy(shape, child);
        proxies[(shape, child)] = proxy;
        return proxy;
    }

    public void Add(Shape shape)
    {
        for (int i = 0; i < shape.ChildCount; i++) Of(shape, i);
    }

    public void Remove(Shape shape)
    {
        for (int i = 0; i < shape.ChildCount; i++) proxies.Remove((shape, i));
    }

    public void Clear() => proxies.Clear();

    private sealed class ShapeChildComparer : IEqualityComparer<(Shape, int)>
    {
        public static readonly ShapeChildComparer Instance = new();
        public bool Equals((Shape, int) a, (Shape, int) b) => ReferenceEquals(a.Item1, b.Item1) && a.Item2 == b.Item2;
        public int GetHashCode((Shape, int) k) => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(k.Item1) * 31 + k.Item2;
    }
}
