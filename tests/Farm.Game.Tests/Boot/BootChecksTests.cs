using Farm.Engine;
using Farm.Game.Core.Boot;
using Farm.Game.World.Effects;

namespace Farm.Game.Tests.Boot;

public class BootChecksTests
{
    [Fact]
    public void A_debug_boot_finds_the_shipped_catalogues_sound_and_pays_rewards_left_in_flight_before_the_farm()
    {
        var store = new KeptStore();
        // An earlier run was killed while two wheat were on their way to the barn: it never quit.
        var first = new BootHost(store);
        first.BootToFarm();
        Assert.NotNull(PendingCredits.Begin(CreditKind.Goods, "Wheat", 2));
        first.Frames(1);
        int wheatBefore = Read(store, "totalProductWheat");

        using var host = new HeadlessHost(new EngineOptions { Prefs = store, ContentRoot = BootHost.ContentRoot, IsEditorOrDebug = true });
        var scene = GameBoot.Install(host.Context, new GameStartOptions());
        Assert.True(host.RunUntil(() => scene.GameUI.BootFinished, 20));

        Assert.DoesNotContain(Debug.Recent, e => e.Message.StartsWith("[ContentValidator]", StringComparison.Ordinal));
        Assert.Equal(wheatBefore + 2, PlayerPrefs.GetInt("totalProductWheat"));
        Assert.False(PlayerPrefs.HasKey("PendingCredits"));
    }

    private static int Read(IPreferenceStore store, string key) =>
        store.TryGet(key, out var v) && v.Kind == PrefKind.Int ? (int)v.IntValue : 0;
}
