using Farm.Engine;
using Farm.Game.Data;

namespace Farm.Game.World.Grid;

/// <summary>
/// What the farm world asks of the screens around it: toasts, texts, sounds, analytics, and the HUD's
/// credited rewards. The HUD and the popups plug themselves in when they exist; until then the farm
/// still works (rewards go straight to the wallet, toasts to the log).
/// </summary>
public static class WorldServices
{
    private static readonly StaticSlot<Action<string, float>> toast = new();
    private static readonly StaticSlot<Func<string, string>> translate = new();
    private static readonly StaticSlot<Action<string>> sound = new();
    private static readonly StaticSlot<Action<string, Dictionary<string, object>>> analytics = new();
    private static readonly StaticSlot<Action<int, Vector3>> exp = new();
    private static readonly StaticSlot<Action<int, bool, Vector3>> people = new();

    /// <summary>Shows a notification toast (already translated text, seconds on screen).</summary>
    public static Action<string, float>? ToastHandler { get => toast.Value; set => toast.Value = value; }
    public static Func<string, string>? TranslateHandler { get => translate.Value; set => translate.Value = value; }
    public static Action<string>? SoundHandler { get => sound.Value; set => sound.Value = value; }
    public static Action<string, Dictionary<string, object>>? AnalyticsHandler { get => analytics.Value; set => analytics.Value = value; }
    /// <summary>Experience earned at a world point (the HUD flies it in).</summary>
    public static Action<int, Vector3>? ExpHandler { get => exp.Value; set => exp.Value = value; }
    /// <summary>Population (or capacity when the flag is set) earned at a world point.</summary>
    public static Action<int, bool, Vector3>? PeopleHandler { get => people.Value; set => people.Value = value; }

    public static string GetName(string text) => TranslateHandler?.Invoke(text) ?? text;

    public static void Toast(string englishKey, float seconds = 1.5f)
    {
        var text = GetName(englishKey);
        if (ToastHandler is { } t) t(text, seconds);
        else Debug.Log("[UIToast] " + text);
    }

    public static void PlaySound(string name) => SoundHandler?.Invoke(name);

    public static void LogEvent(string name, Dictionary<string, object> data)
    {
        if (AnalyticsHandler is { } a) a(name, data);
        else Debug.Log("[Analytics] " + name);
    }

    public static void AddExp(int amount, Vector3 from)
    {
        if (ExpHandler is { } h) h(amount, from);
        else CoinManager.AddExp(amount);
    }

    public static void AddPeople(int amount, bool isMax, Vector3 from)
    {
        if (PeopleHandler is { } h) h(amount, isMax, from);
        else if (isMax) CoinManager.AddPeopleMax(amount);
        else CoinManager.AddPeople(amount);
    }
}
