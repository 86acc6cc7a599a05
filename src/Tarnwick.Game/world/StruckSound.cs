using Tarnwick.Engine.Audio;

namespace Tarnwick.Game.World;

/// <summary>
/// The short sounds of a blow, made once at load rather than shipped: the caller's voice for each
/// moment, given its time in seconds and a sample of white noise (a seeded generator, so a sound is
/// the same every run), with a two-millisecond rise so the blow does not click, scaled to a peak.
/// </summary>
public static class StruckSound
{
    public static AudioClip Make(string name, float seconds, uint seed, float peak, int sampleRate, Func<float, float, float> voice)
    {
        int n = (int)(seconds * sampleRate);
        var s = new float[n];
        uint noise = seed;
        float loudest = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)sampleRate;
            noise ^= noise << 13;
            noise ^= noise >> 17;
            noise ^= noise << 5;
            float white = noise / (float)uint.MaxValue * 2f - 1f;
            s[i] = voice(t, white) * MathF.Min(1f, t / 0.002f);
            loudest = MathF.Max(loudest, MathF.Abs(s[i]));
        }
        for (int i = 0; i < n; i++)
            s[i] *= peak / loudest;
        return new AudioClip(name, sampleRate, 1, s);
    }
}
