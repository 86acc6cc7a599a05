using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Tarnwick.Engine.Noise;

/// <summary>
/// 2-D Perlin gradient noise scaled to about [0, 1]: 0.5 on every integer lattice point, smooth in
/// between, repeating every 256 units. The lattice hashes are shuffled once from a fixed seed, so the
/// same coordinates give the same value in every run and on every machine.
/// </summary>
public static class Perlin
{
    // 256 shuffled hashes written twice, so Perm[Perm[x + 1] + y + 1] never needs a wrap.
    private static readonly int[] Perm = BuildPermutation(0x7A2E11D5u);

    // Eight directions: four diagonals, then the four axes. Hash & 7 picks one.
    private static readonly float[] GradX = [1, -1, 1, -1, 1, -1, 0, 0];
    private static readonly float[] GradY = [1, 1, -1, -1, 0, 0, 1, -1];

    public static float Noise(float x, float y)
    {
        float xf = MathF.Floor(x), yf = MathF.Floor(y);
        int xi = (int)xf & 255, yi = (int)yf & 255;
        float fx = x - xf, fy = y - yf;
        float u = Fade(fx), v = Fade(fy);

        ref int perm = ref MemoryMarshal.GetArrayDataReference(Perm);
        ref float gx = ref MemoryMarshal.GetArrayDataReference(GradX);
        ref float gy = ref MemoryMarshal.GetArrayDataReference(GradY);
        int a = Unsafe.Add(ref perm, xi), b = Unsafe.Add(ref perm, xi + 1);
        int h00 = Unsafe.Add(ref perm, a + yi) & 7, h01 = Unsafe.Add(ref perm, a + yi + 1) & 7;
        int h10 = Unsafe.Add(ref perm, b + yi) & 7, h11 = Unsafe.Add(ref perm, b + yi + 1) & 7;

        // Fill keeps exactly these products and sums (same operands, same order), so both agree to the bit.
        float n00 = Unsafe.Add(ref gx, h00) * fx + Unsafe.Add(ref gy, h00) * fy;
        float n10 = Unsafe.Add(ref gx, h10) * (fx - 1f) + Unsafe.Add(ref gy, h10) * fy;
        float n01 = Unsafe.Add(ref gx, h01) * fx + Unsafe.Add(ref gy, h01) * (fy - 1f);
        float n11 = Unsafe.Add(ref gx, h11) * (fx - 1f) + Unsafe.Add(ref gy, h11) * (fy - 1f);
        float r = Lerp(v, Lerp(u, n00, n10), Lerp(u, n01, n11));
        return r * 0.5f + 0.5f;
    }

    /// <summary>
    /// destination[i] = Noise(x, yStep * i) for every i, bit for bit, but several times faster: the x
    /// half of the work is done once and eight y values are computed together where the CPU allows.
    /// </summary>
    public static unsafe void Fill(float x, float yStep, Span<float> destination)
    {
        int n = destination.Length;
        int i = 0;
        if (Avx2.IsSupported && n >= Vector256<float>.Count)
        {
            float xf = MathF.Floor(x);
            int xi = (int)xf & 255;
            float fx = x - xf;
            float u = Fade(fx);
            int a = Perm[xi], b = Perm[xi + 1];

            // Per lattice row k: the x part of each corner's dot product and the gradient's y component.
            const int Rows = 257;
            float* tables = stackalloc float[Rows * 4];
            float* ca = tables, ga = tables + Rows, cb = tables + 2 * Rows, gb = tables + 3 * Rows;
            for (int k = 0; k < Rows; k++)
            {
                int ha = Perm[a + k] & 7, hb = Perm[b + k] & 7;
                ca[k] = GradX[ha] * fx;
                ga[k] = GradY[ha];
                cb[k] = GradX[hb] * (fx - 1f);
                gb[k] = GradY[hb];
            }

            var step = Vector256.Create(yStep);
            var lanes = Vector256.Create(0, 1, 2, 3, 4, 5, 6, 7);
            var vu = Vector256.Create(u);
            var one = Vector256.Create(1f);
            var half = Vector256.Create(0.5f);
            var mask = Vector256.Create(255);
            fixed (float* dst = destination)
            {
                for (; i <= n - 8; i += 8)
                {
                    var y = step * Vector256.ConvertToSingle(Vector256.Create(i) + lanes);
                    var yfl = Vector256.Floor(y);
                    var yi0 = Vector256.ConvertToInt32(yfl) & mask;
                    var yi1 = yi0 + Vector256<int>.One;
                    var fy = y - yfl;
                    var fy1 = fy - one;
                    var v = Fade(fy);

                    var n00 = Avx2.GatherVector256(ca, yi0, 4) + Avx2.GatherVector256(ga, yi0, 4) * fy;
                    var n10 = Avx2.GatherVector256(cb, yi0, 4) + Avx2.GatherVector256(gb, yi0, 4) * fy;
                    var n01 = Avx2.GatherVector256(ca, yi1, 4) + Avx2.GatherVector256(ga, yi1, 4) * fy1;
                    var n11 = Avx2.GatherVector256(cb, yi1, 4) + Avx2.GatherVector256(gb, yi1, 4) * fy1;
                    var x0 = n00 + vu * (n10 - n00);
                    var x1 = n01 + vu * (n11 - n01);
                    var r = x0 + v * (x1 - x0);
                    (r * half + half).Store(dst + i);
                }
            }
        }
        for (; i < n; i++)
            destination[i] = Noise(x, yStep * i);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> Fade(Vector256<float> t) =>
        t * t * t * (t * (t * Vector256.Create(6f) - Vector256.Create(15f)) + Vector256.Create(10f));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Lerp(float t, float a, float b) => a + t * (b - a);

    private static int[] BuildPermutation(uint seed)
    {
        var p = new int[512];
        for (int i = 0; i < 256; i++)
            p[i] = i;
        uint s = seed;
        for (int i = 255; i > 0; i--)
        {
            // xorshift32: plenty for shuffling 256 entries, and fixed forever unlike a library generator.
            s ^= s << 13;
            s ^= s >> 17;
            s ^= s << 5;
            int j = (int)(s % (uint)(i + 1));
            (p[i], p[j]) = (p[j], p[i]);
        }
        Array.Copy(p, 0, p, 256, 256);
        return p;
    }
}
