/*
 * Checks scrolling, clipping and the automatic layout groups. ListFixture builds a scrollable list
 * whose content is sized by its own layout, and the scroll tests drive it with drags, taps and the
 * wheel; the row and grid tests build their own scenes. Layout is worked out during a frame, so
 * RunFrame must come between building or changing children and reading their rects. Scrolling down
 * raises the content's anchoredPosition.y from 0 at the top to 800 at the end, while
 * verticalNormalizedPosition falls from 1 to 0.
 */
namespace Farm.Engine.Tests.UI;

public class ScrollAndLayoutTests
{
    /// <summary>A 400x400 clipped viewport at the screen centre (y 340..740) holding ten 120-high buttons in a fitted vertical list.</summary>
    private sealed class ListFixture : IDisposable
    {
        public readonly UiFixture F = new();
        public readonly ScrollRect Scroll;
        public readonly RectTransform Content;
        public readonly List<string> Clicks = new();

        public ListFixture()
        {
            var view = UiFixture.Panel(F.Canvas.transform, "viewport", Vector2.zero, new Vector2(400, 400));
            view.gameObject.AddComponent<RectMask2D>();
            Scroll = view.gameObject.AddComponent<ScrollRect>();
            Scroll.horizontal = false;
            Content = (RectTransform)new GameObject("content", view.transform, isUi: true).transform;
            // Anchored across the viewport's top edge with the pivot on that edge, so the width
            // follows the viewport and added height grows downwards. An anchoredPosition.y of 0
            // therefore means scrolled to the top.
            Content.Set(new Vector2(0, 1), Vector2.one, new Vector2(0.5f, 1), Vector2.zero, Vector2.zero);
            var vlg = Content.gameObject.AddComponent<VerticalLayoutGroup>();
            // Keeps the cells at their preferred 120. The fitter below then gives the content the
            // sum of its cells, 10 x 120 = 1200.
            vlg.childForceExpandHeight = false;
            Content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
            Scroll.content = Content;
            for (int i = 0; i < 10; i++)
            {
                // The 10 x 10 size is only a placeholder that the layout group overwrites with 400
                // x 120.
                var cell = UiFixture.Panel(Content, "cell" + i, Vector2.zero, new Vector2(10, 10));
                cell.gameObject.AddComponent<LayoutElement>().preferredHeight = 120;
                var name = cell.gameObject.name;
                cell.gameObject.AddComponent<Button>().onClick.AddListener(() => Clicks.Add(name));
            }
            // Runs the first layout, so tests start with cells in place and the scroll range
            // known.
            F.Host.RunFrame();
        }

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void Fitted_vertical_list_stacks_cells_from_the_top_at_full_width()
    {
        using var l = new ListFixture();
        Assert.Equal(1200, l.Content.rect.height, 2);
        for (int i = 0; i < 10; i++)
        {
            var r = ((RectTransform)l.Content.GetChild(i)).WorldRect;
            // World y points up and the viewport's top is 740, so cell0 has its bottom at 620 and
            // later cells continue below the visible area.
            Assert.Equal(new Rect(760, 740 - 120 * (i + 1), 400, 120), r);
        }
        Assert.Equal(1, l.Scroll.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void Drag_scrolls_without_clicking_then_inertia_carries_on_and_decelerates()
    {
        using var l = new ListFixture();
        // The press lands on a cell, but the movement turns it into a drag, so the cell's button
        // must not fire.
        l.F.Host.Drag(UiFixture.Screen(0, -150), UiFixture.Screen(0, 50), seconds: 0.1f);
        Assert.Empty(l.Clicks);
        float afterRelease = l.Content.anchoredPosition.y;
        // The finger travels 200 pixels, so anything beyond that comes from gliding after the
        // release.
        Assert.True(afterRelease > 200, $"content moved {afterRelease}");
        Assert.True(l.Scroll.velocity.y > 100);

        float v0 = l.Scroll.velocity.y;
        l.F.Host.RunSeconds(0.5f);
        Assert.True(l.Content.anchoredPosition.y > afterRelease + 10, "keeps gliding after release");
        // After half a second the speed must have dropped by at least half without having stopped.
        // After five more it has to be exactly zero, not merely small.
        Assert.InRange(l.Scroll.velocity.y, 0.01f, v0 * 0.5f);
        l.F.Host.RunSeconds(5);
        Assert.Equal(0, l.Scroll.velocity.y);
        // The furthest scroll is the content height less the viewport, 1200 - 400 = 800.
        Assert.InRange(l.Content.anchoredPosition.y, 0, 800.01f);   // never past the last cell once at rest
    }

    [Fact]
    public void Pulling_past_the_top_springs_back_to_the_edge()
    {
        using var l = new ListFixture();
        // The list is already at its top, so pulling down 300 drags it out of bounds and the
        // offset turns negative.
        l.F.Host.Drag(UiFixture.Screen(0, 0), UiFixture.Screen(0, -300), seconds: 0.5f);
        float pulled = l.Content.anchoredPosition.y;
        Assert.InRange(pulled, -299, -20);                 // rubber band: less than the finger moved
        l.F.Host.RunSeconds(1f);
        Assert.Equal(0, l.Content.anchoredPosition.y, 1);
        Assert.Equal(1, l.Scroll.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void A_short_tap_on_a_cell_still_clicks_and_the_wheel_scrolls_within_bounds()
    {
        using var l = new ListFixture();
        // World y 690 lies inside cell0, which spans 620..740. A press without movement must still
        // reach the button although the scroll view also listens for drags.
        l.F.Host.Tap(UiFixture.Screen(0, 150));
        Assert.Equal(new[] { "cell0" }, l.Clicks);

        // Turns the wheel far enough to run into the end, where the offset must stop at 800
        // without overshooting.
        for (int i = 0; i < 30; i++) l.F.Host.Wheel(UiFixture.Screen(0, 0), -1);
        Assert.Equal(800, l.Content.anchoredPosition.y, 1);
        Assert.Equal(0, l.Scroll.verticalNormalizedPosition, 3);
        // Setting the normalised position moves the content at once, without a frame: half of the
        // 800 range is 400.
        l.Scroll.verticalNormalizedPosition = 0.5f;
        Assert.Equal(400, l.Content.anchoredPosition.y, 1);
    }

    [Fact]
    public void Cells_outside_the_viewport_are_clipped_and_cannot_be_tapped()
    {
        using var l = new ListFixture();
        // This is world y 290, under the viewport's lower edge at 340. It is 450 below the list's
        // top, within the 360..480 span of the button named cell3, so only the mask keeps the tap
        // from it.
        l.F.Host.Tap(UiFixture.Screen(0, -250));           // where cell 4 is, below the viewport
        Assert.Empty(l.Clicks);
        Assert.False(l.F.Host.Input.IsPointerOverUI);
        // Drawing: every cell is drawn under the viewport's clip (top-left origin: y 340..740).
        var clipped = l.F.Backend.DrawClips.Skip(1).ToList();
        Assert.All(clipped, c => Assert.Equal(new RectInt(760, 340, 400, 400), c));
        // The first draw is the viewport's own panel: the mask clips its children, not the graphic
        // it sits on.
        Assert.Null(l.F.Backend.DrawClips[0]);
    }

    [Fact]
    public void Horizontal_group_shares_spare_width_by_flexible_size_and_aligns_height()
    {
        using var f = new UiFixture();
        var row = UiFixture.Rect(f.Canvas.transform, "row", Vector2.zero, new Vector2(1000, 200));
        var h = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        h.padding = new RectOffset(10, 10, 20, 20);
        h.spacing = 20;
        // With forced expansion off, spare width goes only to children with a flexible size. The
        // spare is 980 - 100 - 20 - 100 = 760, and b takes it on top of its preferred 100.
        h.childForceExpandWidth = false;
        h.childForceExpandHeight = false;
        h.childAlignment = TextAnchor.MiddleCenter;
        var a = UiFixture.Rect(row, "a", Vector2.zero, Vector2.zero);
        var la = a.gameObject.AddComponent<LayoutElement>(); la.preferredWidth = 100; la.preferredHeight = 50;
        var b = UiFixture.Rect(row, "b", Vector2.zero, Vector2.zero);
        var lb = b.gameObject.AddComponent<LayoutElement>(); lb.preferredWidth = 100; lb.flexibleWidth = 1; lb.preferredHeight = 300;
        var hidden = UiFixture.Rect(row, "hidden", Vector2.zero, Vector2.zero);
        // An inactive child must take neither a slot nor a spacing gap in the first layout.
        hidden.gameObject.SetActive(false);
        f.Host.RunFrame();

        // Row spans x 460..1460, y 440..640. Inner width 980: a 100, spacing 20, b takes the remaining 860.
        Assert.Equal(new Rect(470, 515, 100, 50), a.WorldRect);
        Assert.Equal(new Rect(590, 460, 860, 160), b.WorldRect);   // taller than the row: clamped to the inner height

        hidden.gameObject.SetActive(true);                          // layout reruns when a child appears
        f.Host.RunFrame();
        // The new child has no width of its own but brings one more 20-pixel gap, which comes out
        // of b's flexible share.
        Assert.Equal(860 - 20, b.WorldRect.width, 2);
    }

    [Fact]
    public void Grid_fills_rows_of_fitting_columns_from_the_top_left()
    {
        using var f = new UiFixture();
        var area = UiFixture.Rect(f.Canvas.transform, "grid", Vector2.zero, new Vector2(350, 400));   // x 785..1135, top 740
        var g = area.gameObject.AddComponent<GridLayoutGroup>();
        g.cellSize = new Vector2(100, 80);
        g.spacing = new Vector2(10, 5);
        g.padding = new RectOffset(5, 0, 10, 0);
        // Select is lazy; ToList creates the seven children once, before the frame that lays them
        // out.
        var cells = Enumerable.Range(0, 7).Select(i => UiFixture.Rect(area, "c" + i, Vector2.zero, Vector2.zero)).ToList();
        f.Host.RunFrame();

        // 3 columns fit in 345 (3*100 + 2*10 = 320); the 7th cell starts the third row.
        Assert.Equal(new Rect(790, 650, 100, 80), cells[0].WorldRect);
        Assert.Equal(new Rect(1010, 650, 100, 80), cells[2].WorldRect);
        Assert.Equal(new Rect(790, 565, 100, 80), cells[3].WorldRect);
        Assert.Equal(new Rect(790, 480, 100, 80), cells[6].WorldRect);
        Assert.Equal(10 + 3 * 80 + 2 * 5, LayoutUtility.GetPreferredHeight(area), 2);
    }
}
