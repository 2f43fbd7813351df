/*
 * Reads the compiled game assembly into a namespace graph and passes it to FolderRules.Violations,
 * so a dependency that points up the rows or closes a loop fails a test. The allowed list is
 * checked from both sides: its pairs are removed before the rules run, and another test demands
 * that each pair still occurs in the built code. Small graphs written as "from>to" strings and
 * parsed by Graph show that the checker reports bad uses and accepts good ones. The last test
 * works on the source tree instead and compares each file's namespace line with its folder path.
 */
using Farm.Game.Core;

namespace Farm.Game.Tests.Architecture;

/// <summary>The built game keeps the one direction of dependencies between its folders (docs/architecture.md).</summary>
public class FolderRulesTests
{
    /// <summary>
    /// Lazy, so the tests that need the graph share one read of the assembly. EventID only serves
    /// to locate the game's built file.
    /// </summary>
    private static readonly Lazy<NamespaceGraph> Game = new(() => NamespaceGraph.Read(typeof(EventID).Assembly.Location));

    /// <summary>
    /// Uses that go against the rows or close a loop, each with the reason it stays. Keep this list short:
    /// a new entry needs a reason a reviewer accepts, and an entry nothing needs any more must go.
    /// </summary>
    internal static readonly (string From, string To, string Why)[] Allowed =
    {
        ("Farm.Game.Core", "Farm.Game.Data",
            "the event payloads carry catalogue records (a product, a shop item), and those read their counters from the save"),
        ("Farm.Game.Scenes.Farm", "Farm.Game.Scenes",
            "the farm's layouts draw their world-space panels with the scenes' shared UI kit"),
        ("Farm.Game.UI.Manager", "Farm.Game.UI.Hud",
            "the developer's landscape switch confirms itself with a toast"),
        ("Farm.Game.UI.Manager", "Farm.Game.UI.Routing",
            "Escape closes the popup in front, and a routed popup closes through its own Hide"),
        ("Farm.Game.World.Buildings", "Farm.Game.World.Grid",
            "a held or dragged building hands itself to the grid's placement flow"),
        ("Farm.Game.World.Buildings", "Farm.Game.World.Shop",
            "a building names itself by its shop item when its timer is shown"),
    };

    [Fact]
    public void The_game_keeps_its_folder_rules()
    {
        var g = Game.Value;
        // The reader must see real uses, or an empty graph would pass: the boot builds the scenes.
        Assert.Contains("Farm.Game.Scenes", g.Uses["Farm.Game.Boot"].Keys);
        // Violations compares bare pairs, so the reason is dropped here.
        var found = FolderRules.Violations(g.Uses, g.Namespaces, Allowed.Select(a => (a.From, a.To)));
        Assert.True(found.Count == 0, "folder rules broken:\n" + string.Join("\n", found));
    }

    [Fact]
    public void Every_allowed_exception_is_still_needed_and_has_a_reason()
    {
        var g = Game.Value;
        foreach (var (from, to, why) in Allowed)
        {
            Assert.False(string.IsNullOrWhiteSpace(why), $"{from} -> {to} has no reason");
            // A namespace that uses nothing has no key in Uses, so an indexer would throw here
            // instead of naming the stale entry.
            Assert.True(g.Uses.TryGetValue(from, out var uses) && uses.ContainsKey(to),
                $"{from} no longer uses {to}: take it off the allowed list");
        }
    }

    /// <summary>
    /// Each row holds a title for the failure message, the edges, and a fragment that some
    /// violation must contain. The fifth row has no loop between its four namespaces; the loop
    /// shows only once they are folded into UI and World.
    /// </summary>
    public static TheoryData<string, string[], string> BrokenGraphs => new()
    {
        // A lower folder importing a higher one, the way a tap handler once read the boot's flags.
        { "lower uses higher", new[] { "Farm.Game.World.Taps>Farm.Game.Boot" }, "World may not use Boot" },
        { "core uses a subsystem", new[] { "Farm.Game.Core>Farm.Game.Production" }, "Core may not use Production" },
        { "siblings in one row loop", new[] { "Farm.Game.UI.Hud>Farm.Game.World.Effects", "Farm.Game.World.Effects>Farm.Game.UI.Hud" }, "loop between namespaces" },
        { "sub-folders loop", new[] { "Farm.Game.World.Grid>Farm.Game.World.Shop", "Farm.Game.World.Shop>Farm.Game.World.Grid" }, "Farm.Game.World.Grid <-> Farm.Game.World.Shop" },
        { "folders loop through different sub-folders", new[] { "Farm.Game.UI.Hud>Farm.Game.World.Effects", "Farm.Game.World.Shop>Farm.Game.UI.Popups" }, "loop between folders: UI <-> World" },
        { "a folder with no row", new[] { "Farm.Game.Barn>Farm.Game.Core" }, "Farm.Game.Barn: not in a known folder" },
    };

    [Theory]
    [MemberData(nameof(BrokenGraphs))]
    public void The_rules_catch_a_wrong_use(string what, string[] edges, string expected)
    {
        var (uses, namespaces) = Graph(edges);
        var found = FolderRules.Violations(uses, namespaces, Array.Empty<(string, string)>());
        // One match is enough, because a graph may break several rules: the sibling loop is
        // reported for the namespaces and again for their folders.
        Assert.True(found.Any(f => f.Contains(expected, StringComparison.Ordinal)), $"{what}: got\n{string.Join("\n", found)}");
    }

    [Fact]
    public void Downward_uses_and_an_allowed_exception_pass()
    {
        // Core to Data points up a row and also closes a loop with Data to Core, so the single
        // allowed pair has to clear both. World.Grid to UI.Routing stays inside one row and needs
        // no exception.
        var (uses, namespaces) = Graph(new[]
        {
            "Farm.Game.Boot>Farm.Game.Scenes", "Farm.Game.Scenes>Farm.Game.World.Grid", "Farm.Game.World.Grid>Farm.Game.UI.Routing",
            "Farm.Game.World.Grid>Farm.Game.Data", "Farm.Game.Data>Farm.Game.Core", "Farm.Game.Core>Farm.Game.Data",
        });
        Assert.Empty(FolderRules.Violations(uses, namespaces, new[] { ("Farm.Game.Core", "Farm.Game.Data") }));
    }

    [Fact]
    public void Namespaces_follow_folders()
    {
        var src = Path.Combine(RepoRoot(), "src", "Farm.Game");
        var wrong = new List<string>();
        foreach (var file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(src, file);
            // The build writes generated sources under obj, and those need not follow the folder
            // rule.
            if (rel.StartsWith("obj", StringComparison.Ordinal) || rel.StartsWith("bin", StringComparison.Ordinal)) continue;
            // A file in World/Grid must declare Farm.Game.World.Grid; one directly in the source
            // folder has an empty folder part and must declare the root alone.
            var folder = Path.GetDirectoryName(rel)!.Replace(Path.DirectorySeparatorChar, '.');
            var expected = folder.Length == 0 ? FolderRules.Root : FolderRules.Root + "." + folder;
            var declared = File.ReadLines(file).FirstOrDefault(l => l.StartsWith("namespace ", StringComparison.Ordinal));
            // Trimming the end lets both "namespace X;" and "namespace X {" match. A file without
            // a line that starts with "namespace " is reported too.
            if (declared is null || declared.TrimEnd(';', ' ', '{')["namespace ".Length..] != expected)
                wrong.Add($"{rel}: {declared ?? "no namespace"} (expected {expected})");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    private static string RepoRoot()
    {
        // Climbs from the test's output folder until a parent holds the solution file, so the
        // depth of that folder does not matter.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Farm.sln"))) return d.FullName;
        throw new DirectoryNotFoundException("repository root (Farm.sln) not found above the test folder");
    }

    /// <summary>
    /// Builds the same shape that NamespaceGraph yields, with "test" as the example of each use.
    /// </summary>
    private static (Dictionary<string, Dictionary<string, string>>, List<string>) Graph(string[] edges)
    {
        var uses = new Dictionary<string, Dictionary<string, string>>();
        foreach (var e in edges)
        {
            var (from, to) = (e.Split('>')[0], e.Split('>')[1]);
            if (!uses.TryGetValue(from, out var set)) uses[from] = set = new Dictionary<string, string>();
            set[to] = "test";
        }
        // Targets are added to the keys because a namespace that is only used, never using, has no
        // key of its own.
        return (uses, uses.Keys.Concat(uses.Values.SelectMany(v => v.Keys)).Distinct().ToList());
    }
}
