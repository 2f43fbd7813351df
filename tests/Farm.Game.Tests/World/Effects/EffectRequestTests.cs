/*
 * Posts effect events to a farm view and checks what they set off: an icon flying to a counter, a
 * one-shot effect at a place, or the countdown popup. Flying icons are read from the manager's
 * Flying list. For one-shot effects the tests put Probe templates in the manager's fields before
 * posting, and the probes then tell which template was used, where, and whether its instance is
 * still active. Results are mostly read straight after the post, with no frame in between; time is
 * run only where waiting, speed or return to the pool is the point.
 */
using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.World.Effects;

namespace Farm.Game.Tests.World.Effects;

public class EffectRequestTests
{
    /// <summary>A template that remembers what it made, so a test can see which effect played where.</summary>
    private sealed class Probe
    {
        /// <summary>
        /// Grows only when the template builds a new instance. An instance reused from the pool
        /// adds nothing, which is how a test can tell reuse from creation.
        /// </summary>
        public readonly List<FxPool> made = new();
        public readonly Prefab prefab;
        /// <summary>
        /// Runs each time an instance is built and gives it a renderer in its sprite field, so a
        /// test can read which picture the effect was handed.
        /// </summary>
        public Probe(string name) => prefab = new Prefab<FxPool>(name, parent =>
        {
            var go = new GameObject(name, parent);
            var fx = go.AddComponent<FxPool>();
            fx.sprite = go.AddComponent<SpriteRenderer>();
            made.Add(fx);
            return fx;
        });
        /// <summary>
        /// An effect that has gone back to its pool is inactive: it drops out here but stays in
        /// made. The order is that of creation, so the newest is last while none is reused.
        /// </summary>
        public FxPool[] Live => made.Where(f => f.gameObject.ActiveSelf).ToArray();
    }

    /// <summary>
    /// Gives the counter a UI root with a canvas of its own, so that it has a screen position for
    /// an icon to aim at.
    /// </summary>
    private static RectTransform Counter(string name, Vector2 anchored)
    {
        var go = new GameObject("Hud" + name, null, isUi: true);
        go.AddComponent<CanvasScaler>();
        go.AddComponent<Canvas>();
        var rt = (RectTransform)new GameObject(name, go.transform, isUi: true).transform;
        rt.anchoredPosition = anchored;
        return rt;
    }

    /// <summary>
    /// A picture of 1 x 1 with no pixel data is enough, because the tests only compare sprites by
    /// reference.
    /// </summary>
    private static Sprite Pic(string name) => new(name, new Texture2D(name, 1, 1, null), new RectInt(0, 0, 1, 1), new Vector2(0.5f, 0.5f), 100);

    /// <summary>
    /// dx and dy are world units added to the source. For Exp, a source at (2, -1) gives a start at
    /// (1.8, -0.5), and false means the curve bends by pointerRight.
    /// </summary>
    [Theory]
    [InlineData(TypePut.Collect, 0.2f, 0.5f, true)]
    [InlineData(TypePut.Coin, 0f, 0f, true)]
    [InlineData(TypePut.Gem, 0f, 0f, true)]
    [InlineData(TypePut.Exp, -0.2f, 0.5f, false)]
    [InlineData(TypePut.People, 0f, 1f, false)]
    public void Each_reward_sets_off_beside_its_source_curves_to_its_side_and_aims_at_its_counter(TypePut kind, float dx, float dy, bool left)
    {
        using var v = new FarmView(effects: true);
        var fx = v.Effects!;
        // Each kind gets a counter of its own, and the double assignment puts the same transform
        // in the manager and in this table, so an icon sent to the wrong counter fails the Same
        // check below.
        var targets = new Dictionary<TypePut, Transform>
        {
            [TypePut.Collect] = fx.targetFlyStore = Counter("Store", new Vector2(800, -400)),
            [TypePut.Coin] = fx.targetFlyCoin = Counter("Coin", new Vector2(600, 450)),
            [TypePut.Gem] = fx.targetFlyGem = Counter("Gem", new Vector2(800, 450)),
            [TypePut.Exp] = fx.targetFlyExp = Counter("Exp", new Vector2(-800, 450)),
            [TypePut.People] = fx.targetFlyPeople = Counter("People", new Vector2(-500, 450)),
        };
        var source = new Vector3(2, -1, 0);
        // The amount is 4 in the message and in the product alike, so "+4" holds for each kind
        // whichever of the two supplies it.
        FarmView.Post(EventID.OnFxPutIn, new MessageFx
        {
            typePut = kind, pos = source, cropYields = 4,
            data = kind == TypePut.Collect ? new ProductData { name = "Wheat", cropYields = 4 } : null,
        });

        var fly = Assert.Single(fx.Flying);
        // The icon lives in screen coordinates, so the world start is converted before comparing.
        // No frame has run yet, so this is where the icon was put at launch.
        var start = v.ScreenOf(source + new Vector3(dx, dy, 0));
        Assert.Equal(start.x, fly.transform.position.x, 2);
        Assert.Equal(start.y, fly.transform.position.y, 2);
        Assert.Equal(left ? fly.pointerLeft : fly.pointerRight, fly.pointer);
        Assert.Same(targets[kind], fly.pointerDepot);
        Assert.Equal("+4", fly.NumberItemText!.text);
    }

    /// <summary>
    /// In the first row the product's 3 wins over the message's 99. In the third, 1500 is only
    /// shortened for display to "+1.5K"; numberItem must still hold the full 1500.
    /// </summary>
    [Theory]
    [InlineData(3, 99, "+3")]
    [InlineData(null, 7, "+7")]
    [InlineData(null, 1500, "+1.5K")]
    [InlineData(2500000, 1, "+2.5M")]
    public void The_icon_counts_the_products_yield_when_it_carries_one_else_the_messages_amount(int? productYield, int amount, string shown)
    {
        using var v = new FarmView(effects: true);
        // Without a yield there is no product at all, so both the amount and the picture must come
        // from the message.
        var wheat = productYield is int y ? new ProductData { name = "Wheat", cropYields = y, icon = Pic("wheat") } : null;
        var coin = Pic("coin");
        FarmView.Post(EventID.OnFxPutIn, new MessageFx { typePut = TypePut.Coin, data = wheat, spIcon = coin, cropYields = amount });
        var fly = Assert.Single(v.Effects!.Flying);
        Assert.Equal(productYield ?? amount, fly.numberItem);
        Assert.Equal(shown, fly.NumberItemText!.text);
        Assert.Same(wheat is null ? coin : wheat.icon, fly.ItemImage!.sprite);
    }

    [Fact]
    public void The_icon_waits_a_second_then_speeds_up_along_the_quadratic_curve_to_its_counter()
    {
        using var v = new FarmView(effects: true);
        var counter = Counter("Coin", new Vector2(700, 400));
        v.Effects!.targetFlyCoin = counter;
        FarmView.Post(EventID.OnFxPutIn, new MessageFx { typePut = TypePut.Coin, pos = new Vector3(-3, -2, 0), cropYields = 5 });
        var fly = Assert.Single(v.Effects.Flying);
        Assert.Equal(20, fly.positionItem.Length);

        var p0 = fly.transform.position;
        // The bend is held in world units while the path is in pixels, so it is scaled before
        // being added to the start as the curve's middle control point.
        float ppu = v.Cam.pixelsPerUnit;
        var p1 = p0 + new Vector3(fly.pointer.x * ppu, fly.pointer.y * ppu, 0);
        var end = EffectManager.ScreenPointOf(counter);
        var p2 = new Vector3(end.x, end.y, 0);
        // Point k - 1 holds t = k / 20: the first stored point is already at t = 0.05, not at the
        // start, and the last is the counter itself. Halfway, at k = 10, the weights are 0.25, 0.5
        // and 0.25.
        for (int k = 1; k <= 20; k++)
        {
            float t = k / 20f, u = 1 - t;
            var expected = u * u * p0 + 2 * u * t * p1 + t * t * p2;
            Assert.True(Vector3.Distance(expected, fly.positionItem[k - 1]) < 0.01f, $"point {k}");
        }

        // Still inside the one-second wait, so the icon has neither speed nor movement. The next
        // 0.6 seconds carry it past the wait.
        v.Host.RunSeconds(0.9f);
        Assert.False(fly.isRun);
        Assert.Equal(0f, fly.speed);
        Assert.Equal(p0, fly.objItem!.position);
        v.Host.RunSeconds(0.6f);
        Assert.True(fly.isRun);
        // Half a second of running: five steps of 2 units per second (give or take the frame it started in).
        Assert.InRange(fly.speed, 8f, 12f);
        Assert.NotEqual(p0, fly.objItem.position);
        float before = fly.speed;
        v.Host.RunSeconds(0.2f);
        // Speed rises by 2 every tenth of a second, so 0.2 seconds add 4. Measuring the difference
        // removes the uncertainty about the frame in which the run began.
        Assert.InRange(fly.speed - before, 3.9f, 4.1f);
    }

    /// <summary>
    /// The second value is how far above the requested place the effect must appear, in world
    /// units. The last five names are parsed as TypeFxMiniGame members, so they have to match that
    /// enum's spelling.
    /// </summary>
    [Theory]
    [InlineData("PutIn", 0f)]
    [InlineData("Harvest", 1f)]
    [InlineData("CompliteObj", 1f)]
    [InlineData("StagesCrops", 0f)]
    [InlineData("PutOder", 0f)]
    [InlineData("PutObject", 1f)]
    [InlineData("AttackPlayer", 0f)]
    [InlineData("Boom", 0f)]
    [InlineData("Rock", 0f)]
    [InlineData("Food", 0f)]
    [InlineData("Complite", 0f)]
    public void Each_effect_request_plays_its_own_effect_at_its_place(string request, float raised)
    {
        using var v = new FarmView(effects: true);
        var fx = v.Effects!;
        var probes = new Dictionary<string, Probe>();
        // Files each probe under the name of the field it fills, so the expected effect can be
        // named by a string and all the others checked for silence.
        Prefab P(string n) => (probes[n] = new Probe(n)).prefab;
        fx.prPanting = P("prPanting"); fx.fxHarvest = P("fxHarvest"); fx.fxCompliteObj = P("fxCompliteObj");
        fx.fxCrops = P("fxCrops"); fx.fxPutOder = P("fxPutOder"); fx.fxPutObject = P("fxPutObject");
        fx.fxPlayDie = P("fxPlayDie"); fx.fxBoom = P("fxBoom"); fx.fxRock = P("fxRock"); fx.fxComplite = P("fxComplite");
        fx.fxCompliteBuilding = P("fxCompliteBuilding");
        var at = new Vector3(4, -2, 0);
        // Mini-game messages carry a transform instead of a position, so an object is stood at the
        // same place for them.
        var mark = new GameObject("Mark").transform;
        mark.position = at;
        var seed = Pic("seed");
        var product = new ProductData { name = "Wheat", icon = seed };

        string expected;
        switch (request)
        {
            case "PutIn": FarmView.Post(EventID.OnFxPutIn, new MessageFx { typePut = TypePut.PutIn, pos = at, data = product }); expected = "prPanting"; break;
            case "Harvest": FarmView.Post(EventID.OnFxPutIn, new MessageFx { typePut = TypePut.Harvest, pos = at }); expected = "fxHarvest"; break;
            case "CompliteObj": FarmView.Post(EventID.OnFxCompliteObj, at); expected = "fxCompliteObj"; break;
            case "StagesCrops": FarmView.Post(EventID.OnFxStagesCrops, new MessageFx { pos = at }); expected = "fxCrops"; break;
            case "PutOder": FarmView.Post(EventID.OnFxPutOder, at); expected = "fxPutOder"; break;
            case "PutObject": FarmView.Post(EventID.OnFxPutObject, at); expected = "fxPutObject"; break;
            // Parsing throws on an unknown name, so a misspelt row fails here. Food expects the
            // same template as StagesCrops, and Complite takes the fallback arm.
            default:
                var kind = Enum.Parse<TypeFxMiniGame>(request);
                FarmView.Post(EventID.OnFxMiniGame, new MessagerFxMiniGame { pos = mark, type = kind });
                expected = kind switch
                {
                    TypeFxMiniGame.AttackPlayer => "fxPlayDie", TypeFxMiniGame.Boom => "fxBoom", TypeFxMiniGame.Rock => "fxRock",
                    TypeFxMiniGame.Food => "fxCrops", _ => "fxComplite",
                };
                break;
        }

        // The other probes must have made nothing active, so a request that also sets off a second
        // effect fails too.
        foreach (var (name, probe) in probes)
            Assert.Equal(name == expected ? 1 : 0, probe.Live.Length);
        var played = probes[expected].Live[0];
        Assert.Equal(at + new Vector3(0, raised, 0), played.transform.position);
        Assert.Same(fx.transform, played.transform.parent);
        // Only the planting effect is handed a picture: the product's icon.
        if (request == "PutIn") Assert.Same(seed, played.sprite!.sprite);
        else Assert.Null(played.sprite!.sprite);
        // PutIn and Harvest arrive by the same event as the flying rewards, yet must not launch an
        // icon.
        Assert.Empty(fx.Flying);
    }

    [Fact]
    public void Crop_stage_rewards_show_nothing()
    {
        using var v = new FarmView(effects: true);
        // Counts active effects under the manager, since no probes are installed here. The result
        // is compared with a baseline, so effects already playing do not matter.
        int Playing() => v.Effects!.transform.GetComponentsInChildren<FxPool>().Count(f => f.gameObject.activeInHierarchy);
        int before = Playing();
        FarmView.Post(EventID.OnFxPutIn, new MessageFx { typePut = TypePut.CropsStage, pos = Vector3.zero, cropYields = 3 });
        v.Host.RunFrame();
        Assert.Empty(v.Effects!.Flying);
        Assert.Equal(before, Playing());
        // The same request as a harvest does play, so the count above can see an effect.
        FarmView.Post(EventID.OnFxPutIn, new MessageFx { typePut = TypePut.Harvest, pos = Vector3.zero });
        Assert.Equal(before + 1, Playing());
    }

    [Fact]
    public void A_completed_building_plays_its_effect_and_one_confetti_burst_three_units_higher_at_double_size()
    {
        using var v = new FarmView(effects: true);
        var fx = v.Effects!;
        var done = new Probe("done");
        var confetti = new[] { new Probe("c1"), new Probe("c2"), new Probe("c3") };
        fx.fxCompliteBuilding = done.prefab;
        fx.fxConfetti = confetti.Select(c => c.prefab).ToList();
        var at = new Vector3(1, 2, 0);
        var picked = new HashSet<Probe>();
        // No frame runs between the posts, so nothing returns to a pool and each total rises by
        // exactly one per post. Twelve posts also make the variety check below dependable: with
        // three kinds picked evenly at random, all twelve would match about once in 177,000 runs.
        for (int i = 0; i < 12; i++)
        {
            FarmView.Post(EventID.OnFxCompliteBuilding, new MessageFx { pos = at });
            Assert.Equal(i + 1, done.Live.Length);
            Assert.Equal(at, done.Live[^1].transform.position);
            Assert.Equal(i + 1, confetti.Sum(c => c.Live.Length));
            foreach (var c in confetti.Where(c => c.Live.Length > 0)) picked.Add(c);
        }
        foreach (var burst in confetti.SelectMany(c => c.Live))
        {
            Assert.Equal(at + new Vector3(0, 3, 0), burst.transform.position);
            Assert.Equal(new Vector3(2, 2, 1), burst.transform.localScale);
        }
        Assert.True(picked.Count > 1, "the burst is chosen among the confetti kinds");
    }

    [Fact]
    public void A_one_shot_effect_goes_back_to_its_pool_after_its_delay()
    {
        using var v = new FarmView(effects: true);
        var probe = new Probe("puff");
        v.Effects!.fxPutObject = probe.prefab;
        FarmView.Post(EventID.OnFxPutObject, Vector3.zero);
        Assert.Single(probe.Live);
        Assert.Equal(1.5f, probe.Live[0].timeDelay);
        // The delay is 1.5 seconds: at 1.4 the effect is still active, at 1.6 it has gone.
        v.Host.RunSeconds(1.4f);
        Assert.Single(probe.Live);
        v.Host.RunSeconds(0.2f);
        Assert.Empty(probe.Live);
        FarmView.Post(EventID.OnFxPutObject, Vector3.zero);
        // Still one instance after two requests, so the second took the first one back from the
        // pool.
        Assert.Single(probe.made);
    }

    /// <summary>
    /// Stands in for the popup and keeps each message it is shown, in order, so the test can see
    /// that one instance served both objects.
    /// </summary>
    private sealed class CountDownProbe : MonoBehaviour, ICountDownPopup
    {
        public readonly List<MessageObject> shown = new();
        public void Show(MessageObject msg) => shown.Add(msg);
    }

    [Fact]
    public void The_countdown_popup_is_made_once_moved_to_each_object_and_made_again_only_after_it_is_forgotten()
    {
        using var v = new FarmView(effects: true);
        var made = new List<CountDownProbe>();
        v.Effects!.uiCountDown = new Prefab<CountDownProbe>("UICountDown", parent =>
        {
            var p = new GameObject("UICountDown", parent).AddComponent<CountDownProbe>();
            made.Add(p);
            return p;
        });
        var a = new MessageObject { name = "field1", pos = new Vector3(1, 1, 0) };
        var b = new MessageObject { name = "field2", pos = new Vector3(-3, 2, 0) };
        FarmView.Post(EventID.OnShowUiCountDown, a);
        // Hidden by hand, so the second request has to switch the existing popup on again as well
        // as move it.
        made[0].gameObject.SetActive(false);
        FarmView.Post(EventID.OnShowUiCountDown, b);
        var popup = Assert.Single(made);
        Assert.True(popup.gameObject.ActiveSelf);
        Assert.Equal(b.pos, popup.transform.position);
        Assert.Equal(new[] { a, b }, popup.shown);

        // Posted without a payload. After it the manager no longer reuses the old popup, so the
        // next request builds a second one.
        FarmView.Post(EventID.OnDestroyUiCoutDown);
        FarmView.Post(EventID.OnShowUiCountDown, a);
        Assert.Equal(2, made.Count);
    }
}
