using System.Globalization;
using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.World.Grid;
using Farm.Game.Data;

namespace Farm.Game.World.Taps;

/// <summary>
/// The small box beside the pointer while it rests on a farm object: the object's name, what it is doing and
/// the time left. It asks the object every frame (the answer is plain values) and writes its text only when
/// the object, its state or the shown second changes, so a pointer resting on a growing field costs nothing.
/// A held button (a drag, a pan), a placement or the interface under the pointer puts it away.
/// </summary>
public sealed class FarmTooltip : MonoBehaviour
{
    public const string TimeLeftText = "Time left";

    public RectTransform? panel;
    public Text? txtTitle;
    public Text? txtState;
    /// <summary>Where the box's top-left corner sits from the pointer, in screen pixels.</summary>
    public Vector2 offset = new(26, -30);
    /// <summary>The box around the longer line, in canvas units.</summary>
    public float padding = 44;
    public float minWidth = 220;
    /// <summary>True while the box must stay away whatever is under the pointer (a building being placed); set by the layout.</summary>
    public Func<bool>? hideWhile;

    private readonly Vector3[] corners = new Vector3[4];
    private Collider2D? target;
    private readonly List<IHoverTip> sources = new();
    private HoverTip shown;
    private bool hasShown;
    private bool shownVietnamese;

    /// <summary>What the box says now, for tests and tools; empty while it is away.</summary>
    public string Shown => panel is not null && panel.gameObject.ActiveSelf ? (txtTitle?.text ?? "") + "\n" + (txtState?.text ?? "") : "";

    protected override void Start() => panel?.gameObject.SetActive(false);

    protected override void LateUpdate()
    {
        var input = EngineContext.Current.Input;
        bool busy = !input.pointerPresent || input.GetMouseButton(0) || input.GetMouseButton(1) || input.GetMouseButton(2)
            || (hideWhile?.Invoke() ?? false);
        var under = busy ? null : FarmPointer.Hovered;
        if (!ReferenceEquals(under, target)) Retarget(under);

        var tip = default(HoverTip);
        bool any = false;
        for (int i = 0; i < sources.Count && !any; i++)
        {
            tip = default;
            tip.secondsLeft = -1;
            if (sources[i] is Behaviour b && (b.destroyed || !b.isActiveAndEnabled)) continue;
            any = sources[i].GetTip(ref tip);
        }
        if (!any || tip.title is null)
        {
            Away();
            return;
        }
        if (!hasShown || !tip.SameAs(shown) || shownVietnamese != Util.isVietnamese) Write(tip);
        Place(input.mousePosition);
    }

    private void Retarget(Collider2D? under)
    {
        target = under;
        sources.Clear();
        hasShown = false;
        for (var t = under?.transform; t is not null; t = t.parent)
        {
            var found = t.gameObject.GetComponents<IHoverTip>();
            if (found.Length == 0) continue;
            sources.AddRange(found);
            break;
        }
    }

    private void Away()
    {
        hasShown = false;
        if (panel is not null && panel.gameObject.ActiveSelf) panel.gameObject.SetActive(false);
    }

    private void Write(in HoverTip tip)
    {
        shown = tip;
        hasShown = true;
        shownVietnamese = Util.isVietnamese;
        string title = tip.titleIsKey ? WorldServices.GetName(tip.title) : tip.title;
        string state = tip.state.Length == 0 ? "" : string.Format(CultureInfo.InvariantCulture, WorldServices.GetName(tip.state), tip.what ?? "", tip.count);
        if (tip.secondsLeft >= 0)
        {
            string time = WorldServices.GetName(TimeLeftText) + ": " + (tip.secondsLeft > 0 ? Util.ConvertTime(tip.secondsLeft).TrimEnd() : "0s");
            state = state.Length == 0 ? time : state + "\n" + time;
        }
        if (txtTitle is not null) txtTitle.text = title;
        if (txtState is not null)
        {
            txtState.text = state;
            txtState.gameObject.SetActive(state.Length > 0);
        }
        if (panel is null) return;
        float width = Math.Max(txtTitle?.preferredWidth ?? 0, txtState?.preferredWidth ?? 0) + padding;
        float lines = 1 + (state.Length == 0 ? 0 : 1 + Count(state, '\n'));
        panel.sizeDelta = new Vector2(Math.Max(minWidth, width), 30 + lines * 40);
        if (!panel.gameObject.ActiveSelf) panel.gameObject.SetActive(true);
    }

    private static int Count(string s, char c)
    {
        int n = 0;
        foreach (var ch in s) if (ch == c) n++;
        return n;
    }

    /// <summary>Beside the pointer, turned to its other side where the window's edge would cut it.</summary>
    private void Place(Vector2 pointer)
    {
        if (panel is null) return;
        var screen = EngineContext.Current.Screen;
        // Corners into a kept array: the rect's own WorldRect builds a new one each call.
        panel.GetWorldCorners(corners);
        var size = new Vector2(Math.Abs(corners[2].x - corners[0].x), Math.Abs(corners[2].y - corners[0].y));
        float x = pointer.x + offset.x, y = pointer.y + offset.y;
        if (x + size.x > screen.width) x = pointer.x - offset.x - size.x;
        if (y - size.y < 0) y = pointer.y - offset.y + size.y;
        var at = new Vector3(Math.Max(0, x), Math.Min(screen.height, y), 0);
        if (panel.position != at) panel.position = at;
    }
}
