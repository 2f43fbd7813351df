namespace Farm.Engine;

public sealed partial class ContentStore
{
    private readonly Dictionary<string, Sprite> spriteRegistry = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SpriteAtlas> atlases = new(StringComparer.Ordinal);
    private readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TextAsset?> textCache = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, Func<string, object?>> loaders = new();
    private bool atlasesScanned, scanning;
    private readonly List<string> decodeFirst = new();
    private readonly HashSet<string> onDemandAtlases = new(StringComparer.Ordinal);
    private readonly HashSet<string> releasedWhenUnused = new(StringComparer.Ordinal);

    /// <summary>
    /// How atlases come and go. Every atlas is decoded in the background as soon as the atlases are read
    /// (when the renderer can), except the <paramref name="onDemand"/> ones, which wait for their first draw;
    /// the <paramref name="releaseWhenUnused"/> ones give their pixels back once nothing has drawn them for a
    /// few seconds (the art of one scene); <paramref name="decodeFirst"/> are decoded before the rest, in
    /// that order (what the first frames show). Call before the first sprite lookup.
    /// </summary>
    public void ConfigureAtlases(IEnumerable<string> onDemand, IEnumerable<string> releaseWhenUnused, IEnumerable<string>? decodeFirst = null)
    {
        onDemandAtlases.UnionWith(onDemand);
        releasedWhenUnused.UnionWith(releaseWhenUnused);
        if (decodeFirst is not null) this.decodeFirst.AddRange(decodeFirst);
    }

    /// <summary>
    /// Lets these atlases give their pixels back once nothing has drawn them for a few seconds
    /// (<paramref name="release"/>), or keeps them from now on: the art of a scene that is away for a while.
    /// </summary>
    public void ReleaseWhenUnused(IEnumerable<string> names, bool release)
    {
        EnsureAtlases();
        var system = ctx.GetSystem<ContentSystem>();
        foreach (var name in names)
        {
            if (!atlases.TryGetValue(name, out var atlas)) continue;
            if (release) system.ReleaseWhenUnused(atlas);
            else system.KeepLoaded(atlas);
        }
    }

    /// <summary>Brings these atlases back ahead of their first draw where the renderer can: decoded in the background, uploaded one a frame.</summary>
    public void Preload(IEnumerable<string> names)
    {
        EnsureAtlases();
        foreach (var name in names)
            if (atlases.TryGetValue(name, out var atlas) && !atlas.texture.IsLoaded) Prefetch(atlas);
    }

    public const string AtlasFolder = "atlases";

    public IReadOnlyDictionary<string, SpriteAtlas> Atlases { get { EnsureAtlases(); return atlases; } }

    /// <summary>Loads one atlas (a path under the content folder) and registers its sprites; later atlases win on equal names.</summary>
    public SpriteAtlas? LoadAtlas(string relativeJson)
    {
        try
        {
            var atlas = SpriteAtlas.Load(() => ctx.Graphics, PathOf(relativeJson), lazy: true);
            atlases[atlas.name] = atlas;
            if (!scanning) Prefetch(atlas);
            if (releasedWhenUnused.Contains(atlas.name)) ctx.GetSystem<ContentSystem>().ReleaseWhenUnused(atlas);
            foreach (var s in atlas.Sprites) spriteRegistry[s.name] = s;
            return atlas;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or System.Text.Json.JsonException or ArgumentException)
        {
            Debug.LogError($"[Content] atlas '{relativeJson}' could not be loaded: {e.Message}");
            return null;
        }
    }

    /// <summary>Loads every atlas under <c>atlases/</c> once (in name order, so the result does not depend on the file system).</summary>
    public void LoadAllAtlases()
    {
        atlasesScanned = true;
        var dir = PathOf(AtlasFolder);
        if (!Directory.Exists(dir)) return;
        scanning = true;
        try
        {
            foreach (var json in Directory.GetFiles(dir, "*.json").OrderBy(f => f, StringComparer.Ordinal))
                LoadAtlas(AtlasFolder + "/" + Path.GetFileName(json));
        }
        finally { scanning = false; }
        foreach (var name in DecodeOrder(atlases.Keys, onDemandAtlases, decodeFirst)) Prefetch(atlases[name]);
    }

    /// <summary>The atlases to decode ahead of their first draw: none of the on-demand ones, the ones asked for first at the front, the rest by name.</summary>
    public static IReadOnlyList<string> DecodeOrder(IEnumerable<string> names, IEnumerable<string> onDemand, IEnumerable<string> first)
    {
        var skip = onDemand.ToHashSet(StringComparer.Ordinal);
        var all = names.Where(n => !skip.Contains(n)).ToHashSet(StringComparer.Ordinal);
        var front = first.Where(all.Contains).Distinct().ToList();
        return front.Concat(all.Except(front).OrderBy(n => n, StringComparer.Ordinal)).ToList();
    }

    private void Prefetch(SpriteAtlas atlas)
    {
        if (onDemandAtlases.Contains(atlas.name) || ctx.Graphics is not ITexturePrefetch p) return;
        p.Prefetch(atlas.TexturePath);
        ctx.GetSystem<ContentSystem>().Prefetched(atlas);
    }

    private void EnsureAtlases() { if (!atlasesScanned) LoadAllAtlases(); }

    /// <summary>Adds a sprite made in code (generated textures, tests).</summary>
    public void RegisterSprite(Sprite sprite) => spriteRegistry[sprite.name] = sprite;

    /// <summary>The sprite of that name, or null; a missing name is logged once. A path ("icons/Wheat") looks up its last part.</summary>
    public Sprite? GetSprite(string? spriteName)
    {
        if (string.IsNullOrEmpty(spriteName)) return null;
        EnsureAtlases();
        if (spriteRegistry.TryGetValue(spriteName, out var s)) return s;
        int slash = spriteName.LastIndexOf('/');
        if (slash >= 0 && spriteRegistry.TryGetValue(spriteName[(slash + 1)..], out s)) return s;
        if (reportedMissing.Add(spriteName)) Debug.LogWarning($"[Content] missing sprite '{spriteName}'");
        return null;
    }

    public bool HasSprite(string spriteName) { EnsureAtlases(); return spriteRegistry.ContainsKey(spriteName); }

    /// <summary>Sprites whose name starts with <paramref name="prefix"/>, in name order (animation frames "cow_0", "cow_1"...).</summary>
    public Sprite[] GetSpritesWithPrefix(string prefix)
    {
        EnsureAtlases();
        return spriteRegistry.Values.Where(s => s.name.StartsWith(prefix, StringComparison.Ordinal))
            .OrderBy(s => s.name.Length).ThenBy(s => s.name, StringComparer.Ordinal).ToArray();
    }

    /// <summary>A text file by path without extension ("data/products" reads <c>data/products.json</c>, else .txt, else the exact name).</summary>
    public TextAsset? GetText(string path)
    {
        if (textCache.TryGetValue(path, out var cached)) return cached;
        TextAsset? found = null;
        foreach (var candidate in new[] { path + ".json", path + ".txt", path })
        {
            string full;
            try { full = PathOf(candidate); }
            catch (ArgumentException e) { Debug.LogError($"[Content] {e.Message}"); break; }
            if (!File.Exists(full)) continue;
            found = new TextAsset(Path.GetFileNameWithoutExtension(path), File.ReadAllText(full));
            break;
        }
        textCache[path] = found;
        return found;
    }

    /// <summary>Lets another service (audio clips...) answer <see cref="Resources.Load{T}"/> for its type.</summary>
    public void RegisterLoader<T>(Func<string, T?> loader) where T : class => loaders[typeof(T)] = p => loader(p);

    internal object? Load(Type type, string path)
    {
        if (loaders.TryGetValue(type, out var l)) return l(path);
        if (type == typeof(Sprite)) return GetSprite(path);
        if (type == typeof(TextAsset)) return GetText(path);
        if (type == typeof(SpriteAtlas)) { EnsureAtlases(); return atlases.GetValueOrDefault(Path.GetFileName(path)); }
        if (type == typeof(Texture2D)) return GetSprite(path)?.texture;
        return null;
    }
}

/// <summary>Content by path, for the running game.</summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : class
    {
        var r = EngineContext.Current.Content.Load(typeof(T), path) as T;
        if (r is null && typeof(T) != typeof(Sprite)) Debug.LogWarning($"[Resources] nothing at '{path}' ({typeof(T).Name})");
        return r;
    }

    /// <summary>Everything of a type under a folder: sprites of the atlases (all, or those whose name starts with the folder's last part), text files in the folder.</summary>
    public static T[] LoadAll<T>(string folder) where T : class
    {
        var content = EngineContext.Current.Content;
        if (typeof(T) == typeof(Sprite) || typeof(T) == typeof(SpriteAtlas))
        {
            var atlases = content.Atlases.Values.OrderBy(a => a.name, StringComparer.Ordinal);
            if (typeof(T) == typeof(SpriteAtlas)) return atlases.Cast<T>().ToArray();
            var key = folder.TrimEnd('/');
            var last = key.Contains('/') ? key[(key.LastIndexOf('/') + 1)..] : key;
            if (string.IsNullOrEmpty(key) || key == ContentStore.AtlasFolder) return atlases.SelectMany(a => a.Sprites).Cast<T>().ToArray();
            var named = atlases.FirstOrDefault(a => a.name == last);
            if (named is not null) return named.Sprites.Cast<T>().ToArray();
            return content.GetSpritesWithPrefix(last).Cast<T>().ToArray();
        }
        if (typeof(T) == typeof(TextAsset))
        {
            string dir;
            try { dir = content.PathOf(folder); } catch (ArgumentException) { return Array.Empty<T>(); }
            if (!Directory.Exists(dir)) return Array.Empty<T>();
            return Directory.GetFiles(dir).OrderBy(f => f, StringComparer.Ordinal)
                .Where(f => f.EndsWith(".json", StringComparison.Ordinal) || f.EndsWith(".txt", StringComparison.Ordinal))
                .Select(f => content.GetText(folder.TrimEnd('/') + "/" + Path.GetFileNameWithoutExtension(f)))
                .OfType<T>().ToArray();
        }
        return Array.Empty<T>();
    }
}

/// <summary>
/// Brings prefetched atlases to the GPU one a frame once their background decode is done, and frees the
/// pixels of scene-bound atlases nobody has drawn for <see cref="UnusedSeconds"/>.
/// </summary>
public sealed class ContentSystem : IEngineSystem
{
    public const float UnusedSeconds = 5f;
    private EngineContext ctx = null!;
    private readonly List<SpriteAtlas> waiting = new();
    private readonly List<SpriteAtlas> releasable = new();
    private readonly List<float> unusedFor = new();

    public int Order => 1000;
    public void Attach(EngineContext context) => ctx = context;

    private static void ReturnLoadBuffers()
    {
        // Aggressive: the collector would otherwise keep the freed space committed for later use.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    internal void Prefetched(SpriteAtlas atlas) { if (!waiting.Contains(atlas)) waiting.Add(atlas); }

    internal void ReleaseWhenUnused(SpriteAtlas atlas)
    {
        if (releasable.Contains(atlas)) return;
        releasable.Add(atlas);
        unusedFor.Add(0);
    }

    internal void KeepLoaded(SpriteAtlas atlas)
    {
        int i = releasable.IndexOf(atlas);
        if (i < 0) return;
        releasable.RemoveAt(i);
        unusedFor.RemoveAt(i);
    }

    public void Run(FramePhase phase)
    {
        if (phase != FramePhase.EndOfFrame) return;
        for (int i = 0; i < waiting.Count; i++)
        {
            var atlas = waiting[i];
            if (atlas.texture.IsLoaded)
            {
                waiting.RemoveAt(i--);
                if (waiting.Count == 0) ReturnLoadBuffers();
                continue;
            }
            if (ctx.Graphics is not ITexturePrefetch p || !p.IsPrefetched(atlas.TexturePath)) continue;
            _ = atlas.texture.Native; // the upload; later atlases wait for the next frame
            atlas.texture.Used = false;
            waiting.RemoveAt(i);
            // The decoded pixels now live on the GPU: hand their buffers back to the system once, at the end.
            if (waiting.Count == 0) ReturnLoadBuffers();
            break;
        }
        for (int i = 0; i < releasable.Count; i++)
        {
            var tex = releasable[i].texture;
            if (tex.Used || !tex.IsLoaded) { tex.Used = false; unusedFor[i] = 0; continue; }
            unusedFor[i] += ctx.Time.unscaledDeltaTime;
            if (unusedFor[i] < UnusedSeconds) continue;
            // Only GPU memory goes here; no collection, which would stall a frame while the player plays.
            tex.Unload();
            unusedFor[i] = 0;
            Debug.Log($"[Content] atlas '{releasable[i].name}' released: nothing drew it for {UnusedSeconds:F0} s");
        }
    }
}
