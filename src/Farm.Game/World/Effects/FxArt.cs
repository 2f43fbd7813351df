using Farm.Engine;

namespace Farm.Game.World.Effects;

/// <summary>The effect sprites by kind; the first name the atlases know wins, so art can be renamed without code.</summary>
public static class FxArt
{
    public static readonly string[] Sparkle = { "fx_sparkle", "sparkle", "fx_star" };
    public static readonly string[] Dust = { "fx_dust", "dust_puff", "fx_puff", "fx_smoke" };
    public static readonly string[] Confetti = { "fx_confetti", "confetti", "fx_confetti_0" };
    public static readonly string[] Leaf = { "fx_leaf", "leaf" };
    public static readonly string[] Coin = { "fx_coin", "icon_coin", "coin" };
    public static readonly string[] Smoke = { "fx_smoke", "smoke", "fx_dust" };

    public static Sprite? Find(string[] names)
    {
        var content = EngineContext.Current.Content;
        foreach (var n in names) if (content.HasSprite(n)) return content.GetSprite(n);
        // Every numbered frame of the first name ("fx_confetti_0", "_1"...) also counts.
        var frames = content.GetSpritesWithPrefix(names[0] + "_");
        return frames.Length > 0 ? frames[0] : null;
    }

    /// <summary>All variants of a kind ("fx_confetti_0", "fx_confetti_1"... or the single sprite).</summary>
    public static Sprite[] FindAll(string[] names)
    {
        var content = EngineContext.Current.Content;
        foreach (var n in names)
        {
            var frames = content.GetSpritesWithPrefix(n + "_");
            if (frames.Length > 0) return frames;
            if (content.HasSprite(n)) return new[] { content.GetSprite(n)! };
        }
        return Array.Empty<Sprite>();
    }
}
