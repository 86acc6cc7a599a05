namespace Tarnwick.Engine;

/// <summary>
/// Uniform random numbers from one seedable source. Every call names whether its upper bound is
/// inclusive or exclusive, because the game mixes both.
/// </summary>
public sealed class GameRandom
{
    private Random _random;

    public GameRandom(int seed) => _random = new Random(seed);

    public GameRandom() => _random = new Random();

    public void Reseed(int seed) => _random = new Random(seed);

    /// <summary>A float in [min, max], both bounds possible.</summary>
    public float FloatInclusive(float min, float max)
    {
        if (max < min)
            (min, max) = (max, min);
        // NextDouble never returns 1, so stretch the unit interval slightly to let max come out.
        double t = Math.Min(1.0, _random.NextDouble() * (1.0 + 1e-7));
        return (float)(min + (max - min) * t);
    }

    /// <summary>An integer in [min, max], both bounds possible.</summary>
    public int IntInclusive(int min, int max)
    {
        if (max < min)
            (min, max) = (max, min);
        return (int)_random.NextInt64(min, (long)max + 1);
    }

    /// <summary>An integer in [min, maxExclusive); min itself when the range is empty.</summary>
    public int IntExclusive(int min, int maxExclusive) =>
        maxExclusive <= min ? min : _random.Next(min, maxExclusive);

    /// <summary>A float in [0, 1).</summary>
    public float Value01() => (float)_random.NextDouble();
}
