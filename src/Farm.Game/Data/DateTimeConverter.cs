using System.Globalization;

namespace Farm.Game.Data;

public static class DateTimeConverter
{
    /// <summary>What an unreadable date text stands for.</summary>
    public static readonly DateTime Unparsable = new(1999, 1, 1, 0, 0, 0);

    public static DateTime ToDateTime(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return Unparsable;
        if (DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out var d)) return d;
        if (DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out d)) return d;
        return Unparsable;
    }

    /// <summary>The date text stored by the player record (round-trips through <see cref="ToDateTime"/>).</summary>
    public static string ToText(DateTime date) => date.ToString("o", CultureInfo.InvariantCulture);

    /// <summary>Time left until <paramref name="pointTime"/>: mm:ss, or hh:mm:ss when the span has hours; days never show.</summary>
    public static string ToCountDown(DateTime pointTime, DateTime now)
    {
        var left = pointTime - now;
        if (left <= TimeSpan.Zero) return "";
        return left.Hours == 0
            ? $"{left.Minutes:00}:{left.Seconds:00}"
            : $"{left.Hours:00}:{left.Minutes:00}:{left.Seconds:00}";
    }

    public static string ToCountDown(DateTime pointTime) => ToCountDown(pointTime, Util.WallClockNow.DateTime);
}
