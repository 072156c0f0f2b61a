using System.Numerics;

namespace Platform.UI;

/// <summary>
/// A line graph of evenly spaced values across its rectangle, between <see cref="Min"/> and <see cref="Max"/>
/// (values outside are drawn at the edge). The caller fills <see cref="Values"/> in place: no allocation per frame.
/// A plot in <see cref="Scatter"/> mode draws points at (X, Y) pairs instead, e.g. a friction circle.
/// </summary>
public sealed class LinePlot : Graphic
{
    /// <summary>Samples, oldest first; only the first <see cref="Count"/> are drawn.</summary>
    public float[] Values = [];
    /// <summary>Second coordinate of each point in <see cref="Scatter"/> mode.</summary>
    public float[] ValuesY = [];
    public int Count;
    public float Min, Max = 1f;
    /// <summary>Vertical range of <see cref="ValuesY"/> in scatter mode; the horizontal one is Min..Max.</summary>
    public float MinY, MaxY = 1f;
    public bool Scatter;
    /// <summary>Line width or point size, in canvas units.</summary>
    public float Thickness = 2f;

    public LinePlot() => RaycastTarget = false;

    /// <summary>Replaces <paramref name="triangles"/> with thin quads along the line (or small squares at the points).</summary>
    public void BuildGeometry(Rect rect, List<UiVertex> triangles)
    {
        triangles.Clear();
        int count = Math.Min(Count, Values.Length);
        if (Scatter) count = Math.Min(count, ValuesY.Length);
        if (rect.Width <= 0f || rect.Height <= 0f || count < (Scatter ? 1 : 2)) return;
        float half = Thickness * 0.5f;
        if (Scatter)
        {
            for (int i = 0; i < count; i++)
            {
                var p = new Vector2(Across(rect, Values[i], Min, Max), Up(rect, ValuesY[i], MinY, MaxY));
                Segment(p - new Vector2(half, 0f), p + new Vector2(half, 0f), half, triangles);
            }
            return;
        }
        float stepX = rect.Width / (count - 1);
        var previous = new Vector2(rect.X, Up(rect, Values[0], Min, Max));
        for (int i = 1; i < count; i++)
        {
            var next = new Vector2(rect.X + i * stepX, Up(rect, Values[i], Min, Max));
            Segment(previous, next, half, triangles);
            previous = next;
        }
    }

    static float Up(Rect rect, float value, float min, float max)
        => rect.Y + rect.Height * Math.Clamp(max > min ? (value - min) / (max - min) : 0.5f, 0f, 1f);

    static float Across(Rect rect, float value, float min, float max)
        => rect.X + rect.Width * Math.Clamp(max > min ? (value - min) / (max - min) : 0.5f, 0f, 1f);

    static void Segment(Vector2 a, Vector2 b, float half, List<UiVertex> triangles)
    {
        var along = b - a;
        float length = along.Length();
        var normal = length > 1e-5f ? new Vector2(-along.Y, along.X) / length * half : new Vector2(0f, half);
        var uv = Vector2.Zero;
        var p0 = new UiVertex(a - normal, uv);
        var p1 = new UiVertex(a + normal, uv);
        var p2 = new UiVertex(b + normal, uv);
        var p3 = new UiVertex(b - normal, uv);
        triangles.Add(p0); triangles.Add(p1); triangles.Add(p2);
        triangles.Add(p0); triangles.Add(p2); triangles.Add(p3);
    }
}
