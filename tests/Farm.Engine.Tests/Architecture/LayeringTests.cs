/*
 * Checks in two independent ways that the engine and the game stay free of the window library. One
 * test walks the project files from the repository root and collects every package and project
 * they reach; the other two read the reference tables of the built assemblies. The first sees a
 * declared reference even if no code uses it, the second sees what the compiled code really refers
 * to. Both compare against the same list of forbidden names, and each first proves that its list
 * of references is not empty or misread.
 */
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Xml.Linq;

namespace Farm.Engine.Tests.Architecture;

/// <summary>The engine and the game never see the window library: only the desktop host does.</summary>
public class LayeringTests
{
    private static readonly string[] Forbidden = { "MonoGame", "FontStashSharp", "Microsoft.Xna" };

    private static string RepoRoot()
    {
        // Climbs from the test output folder; the parent of a drive root is null, which ends the
        // loop and leads to the throw.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Farm.sln"))) return d.FullName;
        throw new DirectoryNotFoundException("repository root (Farm.sln) not found above the test folder");
    }

    /// <summary>Every package referenced by a project and by the projects it references, transitively.</summary>
    private static IEnumerable<string> PackagesOf(string csproj, HashSet<string>? seen = null)
    {
        seen ??= new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        // One set is shared by the whole recursion, so a project reached by two routes is read
        // once and a reference cycle ends. Full paths make different relative spellings of one
        // project equal.
        if (!seen.Add(Path.GetFullPath(csproj))) yield break;
        var doc = XDocument.Load(csproj);
        foreach (var p in doc.Descendants("PackageReference")) yield return (string?)p.Attribute("Include") ?? "";
        foreach (var r in doc.Descendants("ProjectReference"))
        {
            // Project files may use backslashes, which are not separators on every system; the
            // path is relative to the referencing project's folder, not to the current one.
            var rel = ((string?)r.Attribute("Include") ?? "").Replace('\\', Path.DirectorySeparatorChar);
            var path = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(csproj)!, rel));
            yield return "project:" + Path.GetFileNameWithoutExtension(path);
            foreach (var x in PackagesOf(path, seen)) yield return x;
        }
    }

    [Theory]
    [InlineData("src/Farm.Engine/Farm.Engine.csproj")]
    [InlineData("src/Farm.Game/Farm.Game.csproj")]
    public void Project_files_do_not_reach_the_window_library(string project)
    {
        var refs = PackagesOf(Path.Combine(RepoRoot(), project)).ToList();
        // An empty list would pass the check below without proving anything.
        Assert.NotEmpty(refs);
        var bad = refs.Where(r => Forbidden.Any(f => r.Contains(f, StringComparison.OrdinalIgnoreCase))).ToList();
        Assert.True(bad.Count == 0, $"{project} references {string.Join(", ", bad)}");
    }

    private static List<string> AssemblyReferences(string path)
    {
        // Reads the metadata without loading the assembly, and disposing the reader also closes
        // the file stream.
        using var pe = new PEReader(File.OpenRead(path));
        var md = pe.GetMetadataReader();
        return md.AssemblyReferences.Select(h => md.GetString(md.GetAssemblyReference(h).Name)).ToList();
    }

    [Fact]
    public void The_built_engine_assembly_references_no_window_library()
    {
        var refs = AssemblyReferences(typeof(EngineContext).Assembly.Location);
        Assert.Contains("Microsoft.Data.Sqlite", refs); // sanity: the reader sees real references
        Assert.DoesNotContain(refs, r => Forbidden.Any(f => r.StartsWith(f, StringComparison.OrdinalIgnoreCase)));
    }

    [Fact]
    public void The_built_game_assembly_references_no_window_library()
    {
        var root = RepoRoot();
        var built = Directory.Exists(Path.Combine(root, "src/Farm.Game/bin"))
            ? Directory.GetFiles(Path.Combine(root, "src/Farm.Game/bin"), "Farm.Game.dll", SearchOption.AllDirectories)
            : Array.Empty<string>();
        // The project builds the game before these tests (a build-order reference), so a missing file is a
        // broken build, not a reason to pass without looking.
        Assert.True(built.Length > 0, "Farm.Game.dll is not built under src/Farm.Game/bin: build the solution first");
        // Each configuration under bin has its own copy, and each one found must pass.
        foreach (var dll in built)
        {
            var refs = AssemblyReferences(dll);
            Assert.Contains("Farm.Engine", refs);
            Assert.DoesNotContain(refs, r => Forbidden.Any(f => r.StartsWith(f, StringComparison.OrdinalIgnoreCase)));
        }
    }
}
