using Farm.Engine;

namespace Farm.Game.World.Effects;

/// <summary>
/// The effect sprites of each burst kind, by their names in the effects atlas. A kind mixes all of its
/// pictures (three leaves, six confetti colours); a name the atlases do not know is skipped, so a kind
/// with some art missing still plays with what is there.
/// </summary>
public static class FxArt
{
    public static readonly string[] Sparkle = { "fx_sparkle", "fx_star", "fx_sparkle_white" };
    public static readonly string[] Dust = { "fx_dust", "fx_cloud" };
    public static readonly string[] Confetti = { "fx_confetti_1", "fx_confetti_2", "fx_confetti_3", "fx_confetti_4", "fx_confetti_5", "fx_confetti_6" };
    public static readonly string[] Leaf = { "fx_leaf_1", "fx_leaf_2", "fx_leaf_3", "fx_wheat_bits" };
    public static readonly string[] Coin = { "fx_coin" };
    public static readonly string[] Smoke = { "fx_smoke", "fx_cloud" };

    public static readonly IReadOnlyList<string[]> Kinds = new[] { Sparkle, Dust, Confetti, Leaf, Coin, Smoke };

    /// <summary>The first picture of a kind, or null when the atlases have none of it.</summary>
    public static Sprite? Find(string[] names) => FindAll(names).FirstOrDefault();

    /// <summary>Every picture of a kind that the atlases have, in the order listed.</summary>
    public static Sprite[] FindAll(string[] names)
    {
        var content = EngineContext.Current.Content;
        return names.Where(content.HasSprite).Select(n => content.GetSprite(n)!).ToArray();
    }
}
