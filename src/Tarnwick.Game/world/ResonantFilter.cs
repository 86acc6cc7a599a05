namespace Tarnwick.Game.World;

/// <summary>
/// A two-pole state-variable filter (low, band and high outputs) whose pitch may move as it runs, for
/// the sounds the game makes in code. One filter carries one stream of samples: its state is the
/// stream's recent past.
/// </summary>
public sealed class ResonantFilter(int sampleRate = 22050)
{
    private float _a1, _a2, _a3, _k, _ic1, _ic2;

    /// <summary>Tunes the filter to <paramref name="hertz"/> with resonance <paramref name="q"/> (0.7 plain, higher rings).</summary>
    public void Set(float hertz, float q)
    {
        float g = MathF.Tan(MathF.PI * Math.Clamp(hertz, 10f, sampleRate * 0.45f) / sampleRate);
        _k = 1f / q;
        _a1 = 1f / (1f + g * (g + _k));
        _a2 = g * _a1;
        _a3 = g * _a2;
    }

    private (float Low, float Band) Run(float x)
    {
        float v3 = x - _ic2;
        float v1 = _a1 * _ic1 + _a2 * v3;
        float v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2f * v1 - _ic1;
        _ic2 = 2f * v2 - _ic2;
        return (v2, v1);
    }

    public float Low(float x) => Run(x).Low;

    public float Band(float x) => Run(x).Band;

    public float High(float x)
    {
        var (low, band) = Run(x);
        return x - _k * band - low;
    }
}
