using Farm.Engine;
using Farm.Game.Audio;
using Farm.Game.UI.Animation;
using Farm.Game.UI.Manager;
using Farm.Game.UI.Routing;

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
    /// <summary>The caps' labels, one per row of <see cref="Rows"/>.</summary>
    public Text[] capTexts = Array.Empty<Text>();

    protected override void Awake()
    {
        uIAnimation ??= GetComponent<UIAnimation>();
        btnClose?.onClick.AddListener(Hide);
    }

    public bool IsShown => uIAnimation is { Status: UIAnimStatus.IsShow or UIAnimStatus.IsAnimationShow };

    public void Show()
    {
        // A letter or F11 reads the same in every language; "Space" and the arrows do not.
        for (int i = 0; i < capTexts.Length && i < Rows.Length; i++) capTexts[i].text = GameServices.GetName(Rows[i].cap);
        transform.SetAsLastSibling();
        SoundManager.Play("sfxOpenPopup");
        uIAnimation?.Show();
    }

    public void Hide() => uIAnimation?.Hide();
}
