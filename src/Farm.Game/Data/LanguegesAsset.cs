using System.Text;
using System.Text.Json;
using Farm.Engine;

namespace Farm.Game.Data;

/// <summary>One English/Vietnamese pair as authored in languages.json.</summary>
public class LanguegesData
{
    /// <summary>The key code and saves look the text up by; shown as it is unless <see cref="EnglishShown"/> says otherwise.</summary>
    public string English = "";
    /// <summary>
    /// What an English player reads when it differs from the key. Old keys keep their spelling (code and
    /// saves name them), so a typo in a key is mended here rather than by renaming it.
    /// </summary>
    public string? EnglishShown;
    public string VietNam = "";
}

public class ListDataLangueges
{
    public List<LanguegesData> languegesDatas = new();
}

/// <summary>A translation record: <c>name</c> is the English key, <c>nameE</c> the English shown, <c>nameV</c> the Vietnamese.</summary>
public class DataLangueges : SaveData
{
    public string nameV = "";
    public string nameE = "";

    /// <summary>The text in the language the game speaks now.</summary>
    public string GetName => LanguegesAsset.isVietnamese ? nameV : nameE.Length > 0 ? nameE : name ?? "";
}

/// <summary>
/// Every player-facing text in English and Vietnamese. Code and screens carry the English (or Vietnamese)
/// text and translate it where it is shown; either language is accepted as the key, so translating twice
/// changes nothing. The catalogue is small and looked up only when a popup or label shows, so a linear
/// scan is enough.
/// </summary>
[DataAsset("languegesAsset")]
public class LanguegesAsset : BaseAsset<DataLangueges>
{
    public const string File = "languages.json";

    public string data_json = "";
    public List<LanguegesData> lisJson = new();

    /// <summary>The catalogue of the running game, or null before the data manager exists.</summary>
    public static LanguegesAsset? Instance => DataManager.Get<LanguegesAsset>();

    /// <summary>Vietnamese exactly when the device (or the --lang override) says Vietnamese.</summary>
    public static bool isVietnamese => Util.isVietnamese;

    /// <summary>Raised after the language the game speaks has changed; labels translate themselves again.</summary>
    public static event Action<bool>? OnLanguageChanged
    {
        add { if (EngineContext.CurrentOrNull is { } c) LanguageWatch.For(c).changed += value; }
        remove { if (EngineContext.CurrentOrNull is { } c) LanguageWatch.For(c).changed -= value; }
    }

    /// <summary>Switches the language for the rest of the run; there is no switch in the game, this is for testers.</summary>
    public static void SetLanguage(bool vietnamese) =>
        EngineContext.Current.Application.SetSystemLanguage(vietnamese ? "Vietnamese" : "English");

    /// <summary>
    /// The translation of <paramref name="text"/> in the language the game speaks, or the text itself when
    /// the catalogue does not hold it (or there is no catalogue yet).
    /// </summary>
    public static string GetName(string? text)
    {
        if (text is null) return "";
        return Instance is { } asset ? asset.Translate(text) : Nfc(text);
    }

    public override void LoadDesignData(DesignData data) => data_json = data.Text(File);

    public override void ResetData()
    {
        base.ResetData();
        AddAllData();
    }

    public void AddAllData()
    {
        list.Clear();
        lisJson.Clear();
        // Entry by entry: one broken pair costs that text its translation, not every text of the game.
        lisJson.AddRange(JsonHelper.ReadEntries<LanguegesData>(data_json, nameof(ListDataLangueges.languegesDatas), "LanguegesAsset", "AddAll LanguegesAsset"));
        AddData();
    }

    public void AddData()
    {
        for (int i = 0; i < lisJson.Count; i++)
        {
            try
            {
                var pair = lisJson[i] ?? throw new InvalidDataException("empty pair");
                var n = list.Count;
                list.Add(new DataLangueges
                {
                    id = n.ToString(System.Globalization.CultureInfo.InvariantCulture),
                    index = n,
                    isUnlocked = false,
                    isSelected = false,
                    unlockType = UnlockType.Gold,
                    name = Nfc(pair.English ?? throw new InvalidDataException("no English text")),
                    nameE = string.IsNullOrWhiteSpace(pair.EnglishShown) ? Nfc(pair.English) : Nfc(pair.EnglishShown),
                    nameV = Nfc(pair.VietNam ?? ""),
                });
            }
            catch (Exception e)
            {
                Debug.LogError("AddAll LanguegesAsset: " + i + " " + e.Message + " " + e.StackTrace);
            }
        }
    }

    /// <summary>
    /// The translation of <paramref name="text"/> read straight from the catalogue's file, for the program before
    /// a game runs (there is no data manager yet); the text itself when the file does not hold it or cannot be read.
    /// </summary>
    public static string TranslateFromFile(string catalogueJson, string text, bool vietnamese)
    {
        var key = Key(text);
        foreach (var pair in JsonHelper.ReadEntries<LanguegesData>(catalogueJson, nameof(ListDataLangueges.languegesDatas), "LanguegesAsset"))
            if (Key(pair.English) == key)
                return Nfc(vietnamese && !string.IsNullOrWhiteSpace(pair.VietNam) ? pair.VietNam
                    : !string.IsNullOrWhiteSpace(pair.EnglishShown) ? pair.EnglishShown : pair.English);
        return Nfc(text);
    }

    /// <summary>
    /// Looks the text up among the English keys first, then among the Vietnamese texts, then among the
    /// English shown, ignoring case and surrounding blanks. A label already showing the mended English must
    /// still find its entry when the language changes under it.
    /// </summary>
    public string Translate(string text)
    {
        var key = Key(text);
        foreach (var d in list)
            if (Key(d.name) == key) return Nfc(d.GetName);
        foreach (var d in list)
            if (Key(d.nameV) == key) return Nfc(d.GetName);
        foreach (var d in list)
            if (Key(d.nameE) == key) return Nfc(d.GetName);
        return Nfc(text);
    }

    // Decomposed input (typed on some keyboards, or pasted) must still find its entry, and what is shown is
    // always composed: decomposed marks are drawn in the wrong place.
    private static string Key(string? s) => Nfc(s ?? "").Trim().ToUpperInvariant();

    private static string Nfc(string s) => s.IsNormalized(NormalizationForm.FormC) ? s : s.Normalize(NormalizationForm.FormC);

    /// <summary>Forwards the engine's language notice as a yes/no "is it Vietnamese now" to the labels of one game.</summary>
    private sealed class LanguageWatch
    {
        private static readonly StaticSlot<LanguageWatch> slot = new();
        public event Action<bool>? changed;

        public static LanguageWatch For(EngineContext c)
        {
            if (slot.Value is { } w) return w;
            w = new LanguageWatch();
            c.Application.systemLanguageChanged += _ => w.changed?.Invoke(isVietnamese);
            slot.Value = w;
            return w;
        }
    }
}
