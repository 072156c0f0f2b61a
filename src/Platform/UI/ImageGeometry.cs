using System.Numerics;

namespace Platform.UI;

/// <summary>A corner of a drawn triangle: local position in the image's rectangle and texture coordinate.</summary>
public readonly record struct UiVertex(Vector2 Position, Vector2 Uv);

/// <summary>The triangles that show an image, with its fill applied, in the image's local units.</summary>
public static class ImageGeometry
{
    /// <summary>Replaces <paramref name="triangles"/> with three vertices per triangle.</summary>
    public static void Build(Image image, Rect rect, List<UiVertex> triangles)
    {
        triangles.Clear();
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        if (image.Type != ImageType.Filled)
        {
            Quad(rect, rect, triangles);
            return;
        }
        float fill = image.FillAmount;
        if (fill <= 0f) return;
        switch (image.FillMethod)
        {
            case FillMethod.Horizontal:
                float w = rect.Width * fill;
                Quad(rect, image.FillOrigin == FillOrigins.Right ? Rect.MinMax(rect.XMax - w, rect.Y, rect.XMax, rect.YMax)
                    : new Rect(rect.X, rect.Y, w, rect.Height), triangles);
                break;
            case FillMethod.Vertical:
                float h = rect.Height * fill;
                Quad(rect, image.FillOrigin == FillOrigins.Top ? Rect.MinMax(rect.X, rect.YMax - h, rect.XMax, rect.YMax)
                    : new Rect(rect.X, rect.Y, rect.Width, h), triangles);
                break;
            default:
                Pie(rect, image.FillOrigin, image.FillClockwise, fill, triangles);
                break;
        }
    }

    static void Quad(Rect full, Rect part, List<UiVertex> triangles)
    {
        var a = Vertex(full, part.Min);
        var b = Vertex(full, new Vector2(part.XMax, part.Y));
        var c = Vertex(full, part.Max);
        var d = Vertex(full, new Vector2(part.X, part.YMax));
        triangles.Add(a); triangles.Add(b); triangles.Add(c);
        triangles.Add(a); triangles.Add(c); triangles.Add(d);
    }

    /// <summary>A fan from the centre over the part of the rectangle swept from the origin's direction.</summary>
    static void Pie(Rect rect, int origin, bool clockwise, float fill, List<UiVertex> triangles)
    {
        float start = origin switch
        {
            FillOrigins.RadialRight => 0f,
            FillOrigins.RadialTop => 90f,
            FillOrigins.RadialLeft => 180f,
            _ => 270f,
        };
        float sweep = fill * 360f;
        float direction = clockwise ? -1f : 1f;
        var center = rect.Center;
        var half = rect.Size * 0.5f;

        // The fan's edge turns at the corners that lie inside the sweep; sort them by how far round they are.
        Span<float> stops = stackalloc float[6];
        int count = 0;
        stops[count++] = 0f;
        Span<Vector2> corners = [rect.Min, new(rect.XMax, rect.Y), rect.Max, new(rect.X, rect.YMax)];
        foreach (var corner in corners)
        {
            var d = corner - center;
            float angle = MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg;
            float along = Mathf.Repeat((angle - start) * direction, 360f);
            if (along > 0f && along < sweep) stops[count++] = along;
        }
        stops[count++] = sweep;
        stops[..count].Sort();

        var hub = Vertex(rect, center);
        var previous = Vertex(rect, Edge(center, half, start));
        for (int i = 1; i < count; i++)
        {
            var next = Vertex(rect, Edge(center, half, start + direction * stops[i]));
            triangles.Add(hub); triangles.Add(previous); triangles.Add(next);
            previous = next;
        }
    }

    /// <summary>Where the ray from the centre at <paramref name="degrees"/> leaves the rectangle.</summary>
    static Vector2 Edge(Vector2 center, Vector2 half, float degrees)
    {
        float rad = degrees * Mathf.Deg2Rad;
        var dir = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        float tx = MathF.Abs(dir.X) > 1e-6f ? half.X / MathF.Abs(dir.X) : float.PositiveInfinity;
        float ty = MathF.Abs(dir.Y) > 1e-6f ? half.Y / MathF.Abs(dir.Y) : float.PositiveInfinity;
        return center + dir * MathF.Min(tx, ty);
    }

    static UiVertex Vertex(Rect rect, Vector2 p) => new(p, (p - rect.Min) / rect.Size);
}
