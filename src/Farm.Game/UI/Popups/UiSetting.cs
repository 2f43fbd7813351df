using Farm.Engine;
using Farm.Game.Audio;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.UI.Animation;
using Farm.Game.UI.Manager;
using Farm.Game.UI.Routing;

namespace Farm.Game.UI.Popups;

/// <summary>
/// Settings: music and sound switches with their volumes, vibration, fullscreen, interface size and
/// language. Every choice is kept in the preference store and applied again at the next start. The store
/// page and the feedback mail open only from here.
/// </summary>
public class UiSetting : MonoBehaviour, IClosablePopup
{
    public const string ScaleKey = "UiScale";
    public const string LanguageKey = "Language";
    public static readonly int[] ScaleChoices = { 90, 100, 115 };
    public const string FrameRateKey = "FrameRate";
    /// <summary>Frame caps the player can choose; 0 is unlimited.</summary>
    public static readonly int[] FrameRateChoices = { 30, 60, 0 };

    public UIAnimation? uIAnimation;
    public UIToggle? musicToggle;
    public UIToggle? soundToggle;
    public UIVibrate? vibrateToggle;
    public UIToggle? fullScreenToggle;
    public UISlider? musicVolume;
    public UISlider? soundVolume;
    /// <summary>One toggle per entry of <see cref="ScaleChoices"/>.</summary>
    public Toggle[] scaleToggles = Array.Empty<Toggle>();
    /// <summary>One toggle per entry of <see cref="FrameRateChoices"/>.</summary>
    public Toggle[] frameRateToggles = Array.Empty<Toggle>();
    public Toggle? englishToggle;
    public Toggle? vietnameseToggle;
    public Button? btnRate;
    public Button? btnMail;
    public Button? btnExit;
    public Button? btnSaveFile;
    /// <summary>Export and import of the farm, opened over the settings.</summary>
    public UISaveFile? saveFile;
    public Button? btnClose;
    public Button? versionButton;
    /// <summary>Opens the list of the farm's keys.</summary>
    public Button? btnKeys;
    public UIKeyList? keyList;
    public Text? txtVersion;
    /// <summary>The debug switch, visible only in debug mode.</summary>
    public Toggle? debugToggle;
    public CanvasScaler? canvasScaler;
    public string rateUrl = "https://play.example.org/store/apps/sunpatch-farm";
    public string mailUrl = "mailto:support@example.org?subject=Farm%20feedback";

    protected override void Awake()
    {
        uIAnimation ??= GetComponent<UIAnimation>();
        btnRate?.onClick.AddListener(Btn_Rate_Click);
        btnMail?.onClick.AddListener(Btn_Mail_Click);
        btnExit?.onClick.AddListener(Btn_Exit_Click);
        btnSaveFile?.onClick.AddListener(() => saveFile?.ShowFile());
        btnClose?.onClick.AddListener(Hide);
        versionButton?.onClick.AddListener(GameServices.RegisterSecretTap);
        btnKeys?.onClick.AddListener(() => keyList?.Show());
        ApplyStored();
    }

    protected override void Start()
    {
        if (txtVersion is not null) txtVersion.text = GameServices.VersionDetail;
        musicToggle?.OnChangedAction(_ => { });
        soundToggle?.OnChangedAction(GameServices.ToggleSound);
        fullScreenToggle?.OnChangedAction(on => Screen.fullScreen = on);
        musicVolume?.OnChangedAction(v => { if (MusicManager.instance is { } m) { m.maxVolume = v; if (MusicManager.IsOn && MusicManager.AudioSourceReal is { } s) s.volume = v; } });
        soundVolume?.OnChangedAction(GameServices.SetSoundVolume);
        for (int i = 0; i < scaleToggles.Length && i < ScaleChoices.Length; i++)
        {
            int percent = ScaleChoices[i];
            scaleToggles[i].SetIsOnWithoutNotify(StoredScale == percent);
            scaleToggles[i].onValueChanged.AddListener(on => { if (on) ChooseScale(percent); });
        }
        for (int i = 0; i < frameRateToggles.Length && i < FrameRateChoices.Length; i++)
        {
            int fps = FrameRateChoices[i];
            frameRateToggles[i].SetIsOnWithoutNotify(StoredFrameRate == fps);
            frameRateToggles[i].onValueChanged.AddListener(on => { if (on) ChooseFrameRate(fps); });
        }
        englishToggle?.SetIsOnWithoutNotify(!Util.isVietnamese);
        vietnameseToggle?.SetIsOnWithoutNotify(Util.isVietnamese);
        englishToggle?.onValueChanged.AddListener(on => { if (on) ChooseLanguage(false); });
        vietnameseToggle?.onValueChanged.AddListener(on => { if (on) ChooseLanguage(true); });
    }

    /// <summary>Applies what the store holds: interface size, fullscreen, volumes, sound switch.</summary>
    public void ApplyStored()
    {
        if (canvasScaler is not null) canvasScaler.userScale = StoredScale / 100f;
        UiScale.Set(StoredScale / 100f);
        Application.frameRateChoice = StoredFrameRate;
        if (fullScreenToggle?.toggle is { isOn: true } && !Screen.fullScreen) Screen.fullScreen = true;
        if (MusicManager.instance is { } m && musicVolume is not null) m.maxVolume = musicVolume.Value;
        if (soundVolume is not null) GameServices.SetSoundVolume(soundVolume.Value);
        if (soundToggle is not null) GameServices.ToggleSound(soundToggle.isOn);
    }

    public static int StoredScale
    {
        get
        {
            int v = PlayerPrefs.GetInt(ScaleKey, 100);
            // A value outside the list, such as 120, reads as 100, so that one of the listed sizes
            // is still shown as selected.
            return Array.IndexOf(ScaleChoices, v) >= 0 ? v : 100;
        }
    }

    /// <summary>The stored frame cap; 60 when nothing (or something unknown) is stored.</summary>
    public static int StoredFrameRate
    {
        get
        {
            int v = PlayerPrefs.GetInt(FrameRateKey, 60);
            return Array.IndexOf(FrameRateChoices, v) >= 0 ? v : 60;
        }
    }

    public void ChooseFrameRate(int fps)
    {
        PlayerPrefs.SetInt(FrameRateKey, fps);
        Application.frameRateChoice = fps;
    }

    public void ChooseScale(int percent)
    {
        PlayerPrefs.SetInt(ScaleKey, percent);
        if (canvasScaler is not null) canvasScaler.userScale = percent / 100f;
        UiScale.Set(percent / 100f);
    }

    public void ChooseLanguage(bool vietnamese)
    {
        PlayerPrefs.SetString(LanguageKey, vietnamese ? "vi" : "en");
        LanguegesAsset.SetLanguage(vietnamese);
    }

    public void Show()
    {
        // F11 changes the window behind the settings' back; the switch (and its stored choice) follows it.
        if (fullScreenToggle?.toggle is { } full && full.isOn != Screen.fullScreen)
        {
            full.SetIsOnWithoutNotify(Screen.fullScreen);
            // The silent set above skips all listeners, including the one that writes
            // Screen.fullScreen. Calling the handler directly still updates the on/off objects and
            // saves the choice, without setting the window mode again.
            fullScreenToggle.OnValueChanged(Screen.fullScreen);
        }
        transform.SetAsLastSibling();
        uIAnimation?.Show();
    }

    public void Hide() => uIAnimation?.Hide();

    public void Btn_Exit_Click()
    {
        this.PostEvent(EventID.OnShowExit);
        Hide();
    }

    public void Btn_Rate_Click() => GameServices.OpenUrl(rateUrl);

    public void Btn_Mail_Click() => GameServices.OpenUrl(mailUrl);
}
