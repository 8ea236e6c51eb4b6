using System.Numerics;

namespace Rebound.Engine.Physics;

/// <summary>
/// Exact circle cast and overlap of one circle against one collider, in single precision. A circle swept
/// along a ray meets a shape where the ray (the circle's centre) meets the shape grown by the radius: each
/// edge pushed out along its normal by r, plus a disc of radius r at every corner (Minkowski sum). A ray is
/// the same cast with r = 0.
///
/// Tolerances:
/// - <see cref="TouchSlop"/> (1e-5 world units, ~10 float steps at the board's scale): a circle whose
///   distance to the shape is at most r + TouchSlop at the origin touches it. A ball put back at
///   point + normal·r after a bounce then still counts as touching that surface, whichever way the rounding
///   went, and is reported as a start contact rather than missed or hit a second time a hair later.
/// - A sweep meets a corner (or a disc) only when its line passes within radius + TouchSlop of it, measured
///   directly rather than through the discriminant, which cancels for small discs far from the origin. So every
///   contact lies within r + TouchSlop of the swept segment, which the broad phase's rejects allow for.
/// - No contact skin: contacts are exact, not early by a skin width, so point + normal·r is the centroid.
/// - Parallel edges need no epsilon: an edge is tested only when the direction runs into it
///   (dot(normal, dir) &lt; 0); an axis-aligned direction takes an exact zero test, and nearly parallel
///   directions give very large but finite times that the distance limit rejects.
///
/// Start contact (the origin already within r of the shape) is reported at distance 0 with the closest
/// point of the surface and the outward normal there; a centre inside a shape takes the nearest face
/// (box, polygon) or the radial direction (circle). A centre exactly on a segment takes the side facing
/// against the direction; a centre exactly at a circle's centre takes the reversed direction.
/// </summary>
public static class ShapeQueries
{
    public const float TouchSlop = 1e-5f;

    /// <summary>
    /// Casts a circle of radius <paramref name="r"/> from <paramref name="o"/> along the unit (or zero)
    /// direction <paramref name="d"/> for <paramref name="maxDistance"/> (may be infinite). On a contact,
    /// <paramref name="t"/> is the centre's travel (0 for a start contact).
    /// </summary>
    public static bool CircleCast(PhysicsCollider c, Vector2 o, float r, Vector2 d, float maxDistance,
        out float t, out Vector2 point, out Vector2 normal)
    {
        if (StartContact(c, o, r, d, out point, out normal)) { t = 0f; return true; }
        t = 0f;
        if (maxDistance <= 0f || d == Vector2.Zero) return false;
        return c.kind switch
        {
            ShapeKind.Box => SweepBox(c.center - c.half, c.center + c.half, o, r, d, maxDistance, out t, out point, out normal),
            ShapeKind.Circle => SweepCircle(c.center, c.radius, o, r, d, maxDistance, out t, out point, out normal),
            _ => SweepVertices(c, o, r, d, maxDistance, out t, out point, out normal),
        };
    }

    /// <summary>True when a circle of radius <paramref name="r"/> at <paramref name="p"/> touches or overlaps the shape.</summary>
    public static bool Overlaps(PhysicsCollider c, Vector2 p, float r)
    {
        float reach = r + TouchSlop;
        switch (c.kind)
        {
            case ShapeKind.Box:
            {
                var q = Vector2.Clamp(p, c.center - c.half, c.center + c.half);
                return Vector2.DistanceSquared(p, q) <= reach * reach;
            }
            case ShapeKind.Circle:
            {
                float rr = c.radius + reach;
                return Vector2.DistanceSquared(p, c.center) <= rr * rr;
            }
            default:
                return StartContact(c, p, r, Vector2.Zero, out _, out _);
        }
    }

    /// <summary>The start-contact rule: closest surface point and outward normal when within r + slop.</summary>
    internal static bool StartContact(PhysicsCollider c, Vector2 o, float r, Vector2 d, out Vector2 point, out Vector2 normal)
    {
        float reach = r + TouchSlop;
        switch (c.kind)
        {
            case ShapeKind.Box: return BoxContact(c.center - c.half, c.center + c.half, o, reach, out point, out normal);
            case ShapeKind.Circle: return CircleContact(c.center, c.radius, o, reach, d, out point, out normal);
            case ShapeKind.Segment: return SegmentContact(c.verts[0], c.verts[1], c.normals[0], o, reach, d, out point, out normal);
            default: return PolygonContact(c, o, reach, out point, out normal);
        }
    }

    private static bool BoxContact(Vector2 lo, Vector2 hi, Vector2 o, float reach, out Vector2 point, out Vector2 normal)
    {
        var q = Vector2.Clamp(o, lo, hi);
        var w = o - q;
        float d2 = w.LengthSquared();
        if (d2 > reach * reach) { point = normal = default; return false; }
        if (d2 > 0f)
        {
            point = q;
            normal = w / MathF.Sqrt(d2);
            return true;
        }
        // On or inside the box: the face with the least penetration; ties go left, right, bottom, top.
        float best = o.X - lo.X;
        normal = new Vector2(-1, 0);
        point = new Vector2(lo.X, o.Y);
        if (hi.X - o.X < best) { best = hi.X - o.X; normal = new Vector2(1, 0); point = new Vector2(hi.X, o.Y); }
        if (o.Y - lo.Y < best) { best = o.Y - lo.Y; normal = new Vector2(0, -1); point = new Vector2(o.X, lo.Y); }
        if (hi.Y - o.Y < best) { normal = new Vector2(0, 1); point = new Vector2(o.X, hi.Y); }
        return true;
    }

    private static bool CircleContact(Vector2 center, float radius, Vector2 o, float reach, Vector2 d, out Vector2 point, out Vector2 normal)
    {
        var m = o - center;
        float rr = radius + reach;
        float d2 = m.LengthSquared();
        if (d2 > rr * rr) { point = normal = default; return false; }
        normal = d2 > 1e-24f ? m / MathF.Sqrt(d2) : d != Vector2.Zero ? -d : new Vector2(0, 1);
        point = center + normal * radius;
        return true;
    }

    private static bool SegmentContact(Vector2 a, Vector2 b, Vector2 n, Vector2 o, float reach, Vector2 d, out Vector2 point, out Vector2 normal)
    {
        var e = b - a;
        float u = Math.Clamp(Vector2.Dot(o - a, e) / e.LengthSquared(), 0f, 1f);
        var q = a + e * u;
        var w = o - q;
        float d2 = w.LengthSquared();
        if (d2 > reach * reach) { point = normal = default; return false; }
        point = q;
        normal = d2 > 1e-24f ? w / MathF.Sqrt(d2) : Vector2.Dot(n, d) > 0f ? -n : n;
        return true;
    }

    private static bool PolygonContact(PhysicsCollider c, Vector2 o, float reach, out Vector2 point, out Vector2 normal)
    {
        var v = c.verts;
        var ns = c.normals;
        int n = c.count;
        float maxSep = float.NegativeInfinity;
        int face = 0;
        for (int i = 0; i < n; i++)
        {
            float s = Vector2.Dot(ns[i], o - v[i]);
            if (s > maxSep) { maxSep = s; face = i; }
        }
        if (maxSep > reach) { point = normal = default; return false; }
        if (maxSep <= 0f)
        {
            normal = ns[face];
            point = o - normal * maxSep;
            return true;
        }
        // Outside but near: the closest point of the outline decides between a face and a corner.
        float bestD2 = float.PositiveInfinity;
        point = default;
        normal = default;
        int corner = -1;
        for (int i = 0; i < n; i++)
        {
            var a = v[i];
            var e = v[(i + 1) % n] - a;
            float u = Vector2.Dot(o - a, e) / e.LengthSquared();
            Vector2 q;
            int k = -1;
            if (u <= 0f) { q = a; k = i; }
            else if (u >= 1f) { q = a + e; k = (i + 1) % n; }
            else q = a + e * u;
            float d2 = Vector2.DistanceSquared(o, q);
            if (d2 < bestD2) { bestD2 = d2; point = q; corner = k; normal = ns[i]; }
        }
        if (bestD2 > reach * reach) return false;
        if (corner >= 0)
        {
            var w = o - point;
            float len = w.Length();
            normal = len > 1e-12f ? w / len : Vector2.Normalize(ns[corner] + ns[(corner + n - 1) % n]);
        }
        return true;
    }

    private static bool SweepBox(Vector2 lo, Vector2 hi, Vector2 o, float r, Vector2 d, float maxDistance,
        out float t, out Vector2 point, out Vector2 normal)
    {
        point = normal = default;
        t = 0f;
        var elo = lo - new Vector2(r);
        var ehi = hi + new Vector2(r);
        float tmin = 0f, tmax = maxDistance;
        if (!Slab(o.X, d.X, elo.X, ehi.X, ref tmin, ref tmax)) return false;
        if (!Slab(o.Y, d.Y, elo.Y, ehi.Y, ref tmin, ref tmax)) return false;

        var p = o + d * tmin;
        int ux = p.X < lo.X ? -1 : p.X > hi.X ? 1 : 0;
        int uy = p.Y < lo.Y ? -1 : p.Y > hi.Y ? 1 : 0;
        if (ux != 0 && uy != 0)
        {
            // Entering a corner square of the grown box: only that corner's disc can be met there (its two
            // inner sides lie inside the disc), so missing it misses the box.
            var corner = new Vector2(ux < 0 ? lo.X : hi.X, uy < 0 ? lo.Y : hi.Y);
            if (!RayDisc(o, d, corner, r, maxDistance, out t)) return false;
            point = corner;
            var w = o + d * t - corner;
            float len = w.Length();
            normal = len > 1e-12f ? w / len : -d;
            return true;
        }
        t = tmin;
        if (ux != 0) normal = new Vector2(ux, 0);
        else if (uy != 0) normal = new Vector2(0, uy);
        else normal = -d; // unreachable when the start was outside the grown box
        point = Vector2.Clamp(p - normal * r, lo, hi);
        return true;
    }

    private static bool Slab(float o, float d, float lo, float hi, ref float tmin, ref float tmax)
    {
        if (d == 0f) return o >= lo && o <= hi;
        float inv = 1f / d;
        float t1 = (lo - o) * inv, t2 = (hi - o) * inv;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > tmin) tmin = t1;
        if (t2 < tmax) tmax = t2;
        return tmin <= tmax;
    }

    private static bool SweepCircle(Vector2 center, float radius, Vector2 o, float r, Vector2 d, float maxDistance,
        out float t, out Vector2 point, out Vector2 normal)
    {
        point = normal = default;
        if (!RayDisc(o, d, center, radius + r, maxDistance, out t)) return false;
        var w = o + d * t - center;
        float len = w.Length();
        normal = len > 1e-12f ? w / len : -d;
        point = center + normal * radius;
        return true;
    }

    /// <summary>
    /// First entry of the ray into a disc the origin is outside of, within maxDistance. A ray passing farther than
    /// radius + <see cref="TouchSlop"/> from the centre misses, however the discriminant rounds: b² − c cancels when
    /// the disc is small against its distance from the origin (a corner against a ray, r = 0, a few units away
    /// rounds to a hit ~3e-4 off the line), so the miss distance is measured directly as well.
    /// </summary>
    private static bool RayDisc(Vector2 o, Vector2 d, Vector2 center, float radius, float maxDistance, out float t)
    {
        t = 0f;
        var m = o - center;
        float b = Vector2.Dot(m, d);
        if (b >= 0f) return false;
        float c = m.LengthSquared() - radius * radius;
        if (c <= 0f) return false;
        float disc = b * b - c;
        if (disc < 0f) return false;
        float reach = radius + TouchSlop;
        if ((m - d * b).LengthSquared() > reach * reach) return false;
        // c / (−b + √disc) is the smaller root without the cancellation of −b − √disc.
        t = c / (-b + MathF.Sqrt(disc));
        return t <= maxDistance;
    }

    private static bool SweepVertices(PhysicsCollider c, Vector2 o, float r, Vector2 d, float maxDistance,
        out float t, out Vector2 point, out Vector2 normal)
    {
        point = normal = default;
        t = 0f;
        // The bounding disc grown by r rejects most candidates before any per-edge work.
        float reach = c.radius + r;
        var m = o - c.center;
        float bc = Vector2.Dot(m, d);
        float cc = m.LengthSquared() - reach * reach;
        if (cc > 0f && (bc >= 0f || bc * bc < cc)) return false;

        var v = c.verts;
        var ns = c.normals;
        int n = c.count;
        float best = maxDistance;
        int face = -1, corner = -1;
        for (int i = 0; i < n; i++)
        {
            float den = Vector2.Dot(ns[i], d);
            if (den >= 0f) continue;
            float s = Vector2.Dot(ns[i], o - v[i]) - r;
            if (s < 0f) continue;
            float ti = s / -den;
            if (ti > best) continue;
            var e = v[(i + 1) % n] - v[i];
            float u = Vector2.Dot(o + d * ti - v[i], e);
            if (u < 0f || u > e.LengthSquared()) continue;
            best = ti;
            face = i;
        }
        for (int j = 0; j < n; j++)
        {
            // A corner can be met first only if one of its two edges faces the direction or runs along it
            // (a segment's end caps are met only that way when the sweep runs along its line).
            int prev = j == 0 ? n - 1 : j - 1;
            if (Vector2.Dot(ns[j], d) > 0f && Vector2.Dot(ns[prev], d) > 0f) continue;
            if (RayDisc(o, d, v[j], r, best, out float tj) && (tj < best || face < 0 && corner < 0))
            {
                best = tj;
                corner = j;
                face = -1;
            }
        }
        if (face >= 0)
        {
            t = best;
            normal = ns[face];
            point = o + d * t - normal * r;
            return true;
        }
        if (corner >= 0)
        {
            t = best;
            point = v[corner];
            var w = o + d * t - point;
            float len = w.Length();
            normal = len > 1e-12f ? w / len : -d;
            return true;
        }
        return false;
    }
}
