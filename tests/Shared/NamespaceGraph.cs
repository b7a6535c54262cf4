/*
 * Reads a compiled assembly with Mono.Cecil and reports which of its namespaces depend on each
 * other in a loop. Read walks the types, asks Uses for the types each one mentions, and passes
 * every use that crosses from one matching namespace to another to Add. Cycles then takes the
 * groups found by StronglyConnected and prints an example for each edge inside them. The edges are
 * filled only while Read runs, so Cycles works on a finished graph.
 */
using Mono.Cecil;
using Mono.Cecil.Cil;

namespace PacketTiles.Tests.Shared;

/// <summary>
/// Which namespace of an assembly uses which, read from the compiled code (signatures, attributes and method
/// bodies), so that a reference through a parent namespace or a fully qualified name counts as one too.
/// </summary>
public sealed class NamespaceGraph
{
    /// <summary>
    /// Using namespace, then used namespace, then one example of the use. A namespace that is only
    /// used has no outer key, so lookups by node fall back to an empty dictionary.
    /// </summary>
    readonly Dictionary<string, Dictionary<string, string>> _edges = new();

    NamespaceGraph() { }

    /// <summary>The graph of the namespaces starting with <paramref name="prefix"/> in the assembly at <paramref name="path"/>.</summary>
    public static NamespaceGraph Read(string path, string prefix)
    {
        var graph = new NamespaceGraph();
        using var module = ModuleDefinition.ReadModule(path);
        // GetTypes also returns nested types, whose uses count for the namespace of their
        // outermost type.
        foreach (var type in module.GetTypes())
        {
            var from = NamespaceOf(type);
            // The prefix is compared as plain text, so "App.Core" also matches "App.CoreTools".
            if (!from.StartsWith(prefix, StringComparison.Ordinal)) continue;
            foreach (var (used, where) in Uses(type))
            {
                var to = NamespaceOf(used);
                if (to != from && to.StartsWith(prefix, StringComparison.Ordinal))
                    graph.Add(from, to, $"{type.FullName} {where} {used.FullName}");
            }
        }
        return graph;
    }

    /// <summary>Every group of namespaces that reach each other, each with one use along every edge inside it.</summary>
    public IReadOnlyList<string> Cycles()
    {
        var found = new List<string>();
        // A group of one is a namespace in no cycle, because Read drops uses within the same
        // namespace.
        foreach (var members in StronglyConnected().Where(g => g.Count > 1))
        {
            var inside = members.ToHashSet();
            // Edges that leave the group are left out, since they are no part of the cycle.
            // Sorting keeps the report independent of discovery order.
            var lines = members.Order().SelectMany(a => _edges.GetValueOrDefault(a, new())
                .Where(edge => inside.Contains(edge.Key)).OrderBy(edge => edge.Key)
                .Select(edge => $"  {a} -> {edge.Key}: {edge.Value}"));
            found.Add($"cycle among {string.Join(", ", members.Order())}:\n{string.Join("\n", lines)}");
        }
        return found;
    }

    void Add(string from, string to, string example)
    {
        if (!_edges.TryGetValue(from, out var targets)) _edges[from] = targets = new();
        // The first example of an edge is kept and later ones are ignored.
        targets.TryAdd(to, example);
    }

    // Tarjan's algorithm over the namespaces
    List<List<string>> StronglyConnected()
    {
        var index = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var onStack = new HashSet<string>();
        var groups = new List<List<string>>();
        var nodes = _edges.Keys.Concat(_edges.Values.SelectMany(t => t.Keys)).Distinct().ToList();

        void Visit(string node)
        {
            // The count is read before the node is inserted, so the first node gets 0, the next 1.
            index[node] = low[node] = index.Count;
            stack.Push(node);
            onStack.Add(node);
            foreach (var next in _edges.GetValueOrDefault(node, new()).Keys)
            {
                // A visited node that has left the stack belongs to a closed group and must not
                // lower this one.
                if (!index.ContainsKey(next)) { Visit(next); low[node] = Math.Min(low[node], low[next]); }
                else if (onStack.Contains(next)) low[node] = Math.Min(low[node], index[next]);
            }
            // For A -> B -> A, A gets 0 and B gets 1. B sees A on the stack and drops to 0, so it
            // returns here and stays stacked; A still has 0 and pops both as one group.
            if (low[node] != index[node]) return;
            var group = new List<string>();
            string member;
            do { member = stack.Pop(); onStack.Remove(member); group.Add(member); } while (member != node);
            groups.Add(group);
        }

        foreach (var node in nodes)
            if (!index.ContainsKey(node)) Visit(node);
        return groups;
    }

    /// <summary>
    /// Cecil leaves the namespace of a nested type empty, so the climb to the outermost type comes
    /// first.
    /// </summary>
    static string NamespaceOf(TypeReference type)
    {
        while (type.DeclaringType != null) type = type.DeclaringType;
        return type.Namespace;
    }

    static IEnumerable<(TypeReference used, string where)> Uses(TypeDefinition type)
    {
        if (type.BaseType != null) foreach (var t in Parts(type.BaseType)) yield return (t, "derives from");
        foreach (var i in type.Interfaces) foreach (var t in Parts(i.InterfaceType)) yield return (t, "implements");
        foreach (var a in type.CustomAttributes) foreach (var t in Parts(a.AttributeType)) yield return (t, "is marked");
        foreach (var f in type.Fields) foreach (var t in Parts(f.FieldType)) yield return (t, "has a field of");
        foreach (var p in type.Properties) foreach (var t in Parts(p.PropertyType)) yield return (t, "has a property of");
        foreach (var e in type.Events) foreach (var t in Parts(e.EventType)) yield return (t, "has an event of");
        foreach (var m in type.Methods)
        {
            foreach (var t in Parts(m.ReturnType)) yield return (t, $"returns from {m.Name}");
            foreach (var p in m.Parameters) foreach (var t in Parts(p.ParameterType)) yield return (t, $"takes in {m.Name}");
            // Abstract and extern methods have no body to read.
            if (!m.HasBody) continue;
            foreach (var v in m.Body.Variables) foreach (var t in Parts(v.VariableType)) yield return (t, $"holds in {m.Name}");
            foreach (var op in m.Body.Instructions.Select(i => i.Operand))
                foreach (var t in OperandTypes(op)) yield return (t, $"uses in {m.Name}");
        }
    }

    /// <summary>
    /// Operands such as strings, numbers, jump targets or null name no type and give nothing.
    /// </summary>
    static IEnumerable<TypeReference> OperandTypes(object? operand) => operand switch
    {
        TypeReference t => Parts(t),
        MethodReference m => Parts(m.DeclaringType).Concat(Parts(m.ReturnType))
            .Concat(m.Parameters.SelectMany(p => Parts(p.ParameterType)))
            .Concat(m is GenericInstanceMethod g ? g.GenericArguments.SelectMany(Parts) : []),
        FieldReference f => Parts(f.DeclaringType).Concat(Parts(f.FieldType)),
        _ => [],
    };

    // a generic, array or by-reference type stands for every type it is made of
    static IEnumerable<TypeReference> Parts(TypeReference type)
    {
        switch (type)
        {
            // Must precede TypeSpecification, its base class, or the type arguments would be lost.
            // Dictionary<string, Foo[]> yields Dictionary, String and Foo.
            case GenericInstanceType g:
                foreach (var t in Parts(g.ElementType)) yield return t;
                foreach (var t in g.GenericArguments.SelectMany(Parts)) yield return t;
                break;
            case TypeSpecification s:
                foreach (var t in Parts(s.ElementType)) yield return t;
                break;
            case GenericParameter:
                break;
            default:
                yield return type;
                break;
        }
    }
}
