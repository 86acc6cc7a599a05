/*
 * Samples a two-dimensional noise function directly and through its row-filling counterpart. The
 * tests cover output range, lattice values, continuity, repeatability and exact agreement between
 * the two entry points.
 */
using Tarnwick.Engine.Noise;

namespace Tarnwick.Engine.Tests.Noise;

public class PerlinTests
{
    [Fact]
    public void Values_stay_near_unit_range_and_are_half_on_lattice_points()
    {
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < 400; i++)
            for (int j = 0; j < 400; j++)
            {
                // The two steps sweep about 54.7 by 28.3 units, so samples fall at many different
                // offsets within the lattice cells.
                float v = Perlin.Noise(i * 0.137f, j * 0.071f);
                min = MathF.Min(min, v);
                max = MathF.Max(max, v);
            }
        Assert.InRange(min, -0.05f, 0.3f);
        Assert.InRange(max, 0.7f, 1.05f);

        // The integer pairs convert to float without rounding, so equality can be exact, also at
        // 256 and below zero.
        foreach (var (x, y) in new[] { (0, 0), (3, 7), (255, 1), (256, 256), (-4, 9) })
            Assert.Equal(0.5f, Perlin.Noise(x, y));
    }

    [Fact]
    public void Is_continuous_across_lattice_lines()
    {
        const float Eps = 1e-4f;
        for (int k = 1; k < 20; k++)
        {
            float y = k * 0.37f;
            Assert.True(MathF.Abs(Perlin.Noise(k - Eps, y) - Perlin.Noise(k + Eps, y)) < 1e-3f);
            Assert.True(MathF.Abs(Perlin.Noise(y, k - Eps) - Perlin.Noise(y, k + Eps)) < 1e-3f);
        }
    }

    [Fact]
    public void Is_deterministic_and_not_constant()
    {
        Assert.Equal(Perlin.Noise(12.3f, 4.56f), Perlin.Noise(12.3f, 4.56f));
        Assert.NotEqual(Perlin.Noise(12.3f, 4.56f), Perlin.Noise(4.56f, 12.3f));
    }

    [Theory]
    [InlineData(0f, 0.1f, 3075)]
    [InlineData(307.4f, 0.1f, 3075)]
    [InlineData(-2.5f, 0.37f, 1000)]
    [InlineData(1.5f, 0.1f, 7)]
    public void Fill_matches_Noise_bit_for_bit(float x, float yStep, int count)
    {
        var row = new float[count];
        Perlin.Fill(x, yStep, row);
        // Row entry i belongs to y = yStep * i. Adding yStep repeatedly would round differently
        // and break the bitwise match.
        for (int i = 0; i < count; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(Perlin.Noise(x, yStep * i)), BitConverter.SingleToInt32Bits(row[i]));
    }
}
