/*
 * Keeps finished meshes under string keys and supplies the solid shapes they are made of. A model
 * calls Cached with a key and a build delegate; on the first request the delegate fills a new
 * MeshBuilder through the shape methods, and the result is stored for later requests. The shapes
 * only append quads and triangles and then return the builder, so calls can be chained. They list
 * corners counter-clockwise as seen from outside, an order a new shape has to keep if it is to
 * face the same way.
 */
using System.Numerics;
using Pelora.Host.Graphics;

namespace Pelora.Art;

/// <summary>The few shapes every model is built from: boxes, gables, cylinders, cones and blobs, flat-shaded.</summary>
public static class ModelKit
{
    /// <summary>
    /// Nothing removes entries, so a mesh stays for the life of the process. A key has to name
    /// everything its delegate reads: two looks sharing one key would both show whichever was built
    /// first.
    /// </summary>
    private static readonly Dictionary<string, Mesh> Cache = [];

    /// <summary>The model of a key, built the first time it is asked for; every node that shows it shares the one mesh.</summary>
    internal static Mesh Cached(string key, Action<MeshBuilder> build)
    {
        if (Cache.TryGetValue(key, out var mesh)) return mesh;
        // The entry is written only after the delegate and Build have finished, so a delegate that
        // throws leaves nothing behind and the next request starts again with an empty builder.
        var b = new MeshBuilder();
        build(b);
        return Cache[key] = b.Build(key);
    }

    internal static Vector3 V(float x, float y, float z) => new(x, y, z);
    internal static Vector3 V(float all) => new(all);

    /// <summary>A box standing on <paramref name="bottom"/>, without its underside.</summary>
    public static MeshBuilder Box(this MeshBuilder b, Vector3 bottom, Vector3 size, Color color, Color? top = null)
    {
        // The bottom is the centre of the underside: X and Z spread half the size each way while Y
        // only grows upwards. A bottom of (0, 0.25, 0) with size (2, 1, 2) spans -1 to 1 in x and
        // z, and 0.25 to 1.25 in y.
        var h = size / 2;
        float x0 = bottom.X - h.X, x1 = bottom.X + h.X, y0 = bottom.Y, y1 = bottom.Y + size.Y, z0 = bottom.Z - h.Z, z1 = bottom.Z + h.Z;
        var t = top ?? color;
        b.Quad(new(x0, y1, z0), new(x0, y1, z1), new(x1, y1, z1), new(x1, y1, z0), t);
        b.Quad(new(x0, y0, z1), new(x1, y0, z1), new(x1, y1, z1), new(x0, y1, z1), color);
        b.Quad(new(x1, y0, z0), new(x0, y0, z0), new(x0, y1, z0), new(x1, y1, z0), color);
        b.Quad(new(x1, y0, z1), new(x1, y0, z0), new(x1, y1, z0), new(x1, y1, z1), color);
        b.Quad(new(x0, y0, z0), new(x0, y0, z1), new(x0, y1, z1), new(x0, y1, z0), color);
        return b;
    }

    /// <summary>A pitched roof whose ridge runs along X, with its gable ends facing ±X.</summary>
    public static MeshBuilder Gable(this MeshBuilder b, Vector3 bottom, Vector3 size, Color roof, Color gable)
    {
        // The ridge sits midway in depth at full height, and the underside stays open. To make the
        // gable ends face ±Z instead, a caller turns the builder's Transform a quarter about Y
        // first.
        var h = size / 2;
        float x0 = bottom.X - h.X, x1 = bottom.X + h.X, y0 = bottom.Y, y1 = bottom.Y + size.Y, z0 = bottom.Z - h.Z, z1 = bottom.Z + h.Z, zm = bottom.Z;
        b.Quad(new(x0, y0, z1), new(x1, y0, z1), new(x1, y1, zm), new(x0, y1, zm), roof);
        b.Quad(new(x1, y0, z0), new(x0, y0, z0), new(x0, y1, zm), new(x1, y1, zm), roof);
        b.Triangle(new(x1, y0, z1), new(x1, y0, z0), new(x1, y1, zm), gable);
        b.Triangle(new(x0, y0, z0), new(x0, y0, z1), new(x0, y1, zm), gable);
        return b;
    }

    /// <summary>A four-sided roof rising to a point.</summary>
    public static MeshBuilder Pyramid(this MeshBuilder b, Vector3 bottom, Vector3 size, Color color)
    {
        // The four base corners go round as a, c, d, e; each neighbouring pair makes one side with
        // the apex, and the base is left open.
        var h = size / 2;
        var apex = bottom + new Vector3(0, size.Y, 0);
        Vector3 a = new(bottom.X - h.X, bottom.Y, bottom.Z - h.Z), c = new(bottom.X + h.X, bottom.Y, bottom.Z - h.Z),
            d = new(bottom.X + h.X, bottom.Y, bottom.Z + h.Z), e = new(bottom.X - h.X, bottom.Y, bottom.Z + h.Z);
        b.Triangle(e, d, apex, color);
        b.Triangle(d, c, apex, color);
        b.Triangle(c, a, apex, color);
        b.Triangle(a, e, apex, color);
        return b;
    }

    /// <summary>
    /// Makes the round wall from one flat quad per segment and closes the top with a fan of
    /// triangles; there is no underside. Ten segments turn 36 degrees each, and the last ends at a
    /// full Tau, back at the first corner.
    /// </summary>
    public static MeshBuilder Cylinder(this MeshBuilder b, Vector3 bottom, float radius, float height, Color color, int segments = 10, Color? top = null)
    {
        var t = top ?? color;
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var p0 = bottom + new Vector3(MathF.Cos(a0) * radius, 0, MathF.Sin(a0) * radius);
            var p1 = bottom + new Vector3(MathF.Cos(a1) * radius, 0, MathF.Sin(a1) * radius);
            var up = new Vector3(0, height, 0);
            b.Quad(p1, p0, p0 + up, p1 + up, color);
            b.Triangle(bottom + up, p1 + up, p0 + up, t);
        }
        return b;
    }

    /// <summary>A cylinder lying along Z, as a wheel or a coin.</summary>
    public static MeshBuilder Disc(this MeshBuilder b, Vector3 center, float radius, float thickness, Color rim, Color face, int segments = 14)
    {
        // The centre is the middle of the thickness, not a bottom: a disc 0.4 thick at z = 0
        // reaches from -0.2 to 0.2.
        var half = new Vector3(0, 0, thickness / 2);
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var p0 = new Vector3(MathF.Cos(a0) * radius, MathF.Sin(a0) * radius, 0);
            var p1 = new Vector3(MathF.Cos(a1) * radius, MathF.Sin(a1) * radius, 0);
            b.Quad(center + p0 - half, center + p1 - half, center + p1 + half, center + p0 + half, rim);
            b.Triangle(center + half, center + p0 + half, center + p1 + half, face);
            // The back face takes p1 before p0, the reverse of the front, because it is seen from
            // the other side.
            b.Triangle(center - half, center + p1 - half, center + p0 - half, face);
        }
        return b;
    }

    /// <summary>
    /// Draws only the sloping sides, one triangle per segment from two rim corners to the apex, so
    /// the open base has to rest on something or stay out of sight.
    /// </summary>
    public static MeshBuilder Cone(this MeshBuilder b, Vector3 bottom, float radius, float height, Color color, int segments = 8)
    {
        var apex = bottom + new Vector3(0, height, 0);
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var p0 = bottom + new Vector3(MathF.Cos(a0) * radius, 0, MathF.Sin(a0) * radius);
            var p1 = bottom + new Vector3(MathF.Cos(a1) * radius, 0, MathF.Sin(a1) * radius);
            b.Triangle(p1, p0, apex, color);
        }
        return b;
    }

    /// <summary>A faceted ball, squashed by <paramref name="scale"/>: tree tops and bushes.</summary>
    public static MeshBuilder Blob(this MeshBuilder b, Vector3 center, Vector3 scale, Color color, Color? shade = null)
    {
        // The golden ratio makes the twelve corners below those of a regular icosahedron, all
        // equally far from its middle.
        float t = (1 + MathF.Sqrt(5)) / 2;
        Vector3[] v =
        [
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0), new(0, -1, t), new(0, 1, t),
            new(0, -1, -t), new(0, 1, -t), new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        ];
        // Three indices into v for each of the twenty faces. Swapping two within a group of three
        // would turn that face inside out.
        int[] f = [0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8, 3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1];
        // Every third face takes this tone, 7 of the 20, so that a ball of one colour still shows
        // its facets.
        var dark = shade ?? color.Darker(0.08f);
        for (int i = 0; i < f.Length; i += 3)
        {
            // The corner is first brought to distance 1, which makes scale a radius for each axis,
            // not a full width as in Box: a scale of 0.5 gives a ball about 1 unit across.
            Vector3 P(int k) => center + Vector3.Normalize(v[f[i + k]]) * scale;
            var a = P(0);
            b.Triangle(a, P(1), P(2), (i / 3) % 3 == 0 ? dark : color);
        }
        return b;
    }
}
