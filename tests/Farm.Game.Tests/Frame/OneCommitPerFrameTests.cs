using Farm.Engine;
using Farm.Game.Data;
using Farm.Game.DevTools;
using Farm.Game.Tests.TestSupport;
using Farm.Game.UI.Manager;

namespace Farm.Game.Tests.Frame;

/// <summary>
/// Everything that asks for a save in the middle of a frame (switches and sliders of the settings, the
/// quality slider, the debug switch, the starting wallet of a new farm) is written by the frame's one
/// commit at its end: never a second transaction in a frame, and nothing left unwritten.
/// </summary>
public sealed class OneCommitPerFrameTests
{
    /// <summary>A save file that notes in which frame each transaction happened and what it wrote.</summary>
    private sealed class CountingStore : MemoryPreferenceStore
    {
        public readonly List<(int frame, string[] keys)> Transactions = new();
        public readonly Dictionary<string, PrefValue> Written = new(StringComparer.Ordinal);

        protected override void Persist(bool clearFirst, IReadOnlyList<(string key, PrefValue? value)> changes)
        {
            int frame = EngineContext.CurrentOrNull is { } c ? c.Time.frameCount : -1;
            Transactions.Add((frame, changes.Select(c => c.key).ToArray()));
            foreach (var (key, value) in changes)
                if (value is { } v) Written[key] = v; else Written.Remove(key);
        }

        public void AssertOnePerFrame() =>
            Assert.All(Transactions.GroupBy(t => t.frame), g => Assert.True(g.Count() == 1,
                $"frame {g.Key} wrote {g.Count()} transactions: {string.Join(" | ", g.Select(t => string.Join(",", t.keys)))}"));

        public int WrittenInt(string key) => Written.TryGetValue(key, out var v) ? (int)v.IntValue : int.MinValue;
    }

    /// <summary>Runs its action inside the next frame's Update, where the game's own code asks for saves.</summary>
    private sealed class InFrame : MonoBehaviour
    {
        public Action? action;
        protected override void Update() { action?.Invoke(); action = null; }
    }

    [Fact]
    public void A_frame_that_saves_from_several_places_writes_one_transaction_with_all_of_it()
    {
        var store = new CountingStore();
        using var game = new BootHost(store, beforeBoot: () => { PlayerPrefSave.IsFirtOpen = false; PlayerPrefSave.IsTutorial = false; });
        game.BootToFarm();
        store.AssertOnePerFrame();

        var s = game.Scene.Settings;
        s.Show();
        game.Seconds(0.5f);
        var qualitySlider = new GameObject("QualitySlider", game.Scene.Canvas.transform, isUi: true).AddComponent<Slider>();
        qualitySlider.minValue = 0; qualitySlider.maxValue = 3;
        var quality = new GameObject("Quality").AddComponent<QualityManager>();
        quality.graphicSlider = qualitySlider;
        game.Frames(2);

        store.Transactions.Clear();
        // A click on a switch; in one later frame a slider, the quality, the debug switch and a new farm's wallet at once.
        game.Click(s.musicToggle!);
        var runner = new GameObject("Runner").AddComponent<InFrame>();
        game.Frames(1);
        runner.action = () =>
        {
            s.soundVolume!.Value = 0.25f;
            qualitySlider.value = 1;
            DebugMode.IsDebugMode = true;
            DataManager.GiveStartingValues();
        };
        game.Frames(3);

        store.AssertOnePerFrame();
        Assert.Equal(0, store.WrittenInt(s.musicToggle!.gameObject.name));
        var together = Assert.Single(store.Transactions, t => t.keys.Contains(QualityManager.Key));
        Assert.Contains(s.soundVolume!.gameObject.name, together.keys);
        Assert.Contains(DebugMode.Key, together.keys);
        Assert.Contains(PlayerPrefSave.StartingValuesKey, together.keys);
        Assert.Equal(0.25f, (float)store.Written[s.soundVolume.gameObject.name].FloatValue, 3);
        Assert.Equal(1, store.WrittenInt(QualityManager.Key));
        Assert.Equal(1, store.WrittenInt(DebugMode.Key));
    }

    [Fact]
    public void A_save_asked_for_between_frames_is_written_at_once()
    {
        var store = new CountingStore();
        using var host = new HeadlessHost(new EngineOptions { Prefs = store });
        host.RunFrame();
        PlayerPrefs.SetInt("between", 7);
        PlayerPrefs.Save();
        Assert.Equal(7, store.WrittenInt("between"));
    }
}
