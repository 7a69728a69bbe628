using System.Numerics;

namespace TinyOven.Platform.Physics;

/// <summary>
/// A collider's box in the world's x-y plane: a centre and two half-edge vectors. Rotation and scale of the
/// object and its parents are in the vectors; a rotated parent with uneven scale makes it a parallelogram,
/// which the tests below handle as well.
/// </summary>
public readonly struct WorldBox
{
    public readonly Vector2 Center;
    public readonly Vector2 HalfX;
    public readonly Vector2 HalfY;

    /// <summary>World z of the box centre; the smaller, the nearer the camera.</summary>
    public readonly float Z;

    public WorldBox(Vector2 center, Vector2 halfX, Vector2 halfY, float z)
    {
        Center = center;
        HalfX = halfX;
        HalfY = halfY;
        Z = z;
    }

    public static WorldBox Of(BoxCollider collider)
    {
        var m = collider.Transform.LocalToWorld;
        var c = Vector3.Transform(collider.center, m);
        float hx = collider.size.X * 0.5f;
        float hy = collider.size.Y * 0.5f;
        return new WorldBox(
            new Vector2(c.X, c.Y),
            new Vector2(m.M11 * hx, m.M12 * hx),
            new Vector2(m.M21 * hy, m.M22 * hy),
            c.Z);
    }

    /// <summary>Half the extent of the enclosing axis-aligned box.</summary>
    public Vector2 Extent => new(MathF.Abs(HalfX.X) + MathF.Abs(HalfY.X), MathF.Abs(HalfX.Y) + MathF.Abs(HalfY.Y));

    /// <summary>Inside or on the edge. A box of no area contains nothing.</summary>
    public bool Contains(Vector2 point)
    {
        // Solve point - Center = s * HalfX + t * HalfY; inside when both |s| and |t| are at most 1.
        float det = HalfX.X * HalfY.Y - HalfX.Y * HalfY.X;
        if (MathF.Abs(det) < 1e-12f)
        {
            return false;
        }
        var d = point - Center;
        float s = (d.X * HalfY.Y - d.Y * HalfY.X) / det;
        float t = (HalfX.X * d.Y - HalfX.Y * d.X) / det;
        const float Edge = 1f + 1e-5f;
        return MathF.Abs(s) <= Edge && MathF.Abs(t) <= Edge;
    }

    /// <summary>
    /// Separating-axis test on the edge normals of both boxes. Touching edges count as overlap, so boxes of
    /// no size (a point, a segment) still meet what they lie on. Degenerate axes are skipped; the caller's
    /// bounding-box check covers the world axes.
    /// </summary>
    public static bool Overlap(in WorldBox a, in WorldBox b)
    {
        var d = b.Center - a.Center;
        return !Separates(Perp(a.HalfX), d, a, b)
            && !Separates(Perp(a.HalfY), d, a, b)
            && !Separates(Perp(b.HalfX), d, a, b)
            && !Separates(Perp(b.HalfY), d, a, b);
    }

    private static Vector2 Perp(Vector2 v) => new(-v.Y, v.X);

    private static bool Separates(Vector2 axis, Vector2 d, in WorldBox a, in WorldBox b)
    {
        float len2 = axis.LengthSquared();
        if (len2 < 1e-18f)
        {
            return false;
        }
        float ra = MathF.Abs(Vector2.Dot(a.HalfX, axis)) + MathF.Abs(Vector2.Dot(a.HalfY, axis));
        float rb = MathF.Abs(Vector2.Dot(b.HalfX, axis)) + MathF.Abs(Vector2.Dot(b.HalfY, axis));
        // Compare unnormalised projections with a tolerance scaled to the axis length.
        return MathF.Abs(Vector2.Dot(d, axis)) > ra + rb + 1e-6f * MathF.Sqrt(len2);
    }
}
