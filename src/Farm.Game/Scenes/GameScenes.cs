using Farm.Engine;

namespace Farm.Game.Scenes;

/// <summary>The scenes loaded on top of the base scene: the farm ("Level_1") and the minigame ("Level_2").</summary>
public static class GameScenes
{
    public const string Farm = "Level_1";
    public const string Minigame = "Level_2";

    public static void Register(EngineContext ctx)
    {
        ctx.Scenes.Register(Farm, FarmScene.Build);
        ctx.Scenes.Register(Minigame, MinigameScene.Build);
    }
}
