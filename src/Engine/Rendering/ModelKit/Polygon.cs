using System.Numerics;

namespace Brinewatch.Engine;

/// <summary>
/// Simple 2D polygons for outlines of extrusions: area and ear-clipping triangulation. Points are (x, z)
/// seen from above, which reads like a page: x to the right, z up the page.
/// </summary>
public static class Polygon
{
    /// <summary>Shoelace area: positive when the points run anticlockwise seen from above, negative when clockwise.</summary>
    public static float SignedArea(ReadOnlySpan<Vector2> points)
    {
        float sum = 0f;
        for (int i = 0; i < points.Length; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Length];
            sum += a.X * b.Y - b.X * a.Y;
        }
        return sum * 0.5f;
    }

    /// <summary>
    /// Triangulates a simple polygon (convex or concave, no holes, no self-crossing) by ear clipping.
    /// Returns index triples in the polygon's own winding; n points give n − 2 triangles.
    /// </summary>
    public static int[] Triangulate(ReadOnlySpan<Vector2> points)
    {
        int n = points.Length;
        if (n < 3) return [];
        float sign = SignedArea(points) >= 0f ? 1f : -1f;
        var remaining = new List<int>(n);
        for (int i = 0; i < n; i++) remaining.Add(i);
        var result = new List<int>((n - 2) * 3);

        while (remaining.Count > 3)
        {
            int m = remaining.Count;
            int ear = -1;
            for (int i = 0; i < m && ear < 0; i++)
            {
                int prev = remaining[(i + m - 1) % m], cur = remaining[i], next = remaining[(i + 1) % m];
                var a = points[prev];
                var b = points[cur];
                var c = points[next];
                // Only convex corners can be ears.
                if (sign * Cross(b - a, c - b) <= 1e-9f) continue;
                bool blocked = false;
                for (int k = 0; k < m && !blocked; k++)
                {
                    int idx = remaining[k];
                    if (idx == prev || idx == cur || idx == next) continue;
                    var p = points[idx];
                    if (p == a || p == b || p == c) continue;
                    blocked = InsideOrOn(p, a, b, c, sign);
                }
                if (!blocked) ear = i;
            }
            // Collinear runs or touching points leave no clean ear; clipping any corner still ends the loop.
            if (ear < 0) ear = 0;
            result.Add(remaining[(ear + m - 1) % m]);
            result.Add(remaining[ear]);
            result.Add(remaining[(ear + 1) % m]);
            remaining.RemoveAt(ear);
        }
        result.Add(remaining[0]);
        result.Add(remaining[1]);
        result.Add(remaining[2]);
        return result.ToArray();
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    private static bool InsideOrOn(Vector2 p, Vector2 a, Vector2 b, Vector2 c, float sign)
    {
        float d1 = sign * Cross(b - a, p - a);
        float d2 = sign * Cross(c - b, p - b);
        float d3 = sign * Cross(a - c, p - c);
        return d1 >= -1e-9f && d2 >= -1e-9f && d3 >= -1e-9f;
    }
}
