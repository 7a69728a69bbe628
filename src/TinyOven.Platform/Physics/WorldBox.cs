using System.Numerics;

namespace TinyOven.Platform.Physics;

/// <summary>
/// A collider's box in the world's x-y plane: a centre and two half-edge vectors. Rotation and scale of the
/// object and its parents are in the vectors; a rotated parent with uneven scale makes it a parallelogram,
/// which the tests below handle as well. A round box is the ellipse inscribed in that parallelogram.
/// </summary>
public readonly struct WorldBox
{
    public readonly Vector2 Center;
    public readonly Vector2 HalfX;
    public readonly Vector2 HalfY;

    /// <summary>World z of the box centre; the smaller, the nearer the camera.</summary>
    public readonly float Z;

    /// <summary>The ellipse inscribed in the box, not the box.</summary>
    public readonly bool Round;

    public WorldBox(Vector2 center, Vector2 halfX, Vector2 halfY, float z, bool round = false)
    {
        Center = center;
        HalfX = halfX;
        HalfY = halfY;
        Z = z;
        Round = round;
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
            c.Z,
            collider.round);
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
        return Round ? s * s + t * t <= Edge * Edge : MathF.Abs(s) <= Edge && MathF.Abs(t) <= Edge;
    }

    /// <summary>
    /// Separating-axis test on the edge normals of both boxes. Touching edges count as overlap, so boxes of
    /// no size (a point, a segment) still meet what they lie on. Degenerate axes are skipped; the caller's
    /// bounding-box check covers the world axes.
    /// </summary>
    public static bool Overlap(in WorldBox a, in WorldBox b)
    {
        if (a.Round || b.Round)
        {
            // Two round ones meet where each meets the other's box: exact for a round one and a box, and
            // for two it errs only at the corners of their boxes, where it says they meet a little early.
            return (!a.Round || RoundMeetsBox(a, b)) && (!b.Round || RoundMeetsBox(b, a));
        }
        return BoxesOverlap(a, b);
    }

    private static bool BoxesOverlap(in WorldBox a, in WorldBox b)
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

    /// <summary>
    /// In the round one's own axes (where it is the unit circle) the other's box is still a parallelogram:
    /// they meet when the circle's centre is inside it or one of its edges comes within 1 of the centre.
    /// </summary>
    private static bool RoundMeetsBox(in WorldBox round, in WorldBox box)
    {
        float det = round.HalfX.X * round.HalfY.Y - round.HalfX.Y * round.HalfY.X;
        if (MathF.Abs(det) < 1e-12f)
        {
            return BoxesOverlap(round, box);
        }
        Vector2 ux = round.HalfX, uy = round.HalfY;
        Vector2 ToUnit(Vector2 v) => new((v.X * uy.Y - v.Y * uy.X) / det, (ux.X * v.Y - ux.Y * v.X) / det);
        var c = ToUnit(box.Center - round.Center);
        var hx = ToUnit(box.HalfX);
        var hy = ToUnit(box.HalfY);
        if (new WorldBox(c, hx, hy, 0f).Contains(Vector2.Zero))
        {
            return true;
        }
        const float Reach = 1f + 1e-5f;
        Vector2 p0 = c - hx - hy, p1 = c + hx - hy, p2 = c + hx + hy, p3 = c - hx + hy;
        return NearestOnSegment(p0, p1) <= Reach * Reach || NearestOnSegment(p1, p2) <= Reach * Reach
            || NearestOnSegment(p2, p3) <= Reach * Reach || NearestOnSegment(p3, p0) <= Reach * Reach;
    }

    /// <summary>Squared distance from the origin to the segment from <paramref name="a"/> to <paramref name="b"/>.</summary>
    private static float NearestOnSegment(Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float u = len2 < 1e-18f ? 0f : Math.Clamp(-Vector2.Dot(a, ab) / len2, 0f, 1f);
        return (a + ab * u).LengthSquared();
    }
}
