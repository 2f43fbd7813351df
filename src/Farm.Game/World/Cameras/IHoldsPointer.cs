namespace Farm.Game.World.Cameras;

/// <summary>
/// A farm object that keeps a press to itself: while it holds the pointer the camera does not pan under it
/// (a round button, a building being carried, a building whose long press is about to lift it).
/// </summary>
public interface IHoldsPointer
{
    bool HoldsPointer { get; }
}
