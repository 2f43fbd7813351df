using Farm.Engine;
using Farm.Game.Data;
using Farm.Game.UI.Animation;
using Farm.Game.UI.Manager;
using Farm.Game.UI.Routing;

namespace Farm.Game.UI.Popups;

/// <summary>"Leave the farm?" Yes thanks the player and quits a second later.</summary>
public class UiExit : MonoBehaviour, IClosablePopup
{
    public UIAnimation? uIAnimation;
    public GameObject? objThank;
    public Button? btnYes;
    public Button? btnNo;

    /// <summary>True once Yes was pressed (the quit is on its way).</summary>
    public bool Quitting { get; private set; }

    protected override void Awake()
    {
        uIAnimation ??= GetComponent<UIAnimation>();
        btnYes?.onClick.AddListener(Btn_Yes_Click);
        btnNo?.onClick.AddListener(Hide);
    }

    public void Show()
    {
        transform.SetAsLastSibling();
        objThank?.SetActive(false);
        uIAnimation?.Show();
    }

    public void Hide()
    {
        // Once Yes was said, closing the thanks (its X, Escape) is a wish to be gone: it quits at once.
        if (Quitting) { Tween.Kill(this); DelayQuit(); return; }
        uIAnimation?.Hide();
    }

    public void Btn_Yes_Click()
    {
        if (Quitting) return;
        Quitting = true;
        objThank?.SetActive(true);
        GameServices.ShowFullNormal(() =>
        {
            var user = DataManager.UserData;
            GameServices.LogEvent("exit_game", new Dictionary<string, object>
            {
                ["level"] = PlayerPrefSave.Level,
                ["time"] = user?.TotalTimePlay ?? 0L,
                ["total_coin"] = PlayerPrefSave.Coin,
                ["total_diamond"] = PlayerPrefSave.Diamond,
            });
            QuitSoon();
        }, () =>
        {
            GameServices.LogEvent("ShowFullNormal_fail", new Dictionary<string, object> { ["action"] = "Exit Game" });
            // The player said yes: a failed advert must not keep them in the game.
            QuitSoon();
        });
    }

    // Real time: the quit must come even while the game is paused.
    private void QuitSoon() => Tween.DelayedCall(1f, DelayQuit, unscaled: true).SetTarget(this);

    public void DelayQuit() => Application.Quit();
}
