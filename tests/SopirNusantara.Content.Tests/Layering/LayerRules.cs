namespace SopirNusantara.Content.Tests.Layering;

/// <summary>
/// Checks uses of types between the namespaces of one assembly against an order of layers: a namespace may use
/// its own types and those of layers below it, nothing beside or above it.
/// </summary>
public static class LayerRules
{
    /// <summary>
    /// Each use from one layer to a layer at or above it (different namespace), as "From → To (type → type)", sorted.
    /// Namespaces below <paramref name="root"/> are named without it; namespaces not in the table are skipped.
    /// </summary>
    public static List<string> UpwardUses(IEnumerable<TypeUse> uses, string root, IReadOnlyDictionary<string, int> layers)
    {
        var found = new SortedSet<string>(StringComparer.Ordinal);
        foreach (TypeUse u in uses)
        {
            if (!Short(u.FromNamespace, root, out string from) || !Short(u.ToNamespace, root, out string to)) continue;
            if (from == to || !layers.TryGetValue(from, out int low) || !layers.TryGetValue(to, out int high)) continue;
            if (high >= low) found.Add($"{from} → {to} ({u.FromType} → {u.ToType})");
        }
        return [.. found];
    }

    /// <summary>The namespaces below <paramref name="root"/> that use each other round a loop, one loop per line.</summary>
    public static List<string> Cycles(IEnumerable<TypeUse> uses, string root)
    {
        var edges = new Dictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        foreach (TypeUse u in uses)
        {
            if (!Short(u.FromNamespace, root, out string from) || !Short(u.ToNamespace, root, out string to) || from == to) continue;
            if (!edges.TryGetValue(from, out SortedSet<string>? set)) edges[from] = set = new SortedSet<string>(StringComparer.Ordinal);
            set.Add(to);
        }
        var loops = new List<string>();
        var done = new HashSet<string>();
        var path = new List<string>();
        void Visit(string n)
        {
            int at = path.IndexOf(n);
            if (at >= 0)
            {
                loops.Add(string.Join(" → ", path.Skip(at).Append(n)));
                return;
            }
            if (!done.Add(n)) return;
            path.Add(n);
            if (edges.TryGetValue(n, out SortedSet<string>? next))
                foreach (string m in next) Visit(m);
            path.RemoveAt(path.Count - 1);
        }
        foreach (string n in edges.Keys.Order(StringComparer.Ordinal)) Visit(n);
        return loops;
    }

    private static bool Short(string ns, string root, out string name)
    {
        name = ns.StartsWith(root + ".", StringComparison.Ordinal) ? ns[(root.Length + 1)..] : "";
        int dot = name.IndexOf('.');
        if (dot >= 0) name = name[..dot];
        return name.Length > 0;
    }
}
