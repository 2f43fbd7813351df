/*
 * Locates the content root on disk and turns relative content paths into full ones under it.
 * ContentStore keeps one root and sends its reads and existence checks through
 * ContentPaths.Resolve, so the containment check there covers them. The search for the root
 * touches the disk on each call and caches nothing.
 */
namespace Farm.Engine;

/// <summary>Finds the game's <c>content/</c> folder: beside the program when installed, or in the source tree.</summary>
public static class ContentPaths
{
    public const string EnvironmentOverride = "FARM_CONTENT";

    public static string FindContentRoot()
    {
        var env = Environment.GetEnvironmentVariable(EnvironmentOverride);
        // A variable naming a folder that does not exist is ignored without a message, and the
        // search goes on.
        if (!string.IsNullOrEmpty(env) && Directory.Exists(env)) return Path.GetFullPath(env);
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            var beside = Path.Combine(start, "content");
            // Requires a data or atlases subfolder, so a bare "content" folder is not enough here.
            if (Directory.Exists(Path.Combine(beside, "data")) || Directory.Exists(Path.Combine(beside, "atlases"))) return beside;
            for (var d = new DirectoryInfo(start); d is not null; d = d.Parent)
            {
                if (File.Exists(Path.Combine(d.FullName, "Farm.sln")) && Directory.Exists(Path.Combine(d.FullName, "content")))
                    return Path.Combine(d.FullName, "content");
            }
        }
        // This folder may not exist; lookups under it then find no files.
        return Path.Combine(AppContext.BaseDirectory, "content");
    }

    /// <summary>Joins a relative content path safely: ".." and rooted paths cannot leave the content folder.</summary>
    public static string Resolve(string root, string relative)
    {
        var full = Path.GetFullPath(Path.Combine(root, relative.Replace('\\', '/').TrimStart('/')));
        // The trailing separator makes the prefix test stop at a folder boundary: with root
        // /g/content, "../content2/a" would otherwise pass.
        var rootFull = Path.GetFullPath(root).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootFull, StringComparison.Ordinal))
            throw new ArgumentException($"Content path '{relative}' leaves the content folder");
        return full;
    }
}

/// <summary>Per-game access to content files; sprite atlases and sounds hang off it.</summary>
public sealed partial class ContentStore
{
    private readonly EngineContext ctx;
    public string Root { get; }
    internal ContentStore(EngineContext ctx, string root) { this.ctx = ctx; Root = root; }

    public string PathOf(string relative) => ContentPaths.Resolve(Root, relative);
    /// <summary>
    /// Throws ArgumentException for a path outside the root instead of returning false.
    /// </summary>
    public bool Exists(string relative) => File.Exists(PathOf(relative));
    public string ReadText(string relative) => File.ReadAllText(PathOf(relative));
    public byte[] ReadBytes(string relative) => File.ReadAllBytes(PathOf(relative));
    internal EngineContext Context => ctx;
}
