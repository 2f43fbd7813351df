/*
 * Follows rewards from request to landing and checks when the save changes. Goods, experience and
 * population are recorded in PendingCredits at launch and paid out once: on landing, when the icon
 * is switched off or destroyed in flight, or by ApplyLeftovers after a restart. Coins record no
 * such debt and only call back on arrival. Running 0.9 seconds keeps an icon in its opening wait,
 * before anything may be paid, and the extra time run after a payout is there to expose a second
 * one.
 */
using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.UI.Hud;
using Farm.Game.World.Effects;

namespace Farm.Game.Tests.World.Effects;

public class FlightTests
{
    private static ProductData Wheat(int yields = 3) => new() { name = "Wheat", cropYields = yields };

    /// <summary>
    /// Reads the saved total straight from the preferences by its key, with 0 when the product was
    /// never stored.
    /// </summary>
    private static int Stock(string name) => PlayerPrefs.GetInt("totalProduct" + name, 0);

    private static RectTransform Counter(Vector2 anchored)
    {
        var go = new GameObject("Hud", null, isUi: true);
        go.AddComponent<CanvasScaler>();
        go.AddComponent<Canvas>();
        var rt = (RectTransform)new GameObject("Counter", go.transform, isUi: true).transform;
        rt.anchoredPosition = anchored;
        return rt;
    }

    [Fact]
    public void Goods_fly_to_the_barn_counter_and_are_credited_once_on_landing()
    {
        using var v = new FarmView(effects: true);
        var barn = Counter(new Vector2(800, -450));
        v.Effects!.targetFlyStore = barn;
        // Captures the stock at the moment of the landing event, which a check made afterwards
        // could not tell from a credit given later.
        var landings = new List<(MessageFx msg, Vector3 at, int stock)>();
        // Declared ahead of the listener, which captures the variable and not its value. It is
        // filled right after the post, well before the landing event reads it.
        ItemFly? fly = null;
        EventDispatcher.Instance!.RegisterListener(EventID.OnDestroyObjFly, p =>
            landings.Add(((MessageFx)p!, fly!.objItem!.position, Stock("Wheat"))));

        FarmView.Post(EventID.OnFxPutIn, new MessageFx { typePut = TypePut.Collect, data = Wheat(), pos = new Vector3(-2, 1, 0) });
        fly = v.Effects.Flying.Single();
        Assert.Equal("+3", fly.NumberItemText!.text);
        v.Host.RunSeconds(0.9f);
        Assert.Equal(0, Stock("Wheat"));
        Assert.Equal(3, PendingCredits.InFlight("Wheat"));
        Assert.Equal(3, PendingCredits.InFlightGoods);

        // False after six simulated seconds means the icon never landed. The second run afterwards
        // would let a repeated landing add another entry.
        Assert.True(v.Host.RunUntil(() => landings.Count > 0, 6f));
        v.Host.RunSeconds(1f);
        var landing = Assert.Single(landings);
        // Credited before the counter hears of it, so it can show the new fill level.
        Assert.Equal(3, landing.stock);
        Assert.Equal(3, Stock("Wheat"));
        Assert.Equal(0, PendingCredits.InFlightGoods);
        // Once nothing is owed the key itself is removed, not left behind with an empty record.
        Assert.False(PlayerPrefs.HasKey(PendingCredits.Key));
        var target = EffectManager.ScreenPointOf(barn);
        // The allowed miss is 0.11 world units, scaled to pixels because both positions are on
        // screen.
        Assert.True(Vector2.Distance(landing.at, target) < 0.11f * v.Cam.pixelsPerUnit, $"{landing.at} vs {target}");
    }

    [Fact]
    public void Experience_and_population_change_on_arrival_through_the_callers_action()
    {
        using var v = new FarmView(effects: true);
        int exp0 = PlayerPrefSave.ExpLevel, max0 = PlayerPrefSave.MaxPeople;
        UIMainScreen.AddExp(7, Vector3.zero);
        UIMainScreen.AddPeople(4, true, Vector3.zero);
        v.Host.RunSeconds(0.9f);
        Assert.Equal(exp0, PlayerPrefSave.ExpLevel);
        Assert.Equal(max0, PlayerPrefSave.MaxPeople);
        var owed = PendingCredits.All();
        // Debts are listed in the order the rewards were requested, and neither value has changed
        // yet.
        Assert.Equal(new[] { CreditKind.Exp, CreditKind.MaxPeople }, owed.Select(c => c.Kind));

        Assert.True(v.Host.RunUntil(() => v.Effects!.Flying.Count == 0, 6f));
        Assert.Equal(exp0 + 7, PlayerPrefSave.ExpLevel);
        Assert.Equal(max0 + 4, PlayerPrefSave.MaxPeople);
        Assert.Empty(PendingCredits.All());
        v.Host.RunSeconds(1f);
        Assert.Equal(exp0 + 7, PlayerPrefSave.ExpLevel);
    }

    [Fact]
    public void A_coin_flight_only_moves_the_label_the_wallet_already_has_the_coins()
    {
        using var v = new FarmView(effects: true);
        int arrived = 0;
        FarmView.Post(EventID.OnFxPutIn, new MessageFx { typePut = TypePut.Coin, cropYields = 50, pos = new Vector3(1, 1, 0), onDone = () => arrived++ });
        Assert.Equal("+50", v.Effects!.Flying.Single().NumberItemText!.text);
        // No debt is recorded for coins, so this flight has nothing to pay on landing beyond
        // running onDone.
        Assert.Empty(PendingCredits.All());
        v.Host.RunSeconds(0.9f);
        Assert.Equal(0, arrived);
        Assert.True(v.Host.RunUntil(() => arrived > 0, 6f));
        v.Host.RunSeconds(1f);
        Assert.Equal(1, arrived);
    }

    [Fact]
    public void Icons_taken_away_in_flight_credit_at_once_and_only_once()
    {
        using var v = new FarmView(effects: true);
        FarmView.Post(EventID.OnFxPutIn, new MessageFx { typePut = TypePut.Collect, data = Wheat(2), pos = Vector3.zero });
        FarmView.Post(EventID.OnFxPutIn, new MessageFx { typePut = TypePut.Collect, data = Wheat(5), pos = Vector3.zero });
        // Past the one-second wait, so both icons are moving when the scene goes. Their debts for
        // one product add up: 2 + 5 = 7.
        v.Host.RunSeconds(1.2f);
        Assert.Equal(7, PendingCredits.InFlight("Wheat"));
        // The farm scene goes away under the icons.
        EngineObject.Destroy(v.Effects!.gameObject);
        v.Host.RunFrames(2);
        Assert.Equal(7, Stock("Wheat"));
        Assert.Empty(PendingCredits.All());
        v.Host.RunSeconds(3f);
        Assert.Equal(7, Stock("Wheat"));
    }

    [Fact]
    public void A_reward_in_flight_survives_a_killed_game_and_is_credited_exactly_once()
    {
        var dir = Path.Combine(Path.GetTempPath(), "farm-credit-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        SqlitePreferenceStore? first = null;
        try
        {
            first = SqlitePreferenceStore.Open(dir);
            // Deliberately not in a using block: disposing it would be an orderly shutdown, and
            // the test needs a game that simply stops.
            var killed = new FarmView(first, effects: true);
            FarmView.Post(EventID.OnFxPutIn, new MessageFx { typePut = TypePut.Collect, data = Wheat(3), pos = Vector3.zero });
            UIMainScreen.AddExp(9, Vector3.zero);
            killed.Host.RunFrames(20);
            Assert.Equal(2, killed.Effects!.Flying.Count);
            // The process dies here: no quit, no more frames. What the store holds is what the frames committed.

            using (var second = new FarmView(SqlitePreferenceStore.Open(dir)))
            {
                Assert.Equal(0, Stock("Wheat"));
                Assert.Equal(0, PlayerPrefSave.ExpLevel);
                Assert.Equal(2, PendingCredits.All().Count);
                // Returns how many debts it paid: the wheat and the experience. The second call
                // finds none, so repeating it pays nothing more.
                Assert.Equal(2, PendingCredits.ApplyLeftovers());
                Assert.Equal(0, PendingCredits.ApplyLeftovers());
                // The effect layer made later in the run does not apply them again.
                new GameObject("EffectManager").AddComponent<EffectManager>();
                second.Host.RunFrames(3);
                Assert.Equal(3, Stock("Wheat"));
                Assert.Equal(9, PlayerPrefSave.ExpLevel);
            }

            // A third start, now with effects, shows that the payout and the cleared debts were
            // both saved: nothing is paid again.
            using (var third = new FarmView(SqlitePreferenceStore.Open(dir), effects: true))
            {
                third.Host.RunFrames(3);
                Assert.Equal(3, Stock("Wheat"));
                Assert.Equal(9, PlayerPrefSave.ExpLevel);
                Assert.False(PlayerPrefs.HasKey(PendingCredits.Key));
            }
        }
        finally
        {
            // The first store is closed before its folder is deleted, since open files can block
            // that; an IOException during clean-up does not fail the test.
            first?.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void An_icon_switched_off_in_flight_and_on_again_credits_once_and_does_not_land()
    {
        using var v = new FarmView(effects: true);
        int exp0 = PlayerPrefSave.ExpLevel;
        int landings = 0;
        // Counts landings separately, because being switched off must pay the debt without
        // announcing an arrival.
        EventDispatcher.Instance!.RegisterListener(EventID.OnDestroyObjFly, _ => landings++);
        UIMainScreen.AddExp(6, Vector3.zero);
        FarmView.Post(EventID.OnFxPutIn, new MessageFx { typePut = TypePut.Collect, data = Wheat(4), pos = Vector3.zero });
        v.Host.RunSeconds(1.2f);
        Assert.Equal(2, PendingCredits.All().Count);

        // Switching off the manager takes its icons with it, and both debts must be paid by the
        // next frame.
        v.Effects!.gameObject.SetActive(false);
        v.Host.RunFrame();
        Assert.Equal(exp0 + 6, PlayerPrefSave.ExpLevel);
        Assert.Equal(4, Stock("Wheat"));
        Assert.Empty(PendingCredits.All());

        v.Effects.gameObject.SetActive(true);
        // As long as the other tests allow for a whole flight, so an icon that resumed after being
        // switched on would land and be counted.
        v.Host.RunSeconds(6f);
        Assert.Equal(exp0 + 6, PlayerPrefSave.ExpLevel);
        Assert.Equal(4, Stock("Wheat"));
        Assert.Equal(0, landings);
        Assert.Empty(v.Effects.Flying);
    }
}
