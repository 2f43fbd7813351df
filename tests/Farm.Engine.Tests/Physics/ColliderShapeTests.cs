namespace Farm.Engine.Tests.Physics;

public class ColliderShapeTests
{
    // A 2 x 1 box at (10, 5), rotated 90 degrees and scaled 2 on x: its long side (4 units) now runs along y.
    [Theory]
    [InlineData(10f, 5f, true)]
    [InlineData(10f, 6.9f, true)]
    [InlineData(10f, 7.1f, false)]
    [InlineData(10.45f, 5f, true)]
    [InlineData(10.55f, 5f, false)]
    [InlineData(11.5f, 5f, false)]   // inside the unrotated footprint only
    [InlineData(10.2f, 3.2f, true)]  // offset moves with the rotation: (0.1, 0) local -> (0, 0.2) world
    public void Rotated_scaled_box_contains_points_in_world_space(float x, float y, bool inside)
    {
        using var host = new HeadlessHost();
        var go = new GameObject("box");
        go.transform.position = new Vector3(10, 5);
        go.transform.localEulerAngles = new Vector3(0, 0, 90);
        go.transform.localScale = new Vector3(2, 1, 1);
        var box = go.AddComponent<BoxCollider2D>();
        box.size = new Vector2(2, 1);
        Assert.Equal(inside, box.OverlapPoint(new Vector2(x, y)));
    }

    [Fact]
    public void Box_bounds_follow_rotation_offset_and_parent_scale()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent");
        parent.transform.localScale = new Vector3(3, 3, 1);
        var child = new GameObject("child", parent.transform);
        child.transform.localPosition = new Vector3(1, 0);
        var box = child.AddComponent<BoxCollider2D>();
        box.offset = new Vector2(0, 1);
        Assert.Equal(Rect.MinMax(1.5f, 1.5f, 4.5f, 4.5f), Round(box.bounds));

        child.transform.localEulerAngles = new Vector3(0, 0, 45);
        float half = 1.5f * MathF.Sqrt(2);
        var b = box.bounds;
        Assert.Equal(half * 2, b.width, 3);
        // The offset is turned too: centre at parent-scaled (1,0) + rotated (0,1)*3.
        Assert.Equal(3 - 3 * MathF.Sin(MathF.PI / 4), b.center.x, 3);
        Assert.Equal(3 * MathF.Cos(MathF.PI / 4), b.center.y, 3);
    }

    private static Rect Round(Rect r) => Rect.MinMax(MathF.Round(r.xMin, 3), MathF.Round(r.yMin, 3), MathF.Round(r.xMax, 3), MathF.Round(r.yMax, 3));

    // An isometric diamond 4 wide and 2 high at (1, 1), the footprint of a building.
    [Theory]
    [InlineData(1f, 1f, true)]
    [InlineData(2.9f, 1f, true)]
    [InlineData(3.1f, 1f, false)]
    [InlineData(1f, 1.95f, true)]
    [InlineData(1f, 2.05f, false)]
    [InlineData(2f, 1.45f, true)]    // just inside the upper-right edge
    [InlineData(2f, 1.55f, false)]   // just outside it, though inside the bounds
    [InlineData(-0.9f, 0.1f, false)] // bottom-left corner of the bounds
    public void Diamond_polygon_contains_points_inside_its_edges_only(float x, float y, bool inside)
    {
        using var host = new HeadlessHost();
        var go = new GameObject("house");
        go.transform.position = new Vector3(1, 1);
        var poly = go.AddComponent<PolygonCollider2D>();
        poly.SetDiamond(4, 2);
        Assert.Equal(inside, poly.OverlapPoint(new Vector2(x, y)));
        Assert.Equal(Rect.MinMax(-1, 0, 3, 2), poly.bounds);
    }

    [Fact]
    public void Moving_the_object_or_changing_the_shape_updates_the_cached_outline()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("c");
        var circle = go.AddComponent<CircleCollider2D>();
        Assert.True(circle.OverlapPoint(new Vector2(0.4f, 0)));
        go.transform.position = new Vector3(5, 0);
        Assert.False(circle.OverlapPoint(new Vector2(0.4f, 0)));
        Assert.True(circle.OverlapPoint(new Vector2(5.4f, 0)));
        circle.radius = 0.2f;
        Assert.False(circle.OverlapPoint(new Vector2(5.4f, 0)));
        go.transform.localScale = new Vector3(1, 3, 1); // a circle grows with the larger axis
        Assert.True(circle.OverlapPoint(new Vector2(5.5f, 0)));
    }
}
