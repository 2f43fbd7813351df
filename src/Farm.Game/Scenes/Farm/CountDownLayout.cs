/*
 * Builds the countdown popup in code: a world-space canvas holding a shadow, a panel and a tail,
 * with a title, a time bar and two buttons on the panel. Create makes the picture parts first,
 * then adds UICountDown and hands it the ones it will drive. The texts start empty and the popup
 * is returned switched off, so whoever uses it has to fill it and activate it.
 */
using Farm.Engine;
using Farm.Game.Data;
using Farm.Game.Production.Timers;
using static Farm.Game.Scenes.UiKit;

namespace Farm.Game.Scenes.Farm;

/// <summary>The countdown popup over a farm object, laid out on its own small world-space canvas.</summary>
public static class CountDownLayout
{
    /// <summary>World units per canvas unit: the 460-unit panel is a little over four cells wide.</summary>
    public const float Scale = 0.0095f;

    public static UICountDown Create(Transform? parent)
    {
        var go = new GameObject("UICountDown", parent, isUi: true);
        go.SetActive(false);
        var rt = (RectTransform)go.transform;
        rt.sizeDelta = new Vector2(460, 300);
        rt.pivot = new Vector2(0.5f, 0);
        rt.localScale = new Vector3(Scale, Scale, 1);
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        canvas.sortingLayerName = "Middle";

        // The panel pops from its tail, which points at the object.
        var body = Rect(rt, "Body", Vector2.zero, Vector2.one, new Vector2(0.5f, 0), Vector2.zero, Vector2.zero);
        Image(Rect(body, "Shadow", Vector2.zero, Vector2.one, new Vector2(0.5f, 0.5f), new Vector2(0, -8), new Vector2(30, 30)), "shadow_soft", new Color(0, 0, 0, 0.35f));
        // The panel gives up 28 of the 300 units and moves up by half of that, so it covers 28 to
        // 300 and leaves a strip at the bottom for the tail.
        var panel = Rect(body, "Panel", Vector2.zero, Vector2.one, new Vector2(0.5f, 0.5f), new Vector2(0, 14), new Vector2(0, -28));
        Image(panel, "panel", raycast: true);
        var tail = Icon(body, "Tail", "tooltip_tail", new Vector2(0.5f, 0), new Vector2(0, 8), 44);
        tail.rectTransform.pivot = new Vector2(0.5f, 1);
        tail.color = Color.Hex("#FBEFD5");
        // Only x survives from Icon's placement. With the pivot now at the top edge, y = 46 puts
        // the 44-unit tail between 2 and 46, so its upper 18 units overlap the panel.
        var tailPos = tail.rectTransform.anchoredPosition;
        tail.rectTransform.anchoredPosition = new Vector2(tailPos.x, 46);

        var title = Label(panel, "Title", "", 38, new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(400, 52), Ink, title: true);

        var bar = Bar(panel, "Bar", "bar_fill_green", new Vector2(0.5f, 1), new Vector2(28, -88), new Vector2(330, 46), out var track);
        Icon(panel, "Clock", "icon_clock", new Vector2(0.5f, 1), new Vector2(-168, -79), 64);
        var time = Label(Fill(track, "Text"), "", 28, Color.white, title: true, outline: true);

        // At 96 either side of the middle and 172 wide, the two buttons leave a gap of 20 units
        // between them.
        var diamond = Button(panel, "BtnDiamond", "btn_green", "", new Vector2(0.5f, 0), new Vector2(-96, 24), new Vector2(172, 76));
        Icon(diamond.transform, "Icon", "icon_diamond", new Vector2(0, 0.5f), new Vector2(38, 3), 48);
        var price = Label(Rect(diamond.transform, "Text", Vector2.zero, Vector2.one, new Vector2(0.5f, 0.5f), new Vector2(22, 4), new Vector2(-70, -20)), "", 34, Color.white, title: true, outline: true);
        var ads = Button(panel, "BtnAds", "btn_purple", "", new Vector2(0.5f, 0), new Vector2(96, 24), new Vector2(172, 76));
        Icon(ads.transform, "Icon", "icon_video", new Vector2(0.5f, 0.5f), new Vector2(0, 3), 56);
        var hand = TutorialLayout.Hand(diamond.transform, Vector3.zero, TutorialLayout.SkipBuild);
        // The hand asks for its target through a delegate, which here returns the diamond button
        // it is parented to.
        hand.GetComponent<TutorialHand>()!.target = () => diamond;

        var popup = go.AddComponent<UICountDown>();
        popup.canvas = canvas;
        popup.body = body;
        popup.fill = bar;
        popup.txtName = title;
        popup.txtTime = time;
        popup.txtDiamond = price;
        popup.btnDiamond = diamond;
        popup.btnAds = ads;
        popup.objHandTutorial = hand;
        return popup;
    }
}
