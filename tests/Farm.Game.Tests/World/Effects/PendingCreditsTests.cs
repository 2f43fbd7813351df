/*
 * Exercises the stored list of rewards that are owed but not yet credited, from
 * PendingCredits.Begin through Settle or ApplyLeftovers. A test starts flights, lands some of
 * them, then compares the real counters, the remaining list and the in-flight sums with values
 * worked out independently from the same flights. Flights are written as short text specs that
 * Parse turns into records, so one theory covers several mixes. The restart test shares one
 * KeptStore between two games in turn, which is how a record outlives the run that made it.
 */
using Farm.Engine;
using Farm.Game.Data;
using Farm.Game.Tests.Data;
using Farm.Game.World.Effects;

namespace Farm.Game.Tests.World.Effects;

public class PendingCreditsTests
{
    /// <summary>
    /// A record struct compares by value, which lets expected flights and stored credits be matched
    /// as whole sequences.
    /// </summary>
    private readonly record struct Flight(CreditKind Kind, string Name, int Amount);

    /// <summary>"Goods:Wheat:3 Exp::5" -> flights.</summary>
    private static Flight[] Parse(string flights) => flights.Split(' ').Select(f =>
    {
        // Split keeps empty parts, so "Exp::5" gives "Exp", "" and "5": the name is an empty
        // string, not null.
        var p = f.Split(':');
        return new Flight(Enum.Parse<CreditKind>(p[0]), p[1], int.Parse(p[2], System.Globalization.CultureInfo.InvariantCulture));
    }).ToArray();

    /// <summary>What each kind of reward adds to once it is credited.</summary>
    private static int Counter(CreditKind kind, string name) => kind switch
    {
        CreditKind.Goods => PlayerPrefs.GetInt("totalProduct" + name, 0),
        CreditKind.Exp => PlayerPrefSave.ExpLevel,
        CreditKind.People => PlayerPrefSave.People,
        _ => PlayerPrefSave.MaxPeople,
    };

    /// <summary>
    /// The result is indexed like the flights, so two flights of the same product both report the
    /// one shared total.
    /// </summary>
    private static int[] Counters(Flight[] flights) => flights.Select(f => Counter(f.Kind, f.Name)).ToArray();

    /// <summary>
    /// The expected debt, worked out without PendingCredits. For "Goods:Wheat:3 Exp::5
    /// Goods:Wheat:4" with flight 1 landed, indices 0 and 2 remain and Wheat is owed 3 + 4 = 7.
    /// </summary>
    private static int Owed(Flight[] flights, IEnumerable<int> inAir, string product) =>
        inAir.Where(i => flights[i].Kind == CreditKind.Goods && flights[i].Name == product).Sum(i => flights[i].Amount);

    /// <summary>
    /// The rows vary the position of the landing flight, mix kinds, and in one case send the same
    /// product twice so that its amounts have to be summed.
    /// </summary>
    public static TheoryData<string, int> Several => new()
    {
        // flights in the order they set off, the one that lands first
        { "Goods:Wheat:3 Goods:Corn:2", 0 },
        { "Goods:Wheat:3 Goods:Corn:2", 1 },
        { "Goods:Wheat:3 Exp::5 Goods:Wheat:4", 1 },
        { "Goods:Wheat:3 Goods:Corn:2 Goods:Carrot:6", 1 },
        { "Goods:Wheat:3 Goods:Corn:2 Goods:Carrot:6", 2 },
        { "People::4 Goods:Corn:2 MaxPeople::10", 2 },
        { "Exp::7 People::4 Goods:Wheat:1", 0 },
    };

    [Theory]
    [MemberData(nameof(Several))]
    public void Landing_one_of_several_flights_credits_that_one_alone_and_only_once(string spec, int first)
    {
        using var game = new DataTestGame();
        var flights = Parse(spec);
        var credits = flights.Select(f => PendingCredits.Begin(f.Kind, f.Name, f.Amount)!).ToArray();
        // Each flight needs its own id, even when two carry the same kind and product, or landing
        // one could not be told from landing the other.
        Assert.Equal(flights.Length, credits.Select(c => c.id).Distinct().Count());
        // Read after the flights have begun and before any is settled, so later differences come
        // from settling alone.
        var before = Counters(flights);

        PendingCredits.Settle(credits[first], apply: true);
        PendingCredits.Settle(credits[first], apply: true); // a second landing of the same icon pays nothing

        // Indices stay in ascending order, because the list is compared below in the order the
        // flights set off.
        var inAir = Enumerable.Range(0, flights.Length).Where(i => i != first).ToArray();
        var after = Counters(flights);
        for (int i = 0; i < flights.Length; i++)
        {
            // Flights crediting the same counter as the one that landed see its amount too.
            bool sameCounter = flights[i].Kind == flights[first].Kind && flights[i].Name == flights[first].Name;
            // With "Goods:Wheat:3 Exp::5 Goods:Wheat:4" and flight 1 landing, experience rises by
            // 5 and both Wheat readings stay put. A double payment would show here as 10.
            Assert.Equal(before[i] + (sameCounter ? flights[first].Amount : 0), after[i]);
        }
        // Checks content and order together: removing a flight from the middle must leave its
        // neighbours unchanged and in sequence.
        Assert.Equal(inAir.Select(i => flights[i]), PendingCredits.All().Select(c => new Flight(c.Kind, c.name, c.amount)));
        foreach (var product in new[] { "Wheat", "Corn", "Carrot" })
        {
            Assert.Equal(Owed(flights, inAir, product), PendingCredits.InFlight(product));
            // A product with nothing in the air may be missing from the dictionary, which counts
            // as 0.
            Assert.Equal(Owed(flights, inAir, product), PendingCredits.InFlightByProduct().GetValueOrDefault(product));
        }
        // Only goods enter this sum: with People 4 and Corn 2 still in the air it is 2, not 6.
        Assert.Equal(inAir.Where(i => flights[i].Kind == CreditKind.Goods).Sum(i => flights[i].Amount), PendingCredits.InFlightGoods);

        // The rest land; then nothing is owed and nothing is left in the store.
        foreach (var i in inAir) PendingCredits.Settle(credits[i], apply: true);
        // Flights sharing a counter are added together, so both Wheat entries of 3 and 4 expect a
        // rise of 7.
        for (int i = 0; i < flights.Length; i++)
            Assert.Equal(before[i] + flights.Where(f => f.Kind == flights[i].Kind && f.Name == flights[i].Name).Sum(f => f.Amount), Counter(flights[i].Kind, flights[i].Name));
        // The key itself has to go once the last flight lands; a stored empty list would fail.
        Assert.False(PlayerPrefs.HasKey(PendingCredits.Key));
    }

    [Fact]
    public void A_flight_credited_by_its_caller_is_only_taken_off_the_list()
    {
        using var game = new DataTestGame();
        // Experience has no product, so a null name is accepted here, unlike for goods.
        var exp = PendingCredits.Begin(CreditKind.Exp, null, 5)!;
        var wheat = PendingCredits.Begin(CreditKind.Goods, "Wheat", 3)!;
        // With apply false the record is removed but no counter moves, for callers that pay the
        // reward themselves.
        PendingCredits.Settle(exp, apply: false);
        Assert.Equal(0, PlayerPrefSave.ExpLevel);
        Assert.Equal(wheat.id, Assert.Single(PendingCredits.All()).id);
    }

    [Theory]
    [InlineData(CreditKind.Goods, "Wheat", 3)]
    [InlineData(CreditKind.Exp, "", 9)]
    [InlineData(CreditKind.People, "", 4)]
    [InlineData(CreditKind.MaxPeople, "", 20)]
    public void A_reward_left_in_flight_by_the_last_run_is_credited_once_at_the_next_start(CreditKind kind, string name, int amount)
    {
        var store = new KeptStore();
        PendingCredit inAir;
        using (new DataTestGame(store))
        {
            inAir = PendingCredits.Begin(kind, name, amount)!;
            // A second record makes the leftovers a list, so the next start must pay 2 records and
            // not just the first.
            PendingCredits.Begin(CreditKind.Goods, "Corn", 1);
            // the game ends with both icons in the air
        }
        using (new DataTestGame(store))
        {
            // The flag must be down again in the new run, or the leftovers would be taken as
            // already paid.
            Assert.False(PendingCredits.LeftoversApplied);
            int before = Counter(kind, name);
            // The return value counts records, not amounts: two here, whatever the reward is
            // worth.
            Assert.Equal(2, PendingCredits.ApplyLeftovers());
            Assert.Equal(before + amount, Counter(kind, name));
            Assert.Equal(1, PlayerPrefs.GetInt("totalProductCorn", 0));
            Assert.Empty(PendingCredits.All());

            // A reward set off in this run is this run's to land: a later call does not take it as a leftover.
            var fresh = PendingCredits.Begin(CreditKind.Goods, "Corn", 5)!;
            Assert.True(PendingCredits.LeftoversApplied);
            Assert.Equal(0, PendingCredits.ApplyLeftovers());
            Assert.Equal(5, PendingCredits.InFlight("Corn"));
            Assert.Equal(1, PlayerPrefs.GetInt("totalProductCorn", 0));
            // This landing adds 5 to Corn, separately from the 1 paid as a leftover.
            PendingCredits.Settle(fresh, apply: true);
            // An icon of the last run that still lands (its record was paid as a leftover) pays nothing more.
            PendingCredits.Settle(inAir, apply: true);
            Assert.Equal(before + amount, Counter(kind, name));
        }
    }

    [Theory]
    [InlineData(CreditKind.Goods, "Wheat", 0)]
    [InlineData(CreditKind.Exp, "", -3)]
    [InlineData(CreditKind.Goods, "", 5)]
    [InlineData(CreditKind.Goods, null, 5)]
    public void Nothing_is_recorded_for_a_reward_of_nothing(CreditKind kind, string? name, int amount)
    {
        // An amount of zero or below, or goods without a product name, yields null instead of a
        // record. Other kinds are valid with an empty name.
        using var game = new DataTestGame();
        Assert.Null(PendingCredits.Begin(kind, name, amount));
        // Settle takes null quietly, so a caller can pass on the result of Begin without checking
        // it.
        PendingCredits.Settle(null, apply: true);
        Assert.False(PlayerPrefs.HasKey(PendingCredits.Key));
    }

    [Fact]
    public void A_damaged_record_is_kept_aside_and_new_flights_start_a_fresh_list()
    {
        using var game = new DataTestGame();
        // JSON cut off in the middle of an object, so it cannot be parsed.
        PlayerPrefs.SetString(PendingCredits.Key, "[{\"id\":1,\"kind\":\"Goods\",");
        // Reading comes first: by the time the list has been returned as empty, the unreadable
        // text must have been copied to the "Damaged" key.
        Assert.Empty(PendingCredits.All());
        Assert.Equal("[{\"id\":1,\"kind\":\"Goods\",", PlayerPrefs.GetString(PendingCredits.Key + "Damaged"));
        var next = PendingCredits.Begin(CreditKind.Goods, "Wheat", 2)!;
        Assert.Equal(2, PendingCredits.InFlight("Wheat"));
        PendingCredits.Settle(next, apply: true);
        Assert.Equal(2, PlayerPrefs.GetInt("totalProductWheat", 0));
    }
}
