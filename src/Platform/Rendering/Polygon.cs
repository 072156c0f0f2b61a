/*
 * Turns an outline of 2D points into triangles that index those same points, adding no vertices.
 * Triangulate takes the outline's direction from the sign of SignedArea, then cuts off one corner
 * accepted by IsEar at a time until three are left. IsEar and Inside multiply their cross products
 * by that sign, so one set of tests serves both directions.
 */
using System.Numerics;

namespace Platform.Rendering;

/// <summary>Flat polygon helpers for extruded and lofted shapes.</summary>
public static class Polygon
{
    /// <summary>Twice the signed area: positive when the points run counter-clockwise (x right, y up).</summary>
    public static float SignedArea(IReadOnlyList<Vector2> points)
    {
        float sum = 0f;
        for (int i = 0; i < points.Count; i++)
        {
            var a = points[i];
            // The modulo joins the last point back to the first. The square (0,0), (1,0), (1,1),
            // (0,1) sums 0 + 1 + 1 + 0 = 2, twice its area.
            var b = points[(i + 1) % points.Count];
            sum += a.X * b.Y - b.X * a.Y;
        }
        return sum;
    }

    /// <summary>
    /// Ear-clipping triangulation of a simple polygon (either orientation). Returns index triples into
    /// <paramref name="points"/>; a self-crossing outline logs a warning and gets a fan instead.
    /// </summary>
    public static int[] Triangulate(IReadOnlyList<Vector2> points)
    {
        int n = points.Count;
        if (n < 3) return [];
        float orientation = SignedArea(points) >= 0f ? 1f : -1f;
        var remaining = new List<int>(n);
        for (int i = 0; i < n; i++) remaining.Add(i);
        var result = new List<int>((n - 2) * 3);
        int guard = n * n;
        while (remaining.Count > 3 && guard-- > 0)
        {
            bool clipped = false;
            for (int i = 0; i < remaining.Count; i++)
            {
                int prev = remaining[(i + remaining.Count - 1) % remaining.Count];
                int cur = remaining[i];
                int next = remaining[(i + 1) % remaining.Count];
                if (!IsEar(points, remaining, prev, cur, next, orientation)) continue;
                // Outline order keeps the input's winding: that same square gives 3, 0, 1 and then
                // 1, 2, 3.
                result.Add(prev); result.Add(cur); result.Add(next);
                remaining.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped) break;
        }
        // The loop ended early; triangles already clipped stay, and only the leftover corners are
        // fanned around the first of them.
        if (remaining.Count > 3)
        {
            Log.Warning("Polygon of {0} points is not simple; filled as a fan", n);
            for (int i = 1; i + 1 < remaining.Count; i++) { result.Add(remaining[0]); result.Add(remaining[i]); result.Add(remaining[i + 1]); }
        }
        else if (remaining.Count == 3)
        {
            result.Add(remaining[0]); result.Add(remaining[1]); result.Add(remaining[2]);
        }
        return result.ToArray();
    }

    static bool IsEar(IReadOnlyList<Vector2> p, List<int> remaining, int prev, int cur, int next, float orientation)
    {
        var a = p[prev]; var b = p[cur]; var c = p[next];
        if (Cross(b - a, c - b) * orientation <= 0f) return false;   // reflex or flat corner
        foreach (int k in remaining)
        {
            // Skipped by index, since a triangle's own corners would count as inside it.
            if (k == prev || k == cur || k == next) continue;
            if (Inside(p[k], a, b, c, orientation)) return false;
        }
        return true;
    }

    /// <summary>
    /// Borders count as inside, so a point touching an edge, or repeating a corner under another
    /// index, blocks the ear.
    /// </summary>
    static bool Inside(Vector2 q, Vector2 a, Vector2 b, Vector2 c, float orientation)
        => Cross(b - a, q - a) * orientation >= 0f && Cross(c - b, q - b) * orientation >= 0f && Cross(a - c, q - c) * orientation >= 0f;

    static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
}
