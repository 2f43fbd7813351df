/*
 * Builds the away summary from code: a popup frame from BaseScene.Popup, a fixed stack of
 * FarmReadiness.MaxLines rows, and the UIAway component that receives each piece through its
 * fields. BaseScene calls Build while both the canvas and the managers object are inactive, so the
 * fields are filled before anything wakes. The same call adds the start-up watcher and the title
 * counter to the managers object.
 */
using Farm.Engine;
using Farm.Game.Scenes.Farm;
using Farm.Game.UI.Hud;
using Farm.Game.UI.Popups;
using static Farm.Game.Scenes.UiKit;

namespace Farm.Game.Scenes;

/// <summary>The "while you were away" popup, the watcher that opens it at start, and the window title that counts what is ready.</summary>
public static class AwayPopupLayout
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f), Top = new(0.5f, 1), Bottom = new(0.5f, 0), Left = new(0, 0.5f), Right = new(1, 0.5f);

    private const float RowHeight = 104, RowGap = 10, RowWidth = 960;

    public static UIAway Build(RectTransform container, GameObject managers)
    {
        int rows = FarmReadiness.MaxLines;
        float listHeight = rows * RowHeight + (rows - 1) * RowGap;
        var (panel, anim, close) = BaseScene.Popup(container, "UIAway", new Vector2(1080, listHeight + 360), "While you were away");
        var root = panel.parent!;
        var away = root.gameObject.AddComponent<UIAway>();
        away.uIAnimation = anim;
        away.btnClose = close;
        away.panel = panel;
        away.shadow = root.Find("Shadow") as RectTransform;
        // One RowGap comes off the base because heightPerRow counts a gap for each row while n
        // rows have only n - 1 gaps. Three rows: 364 + 3 * 114 = 706, the same as 374 + 3 * 104 +
        // 2 * 10.
        away.heightBase = 374 - RowGap;
        away.heightPerRow = RowHeight + RowGap;
        // A click anywhere but on a row's button puts the summary away: it only tells, it asks nothing.
        var backdrop = root.gameObject.AddComponent<Button>();
        backdrop.transition = Transition.None;
        backdrop.pressScale = 1;
        away.btnBackdrop = backdrop;

        away.txtAbsence = Label(panel, "Absence", "", 38, Top, new Vector2(0, -104), new Vector2(900, 56));
        var list = At(panel, "Lines", Top, new Vector2(0, -164), new Vector2(RowWidth, listHeight));
        list.pivot = new Vector2(0.5f, 1);
        for (int i = 0; i < rows; i++)
        {
            var row = Rect(list, "Line" + i, Top, Top, Top, new Vector2(0, -i * (RowHeight + RowGap)), new Vector2(RowWidth, RowHeight));
            Image(row, "panel_inner");
            var icon = Icon(row, "Icon", "icon_package", Left, new Vector2(24, 0), 84);
            // The stretched text spans x 130 to 700 of the 960-wide row: 960 - 390 = 570 wide, its
            // middle moved 65 left. The button's left edge is at 960 - 16 - 230 = 714, so a wider
            // button needs a narrower text.
            var text = Label(Rect(row, "Text", Vector2.zero, Vector2.one, Centre, new Vector2(-65, 0), new Vector2(-390, -16)), "", 38, align: TextAnchor.MiddleLeft);
            var go = Button(row, "BtnGo", "btn_blue", "Go there", Right, new Vector2(-16, 0), new Vector2(230, 84), 36);
            ((RectTransform)go.transform).pivot = new Vector2(1, 0.5f);
            away.rows.Add(new AwayRow { root = row.gameObject, icon = icon, text = text, go = go });
        }
        var ok = Button(panel, "BtnOk", "btn_green", "OK", Bottom, new Vector2(0, 40), new Vector2(280, 104), 44);
        ((RectTransform)ok.transform).pivot = new Vector2(0.5f, 0);
        away.btnOk = ok;

        managers.AddComponent<AwayOnStart>();
        managers.AddComponent<WindowTitle>().count = FarmReadiness.Tally;
        return away;
    }
}
