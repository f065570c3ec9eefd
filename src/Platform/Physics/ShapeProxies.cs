using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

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

    /// <summary>A collider's fixture joins the world: its proxies are made, and kept on the collider as well.</summary>
    public void Add(Fixture fixture)
    {
        var shape = fixture.Shape;
        var own = new DistanceProxy[shape.ChildCount];
        for (int i = 0; i < own.Length; i++) own[i] = Of(shape, i);
        if (fixture.Tag is Collider c) (c.DistanceShape, c.DistanceProxies) = (shape, own);
    }

    /// <summary>The proxy of a fixture's child: read from its collider, so a step spares a look-up per contact.</summary>
    public DistanceProxy Of(Fixture fixture, int child) =>
        fixture.Tag is Collider c && ReferenceEquals(c.DistanceShape, fixture.Shape) ? c.DistanceProxies![child] : Of(fixture.Shape, child);

    public void Remove(Fixture fixture)
    {
        var shape = fixture.Shape;
        for (int i = 0; i < shape.ChildCount; i++) proxies.Remove((shape, i));
        if (fixture.Tag is Collider c) (c.DistanceShape, c.DistanceProxies) = (null, null);
    }

    public void Clear() => proxies.Clear();

    private sealed class ShapeChildComparer : IEqualityComparer<(Shape, int)>
    {
        public static readonly ShapeChildComparer Instance = new();
        public bool Equals((Shape, int) a, (Shape, int) b) => ReferenceEquals(a.Item1, b.Item1) && a.Item2 == b.Item2;
        public int GetHashCode((Shape, int) k) => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(k.Item1) * 31 + k.Item2;
    }
}
