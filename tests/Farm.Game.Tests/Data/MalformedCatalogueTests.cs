using System.Collections;
using System.Text.Json.Nodes;
using Farm.Engine;
using Farm.Game.Data;

namespace Farm.Game.Tests.Data;

/// <summary>
/// Each shipped catalogue with one entry of the wrong shape added (a number where a text goes, a text where a
/// number goes): that entry is skipped and logged, every other entry of every catalogue still loads.
/// </summary>
public class MalformedCatalogueTests
{
    /// <summary>The catalogue files whose entries sit in a list of records.</summary>
    public static TheoryData<string> Catalogues()
    {
        var data = new TheoryData<string>();
        foreach (var (file, text) in DataTestGame.ShippedFiles().OrderBy(f => f.Key, StringComparer.Ordinal))
            // pens.json is the farm's layout of pens, read by the scene and checked by the content validator.
            if (file is not (DesignData.AssetSettingsFile or "pens.json") && FirstRecordList(JsonNode.Parse(text)!) is not null) data.Add(file);
        return data;
    }

    // The innermost list of records of the first branch: a product tab's items rather than the list of tabs.
    private static JsonArray? FirstRecordList(JsonNode node) => node switch
    {
        JsonArray a when a.Count > 0 && a.All(e => e is JsonObject) => FirstRecordList(a[0]!) ?? a,
        JsonArray a => a.Select(e => e is null ? null : FirstRecordList(e)).FirstOrDefault(x => x is not null),
        JsonObject o => o.Select(p => p.Value is null ? null : FirstRecordList(p.Value)).FirstOrDefault(x => x is not null),
        _ => null,
    };

    // A copy of a real entry with every number turned into a word and every word into a number.
    private static JsonNode Garble(JsonNode node) => node switch
    {
        JsonObject o => new JsonObject(o.Select(p => KeyValuePair.Create(p.Key, p.Value is null ? null : Garble(p.Value)))),
        JsonArray a => new JsonArray(a.Select(e => e is null ? null : Garble(e)).ToArray()),
        JsonValue v when v.TryGetValue<string>(out _) => JsonValue.Create(12345),
        JsonValue v when v.TryGetValue<bool>(out _) => JsonValue.Create("maybe"),
        _ => JsonValue.Create("oops"),
    };

    /// <summary>Every list each catalogue holds after a load, by catalogue and list name, with its length.</summary>
    private static Dictionary<string, int> Loaded(Dictionary<string, string> files, out List<string> complaints)
    {
        using var game = new DataTestGame();
        var dm = game.AddDataManager(DesignData.FromTexts(files));
        game.Frame();
        var sizes = new Dictionary<string, int>();
        foreach (var field in DataManager.FieldOrder)
        {
            if (DataManager.GetByField(field) is not { } asset) continue;
            foreach (var f in asset.GetType().GetFields())
                if (f.GetValue(asset) is IList list && f.FieldType != typeof(string)) sizes[field + "." + f.Name] = list.Count;
        }
        complaints = Debug.Recent.Where(e => e.Type is LogType.Error or LogType.Warning).Select(e => e.Message).ToList();
        return sizes;
    }

    [Theory]
    [MemberData(nameof(Catalogues))]
    public void One_malformed_entry_is_skipped_and_logged_and_the_rest_of_every_catalogue_loads(string file)
    {
        var shipped = DataTestGame.ShippedFiles();
        var expected = Loaded(shipped, out var shippedComplaints);
        Assert.Empty(shippedComplaints);

        var root = JsonNode.Parse(shipped[file])!;
        var list = FirstRecordList(root)!;
        list.Insert(Math.Min(1, list.Count), Garble(list[0]!));
        var broken = new Dictionary<string, string>(shipped) { [file] = root.ToJsonString() };
        var got = Loaded(broken, out var errors);

        Assert.True(errors.Count > 0, file + ": the malformed entry was taken without a word");
        var differs = expected.Where(kv => got.GetValueOrDefault(kv.Key, -1) != kv.Value).Select(kv => $"{kv.Key} {kv.Value} -> {got.GetValueOrDefault(kv.Key, -1)}").ToList();
        Assert.True(differs.Count == 0, file + ": " + string.Join("; ", differs) + "\nlog: " + string.Join("\n", errors.Take(5)));
    }
}
