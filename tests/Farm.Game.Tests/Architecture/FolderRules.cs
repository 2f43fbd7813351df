namespace Farm.Game.Tests.Architecture;

/// <summary>
/// The one direction of dependencies between the game's folders. A folder may use the folders of the
/// rows below its own; folders in one row may use each other as long as no loop forms, and no loop may
/// form between sub-folders either. Anything else is a violation unless it is listed as allowed.
/// </summary>
internal static class FolderRules
{
    public const string Root = "Farm.Game";

    public static readonly string[][] Rows =
    {
        new[] { "Boot" },
        new[] { "Scenes" },
        new[] { "UI", "World", "Production", "Trade", "Progression", "Minigame" },
        new[] { "Data", "Audio", "Services", "DevTools" },
        new[] { "Core" },
    };

    /// <summary>The top folder of a namespace of the game ("Farm.Game.World.Grid" is in "World"), or null.</summary>
    public static string? TopFolder(string ns)
    {
        if (!ns.StartsWith(Root + ".", StringComparison.Ordinal)) return null;
        var rest = ns[(Root.Length + 1)..];
        var dot = rest.IndexOf('.');
        return dot < 0 ? rest : rest[..dot];
    }

    public static int RowOf(string folder) => Array.FindIndex(Rows, r => r.Contains(folder));

    /// <summary>
    /// Every use that breaks the rules, as "from -> to: reason". <paramref name="allowed"/> uses are
    /// taken out of the graph before checking, both for direction and for loops.
    /// </summary>
    public static List<string> Violations(IReadOnlyDictionary<string, Dictionary<string, string>> uses,
        IEnumerable<string> namespaces, IEnumerable<(string From, string To)> allowed)
    {
        var skip = allowed.ToHashSet();
        var found = new List<string>();
        foreach (var ns in namespaces.Where(n => TopFolder(n) is not { } top || RowOf(top) < 0).OrderBy(n => n))
            found.Add($"{ns}: not in a known folder of {Root} (give its folder a row)");

        var edges = uses.SelectMany(u => u.Value.Select(v => (From: u.Key, To: v.Key, Example: v.Value)))
            .Where(e => !skip.Contains((e.From, e.To)))
            .ToList();
        foreach (var e in edges)
        {
            if (TopFolder(e.From) is not { } a || TopFolder(e.To) is not { } b) continue;
            int ra = RowOf(a), rb = RowOf(b);
            if (ra >= 0 && rb >= 0 && rb < ra)
                found.Add($"{e.From} -> {e.To}: {a} may not use {b}, which sits above it ({e.Example})");
        }

        foreach (var loop in Loops(edges.Select(e => (e.From, e.To))))
        {
            var inside = edges.Where(e => loop.Contains(e.From) && loop.Contains(e.To)).Select(e => $"\n    {e.From} -> {e.To} ({e.Example})");
            found.Add($"loop between namespaces: {string.Join(" <-> ", loop)}{string.Concat(inside)}");
        }
        var topEdges = edges
            .Select(e => (From: TopFolder(e.From) ?? e.From, To: TopFolder(e.To) ?? e.To))
            .Where(e => e.From != e.To);
        foreach (var loop in Loops(topEdges))
            found.Add($"loop between folders: {string.Join(" <-> ", loop)}");
        return found;
    }

    /// <summary>The strongly connected groups of more than one node (Tarjan), each sorted by name.</summary>
    public static List<List<string>> Loops(IEnumerable<(string From, string To)> edges)
    {
        var next = new Dictionary<string, List<string>>();
        foreach (var (f, t) in edges.Distinct())
        {
            if (!next.TryGetValue(f, out var l)) next[f] = l = new List<string>();
            l.Add(t);
            next.TryAdd(t, new List<string>());
        }
        var index = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var onStack = new HashSet<string>();
        var groups = new List<List<string>>();

        void Visit(string v)
        {
            index[v] = low[v] = index.Count;
            stack.Push(v);
            onStack.Add(v);
            foreach (var w in next[v])
            {
                if (!index.ContainsKey(w)) { Visit(w); low[v] = Math.Min(low[v], low[w]); }
                else if (onStack.Contains(w)) low[v] = Math.Min(low[v], index[w]);
            }
            if (low[v] != index[v]) return;
            var group = new List<string>();
            string x;
            do { x = stack.Pop(); onStack.Remove(x); group.Add(x); } while (x != v);
            if (group.Count > 1) groups.Add(group.OrderBy(g => g, StringComparer.Ordinal).ToList());
        }

        foreach (var v in next.Keys.OrderBy(k => k, StringComparer.Ordinal))
            if (!index.ContainsKey(v)) Visit(v);
        return groups;
    }
}
