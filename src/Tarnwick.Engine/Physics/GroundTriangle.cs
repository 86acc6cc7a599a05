using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Tarnwick.Engine.Physics;

/// <summary>One triangle of the ground, given relative to the body or query it is tested against.</summary>
internal readonly struct GroundTriangle(JVector a, JVector b, JVector c) : ISupportMappable
{
    public readonly JVector A = a, B = b, C = c;

    public void SupportMap(in JVector direction, out JVector result)
    {
        float da = JVector.Dot(A, direction), db = JVector.Dot(B, direction), dc = JVector.Dot(C, direction);
        result = da >= db ? (da >= dc ? A : C) : (db >= dc ? B : C);
    }

    public void GetCenter(out JVector point) => point = (A + B + C) * (1f / 3f);

    /// <summary>The face normal, always pointing up out of the ground.</summary>
    public JVector Normal
    {
        get
        {
            var n = JVector.Cross(B - A, C - A);
            if (n.Y < 0)
                n = -n;
            return JVector.Normalize(n);
        }
    }

    /// <summary>
    /// Ray against the triangle, edges included, and up to <paramref name="margin"/> (a fraction of the
    /// edges) past them; <paramref name="lambda"/> in units of <paramref name="direction"/>.
    /// </summary>
    public bool RayIntersect(in JVector origin, in JVector direction, out float lambda, float margin = 1e-6f)
    {
        lambda = 0;
        var e1 = B - A;
        var e2 = C - A;
        var p = JVector.Cross(direction, e2);
        float det = JVector.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f)
            return false;
        float inv = 1f / det;
        var s = origin - A;
        float u = JVector.Dot(s, p) * inv;
        if (u < -margin || u > 1f + margin)
            return false;
        var q = JVector.Cross(s, e1);
        float v = JVector.Dot(direction, q) * inv;
        if (v < -margin || u + v > 1f + margin)
            return false;
        lambda = JVector.Dot(e2, q) * inv;
        return lambda >= 0;
    }
}
