using System.Reflection;
using System.Reflection.Emit;
using MeadowHop.Game.State;
using Xunit.Abstractions;

namespace MeadowHop.Game.Tests;

public class ArchitectureTests(ITestOutputHelper output)
{
    // The scene builders know the behaviours; a subsystem that used them back would tie the two together again.
    // Only the game's entry, which makes the scene list, stands above them.
    [Fact]
    public void No_game_subsystem_uses_the_scene_builders()
    {
        var offenders = FolderReferences().Where(e => e.To == "Scenes" && e.From != "(root)").Select(e => $"{e.From}: {e.Why}").ToList();
        Assert.Empty(offenders);
    }

    // Folders that use each other in a ring have to be understood together; a ring of more than three is too many.
    [Fact]
    public void No_cycle_among_the_game_folders_takes_in_more_than_three()
    {
        var edges = FolderReferences();
        var rings = Rings(edges.Select(e => (e.From, e.To)).Distinct().ToList());
        foreach (var ring in rings) output.WriteLine(string.Join(" ", ring));
        foreach (var e in edges.Where(e => rings.Any(r => r.Count > 1 && r.Contains(e.From) && r.Contains(e.To))).GroupBy(e => (e.From, e.To)))
            output.WriteLine($"{e.Key.From} -> {e.Key.To}: {string.Join(", ", e.Select(x => x.Why).Distinct().Take(6))}");
        Assert.All(rings, r => Assert.True(r.Count <= 3, "a ring of " + r.Count + ": " + string.Join(" ", r)));
    }

    // The executable starts the game through a handful of types; the rest is the game's own, seen by tests and bench.
    [Fact]
    public void The_game_shows_at_most_forty_types_outside_itself()
    {
        var shown = typeof(LevelTable).Assembly.GetExportedTypes().Where(t => !t.IsNested).Select(t => t.Name).Order(StringComparer.Ordinal).ToList();
        output.WriteLine(string.Join(", ", shown));
        Assert.True(shown.Count <= 40, $"{shown.Count} public types: {string.Join(", ", shown)}");
    }

    private sealed record Edge(string From, string To, string Why);

    /// <summary>
    /// Which folder of the game uses which, read from the compiled code: every type a type's signatures, fields,
    /// locals and instructions name, the compiler's own helper types counted with the type they serve.
    /// </summary>
    private static List<Edge> FolderReferences()
    {
        var game = typeof(LevelTable).Assembly;
        var edges = new List<Edge>();
        foreach (var type in game.GetTypes())
        {
            var from = FolderOf(type);
            if (from == null) continue;
            foreach (var used in Used(type))
                foreach (var t in Expand(used))
                    if (t.Assembly == game && FolderOf(t) is { } to && to != from)
                        edges.Add(new Edge(from, to, $"{Outer(type).Name} uses {Outer(t).Name}"));
        }
        return edges;
    }

    private static Type Outer(Type t)
    {
        while (t.DeclaringType != null) t = t.DeclaringType;
        return t;
    }

    // The folder is the namespace below the game's own; the game's root namespace is a folder of its own.
    private static string? FolderOf(Type t)
    {
        var ns = Outer(t).Namespace;
        if (ns == null || !ns.StartsWith("MeadowHop.Game", StringComparison.Ordinal)) return null;
        return ns == "MeadowHop.Game" ? "(root)" : ns["MeadowHop.Game.".Length..].Split('.')[0];
    }

    private static IEnumerable<Type> Expand(Type t)
    {
        if (t.HasElementType) { foreach (var e in Expand(t.GetElementType()!)) yield return e; yield break; }
        if (t.IsGenericParameter) yield break;
        yield return t;
        if (t.IsGenericType)
            foreach (var a in t.GetGenericArguments())
                foreach (var e in Expand(a)) yield return e;
    }

    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static IEnumerable<Type> Used(Type type)
    {
        if (type.BaseType != null) yield return type.BaseType;
        foreach (var i in type.GetInterfaces()) yield return i;
        foreach (var f in type.GetFields(All)) yield return f.FieldType;
        foreach (var m in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
        {
            if (m is MethodInfo mi) yield return mi.ReturnType;
            foreach (var p in m.GetParameters()) yield return p.ParameterType;
            var body = m.GetMethodBody();
            if (body == null) continue;
            foreach (var l in body.LocalVariables) yield return l.LocalType;
            foreach (var t in Instructions(m, body.GetILAsByteArray()!)) yield return t;
        }
    }

    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    // The types named by the instructions that take a method, field or type.
    private static IEnumerable<Type> Instructions(MethodBase method, byte[] il)
    {
        var module = method.Module;
        var typeArgs = method.DeclaringType?.IsGenericType == true ? method.DeclaringType.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        for (int i = 0; i < il.Length;)
        {
            short value = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
            i += il[i] == 0xFE ? 2 : 1;
            var op = OpCodesByValue[value];
            switch (op.OperandType)
            {
                case OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineType or OperandType.InlineTok:
                    MemberInfo? member = null;
                    try { member = module.ResolveMember(BitConverter.ToInt32(il, i), typeArgs, methodArgs); }
                    catch (ArgumentException) { }
                    if (member is Type t) yield return t;
                    else if (member?.DeclaringType is { } d) yield return d;
                    if (member is FieldInfo f) yield return f.FieldType;
                    if (member is MethodInfo mi) yield return mi.ReturnType;
                    i += 4;
                    break;
                case OperandType.InlineSwitch:
                    i += 4 + 4 * BitConverter.ToInt32(il, i);
                    break;
                case OperandType.InlineI8 or OperandType.InlineR:
                    i += 8;
                    break;
                case OperandType.InlineNone:
                    break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar:
                    i += 1;
                    break;
                case OperandType.InlineVar:
                    i += 2;
                    break;
                default:
                    i += 4;
                    break;
            }
        }
    }

    /// <summary>The strongly connected groups of the graph (Tarjan), each a ring of folders that reach one another.</summary>
    private static List<List<string>> Rings(List<(string From, string To)> edges)
    {
        var nodes = edges.SelectMany(e => new[] { e.From, e.To }).Distinct().Order(StringComparer.Ordinal).ToList();
        var next = nodes.ToDictionary(n => n, n => edges.Where(e => e.From == n).Select(e => e.To).ToList());
        var index = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var rings = new List<List<string>>();
        void Visit(string v)
        {
            index[v] = low[v] = index.Count;
            stack.Push(v);
            foreach (var w in next[v])
            {
                if (!index.ContainsKey(w)) { Visit(w); low[v] = Math.Min(low[v], low[w]); }
                else if (stack.Contains(w)) low[v] = Math.Min(low[v], index[w]);
            }
            if (low[v] != index[v]) return;
            var ring = new List<string>();
            string x;
            do { x = stack.Pop(); ring.Add(x); } while (x != v);
            ring.Sort(StringComparer.Ordinal);
            rings.Add(ring);
        }
        foreach (var n in nodes) if (!index.ContainsKey(n)) Visit(n);
        return rings;
    }
}
