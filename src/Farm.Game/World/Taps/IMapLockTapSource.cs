namespace Farm.Game.World.Taps;

/// <summary>A locked land parcel as a tap sees it; the parcel's controller implements it.</summary>
public interface IMapLockTapSource
{
    /// <summary>Runs <paramref name="onDone"/> when the parcel may be opened now, else <paramref name="onFail"/>.</summary>
    void CheckMapRequiment(Action onDone, Action onFail);
    /// <summary>The key of the parcel's clearing timer.</summary>
    string TimerKeyId { get; }
    /// <summary>Seconds left on the clearing timer.</summary>
    int TimeRemaining { get; }
}
