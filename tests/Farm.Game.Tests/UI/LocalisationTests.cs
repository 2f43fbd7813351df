using System.Text;
using Farm.Engine;
using Farm.Game.Data;
using Farm.Game.UI.Localisation;

namespace Farm.Game.Tests.UI;

public class LocalisationTests
{
    [Theory]
    [InlineData("English", "Not enought Money!", "Not enough diamonds!")] // the key keeps its spelling, the player reads the mended one
    [InlineData("Vietnamese", "Not enought Money!", "Không đủ kim cương!")]
    [InlineData("English", "Không đủ kim cương!", "Not enough diamonds!")] // either language is a key
    [InlineData("Vietnamese", "Không đủ kim cương!", "Không đủ kim cương!")] // translating twice changes nothing
    [InlineData("English", "not enough diamonds! ", "Not enough diamonds!")] // the English shown is a key too
    [InlineData("Vietnamese", "Not enough diamonds!", "Không đủ kim cương!")] // so a label shown in English can change language
    [InlineData("English", "Buy", "Buy")] // an entry without its own English shows its key
    [InlineData("Vietnamese", "  buy ", "Mua")] // case and surrounding blanks are ignored
    [InlineData("Vietnamese", " No such Text ", " No such Text ")] // unknown: unchanged, blanks and case included
    public void GetName_answers_in_the_game_language(string language, string key, string expected)
    {
        using var g = new UiGame(language, withData: true);
        Assert.Equal(expected, LanguegesAsset.GetName(key));
    }

    [Fact]
    public void Decomposed_text_finds_its_entry_and_the_answer_is_composed()
    {
        using var g = new UiGame("English", withData: true);
        var decomposed = "Không đủ kim cương!".Normalize(NormalizationForm.FormD);
        Assert.NotEqual("Không đủ kim cương!", decomposed);
        Assert.Equal("Not enough diamonds!", LanguegesAsset.GetName(decomposed));
        LanguegesAsset.SetLanguage(true);
        var vi = LanguegesAsset.GetName("Not enought Money!");
        Assert.True(vi.IsNormalized(NormalizationForm.FormC));
        Assert.True(LanguegesAsset.GetName("unknown " + decomposed).IsNormalized(NormalizationForm.FormC));
    }

    [Fact]
    public void Every_shipped_pair_is_a_record_and_a_broken_catalogue_leaves_texts_as_they_are()
    {
        using var g = new UiGame("Vietnamese", withData: true);
        var asset = LanguegesAsset.Instance!;
        // A floor, not an exact count, leaves room for new pairs. The equal counts on the next
        // line show that no shipped pair was dropped while records were built from the parsed
        // JSON.
        Assert.True(asset.list.Count > 25);
        Assert.Equal(asset.lisJson.Count, asset.list.Count);
        Assert.Equal("0", asset.list[0].id);
        // Malformed JSON must neither throw nor leave old records behind. "Buy" has a Vietnamese
        // form, "Mua", so getting "Buy" back proves that the lookup was emptied along with the
        // list.
        asset.data_json = "{ not json";
        asset.ResetData();
        Assert.Empty(asset.list);
        Assert.Equal("Buy", LanguegesAsset.GetName("Buy"));
    }

    [Fact]
    public void Labels_translate_when_shown_and_again_when_the_language_changes()
    {
        using var g = new UiGame("English", withData: true);
        g.Host.RunFrame();
        var go = new GameObject("BuyLabel", g.Canvas.transform, isUi: true);
        // The object stays inactive until its text and translating component are both in place, so
        // the first showing already has "Buy" to work on.
        go.SetActive(false);
        var text = go.AddComponent<Text>();
        text.text = "Buy";
        go.AddComponent<LanguagesText>();
        var number = new GameObject("Coins", g.Canvas.transform, isUi: true).AddComponent<Text>();
        number.gameObject.AddComponent<LanguagesFontNumber>();
        go.SetActive(true);
        Assert.Equal("Buy", text.text);
        Assert.Equal(TextAnchor.MiddleCenter, text.alignment);

        // No frame runs between the language change and the checks, so visible labels have to be
        // updated inside this call. The number label changes its alignment: upper centre in
        // Vietnamese, middle centre in English.
        LanguegesAsset.SetLanguage(true);
        Assert.Equal("Mua", text.text);
        Assert.Equal(TextAnchor.UpperCenter, number.alignment);
        go.SetActive(false);
        go.SetActive(true); // re-enabling a translated label leaves it as it is
        Assert.Equal("Mua", text.text);

        go.SetActive(false);
        LanguegesAsset.SetLanguage(false); // a hidden label catches up when it shows again
        Assert.Equal("Mua", text.text);
        go.SetActive(true);
        Assert.Equal("Buy", text.text);
        Assert.Equal(TextAnchor.MiddleCenter, number.alignment);
    }

    [Fact]
    public void A_broken_pair_is_skipped_with_its_number_and_the_rest_keep_counting()
    {
        using var g = new UiGame("Vietnamese", withData: true);
        var asset = LanguegesAsset.Instance!;
        // The null sits between two good pairs to tell two numberings apart. Records are numbered
        // as they are kept, so Egg becomes "1" and not "2", while the logged number matches the
        // null's own position in the array, 1.
        asset.data_json = """{"languegesDatas":[{"English":"Hay","VietNam":"Cỏ khô"},null,{"English":"Egg","VietNam":"Trứng"}]}""";
        asset.ResetData();
        Assert.Equal(new[] { "0", "1" }, asset.list.Select(d => d.id));
        Assert.Equal(new[] { 0, 1 }, asset.list.Select(d => d.index));
        Assert.All(asset.list, d => Assert.False(d.isUnlocked || d.isSelected));
        Assert.Equal("Trứng", LanguegesAsset.GetName("egg"));
        Assert.Contains(Debug.Recent, l => l.Type == LogType.Error && l.Message.StartsWith("AddAll LanguegesAsset: 1 "));
    }

    // The window that says a farm is already open runs before any game, straight from the file.
    [Theory]
    [InlineData("Not enought Money!", false, "Not enough diamonds!")]
    [InlineData("not enought money! ", true, "Không đủ kim cương!")]
    [InlineData("Buy", false, "Buy")]
    [InlineData("No such text", true, "No such text")]
    public void The_file_alone_answers_like_the_catalogue(string key, bool vietnamese, string expected)
    {
        var file = File.ReadAllText(Path.Combine(BootHost.ContentRoot, "data", LanguegesAsset.File));
        Assert.Equal(expected, LanguegesAsset.TranslateFromFile(file, key, vietnamese));
        Assert.Equal(key, LanguegesAsset.TranslateFromFile("{ not json", key, vietnamese));
    }

    // The old keys keep their misspellings, since code and saves name them; a player must never read one.
    private static readonly System.Text.RegularExpressions.Regex KeyTypos = new(
        @"\benought\b|\bComming\b|\bbran\b|Peopleo|to planting|\bis show\b|ComBuildings|Farmings|\bDecor\d|\bCash\b|\bmap\b",
        System.Text.RegularExpressions.RegexOptions.IgnoreCase);

    [Fact]
    public void No_English_a_player_reads_carries_the_misspellings_of_the_keys()
    {
        using var g = new UiGame("English", withData: true);
        var shown = LanguegesAsset.Instance!.list.Select(d => LanguegesAsset.GetName(d.name)).ToList();
        Assert.Contains("Not enough coins!", shown); // the mended text is what the lookup answers
        Assert.Contains(LanguegesAsset.Instance.list, d => KeyTypos.IsMatch(d.name ?? "")); // and the fixture still has keys to mend
        Assert.DoesNotContain(shown, t => KeyTypos.IsMatch(t));
    }

    // Texts the game looks up by their English form, plus the developer notices shown on screen.
    public static IEnumerable<object[]> LookedUpKeys() => new[]
    {
        "Not enought Money!", "Comming soon!", "The warehouse is full!", "Buy", "Unlock level", "Population:",
        "Not enough production materials!", "Video Reward not ready, please try again...!", "Please open the previous map!",
        "Not enought coin!", "Not enough space!", "Not enough coin to planting!", "Map land", "LEVEL:", "In the bran:", "Free",
        "Do you really want to rush this action?", "Complete", "Buy community to increase max population!", "Back",
        "1 Land Expansion", "Buy Tools", "Buy the Tools you need with Cash?", "Fast Forward", "Open map by ads",
        "Debug mode is show!", "Auto play is turned ON!", "Auto play is turned OFF!",
    }.Select(k => new object[] { k });

    [Theory]
    [MemberData(nameof(LookedUpKeys))]
    public void Every_looked_up_text_has_a_composed_Vietnamese_translation(string key)
    {
        using var g = new UiGame("Vietnamese", withData: true);
        var vi = LanguegesAsset.GetName(key);
        Assert.NotEqual(key, vi);
        Assert.False(string.IsNullOrWhiteSpace(vi));
        Assert.Equal(vi.Normalize(NormalizationForm.FormC), vi);
        LanguegesAsset.SetLanguage(false);
        var en = LanguegesAsset.GetName(key);
        Assert.Equal(en, LanguegesAsset.GetName(vi)); // and back again: the pair is unique
        Assert.Equal(en, LanguegesAsset.GetName(en));
    }
}
