using Farm.Engine;

namespace Farm.Game.Tests.TestSupport;

/// <summary>A store that outlives the game using it, as the save file outlives a run of the app: a restart reopens the same data.</summary>
internal sealed class KeptStore : MemoryPreferenceStore
{
    public override void Dispose() { }
}
