using System.Globalization;
using Farm.Engine;

namespace Farm.Game.Data;

/// <summary>The game clock, the farm time-out, run-time flags and the number and duration texts.</summary>
public static partial class Util
{
    /// <summary>
    /// Stored time-outs and timers count from here. The count runs on UTC so it never jumps back at a month
    /// or year end, or when daylight saving changes the local clock.
    /// </summary>
    public static readonly DateTimeOffset ClockEpoch = new(2024, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private static readonly StaticSlot<Func<DateTimeOffset>> wallClock = new();

    /// <summary>Replaces the wall clock of the running game (tests, the headless host); null restores the real one.</summary>
    public static void SetWallClock(Func<DateTimeOffset>? clock) => wallClock.Value = clock;

    public static DateTimeOffset WallClockNow => wallClock.Value?.Invoke() ?? DateTimeOffset.UtcNow;

    /// <summary>Whole seconds since <see cref="ClockEpoch"/>; every stored time-out and timestamp is in this unit.</summary>
    public static int timeNow => ToClock(WallClockNow);

    public static int ToClock(DateTimeOffset t)
    {
        var s = Math.Floor((t - ClockEpoch).TotalSeconds);
        return (int)Math.Clamp(s, 0, int.MaxValue);
    }

    public static int timeOut_farm
    {
        get => PlayerPrefs.GetInt("timeout", 0);
        set => PlayerPrefs.SetInt("timeout", value);
    }

    /// <summary>Seconds since the farm was last left. A time-out in the future (clock set back) counts as no absence.</summary>
    public static int timeOffline
    {
        get
        {
            var t = timeOut_farm;
            if (t <= 0) return 0;
            return Math.Max(0, timeNow - t);
        }
    }

    // Run-time flags: one set per running game, with the values a fresh process starts with.
    private static readonly StaticValue<bool> toLoadFarm = new(false);
    private static readonly StaticValue<bool> playMinigame = new(false);
    private static readonly StaticValue<bool> readyOrder = new(true);
    private static readonly StaticValue<int> indexOrder = new(0);
    private static readonly StaticValue<int> indexOrderHarbor = new(0);
    private static readonly StaticValue<int> countHarvest = new(0);
    private static readonly StaticValue<int> countPlanting = new(0);
    private static readonly StaticValue<bool> showHandLand = new(false);
    private static readonly StaticValue<bool> vn = new(false);
    private static readonly StaticSlot<GameObject> lastClicked = new();
    private static readonly StaticSlot<MonoBehaviour> lastFactory = new();

    public static bool ToLoadFarm { get => toLoadFarm.Value; set => toLoadFarm.Value = value; }
    public static bool isPlayMinigame { get => playMinigame.Value; set => playMinigame.Value = value; }
    public static bool isReadyOrder { get => readyOrder.Value; set => readyOrder.Value = value; }
    public static int IndexOrder { get => indexOrder.Value; set => indexOrder.Value = value; }
    public static int IndexOrderHarbor { get => indexOrderHarbor.Value; set => indexOrderHarbor.Value = value; }
    public static int CountHarvest { get => countHarvest.Value; set => countHarvest.Value = value; }
    public static int CountPlanting { get => countPlanting.Value; set => countPlanting.Value = value; }
    public static bool isShowHandLand { get => showHandLand.Value; set => showHandLand.Value = value; }
    public static bool tempVn { get => vn.Value; set => vn.Value = value; }

    /// <summary>The farm object last tapped.</summary>
    public static GameObject? objClick { get => lastClicked.Value; set => lastClicked.Value = value; }

    /// <summary>The factory last tapped (its controller component).</summary>
    public static MonoBehaviour? factoryClick { get => lastFactory.Value; set => lastFactory.Value = value; }

    /// <summary>Whether the pointer is over a UI element; farm taps there are ignored.</summary>
    public static bool IsMouseOverUI => EngineContext.CurrentOrNull?.Input.IsPointerOverUI ?? false;

    /// <summary>Vietnamese texts exactly when the system language is Vietnamese.</summary>
    public static bool isVietnamese =>
        EngineContext.CurrentOrNull is { } c &&
        (c.Application.systemLanguage.Equals("Vietnamese", StringComparison.OrdinalIgnoreCase) ||
         c.Application.systemLanguage.StartsWith("vi", StringComparison.OrdinalIgnoreCase));

    /// <summary>"K", "M", "B", "T", then "aa" .. "az".</summary>
    public static readonly string[] format = BuildFormat();

    private static string[] BuildFormat()
    {
        var l = new List<string> { "K", "M", "B", "T" };
        for (char c = 'a'; c <= 'z'; c++) l.Add("a" + c);
        return l.ToArray();
    }

    /// <summary>Short number text for coins, diamonds, experience and prices: 999, 1.2K, 15.5K, 123K, 2.5M, 1aa.</summary>
    public static string Convert(double input)
    {
        // Adding 0.0 turns the -0 of a small negative amount into 0, which would otherwise print as "-0".
        if (input < 1000) return (Math.Round(input, MidpointRounding.ToEven) + 0.0).ToString("0", CultureInfo.InvariantCulture);
        // The last suffix takes whatever is larger still, so every amount gets one; the game's amounts stop in the "B" range.
        int i = 0;
        double a = input / 1000;
        while (a >= 1000 && i < format.Length - 1) a = input / Math.Pow(1000, ++i + 1);
        var r = a < 100 ? Math.Round(a, 1, MidpointRounding.ToEven) : Math.Round(a, MidpointRounding.ToEven);
        return r.ToString("0.#", CultureInfo.InvariantCulture) + format[i];
    }

    /// <summary>Two-digit text: 7 gives "07", 12 gives "12".</summary>
    public static string Convert(int i) => i > 9 ? i.ToString(CultureInfo.InvariantCulture) : "0" + i.ToString(CultureInfo.InvariantCulture);

    /// <summary>Duration text of timers and panels: "1d 01h 01m 01s", "01m ", "59s".</summary>
    public static string ConvertTime(int timeConvert)
    {
        int t = timeConvert;
        var s = "";
        if (t >= 86400) s += (t / 86400).ToString(CultureInfo.InvariantCulture) + "d ";
        int hours = t % 86400 / 3600;
        if (hours > 0) s += Convert(hours) + "h ";
        if (t % 3600 >= 60) s += Convert(t % 3600 / 60) + "m ";
        if (t % 60 > 0) s += Convert(t % 60) + "s";
        return s;
    }
}
