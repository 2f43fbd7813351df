/*
 * Writes one preference, "flag", in a chosen encoding, inspects the stored form and reads it back
 * through the matching getter. Write and Read switch over the same Encoding and must stay in step,
 * since a value written in one encoding and read in another can come back reversed: true stored as
 * inverted is 0, which a direct read takes for false. Raw goes round the getters to show what the
 * store really holds.
 */
using Farm.Engine;
using Farm.Game.Data;

namespace Farm.Game.Tests.Data;

/// <summary>Saves written by earlier versions hold booleans in three encodings; each must read back as it was meant.</summary>
public class ProgressKeyEncodingTests
{
    public enum Encoding { Direct, Inverted, Text }

    private static void Write(Encoding e, bool v)
    {
        switch (e)
        {
            case Encoding.Direct: PlayerPrefSave.SetDirect("flag", v); break;
            case Encoding.Inverted: PlayerPrefSave.SetInverted("flag", v); break;
            default: PlayerPrefSave.SetText("flag", v); break;
        }
    }

    /// <summary>
    /// directDefault reaches the direct getter alone; the other two encodings take no default.
    /// </summary>
    private static bool Read(Encoding e, bool directDefault = false) => e switch
    {
        Encoding.Direct => PlayerPrefSave.GetDirect("flag", directDefault),
        Encoding.Inverted => PlayerPrefSave.GetInverted("flag"),
        _ => PlayerPrefSave.GetText("flag"),
    };

    /// <summary>
    /// Text values come back as they are and numbers as invariant digits, so one expected string
    /// serves both kinds and "missing" marks an absent key.
    /// </summary>
    private static string Raw() => !EngineContext.Current.Prefs.TryGet("flag", out var v) ? "missing"
        : v.Kind == PrefKind.String ? v.StringValue! : v.IntValue.ToString(System.Globalization.CultureInfo.InvariantCulture);

    [Theory]
    [InlineData(Encoding.Direct, true, "1")]
    [InlineData(Encoding.Direct, false, "0")]
    [InlineData(Encoding.Inverted, true, "0")]
    [InlineData(Encoding.Inverted, false, "1")]
    [InlineData(Encoding.Text, true, "true")]
    [InlineData(Encoding.Text, false, "false")]
    public void A_boolean_is_stored_in_its_keys_own_encoding_and_reads_back(Encoding e, bool value, string stored)
    {
        using var game = new DataTestGame();
        Write(e, value);
        Assert.Equal(stored, Raw());
        Assert.Equal(value, Read(e));
        Assert.Equal(value, Read(e, directDefault: !value)); // a stored value wins over the default
    }

    [Theory]
    [InlineData(Encoding.Direct, false, false)]
    [InlineData(Encoding.Direct, true, true)]     // a missing direct key reads its default
    [InlineData(Encoding.Inverted, false, true)]  // a missing inverted key reads true
    [InlineData(Encoding.Text, false, false)]
    public void A_missing_key_reads_as_its_encoding_says(Encoding e, bool directDefault, bool expected)
    {
        using var game = new DataTestGame();
        Assert.Equal(expected, Read(e, directDefault));
    }
}
