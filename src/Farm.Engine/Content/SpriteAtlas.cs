using System.Text.Json;
using System.Text.Json.Serialization;

namespace Farm.Engine;

/// <summary>One texture cut into named sprites, read from <c>atlases/&lt;name&gt;.json</c> beside its PNG.</summary>
public sealed class SpriteAtlas
{
    public string name { get; }
    public Texture2D texture { get; }
    private readonly Dictionary<string, Sprite> sprites;

    private SpriteAtlas(string name, Texture2D texture, Dictionary<string, Sprite> sprites, string texturePath) { this.name = name; this.texture = texture; this.sprites = sprites; TexturePath = texturePath; }

    /// <summary>The PNG the texture comes from.</summary>
    public string TexturePath { get; }

    public int spriteCount => sprites.Count;
    public IEnumerable<Sprite> Sprites => sprites.Values;
    public Sprite? GetSprite(string spriteName) => sprites.TryGetValue(spriteName, out var s) ? s : null;

    private sealed class AtlasFile
    {
        [JsonPropertyName("texture")] public string? Texture { get; set; }
        [JsonPropertyName("width")] public int Width { get; set; }
        [JsonPropertyName("height")] public int Height { get; set; }
        [JsonPropertyName("sprites")] public List<SpriteEntry>? Sprites { get; set; }
    }

    private sealed class SpriteEntry
    {
        [JsonPropertyName("name")] public string? Name { get; set; }
        [JsonPropertyName("x")] public int X { get; set; }
        [JsonPropertyName("y")] public int Y { get; set; }
        [JsonPropertyName("w")] public int W { get; set; }
        [JsonPropertyName("h")] public int H { get; set; }
        /// <summary>
        /// An entry without pivots keeps these initial values, which put the pivot at the centre.
        /// </summary>
        [JsonPropertyName("pivotX")] public float PivotX { get; set; } = 0.5f;
        [JsonPropertyName("pivotY")] public float PivotY { get; set; } = 0.5f;
        [JsonPropertyName("ppu")] public float Ppu { get; set; } = 100f;
        [JsonPropertyName("border")] public int[]? Border { get; set; }
    }

    private static readonly JsonSerializerOptions options = new() { PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Reads an atlas description; the texture is loaded through the game's graphics backend.
    /// Sprites whose rect leaves the texture are skipped with an error.</summary>
    public static SpriteAtlas Load(IGraphicsBackend graphics, string jsonPath) => Load(() => graphics, jsonPath, lazy: false);

    /// <summary>
    /// Reads an atlas description. A lazy atlas reads only its PNG's size now: the pixels are decoded and
    /// uploaded by the backend in use when the texture is first drawn, so start-up pays for what it shows.
    /// </summary>
    public static SpriteAtlas Load(Func<IGraphicsBackend> graphics, string jsonPath, bool lazy)
    {
        var file = JsonSerializer.Deserialize<AtlasFile>(File.ReadAllText(jsonPath), options)
                   ?? throw new InvalidDataException($"Empty atlas file {Path.GetFileName(jsonPath)}");
        var atlasName = Path.GetFileNameWithoutExtension(jsonPath);
        var dir = Path.GetDirectoryName(Path.GetFullPath(jsonPath))!;
        var texFile = string.IsNullOrEmpty(file.Texture) ? atlasName + ".png" : file.Texture;
        var texPath = ContentPaths.Resolve(dir, texFile);
        Texture2D texture;
        if (lazy)
        {
            var (w, h) = PngSize.Read(texPath);
            texture = Texture2D.Lazy(atlasName, w, h, () => graphics().LoadTexture(atlasName, texPath).Native);
        }
        else texture = graphics().LoadTexture(atlasName, texPath);
        var dict = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var e in file.Sprites ?? new())
        {
            if (string.IsNullOrEmpty(e.Name)) continue;
            if (e.W <= 0 || e.H <= 0 || e.X < 0 || e.Y < 0 || e.X + e.W > texture.width || e.Y + e.H > texture.height)
            {
                Debug.LogError($"[SpriteAtlas] {atlasName}: sprite '{e.Name}' lies outside the {texture.width}x{texture.height} texture");
                continue;
            }
            var b = e.Border is { Length: 4 } bd ? (bd[0], bd[1], bd[2], bd[3]) : (0, 0, 0, 0);
            dict[e.Name] = new Sprite(e.Name, texture, new RectInt(e.X, e.Y, e.W, e.H), new Vector2(e.PivotX, e.PivotY), e.Ppu > 0 ? e.Ppu : 100f, b);
        }
        return new SpriteAtlas(atlasName, texture, dict, texPath);
    }
}

/// <summary>A text file from the content folder (catalogue JSON and the like).</summary>
public sealed class TextAsset
{
    public string name { get; }
    public string text { get; }
    /// <summary>
    /// Encodes the text again on each access, so keep the result when using it repeatedly.
    /// </summary>
    public byte[] bytes => System.Text.Encoding.UTF8.GetBytes(text);
    public TextAsset(string name, string text) { this.name = name; this.text = text; }
    public override string ToString() => text;
}
