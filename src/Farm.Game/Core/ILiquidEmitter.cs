namespace Farm.Game.Core;

/// <summary>A spout of liquid that can be started and stopped, and aimed faster or slower (the minigame's liquids).</summary>
public interface ILiquidEmitter
{
    bool IsEmitting { get; }
    float Speed { get; set; }
    void StartEmit();
    void StopEmit();
}
