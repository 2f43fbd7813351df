using Farm.Engine;

namespace Farm.Game.Minigame;

/// <summary>
/// The one source of chance in a minigame scene (animal and enemy kinds), seeded by the scene when it starts,
/// so that a level played twice with the same seed looks and plays the same.
/// </summary>
public static class MinigameRandom
{
    private static readonly StaticSlot<Random> rng = new();

    public static void Seed(int seed) => rng.Value = new Random(seed);

    public static int Range(int maxExclusive) => (rng.Value ??= new Random()).Next(maxExclusive);

    private static readonly StaticSlot<Random> levelRng = new();

    /// <summary>
    /// A level picked at random, from a generator of its own: the kinds' generator is re-seeded by every level,
    /// and drawing from it would pick the same level after the same level again and again.
    /// </summary>
    public static int PickLevel(int count) => (levelRng.Value ??= new Random((int)(Farm.Game.Data.Util.WallClockNow.UtcTicks & 0x7FFFFFFF))).Next(Math.Max(1, count));
}
