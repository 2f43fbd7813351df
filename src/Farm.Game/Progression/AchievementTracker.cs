using Farm.Engine;
using Farm.Game.Audio;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.UI.Hud;
using Farm.Game.UI.Localisation;
using Farm.Game.UI.Routing;

using Farm.Game.World.Land;

namespace Farm.Game.Progression;

/// <summary>
/// Advances the achievements from what the player does, as the farm reports it on the bus: goods and coins
/// reaching their counters (crops, animal produce, factory products), orders sent, land opened, buildings finished and
/// levels reached, barn upgrades, decorations set down, road cells laid and cars tapped. A goal whose counter reaches
/// its tier's target pays that tier's experience and diamonds at once, in the same frame, and moves to the next tier;
/// the surplus counts toward it.
/// </summary>
public sealed class AchievementTracker : MonoBehaviour
{
    private readonly List<(EventID id, Action<object?> handler)> handlers = new();
    private int barnUpgradeFrame = -1;

    public static AchievementAsset? Asset => DataManager.Get<AchievementAsset>();

    protected override void Awake()
    {
        handlers.Add((EventID.OnDestroyObjFly, OnDestroyObjFlyHandle));
        handlers.Add((EventID.OnSendOrder, _ => Advance("order", 1)));
        handlers.Add((EventID.OnUnLockMap, p => { if (p is MapLockController { JustOpened: true }) Advance("land", 1); }));
        handlers.Add((EventID.OnFxCompliteBuilding, _ => OnBuildingDone()));
        handlers.Add((EventID.OnUpgradeBranComplite, _ => { barnUpgradeFrame = Time.frameCount; Advance("barn", 1); }));
        handlers.Add((EventID.OnLevelUp, _ => Advance("level", 1)));
    }

    protected override void OnEnable()
    {
        foreach (var (id, h) in handlers) this.RegisterListener(id, h);
        Deeds.Listener = OnDeed;
    }

    protected override void OnDisable()
    {
        if (Deeds.Listener == (Action<Deed, int>)OnDeed) Deeds.Listener = null;
        if (EventDispatcher.Instance is not { } bus) return;
        foreach (var (id, h) in handlers) bus.RemoveListener(id, h);
    }

    /// <summary>
    /// Goods and coins count when they reach their counter, as the barn and the wallet count them, by the
    /// yield the barn is credited with.
    /// </summary>
    private void OnDestroyObjFlyHandle(object? p)
    {
        if (p is not MessageFx m) return;
        switch (m.typePut)
        {
            case TypePut.Collect when m.data is { } product:
                int units = Math.Max(1, product.cropYields);
                if (product.tabName == TabName.Crops) Advance("harvest", units);
                // Animal produce carries the factory tab but has no recipe: it comes from the pen.
                else if (product.tabName == TabName.Factory) Advance(product.requirements.Count == 0 ? "animal" : "factory", units);
                break;
            case TypePut.Coin:
                Advance("coins", Math.Max(0, m.cropYields));
                break;
        }
    }

    private static void OnDeed(Deed deed, int amount) => Advance(deed switch
    {
        Deed.Decor => "decor",
        Deed.Road => "road",
        _ => "car",
    }, amount);

    // The barn celebrates its upgrade with the finished-building sparkle: that one is not a new building.
    private void OnBuildingDone()
    {
        if (barnUpgradeFrame == Time.frameCount) return;
        Advance("build", 1);
    }

    /// <summary>Adds to every goal of <paramref name="kind"/> and pays each tier reached.</summary>
    public static void Advance(string kind, int amount)
    {
        var asset = Asset;
        if (asset is null || amount <= 0) return;
        foreach (var goal in asset.OfKind(kind).ToList())
        {
            goal.countAchire = PlayerPrefSave.ClampCounter((long)goal.countAchire + amount);
            // A large report can finish several tiers; a target of 0 (a broken entry) finishes none.
            for (int guard = 0; guard < 100 && goal.maxAchire > 0 && goal.countAchire >= goal.maxAchire; guard++)
                Complete(goal);
        }
        EventDispatcher.Instance?.PostEvent(EventID.OnUpdateAchie, kind);
    }

    private static void Complete(AchievementData goal)
    {
        int exp = goal.getExp, gems = goal.getDiamond, target = goal.maxAchire;
        // The tier moves on before the reward goes out: experience can raise the level, which reports back here.
        goal.countAchire -= target;
        goal.level += 1;
        CoinManager.AddDiamond(gems);
        CoinManager.AddExp(exp);
        UIToast.ShowUnlock(LanguegesAsset.GetName("Achievement complete!") + " " + goal.GetName, goal.icon);
        SoundManager.Play("win");
        GameServices.LogEvent("achievement", new Dictionary<string, object>
        {
            ["name"] = goal.name ?? "", ["tier"] = goal.level, ["exp"] = exp, ["diamond"] = gems,
        });
    }
}
