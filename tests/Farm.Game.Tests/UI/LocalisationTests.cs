using System.Text;
using Farm.Engine;
using Farm.Game.UI.Localisation;

namespace Farm.Game.Tests.UI;

public class LocalisationTests
{
    [Theory]
    [InlineData("English", "Not enought Money!", "Not enought Money!")]
    [InlineData("Vietnamese", "Not enought Money!", "Không đủ tiền!")]
    [InlineData("English", "Không đủ tiền!", "Not enought Money!")] // either language is a key
    [InlineData("Vietnamese", "Không đủ tiền!", "Không đủ tiền!")] // translating twice changes nothing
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
        var decomposed = "Không đủ tiền!".Normalize(NormalizationForm.FormD);
        Assert.NotEqual("Không đủ tiền!", decomposed);
        Assert.Equal("Not enought Money!", LanguegesAsset.GetName(decomposed));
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
        Assert.True(asset.list.Count > 25);
        Assert.Equal(asset.lisJson.Count, asset.list.Count);
        Assert.Equal("0", asset.list[0].id);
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
        go.SetActive(false);
        var text = go.AddComponent<Text>();
        text.text = "Buy";
        go.AddComponent<LanguagesText>();
        var number = new GameObject("Coins", g.Canvas.transform, isUi: true).AddComponent<Text>();
        number.gameObject.AddComponent<LanguagesFontNumber>();
        go.SetActive(true);
        Assert.Equal("Buy", text.text);
        Assert.Equal(TextAnchor.MiddleCenter, text.alignment);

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
}
