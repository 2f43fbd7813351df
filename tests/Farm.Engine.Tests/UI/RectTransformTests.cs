/*
 * Checks the arithmetic that links a RectTransform's anchors, pivot, offsets and size to its place
 * in the world. The tests work on children of 400 x 200 or 200 x 200 parents on the default
 * canvas, where one canvas unit is one pixel and y points up. None of them runs a frame, so a
 * value written through one property must be visible at once through the others. This matters for
 * tweens and scripts that write a property and read another straight after.
 */
namespace Farm.Engine.Tests.UI;

public class RectTransformTests
{
    // Parent: 400 x 200, centred on the 1920x1080 canvas, so its lower-left corner is at screen (760, 440).
    [Theory]
    //            anchorMin    anchorMax    pivot       anchoredPos  sizeDelta   -> world rect xMin, yMin, w, h
    [InlineData(.5f, .5f, .5f, .5f, .5f, .5f, 0, 0, 100, 50, 910, 515, 100, 50)]       // centred
    [InlineData(0, 0, 0, 0, 0, 0, 10, 20, 100, 50, 770, 460, 100, 50)]                 // bottom-left corner, pivot at its own corner
    [InlineData(1, 1, 1, 1, 1, 1, -10, -20, 100, 50, 1050, 570, 100, 50)]              // top-right corner, inset
    [InlineData(0, 0, 1, 1, .5f, .5f, 0, 0, 0, 0, 760, 440, 400, 200)]                 // stretched to fill
    [InlineData(0, 0, 1, 1, .5f, .5f, 0, 0, -40, -20, 780, 450, 360, 180)]             // stretched with margins
    [InlineData(0, 1, 1, 1, .5f, 1, 0, 0, 0, 30, 760, 610, 400, 30)]                   // top bar across the width
    [InlineData(.5f, .5f, .5f, .5f, 0, 1, 0, 0, 100, 50, 960, 490, 100, 50)]           // pivot top-left at the centre
    public void Anchors_pivot_position_and_size_place_the_rect(
        float aminX, float aminY, float amaxX, float amaxY, float px, float py, float apX, float apY, float sdX, float sdY,
        float xMin, float yMin, float w, float h)
    {
        using var f = new UiFixture();
        var parent = UiFixture.Rect(f.Canvas.transform, "parent", Vector2.zero, new Vector2(400, 200));
        var rt = (RectTransform)new GameObject("child", parent, isUi: true).transform;
        // The anchors pick a region of the parent, sizeDelta is added to its size, and anchoredPos
        // moves the pivot from its anchor point. In the top-right case the anchor is (1160, 640),
        // so the pivot lies at (1150, 620) and the lower-left corner at (1050, 570). Stretched
        // with margins, the width is 400 - 40 = 360.
        rt.Set(new Vector2(aminX, aminY), new Vector2(amaxX, amaxY), new Vector2(px, py), new Vector2(apX, apY), new Vector2(sdX, sdY));

        var r = rt.WorldRect;
        Assert.Equal(xMin, r.xMin, 2); Assert.Equal(yMin, r.yMin, 2);
        Assert.Equal(w, r.width, 2); Assert.Equal(h, r.height, 2);
        // The pivot is the transform's position.
        Assert.Equal(r.xMin + r.width * px, rt.position.x, 2);
        // With pivot (0, 1) the position is the top-left corner, with (0.5, 0.5) the centre.
        Assert.Equal(r.yMin + r.height * py, rt.position.y, 2);
    }

    [Fact]
    public void Moving_position_directly_updates_the_anchored_position_and_back()
    {
        using var f = new UiFixture();
        var parent = UiFixture.Rect(f.Canvas.transform, "parent", Vector2.zero, new Vector2(400, 200));
        var rt = (RectTransform)new GameObject("child", parent, isUi: true).transform;
        rt.Set(Vector2.one, Vector2.one, Vector2.one, new Vector2(-10, -10), new Vector2(50, 50));

        rt.position = new Vector3(1000, 600, 0);          // what a move tween does
        // The anchor is the parent's top-right corner (1160, 640), so the offset is 1000 - 1160 =
        // -160 and 600 - 640 = -40. The assignment below runs the same sum the other way.
        Assert.Equal(new Vector2(-160, -40), rt.anchoredPosition);
        rt.anchoredPosition = new Vector2(-5, -5);
        Assert.Equal(new Vector3(1155, 635, 0), rt.position);
    }

    [Fact]
    public void A_parent_that_grows_keeps_edge_anchored_children_on_their_edge()
    {
        using var f = new UiFixture();
        var parent = UiFixture.Rect(f.Canvas.transform, "parent", Vector2.zero, new Vector2(400, 200));
        var close = (RectTransform)new GameObject("close", parent, isUi: true).transform;
        close.Set(Vector2.one, Vector2.one, Vector2.one, Vector2.zero, new Vector2(40, 40));
        var fill = (RectTransform)new GameObject("fill", parent, isUi: true).transform;
        fill.Stretch();

        // The parent grows around its centre to x 660..1260 and y 390..690. The close button has
        // to follow the corner to (1260, 690), and the stretched child has to match the new rect
        // on each side.
        parent.sizeDelta = new Vector2(600, 300);

        var pr = parent.WorldRect;
        Assert.Equal(pr.xMax, close.WorldRect.xMax, 2);
        Assert.Equal(pr.yMax, close.WorldRect.yMax, 2);
        Assert.Equal(pr, fill.WorldRect);
    }

    [Fact]
    public void Offsets_move_corners_and_size_with_current_anchors_keeps_the_anchors()
    {
        using var f = new UiFixture();
        var parent = UiFixture.Rect(f.Canvas.transform, "parent", Vector2.zero, new Vector2(400, 200));
        var rt = (RectTransform)new GameObject("child", parent, isUi: true).transform;
        rt.Stretch();
        // Each offset moves one corner relative to its anchor and must leave the opposite one
        // alone: the lower-left goes to (770, 460), the upper-right to (1130, 600), which leaves
        // 360 x 140.
        rt.offsetMin = new Vector2(10, 20);
        rt.offsetMax = new Vector2(-30, -40);
        Assert.Equal(new Rect(770, 460, 360, 140), rt.WorldRect);
        Assert.Equal(new Vector2(10, 20), rt.offsetMin);
        Assert.Equal(new Vector2(-30, -40), rt.offsetMax);

        // The anchors still span 400, so a width of 100 has to come from a sizeDelta of -300 and
        // not from pulling the anchors together.
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 100);
        Assert.Equal(100, rt.rect.width, 3);
        Assert.Equal(Vector2.zero, rt.anchorMin);
        Assert.Equal(Vector2.one, rt.anchorMax);
    }

    [Fact]
    public void Reparenting_without_keeping_world_position_keeps_the_anchored_position()
    {
        using var f = new UiFixture();
        var a = UiFixture.Rect(f.Canvas.transform, "a", new Vector2(-300, 0), new Vector2(200, 200));
        var b = UiFixture.Rect(f.Canvas.transform, "b", new Vector2(300, 0), new Vector2(200, 200));
        var cell = (RectTransform)new GameObject("cell", a, isUi: true).transform;
        cell.anchoredPosition = new Vector2(5, 5);

        // Passing false keeps the local placement, so the cell jumps with its parent: b's centre
        // at x 1260 plus 5 gives 1265.
        cell.SetParent(b, false);
        Assert.Equal(new Vector2(5, 5), cell.anchoredPosition);
        Assert.Equal(new Vector3(960 + 305, 545, 0), cell.position);

        var world = cell.position;
        // Passing true keeps the place on screen instead, so the anchored position is recomputed
        // against a's centre at x 660: 1265 - 660 = 605.
        cell.SetParent(a, true);
        Assert.Equal(world, cell.position);
        Assert.Equal(new Vector2(605, 5), cell.anchoredPosition);
    }
}
