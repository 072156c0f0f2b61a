/*
 * Builds solids by joining matching corners of successive outlines along z. Extrude reduces to a
 * two-section loft, and both public entry points end in the private Loft, which validates the
 * sections, settles the winding once and passes one MeshWriter to a skin method and then to Cap.
 * Vertices are written with zero normals, so the shading normals are left to the final ToMesh
 * call; whether an edge can be smoothed depends on which quads share vertices.
 */
using System.Numerics;

namespace Platform.Rendering;

/// <summary>One cross-section of a lofted shape: an outline in the xy plane placed at depth <see cref="Z"/>.</summary>
public readonly record struct LoftSection(float Z, Vector2[] Outline);

public static partial class MeshBuilder
{
    /// <summary>
    /// Pushes a closed outline in the xy plane along z, centred on the origin, with both ends capped. Sides are
    /// faceted unless <paramref name="smoothSides"/> (curbs, rounded rails).
    /// </summary>
    public static Mesh Extrude(IReadOnlyList<Vector2> profile, float length, bool smoothSides = false)
    {
        if (profile.Count < 3)
        {
            Log.Error("Extrude needs an outline of at least 3 points, got {0}", profile.Count);
            return new Mesh("Extrude");
        }
        // A negative length just puts the first section at the higher z, which Loft handles as a
        // decreasing sequence.
        float z0 = -length * 0.5f, z1 = length * 0.5f;
        return Loft([new LoftSection(z0, [.. profile]), new LoftSection(z1, [.. profile])], capEnds: true, smoothSides, "Extrude");
    }

    /// <summary>
    /// Skins a sequence of cross-sections (same point count each, increasing or decreasing z) into a smooth body
    /// and caps its ends: car bodies, bonnets, bumpers.
    /// </summary>
    public static Mesh Loft(IReadOnlyList<LoftSection> sections, bool capEnds = true)
        => Loft(sections, capEnds, smoothSides: true, "Loft");

    /// <summary>
    /// Bad input is logged and yields a mesh with no geometry instead of an exception. The section
    /// count is tested first, so an empty list never reaches sections[0].
    /// </summary>
    static Mesh Loft(IReadOnlyList<LoftSection> sections, bool capEnds, bool smoothSides, string name)
    {
        if (sections.Count < 2 || sections[0].Outline.Length < 3)
        {
            Log.Error("{0} needs at least 2 sections of at least 3 points", name);
            return new Mesh(name);
        }
        int count = sections[0].Outline.Length;
        // Corner j of one section is joined to corner j of the next, so the outlines must agree in
        // length.
        for (int k = 1; k < sections.Count; k++)
        {
            if (sections[k].Outline.Length != count)
            {
                Log.Error("{0}: section {1} has {2} points, the first has {3}", name, k, sections[k].Outline.Length, count);
                return new Mesh(name);
            }
        }
        // Reversing either the outline's turn or the z direction turns the skin inside out, and
        // reversing both cancels out, hence the equality test: clockwise with falling z is forward
        // too. Only the first outline and the two end depths are examined, so the sections between
        // must follow the same turn and direction.
        bool counterClockwise = Polygon.SignedArea(sections[0].Outline) >= 0f;
        bool increasing = sections[^1].Z >= sections[0].Z;
        bool forward = counterClockwise == increasing;

        var w = new MeshWriter();
        if (smoothSides) SmoothSkin(w, sections, count, forward);
        else FacetedSkin(w, sections, count, forward);
        if (capEnds)
        {
            // The end caps look away from the body: with rising z the first faces -z and the last
            // +z, with falling z the reverse.
            float direction = increasing ? 1f : -1f;
            Cap(w, sections[0], -direction);
            Cap(w, sections[^1], direction);
        }
        return w.ToMesh(name, smoothNormals: true);
    }

    /// <summary>
    /// Writes one ring of count vertices per section, shared by the neighbouring quads so normals
    /// can blend across edges. The v coordinate divides by sections.Count - 1, which is at least 1
    /// because Loft demands two sections.
    /// </summary>
    static void SmoothSkin(MeshWriter w, IReadOnlyList<LoftSection> sections, int count, bool forward)
    {
        int first = w.VertexCount;
        for (int k = 0; k < sections.Count; k++)
            for (int j = 0; j < count; j++)
            {
                var p = sections[k].Outline[j];
                w.Vertex(new Vector3(p, sections[k].Z), Vector3.Zero, new Vector2((float)j / count, (float)k / (sections.Count - 1)));
            }
        for (int k = 0; k + 1 < sections.Count; k++)
            for (int j = 0; j < count; j++)
            {
                // The modulo closes the ring. With first 0 and count 4, k = 1 and j = 3 give a =
                // 7, b = 4, c = 8, d = 11.
                int a = first + k * count + j, b = first + k * count + (j + 1) % count;
                int c = b + count, d = a + count;
                SkinQuad(w, a, b, c, d, forward);
            }
    }

    /// <summary>
    /// Gives each quad four vertices of its own, so neighbouring sides share none and each carries
    /// the full 0 to 1 UV square. An extruded square takes 16 side vertices here against 8 in
    /// SmoothSkin.
    /// </summary>
    static void FacetedSkin(MeshWriter w, IReadOnlyList<LoftSection> sections, int count, bool forward)
    {
        for (int k = 0; k + 1 < sections.Count; k++)
            for (int j = 0; j < count; j++)
            {
                var p0 = sections[k].Outline[j];
                var p1 = sections[k].Outline[(j + 1) % count];
                float za = sections[k].Z, zb = sections[k + 1].Z;
                int a = w.Vertex(new Vector3(p0, za), Vector3.Zero, new Vector2(0f, 0f));
                int b = w.Vertex(new Vector3(p1, za), Vector3.Zero, new Vector2(1f, 0f));
                int c = w.Vertex(new Vector3(sections[k + 1].Outline[(j + 1) % count], zb), Vector3.Zero, new Vector2(1f, 1f));
                int d = w.Vertex(new Vector3(sections[k + 1].Outline[j], zb), Vector3.Zero, new Vector2(0f, 1f));
                SkinQuad(w, a, b, c, d, forward);
            }
    }

    // Counter-clockwise outlines stepping towards +z face outwards with this corner order.
    static void SkinQuad(MeshWriter w, int a, int b, int c, int d, bool forward)
    {
        if (forward) w.Quad(a, b, c, d);
        else w.Quad(a, d, c, b);
    }

    /// <summary>
    /// Adds its own copy of the outline's vertices, because sharing the skin's would blend the
    /// cap's normals into the sides.
    /// </summary>
    static void Cap(MeshWriter w, LoftSection section, float facingZ)
    {
        var outline = section.Outline;
        // Starts the box at the first point, so the origin is not drawn into it when the outline
        // lies elsewhere.
        var bounds = Bounds.FromMinMax(new Vector3(outline[0], 0f), new Vector3(outline[0], 0f));
        foreach (var p in outline) bounds.Encapsulate(new Vector3(p, 0f));
        // The lower limit prevents division by zero for an outline without width or height. UVs
        // span the box: x = 1 in an outline from -2 to 2 gets u = 0.75.
        var size = new Vector2(MathF.Max(bounds.Size.X, 1e-6f), MathF.Max(bounds.Size.Y, 1e-6f));
        int first = w.VertexCount;
        foreach (var p in outline)
        {
            var uv = (p - new Vector2(bounds.Min.X, bounds.Min.Y)) / size;
            w.Vertex(new Vector3(p, section.Z), Vector3.Zero, uv);
        }
        // Triangulate's indices count from the outline's start, so first shifts them to this cap's
        // vertices; TriangleFacing is told the outward direction because the same outline serves
        // caps facing either way.
        var tris = Polygon.Triangulate(outline);
        var outward = new Vector3(0f, 0f, facingZ);
        for (int t = 0; t < tris.Length; t += 3)
            w.TriangleFacing(first + tris[t], first + tris[t + 1], first + tris[t + 2], outward);
    }
}
