/*
 * Shows achievement goals as a scrolling list of pooled rows, opened through the popup router.
 * Opening rebuilds the rows from the tracker's goals, returns the scroll to the top and starts the
 * show animation. While the component is enabled, an update event makes the existing rows read
 * their goals again. Each row keeps a reference to its goal, so a refresh needs no new lookup.
 */
using System.Globalization;
using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.UI.Animation;
using Farm.Game.UI.Localisation;
using Farm.Game.UI.Routing;

namespace Farm.Game.Progression;

/// <summary>One goal in the achievements list: its tier, its progress towards the next and what that pays.</summary>
public class ItemAchievement : MonoBehaviour
{
    public Image? icon;
    public Text? txtName;
    public Text? txtDes;
    public Text? txtTier;
    public Image? fill;
    public Text? txtProgress;
    public Text? txtExp;
    public Text? txtDiamond;
    public AchievementData? data;

    public void FillData(AchievementData goal)
    {
        data = goal;
        if (icon is not null)
        {
            icon.sprite = goal.icon;
            // With no sprite the image turns fully transparent, so no blank white square shows.
            icon.color = goal.icon is null ? new Color(1, 1, 1, 0) : Color.white;
        }
        // A target of zero or less becomes 1, which keeps the division for the bar valid.
        int count = goal.countAchire, target = Math.Max(1, goal.maxAchire);
        if (txtName is not null) txtName.text = goal.GetName;
        if (txtDes is not null) txtDes.text = goal.GetDes;
        if (txtTier is not null) txtTier.text = LanguegesAsset.GetName("Tier") + " " + (goal.level + 1).ToString(CultureInfo.InvariantCulture);
        // The cast avoids integer division: 3 of 12 fills 0.25. A count of 15 of 12 stops at a
        // full bar, while the text still gets the unclamped count.
        if (fill is not null) fill.fillAmount = Mathf.Clamp01(count / (float)target);
        if (txtProgress is not null) txtProgress.text = Util.Convert((double)count) + "/" + Util.Convert((double)target);
        if (txtExp is not null) txtExp.text = "+" + goal.getExp.ToString(CultureInfo.InvariantCulture);
        if (txtDiamond is not null) txtDiamond.text = "+" + goal.getDiamond.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>The list of achievements, opened from the main house; it follows the counters while it is up.</summary>
public class UIAchievement : MonoBehaviour, IRoutedPopup
{
    public UIAnimation? uIAnimation;
    public Button? btnClose;
    public RectTransform? content;
    public ScrollRect? scroll;
    public Prefab<ItemAchievement>? itemAchievement;

    private readonly List<ItemAchievement> items = new();

    public IReadOnlyList<ItemAchievement> Items => items;
    public bool IsOpen => uIAnimation is { Status: UIAnimStatus.IsShow or UIAnimStatus.IsAnimationShow };

    protected override void Awake()
    {
        uIAnimation ??= GetComponent<UIAnimation>();
        btnClose?.onClick.AddListener(Hide);
        PopupRouter.Register(RoutedPopup.Achievement, this);
    }

    protected override void OnDestroy() => PopupRouter.Unregister(RoutedPopup.Achievement, this);

    /// <summary>
    /// Updates posted while disabled are missed here; the refill in Show makes up for them.
    /// </summary>
    protected override void OnEnable() => this.RegisterListener(EventID.OnUpdateAchie, OnUpdateAchieHandle);

    protected override void OnDisable() => EventDispatcher.Instance?.RemoveListener(EventID.OnUpdateAchie, OnUpdateAchieHandle);

    private void OnUpdateAchieHandle(object? _) => Refresh();

    void IRoutedPopup.Show(object? payload) => Show();

    public void Show()
    {
        transform.SetAsLastSibling();
        Fill();
        if (scroll is not null) scroll.verticalNormalizedPosition = 1;
        uIAnimation?.Show();
    }

    public void Hide() => uIAnimation?.Hide();

    private void Fill()
    {
        if (content is null || itemAchievement is null) return;
        // Old rows go back to the pool before the list is cleared and refilled, so items holds
        // just the rows now under content.
        PoolManager.RecycleAll(content);
        items.Clear();
        foreach (var goal in AchievementTracker.Asset?.list ?? new List<AchievementData>())
        {
            var item = PoolManager.Spawn<ItemAchievement>(itemAchievement, content);
            item.transform.localScale = Vector3.one;
            item.FillData(goal);
            items.Add(item);
        }
    }

    /// <summary>
    /// Rewrites the rows in place, keeping their order and the scroll position; goals added to the
    /// tracker's list appear only after the next Fill.
    /// </summary>
    private void Refresh()
    {
        foreach (var i in items)
            if (i.data is not null) i.FillData(i.data);
    }
}
