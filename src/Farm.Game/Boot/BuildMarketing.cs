namespace Farm.Game.Boot;

/// <summary>Which start a build makes: the whole game, the farm only, or one minigame version.</summary>
public enum BuildMarketing
{
    AllGame = 0,
    Farm = 1,
    MiniGame1 = 2,
    MiniGame2 = 3,
    MiniGame3 = 4,
}
