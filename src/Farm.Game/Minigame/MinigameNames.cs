namespace Farm.Game.Minigame;

/// <summary>
/// The names and tags the actors recognise each other by. A contact is judged by the other object's name (or
/// its parent's), so the scene must name its objects with these words.
/// </summary>
public static class MinigameNames
{
    public const string Player = "Player";       // an animal's own object: "Player_<id>"
    public const string PlayerTrigger = "playerTrigger";
    public const string Enemy = "Enemy";         // "Enemy_<id>"
    public const string Food = "food";
    public const string Rock = "rock";
    public const string Thorns = "thorns";
    public const string Bomb = "boom";
    public const string Water = "Water";         // a water particle's name
    public const string TriggerWin = "triggerWin";
    public const string TriggerAction = "triggerAction";
    public const string TagWater = "water";
    public const string TagLava = "lava";

    /// <summary>Objects on this layer are never picked by the pointer: only the pins answer clicks.</summary>
    public const int NoPickLayer = 2;

    public static readonly string[] AnimalKinds = { "chick", "cow", "sheep" };
    public static readonly string[] EnemyKinds = { "wolf", "fox", "snake", "bat", "monster" };
}
