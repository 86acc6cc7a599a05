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

    // Called hundreds of thousands of times while an island is made or opened, a time when the runtime
    // keeps putting off optimising what it has only just compiled.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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

            // Per lattice row k, the four corner hashes packed 3 bits each: one gather per eight
            // samples, then the gradients come from an in-register table of eight.
            int* packed = stackalloc int[256];
            for (int k = 0; k < 256; k++)
                packed[k] = (Perm[a + k] & 7) | (Perm[b + k] & 7) << 3 | (Perm[a + k + 1] & 7) << 6 | (Perm[b + k + 1] & 7) << 9;

            var gradX = Vector256.Create(GradX[0], GradX[1], GradX[2], GradX[3], GradX[4], GradX[5], GradX[6], GradX[7]);
            var gradY = Vector256.Create(GradY[0], GradY[1], GradY[2], GradY[3], GradY[4], GradY[5], GradY[6], GradY[7]);
            var step = Vector256.Create(yStep);
            var lanes = Vector256.Create(0, 1, 2, 3, 4, 5, 6, 7);
            var vu = Vector256.Create(u);
            var vfx = Vector256.Create(fx);
            var vfx1 = Vector256.Create(fx - 1f);
            var one = Vector256.Create(1f);
            var half = Vector256.Create(0.5f);
            var mask = Vector256.Create(255);
            var seven = Vector256.Create(7);
            fixed (float* dst = destination)
            {
                for (; i <= n - 8; i += 8)
                {
                    var y = step * Vector256.ConvertToSingle(Vector256.Create(i) + lanes);
                    var yfl = Vector256.Floor(y);
                    var h = Avx2.GatherVector256(packed, Vector256.ConvertToInt32(yfl) & mask, 4);
                    var h00 = h & seven;
                    var h10 = Vector256.ShiftRightLogical(h, 3) & seven;
                    var h01 = Vector256.ShiftRightLogical(h, 6) & seven;
                    var h11 = Vector256.ShiftRightLogical(h, 9) & seven;
                    var fy = y - yfl;
                    var fy1 = fy - one;
                    var v = Fade(fy);

                    var n00 = Avx2.PermuteVar8x32(gradX, h00) * vfx + Avx2.PermuteVar8x32(gradY, h00) * fy;
                    var n10 = Avx2.PermuteVar8x32(gradX, h10) * vfx1 + Avx2.PermuteVar8x32(gradY, h10) * fy;
                    var n01 = Avx2.PermuteVar8x32(gradX, h01) * vfx + Avx2.PermuteVar8x32(gradY, h01) * fy1;
                    var n11 = Avx2.PermuteVar8x32(gradX, h11) * vfx1 + Avx2.PermuteVar8x32(gradY, h11) * fy1;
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
