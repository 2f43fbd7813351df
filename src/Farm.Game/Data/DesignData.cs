using System.Reflection;
using System.Text.Json;
using Farm.Engine;

namespace Farm.Game.Data;

/// <summary>
/// The design-time data of the catalogues: JSON texts under <c>content/data/</c>, the asset numbers of
/// <c>assets.json</c> and the sprites matched to catalogue names.
/// </summary>
public sealed class DesignData
{
    public const string Folder = "data";
    public const string AssetSettingsFile = "assets.json";

    private readonly Func<string, string?> readFile;
    private JsonElement? settings;

    /// <param name="readFile">Returns the text of a file under content/data, or null when it does not exist.</param>
    public DesignData(Func<string, string?> readFile) => this.readFile = readFile;

    /// <summary>The running game's content folder.</summary>
    public static DesignData FromContent(ContentStore content) =>
        new(file => content.Exists(Folder + "/" + file) ? content.ReadText(Folder + "/" + file) : null);

    /// <summary>A folder on disk (tests, tools).</summary>
    public static DesignData FromFolder(string dataFolder) =>
        new(file => File.Exists(Path.Combine(dataFolder, file)) ? File.ReadAllText(Path.Combine(dataFolder, file)) : null);

    /// <summary>Texts held in memory (fixtures); a missing name reads as absent.</summary>
    public static DesignData FromTexts(IReadOnlyDictionary<string, string> files) =>
        new(file => files.TryGetValue(file, out var t) ? t : null);

    /// <summary>The text of a catalogue file; "" (and a warning) when it is missing, so the catalogue loads empty.</summary>
    public string Text(string file)
    {
        var t = readFile(file);
        if (t is null)
        {
            Debug.LogWarning("[DesignData] missing catalogue file " + Folder + "/" + file);
            return "";
        }
        return t;
    }

    public bool Has(string file) => readFile(file) is not null;

    /// <summary>The section of assets.json named after a catalogue field ("productAsset"), if any.</summary>
    public JsonElement? Settings(string section)
    {
        if (settings is null)
        {
            var text = readFile(AssetSettingsFile);
            settings = string.IsNullOrWhiteSpace(text) ? default(JsonElement) : JsonDocument.Parse(text).RootElement.Clone();
        }
        var root = settings.Value;
        if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty(section, out var s)) return s;
        return null;
    }

    /// <summary>Copies the numbers and lists of an assets.json section onto the public fields of the same name.</summary>
    public void Populate(object target, string section)
    {
        if (Settings(section) is not { ValueKind: JsonValueKind.Object } s) return;
        var type = target.GetType();
        foreach (var p in s.EnumerateObject())
        {
            var f = type.GetField(p.Name, BindingFlags.Public | BindingFlags.Instance);
            if (f is null)
            {
                Debug.LogWarning("[DesignData] " + AssetSettingsFile + ": " + section + ": " + p.Name + ": no such field on " + type.Name);
                continue;
            }
            f.SetValue(target, p.Value.Deserialize(f.FieldType, JsonHelper.Options));
        }
    }
}

/// <summary>
/// Finds the picture of a catalogue name (product icon, crop stage, shop icon). The art layer installs
/// <see cref="Resolver"/>; without one every name gets a blank placeholder, so a headless game still has
/// a full catalogue.
/// </summary>
public static class SpriteLookup
{
    private static readonly StaticSlot<Func<string, Sprite?>> resolver = new();
    private static readonly StaticSlot<Dictionary<string, Sprite>> placeholders = new();

    public static Func<string, Sprite?>? Resolver
    {
        get => resolver.Value;
        set => resolver.Value = value;
    }

    public static Sprite? Find(string name)
    {
        if (Resolver is { } r) return r(name);
        var cache = placeholders.Value ??= new Dictionary<string, Sprite>(StringComparer.Ordinal);
        if (!cache.TryGetValue(name, out var sp))
        {
            sp = new Sprite(name, new Texture2D(name, 1, 1, null), new RectInt(0, 0, 1, 1), new Vector2(0.5f, 0.5f), 100f);
            cache[name] = sp;
        }
        return sp;
    }
}
