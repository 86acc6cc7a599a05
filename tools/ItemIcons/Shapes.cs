using System.Numerics;

namespace Tarnwick.Tools.ItemIcons;

/// <summary>Distance functions of the few shapes the icons are made of, and ways to combine them.</summary>
internal static class Shapes
{
    public static Sdf Circle(Vector2 c, float r) => p => Vector2.Distance(p, c) - r;

    /// <summary>An ellipse; the distance is approximate, which is good enough for a smooth edge.</summary>
    public static Sdf Ellipse(Vector2 c, Vector2 r) => p =>
    {
        var q = (p - c) / r;
        float k = q.Length();
        return (k - 1) * MathF.Min(r.X, r.Y);
    };

    /// <summary>A capsule: every point within <paramref name="r"/> of the segment from a to b.</summary>
    public static Sdf Capsule(Vector2 a, Vector2 b, float r) => p => SegmentDistance(p, a, b) - r;

    /// <summary>A box with rounded corners, centred on c, turned by <paramref name="degrees"/>.</summary>
    public static Sdf Box(Vector2 c, Vector2 half, float round = 0, float degrees = 0)
    {
        var (s, co) = MathF.SinCos(-degrees * MathF.PI / 180);
        return p =>
        {
            var d = p - c;
            var l = new Vector2(d.X * co - d.Y * s, d.X * s + d.Y * co);
            var q = Vector2.Abs(l) - half + new Vector2(round);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - round;
        };
    }

    /// <summary>A closed polygon of any shape (points in order, either way round).</summary>
    public static Sdf Polygon(params Vector2[] v) => p =>
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float sign = 1;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0, 1);
            d = MathF.Min(d, Vector2.Dot(b, b));
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
                sign = -sign;
        }
        return sign * MathF.Sqrt(d);
    };

    /// <summary>A heart with its dent at the top, <paramref name="size"/> pixels wide, centred on c.</summary>
    public static Sdf Heart(Vector2 c, float size)
    {
        float r = size * 0.27f;
        var left = c + new Vector2(-size * 0.22f, -size * 0.12f);
        var right = c + new Vector2(size * 0.22f, -size * 0.12f);
        var tip = c + new Vector2(0, size * 0.45f);
        var lobes = Union(Circle(left, r), Circle(right, r));
        var body = Polygon(left + new Vector2(-r * 0.96f, r * 0.3f), c + new Vector2(0, -size * 0.05f),
            right + new Vector2(r * 0.96f, r * 0.3f), tip);
        return Union(lobes, body);
    }

    /// <summary>A four-pointed sparkle.</summary>
    public static Sdf Sparkle(Vector2 c, float r)
    {
        float w = r * 0.22f;
        return Polygon(c + new Vector2(0, -r), c + new Vector2(w, -w), c + new Vector2(r, 0), c + new Vector2(w, w),
            c + new Vector2(0, r), c + new Vector2(-w, w), c + new Vector2(-r, 0), c + new Vector2(-w, -w));
    }

    /// <summary>The half plane on the left of the directed line a → b (y down: the side a clockwise turn points to).</summary>
    public static Sdf HalfPlane(Vector2 a, Vector2 b)
    {
        var n = Vector2.Normalize(new Vector2(b.Y - a.Y, a.X - b.X));
        return p => Vector2.Dot(p - a, n);
    }

    public static Sdf Union(params Sdf[] shapes) => p =>
    {
        float d = float.MaxValue;
        foreach (var s in shapes)
            d = MathF.Min(d, s(p));
        return d;
    };

    public static Sdf Intersect(Sdf a, Sdf b) => p => MathF.Max(a(p), b(p));

    public static Sdf Subtract(Sdf a, Sdf b) => p => MathF.Max(a(p), -b(p));

    public static Sdf Grow(Sdf a, float by) => p => a(p) - by;

    /// <summary>Only the band of <paramref name="width"/> pixels along the edge of a shape.</summary>
    public static Sdf Ring(Sdf a, float width) => p => MathF.Abs(a(p)) - width / 2;

    public static float Smooth(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0, 1);
        return t * t * (3 - 2 * t);
    }

    public static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / Vector2.Dot(ab, ab), 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }
}

/// <summary>A turned frame: local x along <see cref="U"/>, local y along <see cref="V"/>, origin at <see cref="Origin"/>.</summary>
internal readonly struct Frame
{
    public Frame(Vector2 origin, float degrees)
    {
        Origin = origin;
        var (s, c) = MathF.SinCos(degrees * MathF.PI / 180);
        U = new Vector2(c, s);
        V = new Vector2(-s, c);
    }

    public Vector2 Origin { get; }
    public Vector2 U { get; }
    public Vector2 V { get; }

    public Vector2 this[float x, float y] => Origin + U * x + V * y;

    public Vector2 Local(Vector2 p)
    {
        var d = p - Origin;
        return new Vector2(Vector2.Dot(d, U), Vector2.Dot(d, V));
    }
}
