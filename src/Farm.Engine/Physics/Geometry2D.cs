/*
 * Exact shape tests behind the trigger search and the point, circle and ray queries. They read the
 * world outline cached on each collider, and apart from Raycast, which refreshes it through
 * OverlapPoint, they expect the caller to have run EnsureWorldShape first. Circles are handled by
 * distance, polygon pairs by separating axes, and a circle against a polygon by combining the
 * point test with edge distances. Touching counts as overlapping for circles and for polygon
 * pairs.
 */
namespace Farm.Engine;

/// <summary>Shape tests on world-space outlines; allocation-free, so they can run for every candidate pair each step.</summary>
internal static class Geometry2D
{
    /// <summary>Even-odd test; exact for concave outlines too. Points on an edge may fall either way.</summary>
    public static bool PointInPolygon(Vector2[] v, int n, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            // An edge counts only if its ends lie on different sides of the point's height, which
            // also keeps the divisor from being zero. Each crossing to the right of the point
            // flips the answer, so an odd number means inside.
            if ((v[i].y > p.y) != (v[j].y > p.y) &&
                p.x < (v[j].x - v[i].x) * (p.y - v[i].y) / (v[j].y - v[i].y) + v[i].x)
                inside = !inside;
        }
        return inside;
    }

    public static bool Overlap(Collider2D a, Collider2D b)
    {
        if (a.isCircle && b.isCircle)
        {
            float r = a.worldRadius + b.worldRadius;
            return (a.worldCenter - b.worldCenter).sqrMagnitude <= r * r;
        }
        if (a.isCircle) return CirclePolygon(a.worldCenter, a.worldRadius, b.worldVerts, b.vertCount);
        if (b.isCircle) return CirclePolygon(b.worldCenter, b.worldRadius, a.worldVerts, a.vertCount);
        // Both outlines must supply axes, because the separating direction may be normal to an
        // edge of just one of them.
        return !SeparatedOnEdgesOf(a.worldVerts, a.vertCount, b.worldVerts, b.vertCount)
            && !SeparatedOnEdgesOf(b.worldVerts, b.vertCount, a.worldVerts, a.vertCount);
    }

    // Separating-axis test over the edge normals of the first outline (convex outlines).
    private static bool SeparatedOnEdgesOf(Vector2[] a, int na, Vector2[] b, int nb)
    {
        for (int i = 0, j = na - 1; i < na; j = i++)
        {
            var edge = a[i] - a[j];
            // The axis is left unnormalised: both projections scale by the same length, so
            // comparing them is unaffected.
            var axis = new Vector2(-edge.y, edge.x);
            Project(a, na, axis, out float minA, out float maxA);
            Project(b, nb, axis, out float minB, out float maxB);
            if (maxA < minB || maxB < minA) return true;
        }
        return false;
    }

    private static void Project(Vector2[] v, int n, Vector2 axis, out float min, out float max)
    {
        min = max = Vector2.Dot(v[0], axis);
        for (int i = 1; i < n; i++)
        {
            float d = Vector2.Dot(v[i], axis);
            if (d < min) min = d; else if (d > max) max = d;
        }
    }

    public static bool OverlapCircle(Collider2D c, Vector2 center, float r)
    {
        if (c.isCircle) { float s = c.worldRadius + r; return (c.worldCenter - center).sqrMagnitude <= s * s; }
        return CirclePolygon(center, r, c.worldVerts, c.vertCount);
    }

    private static bool CirclePolygon(Vector2 c, float r, Vector2[] v, int n)
    {
        // A small circle deep inside the polygon is near no edge, so the centre is tested first;
        // after that some edge must come within the radius.
        if (PointInPolygon(v, n, c)) return true;
        float r2 = r * r;
        for (int i = 0, j = n - 1; i < n; j = i++)
            if (SqrDistanceToSegment(c, v[j], v[i]) <= r2) return true;
        return false;
    }

    public static float SqrDistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.sqrMagnitude;
        // t is where the nearest point lies along the segment, held to its ends. An edge of almost
        // no length uses its start point, which avoids dividing by zero.
        float t = len2 < 1e-12f ? 0 : Mathf.Clamp01(Vector2.Dot(p - a, ab) / len2);
        return (a + ab * t - p).sqrMagnitude;
    }

    /// <summary>
    /// Ray against a collider's world shape. A ray starting inside hits at distance 0 with the normal facing back
    /// along the ray. <paramref name="dir"/> must be unit length.
    /// </summary>
    public static bool Raycast(Collider2D c, Vector2 origin, Vector2 dir, float maxDistance, out float distance, out Vector2 normal)
    {
        distance = 0; normal = -dir;
        if (c.OverlapPoint(origin)) return true;
        if (c.isCircle)
        {
            // With a unit direction the hit solves t² + 2bt + cc = 0. A negative discriminant
            // misses the circle; the smaller root is the entry point, as a start inside has
            // already returned.
            var m = origin - c.worldCenter;
            float b = Vector2.Dot(m, dir);
            float cc = m.sqrMagnitude - c.worldRadius * c.worldRadius;
            float disc = b * b - cc;
            if (disc < 0) return false;
            float t = -b - MathF.Sqrt(disc);
            if (t < 0 || t > maxDistance) return false;
            distance = t;
            normal = (origin + dir * t - c.worldCenter).normalized;
            return true;
        }
        float best = float.PositiveInfinity;
        var v = c.worldVerts;
        for (int i = 0, j = c.vertCount - 1; i < c.vertCount; j = i++)
        {
            // Solves origin + t·dir = v[j] + s·e by cross products. Edges parallel to the ray have
            // no single crossing and are skipped.
            var e = v[i] - v[j];
            float denom = Cross(dir, e);
            if (MathF.Abs(denom) < 1e-12f) continue;
            var w = v[j] - origin;
            float t = Cross(w, e) / denom;   // along the ray
            float s = Cross(w, dir) / denom; // along the edge
            if (t >= 0 && t <= maxDistance && s >= 0 && s <= 1 && t < best)
            {
                best = t;
                var n = new Vector2(e.y, -e.x).normalized;
                // The edge normal is flipped when needed to face the ray, so the winding of the
                // outline does not matter.
                normal = Vector2.Dot(n, dir) > 0 ? -n : n;
            }
        }
        if (float.IsPositiveInfinity(best)) { normal = default; return false; }
        distance = best;
        return true;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.x * b.y - a.y * b.x;
}
