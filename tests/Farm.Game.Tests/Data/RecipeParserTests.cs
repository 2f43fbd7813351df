/*
 * Checks that RecipeParser.Parse splits a recipe at its commas into counts and names, and throws a
 * FormatException on an entry it cannot read.
 */
using Farm.Game.Data;

namespace Farm.Game.Tests.Data;

public class RecipeParserTests
{
    /// <summary>
    /// The first character is the count, the second is skipped as separator, and the rest is the
    /// name.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData(null, "")]
    [InlineData("2 Wheat", "2*Wheat")]
    [InlineData("2 Wheat,1 Corn", "2*Wheat|1*Corn")]
    [InlineData("3xCow Feed", "3*Cow Feed")]
    [InlineData("12 Corn", "1* Corn")]          // one digit of count; the "2" is the separator
    [InlineData("9 Milk ", "9*Milk ")]          // the name is kept as written, blanks included
    [InlineData("1 Bread,2 Bacon,1 Tomato", "1*Bread|2*Bacon|1*Tomato")]
    public void Parses_count_and_name(string? text, string expected)
    {
        var lines = RecipeParser.Parse(text);
        Assert.Equal(expected, string.Join("|", lines.Select(l => l.count + "*" + l.name)));
    }

    /// <summary>
    /// A blank after a comma becomes the first character of the next entry, where a digit must
    /// stand, so "2 Wheat, 1 Corn" fails.
    /// </summary>
    [Theory]
    [InlineData("x Wheat")]
    [InlineData(" 2 Wheat")]
    [InlineData("2 Wheat, 1 Corn")]
    [InlineData("2 Wheat,")]
    [InlineData("2")]
    [InlineData("2 ")]
    [InlineData("1 Wheat,3x")]
    public void Rejects_malformed_entries(string text) => Assert.Throws<FormatException>(() => RecipeParser.Parse(text));
}
