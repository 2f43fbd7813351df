namespace Farm.Game.Data;

/// <summary>
/// Reads a recipe text such as "2 Wheat,1 Corn": entries split at ",", each a one-digit count, one separator
/// character that is skipped, then the ingredient name exactly as written. Counts are therefore 1 to 9.
/// </summary>
public static class RecipeParser
{
    public static List<Requirement> Parse(string? text)
    {
        var result = new List<Requirement>();
        if (string.IsNullOrEmpty(text)) return result;
        var entries = text.Split(',');
        for (int i = 0; i < entries.Length; i++)
        {
            var e = entries[i];
            // A count with nothing after it would ask for an ingredient no product is called, and the recipe could never be made.
            if (e.Length < 3) throw new FormatException($"recipe entry {i} \"{e}\" has no ingredient name after its count");
            if (!char.IsAsciiDigit(e[0])) throw new FormatException($"recipe entry {i} \"{e}\" does not start with a count digit");
            result.Add(new Requirement(e.Substring(2), e[0] - '0'));
        }
        return result;
    }
}
