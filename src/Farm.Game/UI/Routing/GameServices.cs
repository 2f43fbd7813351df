using Farm.Engine;
using Farm.Game.Data;
using Farm.Game.Audio;
using Farm.Game.DevTools;
using Farm.Game.Services;
using Farm.Game.UI.Manager;

namespace Farm.Game.UI.Routing;

/// <summary>
/// The few services of other subsystems that boot, the HUD and the common popups call: texts, sounds,
/// analytics, adverts, the build number and the debug log. Gathered in one place so the screens read as
/// what they do, and so a service that is not in this build degrades to "nothing happens".
/// </summary>
public static class GameServices
{
    public static string GetName(string text) => LanguegesAsset.GetName(text);

    public static void PlaySound(string name) => SoundManager.Play(name);

    public static void LoadAllSounds() => SoundManager.LoadAllSounds("");

    private static readonly StaticSlot<List<string>> sentEvents = new();

    /// <summary>The analytics events asked for in this run, oldest first.</summary>
    public static List<string> SentEvents => sentEvents.Value ??= new List<string>();

    public static void LogEvent(string name, Dictionary<string, object>? data = null)
    {
        SentEvents.Add(name);
        AnalyticsManager.LogEvent(name, data);
    }

    public static void SetUserProperty(string title, string value) => AnalyticsManager.SetUserProperty(title, value);

    public static System.Collections.IEnumerator CheckCloudServices(float timeOut) => CloudServicesHelper.DoCheckStatus(null, true, timeOut);

    /// <summary>The player's figures sent with "game_start"; empty without a player record.</summary>
    public static Dictionary<string, object> UserParameters() => AnalyticsManager.logUser;

    public static void ShowVideoAds(Action? onDone, Action? onClose, Action? onFailed) => AdsManager.ShowVideoAds(onDone, onClose, onFailed);

    public static void ShowFullNormal(Action? onDone, Action? onFailed) => AdsManager.ShowFullNormal(onDone, onFailed);

    public static void ShowAdOpening() => AdsManager.ShowAdOpening();

    public static int BundleVersion => UIManager.BundleVersion;

    public static string VersionDetail => UIManager.appVerstionDetail;

    public static int QualityInt => QualityManager.QualityInt;

    public static void DebugLog(string text) => DebugMode.Log(text);

    public static void RegisterSecretTap() => DebugMode.RegisterSecretTap();

    /// <summary>A product's picture: the item sprite of its name, else the catalogue's own.</summary>
    public static Sprite? ProductIcon(Farm.Game.Data.ProductData? product)
    {
        if (product is null) return null;
        var content = EngineContext.Current.Content;
        return product.name is { Length: > 0 } n && content.HasSprite(n) ? content.GetSprite(n) : product.icon;
    }

    public static void OpenUrl(string url) => Application.OpenURL(url);

    public static void HideListedPopups()
    {
        foreach (var p in UIManager.listPopup.ToArray()) p.Hide();
    }

    public static void ToggleSound(bool on) => SoundManager.instance?.ToggleSound(on);

    public static void SetSoundVolume(float volume)
    {
        if (SoundManager.instance is { } s) s.soundVolume = volume;
    }

}
