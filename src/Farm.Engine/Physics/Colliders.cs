namespace Farm.Engine;

/// <summary>A rectangle of <see cref="size"/> centred on <see cref="Collider2D.offset"/> in the object's local space.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 sizeValue = Vector2.one;
    public Vector2 size { get => sizeValue; set { sizeValue = value; MarkGeometryDirty(); } }

    private protected override void BuildWorldShape(in Affine2D m)
    {
        float hx = sizeValue.x / 2, hy = sizeValue.y / 2;
        Span<Vector2> local = stackalloc Vector2[] { new(-hx, -hy), new(hx, -hy), new(hx, hy), new(-hx, hy) };
        SetPolygon(local, m);
    }
}

/// <summary>A circle of <see cref="radius"/>; under non-uniform scale it grows with the larger axis (it stays a circle).</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float radiusValue = 0.5f;
    public float radius { get => radiusValue; set { radiusValue = value; MarkGeometryDirty(); } }

    private protected override void BuildWorldShape(in Affine2D m)
    {
        isCircle = true;
        vertCount = 0;
        worldCenter = m.TransformPoint(offset);
        float sx = MathF.Sqrt(m.a * m.a + m.b * m.b), sy = MathF.Sqrt(m.c * m.c + m.d * m.d);
        worldRadius = MathF.Abs(radiusValue) * MathF.Max(sx, sy);
    }
}

/// <summary>
/// An outline of local points, e.g. the isometric diamond under a farm building. The default is a unit
/// diamond. Assign <see cref="points"/> (or call <see cref="SetPath"/>) to change it: editing the array in
/// place is not noticed.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] pointsValue = { new(0, -0.5f), new(0.5f, 0), new(0, 0.5f), new(-0.5f, 0) };

    public Vector2[] points
    {
        get => pointsValue;
        set
        {
            if (value is null || value.Length < 3) throw new ArgumentException("A polygon needs at least three points");
            pointsValue = (Vector2[])value.Clone();
            MarkGeometryDirty();
        }
    }

    public void SetPath(int index, Vector2[] path) { if (index != 0) throw new ArgumentOutOfRangeException(nameof(index), "Only one path is supported"); points = path; }

    /// <summary>A diamond of the given width and height centred on the origin (one isometric cell footprint).</summary>
    public void SetDiamond(float width, float height) =>
        points = new[] { new Vector2(0, -height / 2), new Vector2(width / 2, 0), new Vector2(0, height / 2), new Vector2(-width / 2, 0) };

    private protected override void BuildWorldShape(in Affine2D m) => SetPolygon(pointsValue, m);
}
