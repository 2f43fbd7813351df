using System.Text.RegularExpressions;
using Farm.Engine;
using Farm.Game.Boot;
using Farm.Game.Data;
using Farm.Game.UI.Localisation;

namespace Farm.Game.Tests.UI;

/// <summary>
/// Every text the game can put in front of a player has an entry in the language table, so it shows in the
/// player's language rather than as the English a developer typed.
/// </summary>
public class TextCoverageTests
{
    private static string Key(string s) => s.Normalize(System.Text.NormalizationForm.FormC).Trim().ToUpperInvariant();

    private static bool Holds(LanguegesAsset asset, string text) =>
        asset.list.Any(d => Key(d.name ?? "") == Key(text) || Key(d.nameE) == Key(text) || Key(d.nameV) == Key(text));

    // Each language is named in its own tongue on the language switch, the developer panel speaks English to
    // developers, "x1" is a count filled in when the popup shows and "V3" the minigame's version badge.
    private static bool Untranslated(string text) =>
        text is "English" or "Tiếng Việt" or "Debug" || Regex.IsMatch(text, @"^[xV]\d+$");

    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Farm.sln"))) return d.FullName;
        throw new DirectoryNotFoundException("no Farm.sln above " + AppContext.BaseDirectory);
    }

    private static BootHost Farm(string language)
    {
        var game = new BootHost(render: false, options: new GameStartOptions { Language = language }, beforeBoot: () =>
        {
            PlayerPrefSave.IsFirtOpen = false;
            PlayerPrefSave.IsTutorial = false;
        });
        game.BootToFarm();
        return game;
    }

    // A new player of the whole game starts in the minigame, whose scene builds its own captions.
    private static BootHost Minigame(string language)
    {
        var game = new BootHost(render: false, options: new GameStartOptions { Build = BuildMarketing.AllGame, Language = language });
        Assert.True(game.Host.RunUntil(() => global::Farm.Game.Minigame.GameManagerMiniGame.instance is { levelController: not null }, 20), "the minigame did not start");
        game.Seconds(0.5f);
        return game;
    }

    [Theory]
    [InlineData("farm", "Cửa hàng")]
    [InlineData("minigame", "MÀN:")]
    public void Every_caption_built_into_the_screens_has_an_entry_and_those_on_screen_speak_Vietnamese(string place, string sentinel)
    {
        using var game = place == "farm" ? Farm("vi") : Minigame("vi");
        // The farm's HUD is numbers and pictures: a popup puts words on screen.
        if (place == "farm") { global::Farm.Game.UI.Routing.PopupRouter.Show(global::Farm.Game.UI.Routing.RoutedPopup.TabShop); game.Seconds(0.6f); }
        var asset = LanguegesAsset.Instance!;
        // Popups are built at boot and wait hidden, so their captions are all here, shown or not.
        var labels = GameObject.FindObjectsOfType<LanguagesText>(true)
            .Select(l => l.text ?? l.GetComponent<Text>())
            .Where(t => t is not null && t.text.Length > 0)
            .Select(t => t!)
            .ToList();
        Assert.Contains(labels, t => t.gameObject.activeInHierarchy && t.text == sentinel); // the sweep reached the screen, translated

        var missing = labels.Select(t => t.text).Where(s => !Untranslated(s) && !Holds(asset, s)).Distinct().ToList();
        Assert.True(missing.Count == 0, "captions without an entry: " + string.Join(" | ", missing));

        var english = labels
            .Where(t => t.gameObject.activeInHierarchy)
            .Where(t => asset.list.Any(d => (Key(d.nameE) == Key(t.text) || Key(d.name ?? "") == Key(t.text)) && Key(d.nameV) != Key(t.text)))
            .Select(t => t.gameObject.name + ": " + t.text).Distinct().ToList();
        Assert.True(english.Count == 0, "captions still in English: " + string.Join(" | ", english));
    }

    // A literal handed whole to a lookup or a toast; a text put together around a number is looked up in parts.
    private static readonly Regex LookedUp = new(@"\b(?:GetName|Toast|ShowNotice|ShowError|Notice|Show|L)\(\s*""([^""]+)""\s*[,)]");

    [Fact]
    public void Every_text_the_code_hands_to_a_lookup_or_a_toast_has_an_entry()
    {
        var src = Path.Combine(RepoRoot(), "src", "Farm.Game");
        var used = Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories)
            .SelectMany(f => LookedUp.Matches(File.ReadAllText(f)).Select(m => (file: Path.GetFileName(f), text: m.Groups[1].Value)))
            .Where(u => char.IsLetter(u.text[0]))
            .ToList();
        Assert.Contains(used, u => u.text == "Comming soon!"); // the scan reads the game's code

        using var game = new UiGame("Vietnamese", withData: true);
        var asset = LanguegesAsset.Instance!;
        var missing = used.Where(u => !Holds(asset, u.text)).Select(u => u.file + ": " + u.text).Distinct().ToList();
        Assert.True(missing.Count == 0, "texts without an entry: " + string.Join(" | ", missing));
    }
}
