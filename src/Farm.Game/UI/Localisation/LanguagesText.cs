using Farm.Engine;
using Farm.Game.Data;

namespace Farm.Game.UI.Localisation;

/// <summary>
/// Translates the label on its object whenever it is enabled, and again when the game's language changes
/// while it is shown. Either language's text is a key, so translating an already translated label
/// changes nothing.
/// </summary>
public class LanguagesText : MonoBehaviour
{
    public Text? text;
    /// <summary>Fonts per language; empty keeps the label's font (the game's fonts cover both).</summary>
    public string fontVietnamese = "";
    public string fontEnglish = "";

    private Action<bool>? listener;

    protected override void OnEnable()
    {
        Translate();
        listener ??= _ => Translate();
        LanguegesAsset.OnLanguageChanged += listener;
    }

    protected override void OnDisable()
    {
        if (listener is not null) LanguegesAsset.OnLanguageChanged -= listener;
    }

    // Shown before the language catalogue is in (the splash's caption): translated as soon as it is.
    private bool waitingForCatalogue;

    protected override void LateUpdate()
    {
        if (waitingForCatalogue && LanguegesAsset.Instance is not null) Translate();
    }

    public void Translate()
    {
        text ??= GetComponent<Text>();
        waitingForCatalogue = text is not null && LanguegesAsset.Instance is null;
        if (text is null || LanguegesAsset.Instance is null) return;
        text.alignment = TextAnchor.MiddleCenter;
        var font = LanguegesAsset.isVietnamese ? fontVietnamese : fontEnglish;
        if (!string.IsNullOrEmpty(font)) text.font = font;
        text.text = LanguegesAsset.GetName(text.text);
    }
}

/// <summary>Gives a number label the font of the game's language; Vietnamese marks need the label to sit higher.</summary>
public class LanguagesFontNumber : MonoBehaviour
{
    public bool isNotChangAlignment;
    public Text? text;
    public string fontVietnamese = "";
    public string fontEnglish = "";

    private Action<bool>? listener;

    protected override void OnEnable()
    {
        Apply();
        listener ??= _ => Apply();
        LanguegesAsset.OnLanguageChanged += listener;
    }

    protected override void OnDisable()
    {
        if (listener is not null) LanguegesAsset.OnLanguageChanged -= listener;
    }

    public void Apply()
    {
        text ??= GetComponent<Text>();
        if (text is null) return;
        bool vi = LanguegesAsset.isVietnamese;
        var font = vi ? fontVietnamese : fontEnglish;
        if (!string.IsNullOrEmpty(font)) text.font = font;
        if (!isNotChangAlignment) text.alignment = vi ? TextAnchor.UpperCenter : TextAnchor.MiddleCenter;
    }
}
