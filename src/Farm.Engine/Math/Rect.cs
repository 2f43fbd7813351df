/*
 * An axis-aligned float rectangle kept as corner and size, with its far edges computed on each
 * read, plus a plain integer rectangle. The collider code uses the float one as world bounds to
 * rule out shapes before exact tests.
 */
namespace Farm.Engine;

/// <summary>Axis-aligned rectangle; (x, y) is the minimum corner.</summary>
public struct Rect : IEquatable<Rect>
{
    public float x, y, width, height;

    public Rect(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }

    public readonly float xMin => x;
    public readonly float yMin => y;
    public readonly float xMax => x + width;
    public readonly float yMax => y + height;
    public readonly Vector2 center => new(x + width / 2, y + height / 2);
    public readonly Vector2 size => new(width, height);
    public readonly Vector2 min => new(x, y);
    public readonly Vector2 max => new(xMax, yMax);

    /// <summary>
    /// Corners must come in order, since a maximum below its minimum gives a negative size and
    /// Contains then fails for every point.
    /// </summary>
    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    public readonly bool Contains(Vector2 p) => p.x >= x && p.x <= xMax && p.y >= y && p.y <= yMax;
    /// <summary>
    /// Strict, unlike Contains: rectangles (0, 0, 2, 1) and (2, 0, 1, 1) share the edge x = 2 and
    /// do not overlap, yet both contain the point (2, 0).
    /// </summary>
    public readonly bool Overlaps(Rect o) => o.xMax > x && o.x < xMax && o.yMax > y && o.y < yMax;

    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    public readonly bool Equals(Rect o) => x == o.x && y == o.y && width == o.width && height == o.height;
    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);
    public override readonly string ToString() => FormattableString.Invariant($"Rect({x:0.##}, {y:0.##}, {width:0.##}, {height:0.##})");
}

/// <summary>Integer rectangle in texture pixels, origin top-left.</summary>
public readonly record struct RectInt(int x, int y, int width, int height);
