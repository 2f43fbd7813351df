using System.Text.Encodings.Web;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Farm.Game.Data;

/// <summary>
/// JSON of lists and arrays. A bare list is stored as an object with one member <c>Items</c>; that shape is
/// saved in the progress store (factory queues, pen and order lists), so it must not change.
/// </summary>
public static class JsonHelper
{
    /// <summary>Records are plain public fields; names are matched exactly, enums are numbers.</summary>
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, // keep Vietnamese text readable in saved JSON
    };

    public static readonly JsonSerializerOptions Indented = new(Options) { WriteIndented = true };

    /// <summary>
    /// What saved records are written and read with: public fields only. A property of a record is run-time
    /// behaviour (a product's stock, an order's done flag read from the store); writing it would bloat the
    /// saved text, and reading it back would run its setter and overwrite progress.
    /// </summary>
    public static readonly JsonSerializerOptions Stored = new(Options)
    {
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { FieldsOnly } },
    };

    public static readonly JsonSerializerOptions StoredIndented = new(Stored) { WriteIndented = true };

    private static void FieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        for (int i = info.Properties.Count - 1; i >= 0; i--)
            if (info.Properties[i].AttributeProvider is PropertyInfo) info.Properties.RemoveAt(i);
    }

    public sealed class Wrapper<T>
    {
        public T[] Items = Array.Empty<T>();
    }

    public sealed class WrapperList<T>
    {
        public List<T> Items = new();
    }

    public static string ToJson<T>(T[] array) => ToJson(array, false);

    public static string ToJson<T>(T[] array, bool prettyPrint) =>
        JsonSerializer.Serialize(new Wrapper<T> { Items = array }, prettyPrint ? StoredIndented : Stored);

    public static string ToJsonList<T>(List<T> list) => ToJsonList(list, false);

    public static string ToJsonList<T>(List<T> list, bool prettyPrint) =>
        JsonSerializer.Serialize(new WrapperList<T> { Items = list }, prettyPrint ? StoredIndented : Stored);

    public static T[] FromJson<T>(string json) =>
        JsonSerializer.Deserialize<Wrapper<T>>(json, Stored)?.Items ?? Array.Empty<T>();

    public static List<T> FromJsonList<T>(string json) =>
        JsonSerializer.Deserialize<WrapperList<T>>(json, Stored)?.Items ?? new List<T>();

    /// <summary>One record as JSON (the engine writer's form of an object).</summary>
    public static string ToJsonObject<T>(T value, bool prettyPrint = false) =>
        JsonSerializer.Serialize(value, prettyPrint ? StoredIndented : Stored);

    public static T? FromJsonObject<T>(string json) => JsonSerializer.Deserialize<T>(json, Stored);
    /// <summary>
    /// Reads the array <paramref name="member"/> of a catalogue text entry by entry: text that does not parse is
    /// logged under <paramref name="catalogue"/>, and an entry that fails (or whose <paramref name="add"/> throws)
    /// is logged with its position while the rest still load.
    /// </summary>
    /// <summary>The entries of the array <paramref name="member"/> that read (see <see cref="ForEachEntry"/>).</summary>
    /// <param name="entryLog">What a skipped entry's log line starts with (before its position), as each catalogue has always said it.</param>
    public static List<T> ReadEntries<T>(string? json, string member, string catalogue, string entryLog = "AddAllExercises")
    {
        var entries = new List<T>();
        ForEachEntry<T>(json, member, catalogue, (_, e) => entries.Add(e), entryLog);
        return entries;
    }

    public static void ForEachEntry<T>(string? json, string member, string catalogue, Action<int, T> add, string entryLog = "AddAllExercises")
    {
        if (string.IsNullOrWhiteSpace(json)) return;
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            Farm.Engine.Debug.LogError(catalogue + ": " + e.Message);
            return;
        }
        using (doc)
        {
            if (!doc.RootElement.TryGetProperty(member, out var arr) || arr.ValueKind != JsonValueKind.Array) return;
            int i = 0;
            foreach (var e in arr.EnumerateArray())
            {
                try
                {
                    var entry = e.Deserialize<T>(Options) ?? throw new JsonException("empty entry in " + member);
                    add(i, entry);
                }
                catch (Exception ex)
                {
                    Farm.Engine.Debug.LogError(entryLog + ": " + i + " " + ex.Message + " " + ex.StackTrace);
                }
                i++;
            }
        }
    }
}
