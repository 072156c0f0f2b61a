using Platform.Rendering;

namespace Vexa.Content.Player;

/// <summary>
/// The display's artwork, drawn in code from distance functions so every edge is smooth: discs, rings with a gap,
/// rounded panels, tick marks, arrows and the top view of a car. White shapes, tinted by the widgets.
/// </summary>
public static class HudArt
{
    static readonly Dictionary<string, Texture2D> cache = new();

    static HudArt() => Runtime.OnReset(static () => cache.Clear());

    /// <summary>A filled circle.</summary>
    public static Texture2D Disc(int size) => Cached($"disc{size}", () =>
        Paint(size, size, (x, y) => Coverage(Circle(x, y, size * 0.5f, size * 0.5f, size * 0.5f - 1f))));

    /// <summary>A ring of <paramref name="thickness"/> pixels, open over <paramref name="gapDegrees"/> at the bottom.</summary>
    public static Texture2D Ring(int size, float thickness, float gapDegrees = 0f) => Cached($"ring{size}_{thickness}_{gapDegrees}", () =>
        Paint(size, size, (x, y) => RingCoverage(x, y, size, thickness, gapDegrees)));

    /// <summary>
    /// The tachometer arc: a ring open at the bottom, shaded along its sweep from a cool white through amber to red,
    /// so the filled part shows how close the engine is to its limit.
    /// </summary>
    public static Texture2D RevArc(int size, float thickness, float gapDegrees) => Cached($"revarc{size}_{thickness}_{gapDegrees}", () =>
    {
        var texture = new Texture2D(size, size, "RevArc") { WrapMode = TextureWrapMode.Clamp, FilterMode = FilterMode.Bilinear };
        float c = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float a = RingCoverage(x, y, size, thickness, gapDegrees);
                float along = SweepFraction(x + 0.5f - c, y + 0.5f - c, gapDegrees);
                texture.SetPixel(x, y, RevColor(along).WithAlpha(a));
            }
        texture.Apply();
        return texture;
    });

    /// <summary>Short radial marks round a ring open at the bottom: <paramref name="count"/> intervals, long marks every second.</summary>
    public static Texture2D Ticks(int size, int count, float gapDegrees) => Cached($"ticks{size}_{count}_{gapDegrees}", () =>
    {
        float c = size * 0.5f, outer = c - 2f;
        float sweep = 360f - gapDegrees;
        return Paint(size, size, (x, y) =>
        {
            float dx = x + 0.5f - c, dy = y + 0.5f - c;
            float r = MathF.Sqrt(dx * dx + dy * dy);
            float best = 0f;
            for (int i = 0; i <= count; i++)
            {
                bool major = i % 2 == 0;
                float inner = outer - (major ? size * 0.075f : size * 0.04f);
                if (r < inner - 1f || r > outer + 1f) continue;
                // Marks run clockwise from the lower left, as the needle does.
                float angle = (225f - sweep * i / count) * Mathf.Deg2Rad;
                var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                float across = MathF.Abs(dx * dir.Y - dy * dir.X) - (major ? 1.6f : 1f);
                float radial = MathF.Max(inner - r, r - outer);
                best = MathF.Max(best, Coverage(MathF.Max(across, radial)));
            }
            return best;
        });
    });

    /// <summary>A rectangle with round corners of <paramref name="radius"/> pixels.</summary>
    public static Texture2D Rounded(int width, int height, float radius) => Cached($"rounded{width}x{height}_{radius}", () =>
        Paint(width, height, (x, y) => Coverage(RoundedBox(x, y, width, height, radius))));

    /// <summary>The outline of a rounded rectangle, <paramref name="stroke"/> pixels wide.</summary>
    public static Texture2D RoundedOutline(int width, int height, float radius, float stroke) => Cached($"outline{width}x{height}_{radius}_{stroke}", () =>
        Paint(width, height, (x, y) => Coverage(MathF.Abs(RoundedBox(x, y, width, height, radius) + stroke * 0.5f) - stroke * 0.5f)));

    /// <summary>A solid triangle pointing left or right, for the steering buttons.</summary>
    public static Texture2D Arrow(int size, bool pointsRight) => Cached($"arrow{size}_{pointsRight}", () =>
        Paint(size, size, (x, y) =>
        {
            float px = x + 0.5f, py = y + 0.5f;
            if (!pointsRight) px = size - px;
            // Tip at the right middle, base on the left.
            float m = size * 0.18f;
            var a = new Vector2(m, m);
            var b = new Vector2(size - m, size * 0.5f);
            var c = new Vector2(m, size - m);
            return Coverage(Triangle(new Vector2(px, py), a, b, c));
        }));

    /// <summary>A car seen from above, nose up: the body outline with windscreen and rear window.</summary>
    public static Texture2D CarTopView(int width, int height) => Cached($"car{width}x{height}", () =>
    {
        float stroke = MathF.Max(2f, width * 0.05f);
        float radius = width * 0.32f;
        return Paint(width, height, (x, y) =>
        {
            float body = MathF.Abs(RoundedBox(x, y, width, height, radius) + stroke) - stroke;
            float outline = Coverage(body);
            // Glass: a windscreen ahead of the cabin and a smaller rear window, as rounded bands.
            float front = RoundedBand(x, y, width, height, 0.60f, 0.70f, stroke * 2.2f);
            float rear = RoundedBand(x, y, width, height, 0.22f, 0.29f, stroke * 2.2f);
            float glass = 0.55f * MathF.Max(Coverage(front), Coverage(rear));
            return MathF.Max(outline, glass);
        });
    });

    // Shapes ---------------------------------------------------------------------

    static float RingCoverage(int x, int y, int size, float thickness, float gapDegrees)
    {
        float c = size * 0.5f;
        float dx = x + 0.5f - c, dy = y + 0.5f - c;
        float r = MathF.Sqrt(dx * dx + dy * dy);
        float outer = c - 1f;
        float band = MathF.Abs(r - (outer - thickness * 0.5f)) - thickness * 0.5f;
        float a = Coverage(band);
        if (gapDegrees <= 0f || a <= 0f) return a;
        // Round caps at both ends of the gap, distance measured along the ring.
        float fromBottom = MathF.Abs(MathF.Atan2(dx, -dy)) * Mathf.Rad2Deg;
        float capDistance = (gapDegrees * 0.5f - fromBottom) * Mathf.Deg2Rad * r;
        return MathF.Min(a, Coverage(capDistance));
    }

    /// <summary>0 at the lower-left end of an arc open at the bottom, 1 at its lower-right end, going clockwise.</summary>
    static float SweepFraction(float dx, float dy, float gapDegrees)
    {
        float fromBottomClockwise = Mathf.Repeat(MathF.Atan2(-dx, -dy) * Mathf.Rad2Deg, 360f);
        return ((fromBottomClockwise - gapDegrees * 0.5f) / (360f - gapDegrees)).Clamp();
    }

    static Color RevColor(float t)
    {
        var cool = new Color(0.80f, 0.93f, 1f);
        var amber = new Color(1f, 0.72f, 0.18f);
        var red = new Color(1f, 0.22f, 0.18f);
        return t < 0.72f ? Color.Lerp(cool, amber, (t - 0.55f) / 0.17f) : Color.Lerp(amber, red, (t - 0.72f) / 0.16f);
    }

    static float Circle(int x, int y, float cx, float cy, float radius)
    {
        float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
        return MathF.Sqrt(dx * dx + dy * dy) - radius;
    }

    /// <summary>Signed distance to a rectangle inset one pixel from the texture edge.</summary>
    static float RoundedBox(int x, int y, int width, int height, float radius)
    {
        float hx = width * 0.5f - 1f, hy = height * 0.5f - 1f;
        radius = MathF.Min(radius, MathF.Min(hx, hy));
        float qx = MathF.Abs(x + 0.5f - width * 0.5f) - (hx - radius);
        float qy = MathF.Abs(y + 0.5f - height * 0.5f) - (hy - radius);
        float outside = MathF.Sqrt(MathF.Max(qx, 0f) * MathF.Max(qx, 0f) + MathF.Max(qy, 0f) * MathF.Max(qy, 0f));
        return outside + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
    }

    /// <summary>A rounded band across the car between two heights (fractions of the height), inset from the sides.</summary>
    static float RoundedBand(int x, int y, int width, int height, float from, float to, float inset)
    {
        float cy = height * (from + to) * 0.5f;
        float hy = height * (to - from) * 0.5f;
        float hx = width * 0.5f - inset;
        float r = MathF.Min(hx, hy);
        float qx = MathF.Abs(x + 0.5f - width * 0.5f) - (hx - r);
        float qy = MathF.Abs(y + 0.5f - cy) - (hy - r);
        float outside = MathF.Sqrt(MathF.Max(qx, 0f) * MathF.Max(qx, 0f) + MathF.Max(qy, 0f) * MathF.Max(qy, 0f));
        return outside + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    }

    static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d = MathF.Min(MathF.Min(SegmentDistance(p, a, b), SegmentDistance(p, b, c)), SegmentDistance(p, c, a));
        bool inside = Side(p, a, b) <= 0f && Side(p, b, c) <= 0f && Side(p, c, a) <= 0f
            || Side(p, a, b) >= 0f && Side(p, b, c) >= 0f && Side(p, c, a) >= 0f;
        return inside ? -d : d;
    }

    static float Side(Vector2 p, Vector2 a, Vector2 b) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = (Vector2.Dot(p - a, ab) / ab.LengthSquared()).Clamp();
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>Pixel coverage of a shape from its signed distance: 1 inside, 0 outside, a one-pixel ramp between.</summary>
    static float Coverage(float signedDistance) => (0.5f - signedDistance).Clamp();

    // Painting ---------------------------------------------------------------------

    static Texture2D Paint(int width, int height, Func<int, int, float> alpha)
    {
        var pixels = new Color32[width * height];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                pixels[y * width + x] = new Color32(255, 255, 255, (byte)(alpha(x, y) * 255f + 0.5f));
        var texture = new Texture2D(width, height, "Hud") { WrapMode = TextureWrapMode.Clamp, FilterMode = FilterMode.Bilinear };
        texture.SetPixels32(pixels);
        texture.Apply();
        return texture;
    }

    static Texture2D Cached(string key, Func<Texture2D> make)
    {
        if (!cache.TryGetValue(key, out var texture))
        {
            texture = make();
            texture.Name = key;
            cache[key] = texture;
        }
        return texture;
    }
}
