using Farm.Engine;
using Farm.Game.Audio;
using Farm.Game.UI.Animation;
using Farm.Game.UI.Manager;

namespace Farm.Game.UI.Popups;

/// <summary>The keys of the farm and what each one does, opened from the settings.</summary>
public class UIKeyList : MonoBehaviour, IClosablePopup
{
    /// <summary>Each row: the key as printed on its cap, and what it does (both catalogue keys).</summary>
    public static readonly (string cap, string does)[] Rows =
    {
        ("B", "Open the barn"),
        ("S", "Open the shop (hold to move the view down)"),
        ("O", "Open the orders"),
        ("G", "Open the gift"),
        ("Space", "Collect what is ready under the pointer"),
        ("1 - 9", "Pick a seed in the planting popup; hold it over the fields"),
        ("+  /  -", "Zoom in and out"),
        ("Arrows  /  W A S D", "Move the view"),
        ("R  /  Enter", "Turn and place a building being placed"),
        ("Esc", "Close what is on top, or go back"),
        ("F11", "Full screen on and off"),
        ("F12", "Save a screenshot"),
    };

    public const string PressAgainText = "The key that opened a window closes it again.";

    public UIAnimation? uIAnimation;
    public Button? btnClose;

    protected override void Awake()
    {
        uIAnimation ??= GetComponent<UIAnimation>();
        btnClose?.onClick.AddListener(Hide);
    }

    public bool IsShown => uIAnimation is { Status: UIAnimStatus.IsShow or UIAnimStatus.IsAnimationShow };

    public void Show()
    {
        transform.SetAsLastSibling();
        SoundManager.Play("sfxOpenPopup");
        uIAnimation?.Show();
    }

    public void Hide() => uIAnimation?.Hide();
}
