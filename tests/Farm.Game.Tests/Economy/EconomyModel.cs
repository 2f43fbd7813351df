/*
 * Simulates a player's first week on the real game data and records how levels, coins, stock and
 * buildings develop. The constructor starts an engine with preferences in memory, ties the game's
 * clock and random draws to the model, and sets up the starter farm. PlayFirstWeek calls Sitting,
 * which runs Look every Step seconds of game time; Look collects, sells, builds, plants and feeds
 * in a fixed order. Money passes through Earn and experience through GainExp, which handles
 * level-ups and adds to Rows. Table prints the result. Progress sits in the engine's shared
 * preferences, so the model must be disposed before another one starts.
 */
using System.Globalization;
using System.Text;
using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.Minigame;
using Farm.Game.Production.Factories;
using Farm.Game.Production.Fields;
using Farm.Game.Production.Outdoors;
using Farm.Game.Production.Storage;
using Farm.Game.Progression;
using Farm.Game.Scenes.Farm;
using Farm.Game.Trade;
using Farm.Game.World.Land;
using Farm.Game.World.Shop;

namespace Farm.Game.Tests.Economy;

/// <summary>
/// A new player on the shipped catalogues. The numbers all come from the game: the products, recipes and
/// their derived values, the orders the board draws and what they pay, the level table, the barn's levels and
/// upgrade materials, the land steps, the shop's prices and the tuning record. What is the model's own is the
/// player: a simple, attentive policy that checks the farm every few seconds while playing, and the schedule
/// of sittings. Buildings go up at once and the balloon is always home, both a little kinder than the game.
/// </summary>
internal sealed class EconomyModel : IDisposable
{
    /// <summary>Seconds between two looks at the farm while playing.</summary>
    public const int Step = 10;

    /// <summary>
    /// Owned by the model and released in Dispose.
    /// </summary>
    private readonly EngineContext context;
    /// <summary>
    /// One seeded generator serves the model, the orders and the land, so a run repeats for a given
    /// seed. An added, removed or reordered draw changes everything that follows it.
    /// </summary>
    private readonly Random random;
    /// <summary>
    /// A fixed start keeps runs independent of the day they are made; the game's time is this plus
    /// Now.
    /// </summary>
    private DateTimeOffset clockStart = new(2026, 6, 1, 8, 0, 0, TimeSpan.Zero);

    /// <summary>Seconds since the first start (game clock) and seconds of play (the player's time).</summary>
    public int Now { get; private set; }
    /// <summary>
    /// Grows during sittings alone, while Now also takes in the hours away.
    /// </summary>
    public int Played { get; private set; }

    private readonly ProductAsset products;
    private readonly OrderAsset orders;
    private readonly LevelAsset levels;
    private readonly StorageAsset barn;
    private readonly MapLockAsset land;
    private readonly ShopAsset shop;
    private readonly FactoryAsset factoryTable;
    private readonly GameConfig config;

    /// <summary>
    /// A null crop means an empty field; ready is the game second at which the crop is ripe.
    /// </summary>
    private sealed class Field { public ProductData? crop; public int ready; }
    /// <summary>
    /// A ready of -1 means hungry. From 0 up it is the second at which the produce can be
    /// collected, and it stays set until that happens.
    /// </summary>
    private sealed class Animal { public int ready = -1; }
    private sealed class Pen { public PenLayout.PenDesign design = null!; public List<Animal> animals = new(); }
    /// <summary>
    /// The head of queue is the item being made and busyUntil is when it finishes. Finished goods
    /// wait in done until the barn has room; they no longer take up one of the slots.
    /// </summary>
    private sealed class Factory
    {
        public DataFactory data = null!;
        public int slots = 2;
        public readonly Queue<ProductData> queue = new();
        public int busyUntil;
        public readonly List<ProductData> done = new();
    }

    private readonly List<Field> fields = new();
    private readonly List<Pen> pens = new();
    private readonly List<Factory> factories = new();
    /// <summary>
    /// Keyed by order name: the game second until which a thrown-away order is passed over.
    /// </summary>
    private readonly Dictionary<string, int> cooldownUntil = new();

    public int OrdersSent { get; private set; }
    public int OrdersThrown { get; private set; }
    /// <summary>Orders thrown away because they ask for goods of a pen or factory the farm does not have yet.</summary>
    public int ThrownForWantOfABuilding { get; private set; }
    public int ParcelsOpen { get; private set; }
    public int BarnLevel => StorageAsset.LevelStore;
    public int Level => PlayerPrefSave.Level;
    public int Coins => PlayerPrefSave.Coin;
    public int Diamonds => PlayerPrefSave.Diamond;
    /// <summary>
    /// Sums the positive amounts given to Earn: orders, sales, level rewards and the gold mine.
    /// Minigame winnings are kept apart in CoinsFromMinigame.
    /// </summary>
    public int CoinsEarned { get; private set; }
    public int CoinsFromMinigame { get; private set; }
    public int SessionsWithoutWork { get; private set; }
    /// <summary>Looks at the farm that found something ready but the barn without room for it (the next sale makes room).</summary>
    public int BarnFullLooks { get; private set; }
    public readonly List<string> DeadEnds = new();
    public readonly Dictionary<string, int> MaterialsFound = new();

    /// <summary>One row per level reached: when, and how the farm stood.</summary>
    public sealed record LevelRow(int level, int playedMinutes, int day, int coins, int diamonds, int stock, int capacity, int barnLevel,
        int fields, int sent, int thrown, int parcels);

    public readonly List<LevelRow> Rows = new();

    public EconomyModel(int seed)
    {
        random = new Random(seed);
        context = new EngineContext(new EngineOptions
        {
            Prefs = new MemoryPreferenceStore(), ContentRoot = ContentPaths.FindContentRoot(), SystemLanguage = "English", IsEditorOrDebug = true,
        });
        // The clock reads Now on each call, so moving Now on moves the game's time. Clock and
        // draws are set before the data manager exists, so that loading already runs on them.
        Util.SetWallClock(() => clockStart.AddSeconds(Now));
        OrderAsset.Draw = random.Next;
        LandController.Draw = random.Next;
        new GameObject("DataManager").AddComponent<DataManager>();
        // One tick with the data manager in place comes before its assets are fetched below.
        context.Tick(1f / 60f);

        products = DataManager.ProductAsset!;
        orders = OrderAsset.Instance!;
        levels = LevelAsset.Runtime ?? DataManager.Get<LevelAsset>()!;
        barn = StorageAsset.Instance!;
        land = MapLockAsset.Instance!;
        shop = DataManager.ShopAsset!;
        factoryTable = FactoryAsset.Instance!;
        config = DataManager.GameConfig!;

        // The starter farm: six fields of Wheat ripe at once, the feed mill, four houses.
        PlayerPrefSave.Level = Math.Max(1, PlayerPrefSave.Level);
        // Now starts at 0 as well, so a ready time of 0 makes these fields ripe on the first look.
        for (int i = 0; i < 6; i++) fields.Add(new Field { crop = products.GetProductByName("Wheat"), ready = 0 });
        AddFactory("Ft_1");
        // The starter houses are not bought, so their count and inhabitants are entered by hand.
        foreach (var h in new[] { "HS_1", "HS_2", "HS_3", "HS_4" })
        {
            shop.SetCountBuild(h, 1);
            PlayerPrefSave.People += shop.GetPeopleBuild(h);
        }
        // The starter farm counts four of its six fields, as the game's own starter layout does.
        shop.SetCountBuild("Fm_1", 4);
        // Unlocks and recipe values are brought up to date before the first orders are loaded, the
        // same order GainExp keeps at a level-up.
        Unlocks();
        orders.LoadOrder();
    }

    public void Dispose() => context.Dispose();

    // ---- schedule ----

    /// <summary>Plays one sitting of <paramref name="minutes"/> minutes, then stays away <paramref name="awayMinutes"/>.</summary>
    public void Sitting(int minutes, int awayMinutes)
    {
        // Set once a look has done something. A quarter of an hour gives 900 / 10 = 90 looks, and
        // one useful look is enough for the sitting to count as work.
        bool worked = false;
        int end = Now + minutes * 60;
        while (Now < end)
        {
            worked |= Look(end - Now);
            Now += Step;
            Played += Step;
        }
        // Before leaving: everything that grows long enough to be ready on return.
        Look(0, leaving: awayMinutes * 60);
        // The look before leaving is not part of worked: a sitting whose sole activity was that
        // last round still counts as one without work.
        if (!worked) SessionsWithoutWork++;
        Now += awayMinutes * 60;
    }

    /// <summary>An hour of attentive play, then a week of four quarter-hours a day.</summary>
    public void PlayFirstWeek()
    {
        // The first day runs 6 + 4 + 4 + 12 = 26 hours, because the opening hour and its 5 hours
        // away replace a 4-hour slot; later days run 24. Play adds up to 60 + 27 * 15 = 465
        // minutes.
        Sitting(60, 5 * 60);
        for (int day = 0; day < 7; day++)
            for (int s = 0; s < 4; s++)
            {
                // The long opening sitting above stands in for this one.
                if (day == 0 && s == 0) continue;
                Sitting(15, s == 3 ? 12 * 60 - 15 : 4 * 60 - 15);
            }
    }

    // ---- one look at the farm ----

    private bool Look(int secondsLeft, int leaving = 0)
    {
        // The order matters: goods collected first can fill orders, their coins pay for buildings,
        // and new fields and pens are planted and fed in the same look. Surplus is sold after
        // feeding and making have taken their share. The |= operator runs its right side even when
        // worked is already true; a short-circuiting || would skip the remaining steps.
        bool worked = false;
        worked |= CollectFields();
        worked |= CollectPens();
        worked |= CollectFactories();
        worked |= SendOrders();
        ThrowAwayHopeless();
        worked |= Build();
        worked |= Plant(secondsLeft, leaving);
        worked |= FeedAnimals();
        worked |= RunFactories(leaving > 0);
        SellSurplus();
        CollectGoldMineAndTrees();
        return worked;
    }

    private bool CollectFields()
    {
        bool any = false;
        foreach (var f in fields)
        {
            if (f.crop is null || f.ready > Now) continue;
            // The whole round stops at the first ripe crop that does not fit, so a look counts one
            // full barn here. The crop stays ripe on its field for a later look.
            if (barn.IsFull(f.crop.cropYields)) { BarnFullLooks++; break; }
            AddStock(f.crop, f.crop.cropYields);
            GainExp(f.crop.exp);
            HarvestBonus();
            f.crop = null;
            any = true;
        }
        return any;
    }

    /// <summary>The tool a harvest turns up now and then, drawn as the field draws it.</summary>
    private void HarvestBonus()
    {
        // The draw runs from 0 to 100 inclusive and passes when it is not above the setting: a
        // setting of 10 lets through 0 to 10, eleven values of 101.
        if (random.Next(0, 101) > config.percentRandomMaterial) return;
        var name = LandController.BonusMaterials[random.Next(0, LandController.BonusMaterials.Length)];
        if (products.GetProductByName(name) is not { } p) return;
        p.total += 1;
        MaterialsFound[p.name!] = MaterialsFound.GetValueOrDefault(p.name!) + 1;
    }

    private bool CollectPens()
    {
        bool any = false;
        foreach (var pen in pens)
        {
            var product = products.GetProductByName(pen.design.product);
            if (product is null) continue;
            foreach (var a in pen.animals)
            {
                if (a.ready < 0 || a.ready > Now) continue;
                // Leaves this pen but goes on to the next, whose product may need less room, so
                // one look can count several full barns.
                if (barn.IsFull(product.cropYields)) { BarnFullLooks++; break; }
                AddStock(product, product.cropYields);
                GainExp(product.exp);
                // Hungry again, so FeedAnimals can start the next round in this same look.
                a.ready = -1;
                any = true;
            }
        }
        return any;
    }

    private bool CollectFactories()
    {
        bool any = false;
        foreach (var f in factories)
        {
            // Brings the queue up to the present first, since hours may have passed since the last
            // look.
            Advance(f);
            while (f.done.Count > 0)
            {
                var p = f.done[0];
                // Asked again for each item, because the previous one has just taken up room. What
                // does not fit stays at the front of done.
                if (barn.IsFull(p.cropYields)) { BarnFullLooks++; break; }
                f.done.RemoveAt(0);
                AddStock(p, p.cropYields);
                GainExp(p.exp);
                any = true;
            }
        }
        return any;
    }

    /// <summary>
    /// Each finish is reckoned from the previous finish, not from Now, so a queue works through an
    /// absence. With busyUntil 100 and a second item of 300 seconds, a look at 500 finds the first
    /// done at 100 and the second at 400.
    /// </summary>
    private void Advance(Factory f)
    {
        while (f.queue.Count > 0 && f.busyUntil <= Now)
        {
            var p = f.queue.Dequeue();
            f.done.Add(p);
            if (f.queue.Count > 0) f.busyUntil += f.queue.Peek().time;
        }
    }

    private bool SendOrders()
    {
        bool any = false;
        // Walks a copy, because GainExp can level up and load new orders and PustOrder acts on the
        // board while the loop runs.
        foreach (var o in orders.list.ToList())
        {
            if (InCooldown(o) || !o.checkCompleteOrder) continue;
            // An order pays at least one coin.
            int coin = Math.Max(1, o.coin);
            Earn(coin);
            GainExp(o.exp);
            orders.PustOrder(o.name);
            OrdersSent++;
            any = true;
        }
        return any;
    }

    /// <summary>
    /// The comparison is strict, so the order is back in play at the very second its cooldown ends.
    /// </summary>
    private bool InCooldown(OrderData o) => cooldownUntil.TryGetValue(o.name ?? "", out int until) && until > Now;

    /// <summary>
    /// An order whose shortfall takes longer than a sitting to make is thrown away, as a player who will not
    /// wait for it would. The time counts the fields in parallel, the animals in parallel and each factory's
    /// queue one item after the other.
    /// </summary>
    private void ThrowAwayHopeless()
    {
        foreach (var o in orders.list.ToList())
        {
            if (InCooldown(o) || o.checkCompleteOrder) continue;
            int seconds = SecondsToMake(o);
            if (seconds <= HopelessSeconds) continue;
            // SecondsToMake returns int.MaxValue when nothing on the farm makes a needed product,
            // which sets these apart from orders that would merely take too long.
            if (seconds == int.MaxValue) ThrownForWantOfABuilding++;
            orders.ResetOrder(o.name);
            cooldownUntil[o.name ?? ""] = Now + config.timeDeleteOrder;
            OrdersThrown++;
        }
    }

    /// <summary>How much building time an order may need before the player gives up on it: an hour, what the queues make while away.</summary>
    public const int HopelessSeconds = 60 * 60;

    /// <summary>
    /// Work in one kind of place adds up, while different places run side by side, so the largest
    /// sum is the answer. Needing 10 with 2 in stock, at 2 per harvest and six fields: 8 short, 4
    /// batches over 3 fields, 2 rounds, so 600 seconds for a 300-second crop.
    /// </summary>
    public int SecondsToMake(OrderData o)
    {
        var perBuilding = new Dictionary<string, double>();
        foreach (var line in o.productNeeds)
        {
            var p = products.GetProductByName(line.name);
            if (p is null) return int.MaxValue;
            int short_ = Math.Max(0, line.need - p.total);
            if (short_ == 0) continue;
            string where = WhereMade(p);
            if (where == "") return int.MaxValue;
            double batches = Math.Ceiling(short_ / (double)Math.Max(1, p.cropYields));
            // Half the fields are reckoned as free for one product, a pen counts its animals, and
            // a factory makes one item at a time.
            double parallel = where == "fields" ? Math.Max(1, fields.Count / 2) : where.StartsWith("pen:", StringComparison.Ordinal)
                ? Math.Max(1, pens.FirstOrDefault(x => "pen:" + x.design.id == where)?.animals.Count ?? 0) : 1;
            // Whole rounds only, since a half-used round takes as long as a full one. A missing
            // ingredient then adds its own time once, however many are missing.
            double seconds = Math.Ceiling(batches / parallel) * p.time;
            // The ingredients of a recipe come first.
            foreach (var r in p.requirements)
                if (products.GetProductByName(r.name) is { } ing && ing.total < r.count * batches)
                    seconds += ing.time;
            perBuilding[where] = perBuilding.GetValueOrDefault(where) + seconds;
        }
        // Nothing short gives 0. The sum is a double, so it is capped before the cast to int.
        return perBuilding.Count == 0 ? 0 : (int)Math.Min(int.MaxValue, perBuilding.Values.Max());
    }

    /// <summary>
    /// The name doubles as the key under which SecondsToMake adds up times, and its "pen:" prefix
    /// is read back there. Empty means the farm has no place for the product.
    /// </summary>
    private string WhereMade(ProductData p)
    {
        if (p.tabName == TabName.Crops) return "fields";
        foreach (var pen in pens) if (pen.design.product == p.name) return "pen:" + pen.design.id;
        foreach (var f in factories) if (f.data.products.Contains(p.name ?? "")) return "factory:" + f.data.name;
        return "";
    }

    // ---- planting, feeding, making ----

    private Dictionary<string, int> Demand()
    {
        // Gross wishes by product name: open orders, one feed per animal, then ingredients for
        // what is not in stock. Three Bread wanted with one in the barn, at 3 Wheat each, adds 6
        // Wheat. Stock of the product itself is taken off later, in Short.
        var need = new Dictionary<string, int>();
        foreach (var o in orders.list)
        {
            if (InCooldown(o)) continue;
            foreach (var l in o.productNeeds) Want(need, l.name, l.need);
        }
        // Comes before the ingredient pass, so that the ingredients of the feed are wanted too.
        foreach (var pen in pens) Want(need, pen.design.food, pen.animals.Count);
        // Ingredients of what the factories would make for those.
        foreach (var (name, count) in need.ToList())
            if (products.GetProductByName(name) is { } p && p.requirements.Count > 0)
                foreach (var r in p.requirements) Want(need, r.name, r.count * Math.Max(0, count - p.total));
        return need;
    }

    private static void Want(Dictionary<string, int> need, string? name, int count)
    {
        if (name is null) return;
        need[name] = need.GetValueOrDefault(name) + count;
    }

    /// <summary>
    /// What is still missing after the stock; a surplus counts as 0.
    /// </summary>
    private int Short(Dictionary<string, int> demand, ProductData p) => Math.Max(0, demand.GetValueOrDefault(p.name ?? "") - p.total);

    private bool Plant(int secondsLeft, int leaving)
    {
        bool any = false;
        var crops = products.GetListType(TabName.Crops);
        // Drawn up once per look and lowered as fields are sown, so the fields spread over several
        // wanted crops instead of all taking the same one.
        var demand = Demand();
        foreach (var f in fields)
        {
            if (f.crop is not null) continue;
            // Worked out anew for each field, since sowing the last one cost coins.
            var affordable = crops.Where(c => c.price <= Coins).ToList();
            if (affordable.Count == 0)
            {
                // Without coins but with goods in the barn the player can still recover through a
                // sale, so that case is not noted.
                if (StorageAsset.FillLevel == 0) Note("no coins to plant and nothing to sell");
                break;
            }
            // What orders and pens lack goes first, the largest shortage in front, whatever its
            // growing time.
            ProductData? pick = affordable.Where(c => Short(demand, c) > 0).OrderByDescending(c => Short(demand, c)).FirstOrDefault();
            if (pick is null)
            {
                // Away, the crop may take as long as the absence; playing, as long as the sitting
                // has left. The limit is not allowed below the quickest crop's time: with 10
                // seconds left and a quickest crop of 29, it is 29.
                int window = leaving > 0 ? leaving : secondsLeft;
                var fits = affordable.Where(c => c.time <= Math.Max(window, crops.Min(x => x.time))).ToList();
                // Away: the most a field pays before the player is back; playing: the most per minute.
                pick = leaving > 0
                    ? fits.OrderByDescending(c => c.exp * 4 + c.cell * c.cropYields).First()
                    : fits.OrderByDescending(c => (c.exp * 4 + c.cell * c.cropYields - c.price) / (double)c.time).First();
            }
            Earn(-pick.price);
            f.crop = pick;
            f.ready = Now + pick.time;
            // The coming harvest is taken off the wish, so the next field sees a smaller shortage.
            // The figure can drop below the stock, which Short reads as 0.
            if (Short(demand, pick) > 0) demand[pick.name!] = demand[pick.name!] - pick.cropYields;
            any = true;
        }
        return any;
    }

    private bool FeedAnimals()
    {
        bool any = false;
        foreach (var pen in pens)
        {
            var feed = products.GetProductByName(pen.design.food);
            var product = products.GetProductByName(pen.design.product);
            if (feed is null || product is null) continue;
            foreach (var a in pen.animals)
            {
                // Skips animals still producing and those whose produce waits for barn room; one
                // unit of feed starts one animal.
                if (a.ready >= 0 || feed.total <= 0) continue;
                feed.total -= 1;
                a.ready = Now + product.time;
                any = true;
            }
        }
        return any;
    }

    private bool RunFactories(bool leaving)
    {
        bool any = false;
        var demand = Demand();
        foreach (var f in factories)
        {
            // Finished items leave the queue here and free their slots before new ones are chosen.
            Advance(f);
            while (f.queue.Count < f.slots)
            {
                // Looked up again for each slot, because the previous pick has used up ingredients
                // and lowered the demand.
                var made = factoryTable.GetAllProductFactory(f.data.name).Where(p => p.unlocked && CanMake(p, demand)).ToList();
                // Goods in demand may fill all slots. Unasked goods go into an idle factory while
                // playing and into the free slots before leaving, and they use ingredients beyond
                // what Demand has claimed.
                var pick = made.Where(p => Short(demand, p) > 0).OrderByDescending(p => Short(demand, p)).FirstOrDefault();
                // Nothing asked for: the product that pays the most experience for its time, when away.
                if (pick is null && (leaving || f.queue.Count == 0))
                    pick = made.Where(p => p.requirements.All(r => Spare(demand, r.name) >= r.count)).OrderByDescending(p => p.exp * p.cropYields).FirstOrDefault();
                if (pick is null) break;
                // Ingredients leave the barn when the item is queued, not when its turn comes.
                foreach (var r in pick.requirements) products.GetProductByName(r.name)!.total -= r.count;
                // Starts the clock for the first item; Advance times those behind it. Math.Max
                // keeps an idle factory from starting in the past, since busyUntil still holds its
                // last finish.
                if (f.queue.Count == 0) f.busyUntil = Math.Max(f.busyUntil, Now) + pick.time;
                f.queue.Enqueue(pick);
                if (demand.ContainsKey(pick.name!)) demand[pick.name!] -= pick.cropYields;
                any = true;
            }
        }
        return any;
    }

    private bool CanMake(ProductData p, Dictionary<string, int> demand) =>
        p.requirements.All(r => products.GetProductByName(r.name) is { } ing && ing.total >= r.count);

    /// <summary>
    /// Negative when demand exceeds stock, and 0 for an unknown product.
    /// </summary>
    private int Spare(Dictionary<string, int> demand, string name) =>
        products.GetProductByName(name) is { } p ? p.total - demand.GetValueOrDefault(name) : 0;

    // ---- selling and buying ----

    /// <summary>
    /// A barn four-fifths full is emptied to three-fifths: first what no order or pen wants, then, if that is
    /// not enough, the goods that are quickest to grow again, as a player clearing room for a harvest would.
    /// </summary>
    private void SellSurplus()
    {
        // With room for 100, selling starts at 80 and aims for 60. Multiplying both sides keeps
        // the test in whole numbers.
        int cap = barn.MaxStorage;
        if (StorageAsset.FillLevel * 10 < cap * 8) return;
        var demand = Demand();
        // Tools and materials are left out, since parcels and the barn upgrade need them. The
        // pattern's "or" binds tighter than &&, so the stock test applies to both tabs.
        var goods = products.list.Where(p => p.tabName is TabName.Crops or TabName.Factory && p.total > 0).ToList();
        foreach (var p in goods.OrderByDescending(p => p.total - demand.GetValueOrDefault(p.name ?? "")))
            Sell(p, p.total - demand.GetValueOrDefault(p.name ?? ""), cap);
        // The second pass no longer spares what is in demand. It has an effect when the first one
        // did not reach three-fifths, since Sell does nothing at or below that mark.
        foreach (var p in goods.OrderBy(p => p.time).ThenByDescending(p => p.total))
            Sell(p, p.total, cap);
        if (StorageAsset.FillLevel * 10 >= cap * 8) Note("barn full of tools and materials");
    }

    private void Sell(ProductData p, int most, int cap)
    {
        // Sells no further than the mark: at 85 of 100, 85 - 60 = 25 units at the most. A product
        // wanted beyond its stock gives a negative amount and is skipped on the next line.
        int sell = Math.Min(most, StorageAsset.FillLevel - cap * 6 / 10);
        if (sell <= 0) return;
        p.total -= sell;
        Earn(sell * p.cell);
        Sold += sell;
    }

    public int Sold { get; private set; }

    private bool Build()
    {
        bool any = false;
        // The barn and the land come first, so their tools and coins are used before the shop
        // takes the rest.
        if (UpgradeBarn()) any = true;
        if (OpenParcel()) any = true;
        // Fields while the inhabitants allow them, then what produces, then the houses that let more fields in.
        var field = shop.GetItem("Fm_1");
        // Buy stands last in the condition because it spends the coins as it answers. Sixty fields
        // is the model's limit.
        while (field is not null && ShopRules.PeopleForNextField(field) == 0 && field.countBuild < 60 && Buy(field))
        {
            fields.Add(new Field());
            any = true;
        }
        foreach (var item in shop.list.Where(i => i.typeShop == TypeTabShop.Farmings && i.id != "Fm_1").OrderBy(i => i.levelUnlock))
            if (item.unlocked && item.countBuild < 1 && Buy(item))
            {
                var pen = new Pen { design = PenLayout.Designs[item.id!] };
                // A new pen starts with three hungry animals, which FeedAnimals can feed in the
                // same look; further ones are paid for below.
                for (int i = 0; i < 3; i++) pen.animals.Add(new Animal());
                pens.Add(pen);
                any = true;
            }
        foreach (var pen in pens)
            while (pen.animals.Count < pen.design.maxAnimal)
            {
                // The price depends on how many animals the pen has, so it is asked for again
                // before each purchase.
                int cost = shop.GetCoinUpgradeCage(pen.animals.Count, pen.design.name);
                if (Coins < cost + Reserve) break;
                Earn(-cost);
                pen.animals.Add(new Animal());
                any = true;
            }
        foreach (var item in shop.list.Where(i => i.typeShop == TypeTabShop.Factories).OrderBy(i => i.levelUnlock))
            if (item.unlocked && item.countBuild < 1 && Buy(item))
            {
                AddFactory(item.id!);
                any = true;
            }
        // Inhabitants for the next field, within the room the community buildings give.
        foreach (var item in shop.list.Where(i => i.typeShop == TypeTabShop.Houses && i.unlocked).OrderByDescending(i => i.people))
            if (PlayerPrefSave.People + item.people <= PlayerPrefSave.MaxPeople && Coins >= item.GetPrice * 2 + Reserve && Buy(item))
            {
                PlayerPrefSave.People += item.people;
                any = true;
                // One house a look, trying those with the most inhabitants first.
                break;
            }
        // Room for more people is bought when fewer than 20 places are left, cheapest building
        // first. Asking for twice the price plus the reserve keeps such spending from starving the
        // farm.
        foreach (var item in shop.list.Where(i => i.typeShop == TypeTabShop.ComBuildings && i.unlocked).OrderBy(i => i.GetPrice))
            if (PlayerPrefSave.MaxPeople - PlayerPrefSave.People < 20 && item.countBuild < Math.Max(1, item.quantityBuild) && Coins >= item.GetPrice * 2 + Reserve && Buy(item))
            {
                PlayerPrefSave.MaxPeople += item.people;
                any = true;
                break;
            }
        return any;
    }

    /// <summary>Coins the player keeps for seeds.</summary>
    private int Reserve => 20 + 10 * Level;

    private bool Buy(ShopData item)
    {
        int price = item.GetPrice;
        // Fields may use up the last coins, since they pay back quickly; other goods leave the
        // reserve, which is 20 + 10 * 3 = 50 coins at level 3.
        if (Coins < price + (item.id == "Fm_1" ? 0 : Reserve)) return false;
        Earn(-price);
        item.countBuild += 1;
        // This can raise the level in the middle of Build, so coins, unlocks and Reserve may
        // differ for the next item.
        GainExp(item.exp);
        return true;
    }

    private void AddFactory(string id)
    {
        var item = shop.GetItem(id)!;
        var data = factoryTable.EntryOf(item.name) ?? throw new InvalidOperationException("no factory " + item.name);
        // The starter mill did not pass through Buy, which does the counting for the others.
        // Without a count of 1 the factory loop would buy a second one.
        if (id == "Ft_1") item.countBuild = Math.Max(1, item.countBuild);
        factories.Add(new Factory { data = data });
    }

    private bool UpgradeBarn()
    {
        if (!barn.CanUpgrade) return false;
        int level = StorageAsset.LevelStore;
        var lines = barn.nameItemUpgrade.Select(n => products.GetProductByName(n)).ToList();
        // An upgrade costs as many of each listed item as the present level, so 3 of each at level
        // 3. All are checked before the first is taken, so a refusal costs nothing.
        if (lines.Any(p => p is null || p.total < level)) return false;
        foreach (var p in lines) p!.total -= level;
        StorageAsset.LevelStore = level + 1;
        return true;
    }

    private bool OpenParcel()
    {
        // Stops at twelve parcels or when the land table has no further step.
        if (ParcelsOpen >= 12 || land.MapNext is not { } step) return false;
        var tools = new[] { ("Shovel", step.shovel), ("Axe", step.axe), ("Saw", step.saw) };
        if (PlayerPrefSave.People < step.people || Coins < step.coin + Reserve) return false;
        // Inhabitants, coins and tools are all tested before anything is spent, so a parcel is
        // paid in full or left alone.
        if (tools.Any(t => (products.GetProductByName(t.Item1)?.total ?? 0) < t.Item2)) return false;
        foreach (var (name, count) in tools) products.GetProductByName(name)!.total -= count;
        Earn(-step.coin);
        GainExp(step.exp);
        // Moves the game's own land step on, so that MapNext offers the following parcel.
        MapLockAsset.levelMap += 1;
        ParcelsOpen++;
        return true;
    }

    /// <summary>
    /// A value of -1 means the timer has not started, which lasts until the mine's unlock level is
    /// reached.
    /// </summary>
    private int mineReadyAt = -1;
    /// <summary>
    /// Cuts made so far, by object id.
    /// </summary>
    private readonly Dictionary<int, int> cuts = new();

    /// <summary>The garbage heap and the old trees as they stand on the farm, cut on the first looks; the gold mine on its timer.</summary>
    private void CollectGoldMineAndTrees()
    {
        // One cut per object and look, until the number for its type is reached. A tree gives wood
        // and experience, the garbage experience alone.
        foreach (var o in FarmLayout.Objects.Where(o => o.type is TypeObject.Garbage or TypeObject.OldTree))
        {
            int needed = Clearing.CutsNeeded(o.type);
            if (cuts.GetValueOrDefault(o.id) >= needed) continue;
            if (o.type == TypeObject.OldTree)
            {
                var wood = products.GetProductByName(Clearing.WoodName)!;
                // With no room for the wood the cut is not made or counted, and a later look tries
                // again.
                if (barn.IsFull(wood.cropYields)) continue;
                AddStock(wood, wood.cropYields);
                MaterialsFound[wood.name!] = MaterialsFound.GetValueOrDefault(wood.name!) + wood.cropYields;
            }
            GainExp(Math.Max(1, config.expGarbage));
            cuts[o.id] = cuts.GetValueOrDefault(o.id) + 1;
        }
        // The level gate concerns the mine alone, which is why it stands after the trees.
        if (Level < config.LevelUnlockGoldMine) return;
        if (mineReadyAt < 0) mineReadyAt = Now + config.timeGoldMine;
        // Needs room for the full load of materials. A ripe mine waits for that without losing its
        // time.
        if (mineReadyAt > Now || barn.IsFull(config.numMaterialGoldmine)) return;
        Earn(config.goldMine);
        CoinsFromMine += config.goldMine;
        for (int i = 0; i < config.numMaterialGoldmine; i++)
        {
            var p = products.GetProductByName(LandController.BonusMaterials[random.Next(0, LandController.BonusMaterials.Length)])!;
            p.total += 1;
            MaterialsFound[p.name!] = MaterialsFound.GetValueOrDefault(p.name!) + 1;
        }
        // Counted from the collection, so a mine left waiting does not save up rounds.
        mineReadyAt = Now + config.timeGoldMine;
    }

    public int CoinsFromMine { get; private set; }

    // ---- the wallet and the level ----

    private void AddStock(ProductData p, int n) => p.total += n;

    /// <summary>
    /// Costs come in as negative amounts and stay out of CoinsEarned. The sum is made in long, so
    /// it cannot overflow before ClampCounter brings it into range.
    /// </summary>
    private void Earn(int coins)
    {
        PlayerPrefSave.Coin = PlayerPrefSave.ClampCounter((long)PlayerPrefSave.Coin + coins);
        if (coins > 0) CoinsEarned += coins;
    }

    /// <summary>
    /// Works through several levels if the experience reaches that far: 350 points against steps of
    /// 100 and 200 give two levels and leave 50. The loop ends at a missing row or one asking for
    /// 0, which could otherwise be passed without spending anything.
    /// </summary>
    private void GainExp(int exp)
    {
        PlayerPrefSave.ExpLevel += exp;
        while (levels.ForLevel(Level) is { } row && PlayerPrefSave.ExpLevel >= row.exp && row.exp > 0)
        {
            PlayerPrefSave.ExpLevel -= row.exp;
            PlayerPrefSave.Level += 1;
            // The reward is read after the level has risen, so it is the one of the level just
            // reached.
            var reward = levels.ForLevel(Level)!;
            Earn(reward.coin);
            PlayerPrefSave.Diamond = PlayerPrefSave.ClampCounter((long)PlayerPrefSave.Diamond + reward.gem);
            DiamondsFromLevels += reward.gem;
            Unlocks();
            // New orders are loaded after the unlocks, so that the new level's products are known
            // by then.
            orders.LoadNewOrder();
            if (PlaysMinigame) WinMinigameLevel();
            // Written last, so the row includes the level's reward and the minigame's. Days count
            // from 1: second 90000 falls on day 2.
            Rows.Add(new LevelRow(Level, Played / 60, Now / 86400 + 1, Coins, Diamonds, StorageAsset.FillLevel, barn.MaxStorage, BarnLevel,
                fields.Count, OrdersSent, OrdersThrown, ParcelsOpen));
        }
    }

    /// <summary>The whole game leads to a minigame level at each level-up; the model wins it at the first try.</summary>
    public bool PlaysMinigame { get; init; } = true;
    public int DiamondsFromMinigame { get; private set; }
    public int DiamondsFromLevels { get; private set; }

    private void WinMinigameLevel()
    {
        int level = PlayerPrefSave.LevelMiniGame;
        var (coin, gem) = MinigameReward.For(level, config);
        PlayerPrefSave.LevelMiniGame = level + 1;
        // Bypasses Earn, so that CoinsEarned stays the farm's own income.
        PlayerPrefSave.Coin = PlayerPrefSave.ClampCounter((long)PlayerPrefSave.Coin + coin);
        PlayerPrefSave.Diamond = PlayerPrefSave.ClampCounter((long)PlayerPrefSave.Diamond + gem);
        CoinsFromMinigame += coin;
        DiamondsFromMinigame += gem;
    }

    private void Unlocks()
    {
        products.LoadItemUnlockProduct();
        // Recipes can use other recipes, so repeated passes carry a changed ingredient value on to
        // the goods built on it.
        for (int i = 0; i < 4; i++) products.LoadCellAllProduct();
    }

    /// <summary>
    /// Looks repeat every few seconds, so the same note is kept once.
    /// </summary>
    private void Note(string what)
    {
        if (!DeadEnds.Contains(what)) DeadEnds.Add(what);
    }

    /// <summary>
    /// Rows are in rising level order, so the first match is the moment the level was reached. The
    /// starting level has no row of its own, and -1 means not reached.
    /// </summary>
    public int MinutesTo(int level) => Rows.FirstOrDefault(r => r.level >= level)?.playedMinutes ?? -1;

    /// <summary>
    /// The rows are snapshots taken at level-ups, but the closing lines read the present state, so
    /// call it when the sittings are over. Numbers use the invariant culture, which keeps the text
    /// alike on machines with other settings.
    /// </summary>
    public string Table()
    {
        var sb = new StringBuilder();
        sb.AppendLine("| level | played (min) | day | coins | diamonds | stock / barn | barn level | fields | orders sent / thrown | parcels |");
        sb.AppendLine("|---|---|---|---|---|---|---|---|---|---|");
        foreach (var r in Rows)
            sb.Append(CultureInfo.InvariantCulture, $"| {r.level} | {r.playedMinutes} | {r.day} | {r.coins} | {r.diamonds} | {r.stock} / {r.capacity} | {r.barnLevel} | {r.fields} | {r.sent} / {r.thrown} | {r.parcels} |\n");
        sb.Append(CultureInfo.InvariantCulture, $"\nend of the week: level {Level}, played {Played / 60} min, coins {Coins}, diamonds {Diamonds}, barn level {BarnLevel} ({StorageAsset.FillLevel}/{barn.MaxStorage}), parcels {ParcelsOpen}, orders sent {OrdersSent} thrown {OrdersThrown} ({ThrownForWantOfABuilding} for want of a building), units sold {Sold}, looks at a full barn {BarnFullLooks}, coins from the gold mine {CoinsFromMine}, from the minigame {CoinsFromMinigame} coins and {DiamondsFromMinigame} diamonds, coins earned on the farm {CoinsEarned}\n");
        sb.Append("materials found: ").AppendJoin(", ", MaterialsFound.OrderBy(k => k.Key).Select(k => k.Key + " " + k.Value)).Append('\n');
        sb.Append("stock of tools and materials: ").AppendJoin(", ", products.list.Where(p => p.tabName is TabName.Material or TabName.Building).Select(p => p.name + " " + p.total)).Append('\n');
        sb.Append("notes: ").AppendJoin("; ", DeadEnds).Append('\n');
        return sb.ToString();
    }
}
