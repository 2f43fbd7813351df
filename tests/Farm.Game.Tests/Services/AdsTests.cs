/*
 * Plays rewarded, interstitial and opening adverts through the static calls of AdsManager, and
 * checks which callbacks answer, in what order, and what AdsManager.Current holds afterwards.
 * Callbacks append a word to a list that is compared as one joined string, so a missing, repeated
 * or misplaced call fails the test. Interstitial and opening adverts are off by default, so tests
 * that need them call AllAdvertsOn before asking for one. Most tests run in a UiGame; two boot the
 * farm with BootHost, to read its toast or its logs.
 */
using Farm.Engine;
using Farm.Game.Data;
using Farm.Game.Services;
using Farm.Game.Tests.Boot;
using Farm.Game.Tests.UI;

namespace Farm.Game.Tests.Services;

public class AdsTests
{
    private static Vector2 CloseButtonOnScreen(AdvertOverlay o)
    {
        var rt = (RectTransform)o.closeButton!.transform;
        // With a null camera the world position is taken as screen pixels already, so the result
        // can go straight to Host.Tap.
        return RectTransformUtility.WorldToScreenPoint(null, rt.WorldRect.center);
    }

    /// <summary>What reviewers switch on to see the adverts a desktop player is spared.</summary>
    private static void AllAdvertsOn(UiGame g)
    {
        // The callers make their UiGame without data, so the config to switch on has to be created
        // here. The switches go on before the two loads are requested.
        var dm = new GameObject("DataManager").AddComponent<DataManager>();
        dm.configAsset.gameConfig.showInterstitialAds = true;
        dm.configAsset.gameConfig.showAppOpenAds = true;
        AdsManager.Instance.mobileFull!.RequestInterstitial();
        AdsManager.Instance.appOpenAd!.LoadAd();
    }

    /// <summary>
    /// The countdown is 5 seconds: 5.2 is just past it and 2.0 well inside it. Either way "close"
    /// comes last, after the word that tells whether the reward was earned.
    /// </summary>
    [Theory]
    [InlineData(5.2f, "complete,close", 1)] // watched to the end, on unscaled time with the game paused
    [InlineData(2.0f, "failed,close", 0)] // closed early: no reward, and the caller hears of the failure
    public void Rewarded_advert_pays_only_when_closed_after_its_countdown(float wait, string expected, int counted)
    {
        using var g = new UiGame(withData: true);
        var seen = new List<string>();
        AdsManager.ShowVideoAds(() => seen.Add("complete"), () => seen.Add("close"), () => seen.Add("failed"));
        var overlay = AdsManager.Current!;
        g.Seconds(wait);
        // Even with the countdown over nothing is paid yet: the outcome is reported when the
        // advert is closed.
        Assert.Empty(seen);
        g.Host.Tap(CloseButtonOnScreen(overlay));
        Assert.Equal(expected, string.Join(",", seen));
        Assert.Null(AdsManager.Current);
        Assert.False(overlay.IsAlive);
        Assert.Equal(counted, DataManager.UserData!.TotalAdRewarded);
    }

    [Fact]
    public void A_rewarded_request_with_none_ready_fails_at_once_says_so_and_loads_the_next()
    {
        using var game = new BootHost();
        game.BootToFarm();
        var reward = AdsManager.Instance.mobileReward!;
        // Set before the first show, so that the load which replaces the used card is the slow
        // one.
        reward.loadSeconds = 1f; // the next card takes a second to get ready
        AdsManager.ShowVideoAds(null, null);
        AdsManager.Current!.Close();
        var seen = new List<string>();
        AdsManager.ShowVideoAds(() => seen.Add("complete"), () => seen.Add("close"), () => seen.Add("failed"));
        // No overlay opened, so "failed" comes alone, without the "close" that follows it when an
        // advert is shut early.
        Assert.Equal("failed", string.Join(",", seen));
        Assert.Null(AdsManager.Current);
        game.Seconds(0.3f);
        Assert.Equal("The video is not ready yet. Please try again!", game.Scene.Toast.message!.text);
        // Together with the 0.3 seconds above this makes 1.3, past the 1 second load.
        game.Seconds(1f);
        Assert.True(reward.IsLoaded);
        AdsManager.ShowVideoAds(() => seen.Add("complete"), () => seen.Add("close"), () => seen.Add("failed"));
        game.Seconds(AdsManager.RewardedSeconds + 0.1f);
        AdsManager.Current!.Close();
        // The leading "failed" is left from the refused request; the list is not cleared in
        // between.
        Assert.Equal("failed,complete,close", string.Join(",", seen));
    }

    [Fact]
    public void The_overlay_swallows_clicks_meant_for_the_game_below()
    {
        using var g = new UiGame();
        int below = 0;
        var b = new GameObject("Under", g.Canvas.transform, isUi: true);
        ((RectTransform)b.transform).sizeDelta = new Vector2(1920, 1080);
        b.AddComponent<Image>();
        b.AddComponent<Button>().onClick.AddListener(() => below++);
        AdsManager.ShowVideoAds(null, null);
        g.Host.Tap(new Vector2(100, 100));
        Assert.Equal(0, below);
        // The tap did not dismiss the advert either.
        Assert.NotNull(AdsManager.Current);
    }

    [Theory]
    [InlineData(false, "failed,done")] // the desktop default: no interstitial, the flow goes straight on
    [InlineData(true, "done")]
    public void Interstitial_always_lets_the_flow_go_on(bool on, string expected)
    {
        using var g = new UiGame();
        if (on) AllAdvertsOn(g);
        var seen = new List<string>();
        AdsManager.ShowFullNormal(() => seen.Add("done"), () => seen.Add("failed"));
        // When off, both callbacks have already run inside the call: "failed" first, then "done",
        // which callers can rely on to continue.
        Assert.Equal(on, AdsManager.Current is not null);
        if (on)
        {
            Assert.Empty(seen);
            g.Host.Tap(CloseButtonOnScreen(AdsManager.Current!)); // closed at once: the flow still goes on
            Assert.True(AdsManager.Instance.mobileFull!.interstitial is not null, "the next one is loaded after a close");
        }
        Assert.Equal(expected, string.Join(",", seen));
    }

    [Fact]
    public void A_second_advert_while_one_is_up_is_refused_and_the_first_plays_on()
    {
        using var g = new UiGame();
        AllAdvertsOn(g);
        var seen = new List<string>();
        AdsManager.ShowFullNormal(() => seen.Add("inter done"), null);
        var first = AdsManager.Current!;
        AdsManager.ShowVideoAds(() => seen.Add("reward"), () => seen.Add("reward close"), () => seen.Add("reward failed"));
        AdsManager.ShowFullNormal(() => seen.Add("inter2 done"), () => seen.Add("inter2 failed"));
        Assert.Same(first, AdsManager.Current);
        // A refused rewarded advert reports only its failure, while a refused interstitial also
        // reports "done" so its flow continues. "inter done" is absent because the first advert is
        // still open.
        Assert.Equal("reward failed,inter2 failed,inter2 done", string.Join(",", seen));
        Assert.True(AdsManager.Instance.mobileReward!.IsLoaded, "the refused rewarded advert is still there for the next request");
    }

    [Theory]
    [InlineData(3.9, true)]
    [InlineData(4.1, false)]
    public void The_opening_advert_is_shown_once_and_only_within_four_hours_of_its_load(double hoursLater, bool shown)
    {
        using var g = new UiGame();
        var clock = new DateTimeOffset(2025, 3, 10, 8, 0, 0, TimeSpan.Zero);
        // The lambda reads the variable at each call, so adding to clock later moves the game's
        // time. It is installed before the load, which therefore counts from 8:00: 3.9 hours later
        // is 11:54, still valid, and 4.1 is 12:06, too old.
        Util.SetWallClock(() => clock);
        AllAdvertsOn(g);
        clock += TimeSpan.FromHours(hoursLater);
        AdsManager.ShowAdOpening();
        var first = AdsManager.Current;
        Assert.Equal(shown, first is not null);
        // The request that finds the advert stale shows nothing, but leaves a new one ready.
        if (!shown) Assert.True(AdsManager.Instance.appOpenAd!.IsAdAvailable, "a stale advert is replaced by a fresh one");
        else
        {
            AdsManager.ShowAdOpening(); // a second request in a row
            Assert.Same(first, AdsManager.Current);
            first!.Close();
            Assert.False(AdsManager.Instance.appOpenAd!.isShowingAd);
            Assert.True(AdsManager.Instance.appOpenAd!.IsAdAvailable, "the next one is loaded after a dismissal");
        }
    }

    [Fact]
    public void On_a_desktop_the_opening_advert_is_off_and_says_why_once()
    {
        using var game = new BootHost();
        game.BootToFarm();
        Assert.Null(AdsManager.Current);
        // Booting to the farm makes the opening request by itself; Single fails if the reason is
        // logged twice.
        Assert.Single(game.Logs, l => l.StartsWith("Failed to load the ad. (reason: ", StringComparison.Ordinal));
        Assert.Contains("[Analytics] ad_opening_call", game.Logs);
    }

    [Theory]
    [InlineData(true, "Reward in 5s", "Reward ready!")]  // a bare "5" reads as a count, not seconds
    [InlineData(false, "Advert ends in 3s", "Thanks for watching!")]
    public void Only_a_rewarded_advert_promises_a_reward(bool rewarded, string counting, string finished)
    {
        using var g = new UiGame();
        AllAdvertsOn(g);
        if (rewarded) AdsManager.ShowVideoAds(null, null);
        else AdsManager.ShowFullNormal(null, null);
        var label = AdsManager.Current!.countdownLabel!;
        Assert.Equal(counting, label.text);
        // Six seconds outlasts both countdowns, 5 for the rewarded advert and 3 for the
        // interstitial.
        g.Seconds(6f);
        Assert.Equal(finished, label.text);
    }

    [Fact]
    public void Adverts_in_a_row_show_different_cards_each_in_the_players_language()
    {
        using var g = new UiGame("Vietnamese", withData: true);
        var texts = new List<string>();
        // One show per card, so a card repeated before all have had their turn leaves fewer
        // distinct texts. Each advert is closed before the next, as a second one would be refused.
        for (int i = 0; i < AdvertCard.All.Count; i++)
        {
            AdsManager.ShowVideoAds(null, null);
            texts.Add(AdsManager.Current!.cardLabel!.text);
            AdsManager.Current!.Close();
        }
        Assert.Equal(texts.Count, texts.Distinct().Count());
        // A label equal to a card's own text would mean it was shown untranslated.
        Assert.DoesNotContain(texts, t => AdvertCard.All.Any(c => c.text == t));
    }
}
