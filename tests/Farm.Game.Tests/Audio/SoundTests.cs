using System.Text.RegularExpressions;
using Farm.Engine;
using Farm.Game.Audio;
using Farm.Game.Tests.Assets;

namespace Farm.Game.Tests.Audio;

public class SoundTests
{
    /// <summary>A sound player with its switch on the headless host; what plays is read off the silent backend.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host = new(new EngineOptions());
        public readonly SoundManager Sound;
        public readonly Toggle Switch;

        public Rig(bool introWithMusic = false)
        {
            Switch = new GameObject("Sound", new GameObject("UI", null, isUi: true).transform, isUi: true).AddComponent<Toggle>();
            Switch.isOn = true;
            var go = new GameObject("SoundManager");
            go.SetActive(false);
            Sound = go.AddComponent<SoundManager>();
            Sound.soundToggle = Switch;
            SoundManager.MusicIsOn = () => introWithMusic;
            go.SetActive(true);
            Host.RunFrame();
        }

        public List<string> Played => ((NullAudioBackend)Host.Context.Audio).PlayedClips;
        public void Dispose() => Host.Dispose();
    }

    [Theory]
    // frames between plays, plays -> how many are heard ("tap" lasts about 0.09 s, "sfxHarvest" about 0.6 s)
    [InlineData("sfxHarvest", 0, 12, 1)] // twelve in one frame: one, not twelve in step
    [InlineData("sfxHarvest", 3, 12, 3)] // a quick sweep over twelve fields inside one harvest sound: three, no more
    [InlineData("sfxHarvest", 45, 4, 4)] // one every three quarters of a second: each is heard
    [InlineData("tap", 6, 10, 10)] // a short sound is over before the next: all heard
    public void Quick_plays_of_one_sound_do_not_stack_past_a_few_voices(string name, int framesApart, int plays, int heard)
    {
        using var r = new Rig();
        int before = r.Played.Count;
        for (int i = 0; i < plays; i++)
        {
            SoundManager.Play(name);
            if (framesApart > 0) r.Host.RunFrames(framesApart);
        }
        Assert.Equal(heard, r.Played.Skip(before).Count(n => n == name));
    }

    [Fact]
    public void Another_sound_in_the_same_frame_is_not_held_back()
    {
        using var r = new Rig();
        SoundManager.Play("sfxHarvest");
        SoundManager.Play("tap");
        SoundManager.Play("coin");
        Assert.Equal(new[] { "sfxHarvest", "tap", "coin" }, r.Played.TakeLast(3));
    }

    [Fact]
    public void With_the_switch_off_nothing_plays_and_turning_it_on_clicks()
    {
        using var r = new Rig();
        r.Switch.isOn = false;
        int before = r.Played.Count;
        SoundManager.Play("tap");
        new GameObject("B", null, isUi: true).AddComponent<Farm.Game.UI.Manager.ButtonController>();
        Assert.Equal(before, r.Played.Count);
        r.Switch.isOn = true;
        Assert.Equal("sfx_click", r.Played[^1]);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)] // sounds on, music off: the intro stays quiet
    public void The_intro_plays_at_start_only_with_the_music_on(bool music, bool heard)
    {
        using var r = new Rig(introWithMusic: music);
        Assert.Equal(heard, r.Played.Contains("sfx_intro"));
    }

    [Fact]
    public void A_sound_that_does_not_exist_is_said_once_and_plays_nothing()
    {
        using var r = new Rig();
        int before = r.Played.Count;
        for (int i = 0; i < 5; i++) { SoundManager.Play("no_such_sound"); r.Host.RunFrame(); }
        Assert.Equal(before, r.Played.Count);
        Assert.Single(Debug.Recent, e => e.Message.Contains("[no_such_sound]"));
    }

    /// <summary>
    /// Every sound name written in the game's code: passed to a play call, given to a sound field
    /// ("soundButton", "soundAnimal", the toast's sounds) or listed in an array of sounds.
    /// </summary>
    internal static SortedSet<string> NamesInCode()
    {
        var names = new SortedSet<string>(StringComparer.Ordinal);
        var play = new Regex(@"(?:SoundManager\.Play|PlaySound|UIPlay)(?:\?\.Invoke)?\(\s*""([^""]+)""\s*\)");
        var field = new Regex(@"\b(sound[A-Z]\w*)\s*=\s*""([^""]*)""");
        var list = new Regex(@"\b\w*Sounds\s*=\s*(?:new\s*(?:string)?\s*\[\s*\]\s*)?[\{\[]([^\}\]]*)[\}\]]");
        var quoted = new Regex(@"""([^""]+)""");
        // Fields that name a folder or a stored switch, not a sound.
        var notSounds = new HashSet<string> { "soundPath", "soundPrefKey" };
        foreach (var file in Directory.EnumerateFiles(Path.Combine(AssetFiles.Root, "src", "Farm.Game"), "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar)) continue;
            var code = File.ReadAllText(file);
            foreach (Match m in play.Matches(code)) names.Add(m.Groups[1].Value);
            foreach (Match m in field.Matches(code))
                if (!notSounds.Contains(m.Groups[1].Value) && m.Groups[2].Value.Length > 0) names.Add(m.Groups[2].Value);
            foreach (Match m in list.Matches(code))
                foreach (Match q in quoted.Matches(m.Groups[1].Value)) names.Add(q.Groups[1].Value);
        }
        return names;
    }

    [Fact]
    public void Every_sound_the_code_plays_is_in_the_sound_folder()
    {
        var names = NamesInCode();
        // The collector itself must see the plays it is meant to: one of each form.
        Assert.Superset(new SortedSet<string> { "tap", "sfxOpenPopup", "toast", "chick", "sfxClickRewardVideo" }, names);
        var folder = Path.Combine(AssetFiles.Content, "Sounds");
        var missing = names.Where(n => !File.Exists(Path.Combine(folder, n + ".wav")) && !File.Exists(Path.Combine(folder, n + ".ogg"))).ToList();
        Assert.True(missing.Count == 0, "sounds the code plays but the content lacks: " + string.Join(", ", missing));
    }

    [Fact]
    public void Coins_flying_to_the_counter_ring_as_they_land()
    {
        using var game = new BootHost();
        game.BootToFarm();
        var played = ((NullAudioBackend)game.Context.Audio).PlayedClips;
        int before = played.Count(n => n == "sfxClickRewardVideo");
        var from = new GameObject("Field").transform;
        Farm.Game.Data.CoinManager.AddCoin(25, from);
        Assert.Equal(before, played.Count(n => n == "sfxClickRewardVideo"));
        game.Seconds(3f);
        Assert.Equal(before + 1, played.Count(n => n == "sfxClickRewardVideo"));
    }
}
