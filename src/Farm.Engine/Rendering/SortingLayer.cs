namespace Farm.Engine;

/// <summary>The fixed, ordered sorting layers: a renderer on a later layer is drawn over one on an earlier layer.</summary>
public static class SortingLayer
{
    private static readonly string[] names = { "Background", "Ground", "Road", "Default", "Middle", "Fx", "Top" };
    public const int DefaultIndex = 3;

    public static IReadOnlyList<string> layers => names;

    /// <summary>Draw position of the named layer; unknown names fall back to "Default".</summary>
    public static int GetLayerValueFromName(string? name)
    {
        if (name is null) return DefaultIndex;
        for (int i = 0; i < names.Length; i++) if (string.Equals(names[i], name, StringComparison.Ordinal)) return i;
        return DefaultIndex;
    }

    public static string IDToName(int value) => value >= 0 && value < names.Length ? names[value] : names[DefaultIndex];

    public static bool IsValid(string name) => Array.IndexOf(names, name) >= 0;
}
