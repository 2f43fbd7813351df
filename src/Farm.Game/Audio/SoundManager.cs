using Farm.Engine;

namespace Farm.Game.Audio;

/// <summary>
/// Short sound effects by name, from content/Sounds. Clips are loaded once and kept by name; effects play as
/// one-shots on this object's own audio source, which lives for the whole run, so many effects in one
/// frame overlap without making objects.
/// </summary>
public class SoundManager : MonoBehaviour
{
    public bool loadAllSoundsAtStart = true;
    public string soundPath = "Sounds";
    public string soundIntro = "sfx_intro";
    public float soundVolume = 0.65f;
    /// <summary>The settings' sound switch; its state is kept by the persisted toggle on the same object.</summary>
    public Toggle? soundToggle;
    /// <summary>Where the switch's state is kept (the switch object's name) when no switch is wired.</summary>
    public string soundPrefKey = "Sound";
    public int soundObjTempList = 10;
    /// <summary>
    /// How many copies of one effect may sound at once. A harvest swept over twelve fields asks for the
    /// same sound twelve times in a second; past this many the extra plays are dropped, so it stays a
    /// rustle instead of a roar.
    /// </summary>
    public int maxVoicesPerSound = 3;
    public Transform? parrentTransform;

    private static readonly StaticSlot<SoundManager> instanceSlot = new();
    private static readonly StaticSlot<Dictionary<string, AudioClip>> soundsSlot = new();
    private static readonly StaticSlot<List<AudioSource>> poolSlot = new();
    private static readonly StaticSlot<HashSet<string>> missingSlot = new();
    private static readonly StaticSlot<Func<bool>> musicOnSlot = new();
    private static readonly StaticSlot<Dictionary<AudioClip, List<(int frame, float time)>>> voicesSlot = new();

    private AudioSource? source;

    public static SoundManager? instance => instanceSlot.Value;

    public static Dictionary<string, AudioClip> allSounds => soundsSlot.Value ??= new Dictionary<string, AudioClip>(StringComparer.Ordinal);

    public static List<AudioSource> soundObjList => poolSlot.Value ??= new List<AudioSource>();

    /// <summary>Whether music is on; the intro sound waits for it. The music player installs itself here.</summary>
    public static Func<bool>? MusicIsOn { get => musicOnSlot.Value; set => musicOnSlot.Value = value; }

    public bool isOn => soundToggle is { } t ? t.isOn : PlayerPrefs.GetInt(soundPrefKey, 1) == 1;

    public static string TAG => instance is null ? "" : "[" + nameof(SoundManager) + "] ";

    protected override void Awake()
    {
        instanceSlot.Value = this;
        parrentTransform ??= transform;
        source = GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.loop = false;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instanceSlot.Value, this)) instanceSlot.Value = null;
    }

    protected override void Start()
    {
        if (loadAllSoundsAtStart) LoadAllSounds("");
        if (soundToggle is not null) soundToggle.onValueChanged.AddListener(ToggleSound);
        else Debug.LogWarning(TAG + " soundToggle NULL");
        if (!string.IsNullOrEmpty(soundIntro) && isOn && (MusicIsOn?.Invoke() ?? true)) Play(soundIntro);
    }

    public void ToggleSound(bool on)
    {
        if (on) Play("sfx_click");
    }

    public void UIPlay(string fileName) => Play(fileName);

    public static void Play(string fileName)
    {
        var sm = instance;
        if (sm is null || string.IsNullOrEmpty(fileName) || !sm.isOn) return;
        if (!allSounds.TryGetValue(fileName, out var clip))
        {
            var missing = missingSlot.Value ??= new HashSet<string>(StringComparer.Ordinal);
            if (missing.Contains(fileName)) return;
            clip = EngineContext.Current.AudioClips.Load(sm.soundPath + "/" + fileName);
            if (clip is null)
            {
                // Said once per name: a missing click would otherwise fill the log on every press.
                missing.Add(fileName);
                Debug.LogWarning(TAG + " There is no sound file with the name [" + fileName + "] in any of the Resources folders.\n Check that the spelling of the fileName (without the extension) is correct or if the file exists in under a Resources folder");
                return;
            }
            allSounds[fileName] = clip;
        }
        PlayTemp(clip, false, Vector3.zero);
    }

    /// <summary>Adds every clip of a content folder under its own name; an empty path means the sound folder.</summary>
    public static void LoadAllSounds(string path)
    {
        var sm = instance;
        if (string.IsNullOrEmpty(path)) path = sm?.soundPath ?? "Sounds";
        var ctx = EngineContext.Current;
        var dir = ctx.Content.PathOf(path);
        var names = Directory.Exists(dir)
            ? Directory.EnumerateFiles(dir).Where(f => f.EndsWith(".wav", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase))
                .Select(Path.GetFileNameWithoutExtension).Distinct().OrderBy(n => n, StringComparer.Ordinal).ToList()
            : new List<string?>();
        int added = 0;
        foreach (var n in names)
        {
            if (string.IsNullOrEmpty(n) || allSounds.ContainsKey(n)) continue;
            if (ctx.AudioClips.Load(path + "/" + n) is { } clip) { allSounds[n] = clip; added++; }
        }
        if (names.Count == 0) Debug.LogError("[LoadAllSounds] " + path + " is not correct!?");
    }

    /// <summary>
    /// Whether one more copy of <paramref name="clip"/> may start now: fewer than the limit still sounding,
    /// and none started this very frame (two copies in step only sound louder, never fuller).
    /// </summary>
    private static bool TakeVoice(SoundManager sm, AudioClip clip)
    {
        var all = voicesSlot.Value ??= new Dictionary<AudioClip, List<(int, float)>>();
        if (!all.TryGetValue(clip, out var started)) all[clip] = started = new List<(int, float)>();
        float now = Time.unscaledTime;
        int frame = Time.frameCount;
        started.RemoveAll(v => now - v.time >= clip.length);
        if (started.Count >= Math.Max(1, sm.maxVoicesPerSound) || started.Any(v => v.frame == frame)) return false;
        started.Add((frame, now));
        return true;
    }

    public static void PlayTemp(AudioClip clip, bool setPos, Vector3 pos)
    {
        var sm = instance;
        if (sm is null || !TakeVoice(sm, clip)) return;
        var player = soundObjList.FirstOrDefault(s => s.IsAlive && s.clip == clip && !s.isPlaying)
                     ?? soundObjList.FirstOrDefault(s => s.IsAlive && !s.isPlaying);
        if (player is null)
        {
            sm.source!.volume = sm.soundVolume;
            sm.source.PlayOneShot(clip);
            return;
        }
        if (setPos) player.transform.position = pos;
        player.volume = sm.soundVolume;
        player.PlayOneShot(clip);
    }

    /// <summary>Plays on an object of its own that goes away when the clip ends.</summary>
    public static void PlayClipAt(AudioClip clip, bool setPos, Vector3 pos)
    {
        var sm = instance;
        if (sm is null || !TakeVoice(sm, clip)) return;
        var go = new GameObject("TempAudio - " + clip.name, sm.parrentTransform);
        if (setPos) go.transform.position = pos;
        var a = go.AddComponent<AudioSource>();
        a.playOnAwake = false;
        a.volume = sm.soundVolume;
        a.PlayOneShot(clip);
        Destroy(go, clip.length);
    }

    public void InitSoundObjTempList()
    {
        for (int i = 0; i < soundObjTempList; i++)
        {
            var go = new GameObject("SoundObj", transform);
            var a = go.AddComponent<AudioSource>();
            a.playOnAwake = false;
            soundObjList.Add(a);
        }
    }

    public void TestComboSound()
    {
        foreach (var clip in allSounds.Values) PlayTemp(clip, false, Vector3.zero);
    }
}
