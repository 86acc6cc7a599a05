using Tarnwick.Engine.Audio;
using Tarnwick.Game.World;

namespace Tarnwick.Game.Scenes.Island;

/// <summary>
/// The island's voices, made in code once per process: a zombie's growls and the snarl it rears back
/// with before a bite, the companion's syllables as its words type, and a lost one's call for help.
/// A voice is a buzzing source (a sawtooth at the voice's pitch) shaped by two resonances, the way a
/// throat and a mouth shape a vowel.
/// </summary>
public static class VoiceClips
{
    public const int SampleRate = 22050;

    private static readonly Lazy<AudioClip[]> GrowlsOnce = new(() => [Growl(0), Growl(1), Growl(2)]);
    private static readonly Lazy<AudioClip> WindUpOnce = new(WindUp);
    private static readonly Lazy<AudioClip[]> SyllablesOnce = new(() => [.. Enumerable.Range(0, 6).Select(Syllable)]);
    private static readonly Lazy<AudioClip[]> CallsOnce = new(() => [Call(0), Call(1)]);

    public static AudioClip[] Growls => GrowlsOnce.Value;
    public static AudioClip WindUpSnarl => WindUpOnce.Value;
    public static AudioClip[] Syllables => SyllablesOnce.Value;
    public static AudioClip[] Calls => CallsOnce.Value;

    /// <summary>A low, rasping growl that swells and sags, about a second long.</summary>
    private static AudioClip Growl(int k)
    {
        float length = 0.9f + 0.15f * k, pitch = 62f + 9f * k;
        var throat = new ResonantFilter(SampleRate);
        var mouth = new ResonantFilter(SampleRate);
        double phase = 0;
        int i = 0;
        return StruckSound.Make($"zombie-growl-{k}", length, 0x6A09E667u + (uint)k, 0.8f, SampleRate, (t, white) =>
        {
            float u = t / length;
            if ((i++ & 15) == 0)
            {
                throat.Set(420f + 160f * MathF.Sin(MathF.PI * u + k), 3f);
                mouth.Set(1100f - 300f * u, 4f);
            }
            // The pitch wavers as a throat in bad repair does.
            float hz = pitch * (1f + 0.25f * MathF.Sin(MathF.PI * u) + 0.06f * MathF.Sin(2f * MathF.PI * 7.3f * t));
            phase += hz / SampleRate;
            float buzz = 2f * (float)(phase - Math.Floor(phase)) - 1f;
            // Noise riding on the buzz: the rasp.
            float source = buzz * (0.7f + 0.6f * white);
            float envelope = MathF.Sin(MathF.PI * MathF.Min(1f, u * 1.15f)) * (0.75f + 0.25f * MathF.Sin(2f * MathF.PI * 3.1f * t));
            return (throat.Band(source) + 0.6f * mouth.Band(source)) * MathF.Max(0f, envelope);
        });
    }

    /// <summary>The snarl before a bite: a rising, tightening breath with the teeth bared, half a second.</summary>
    private static AudioClip WindUp()
    {
        const float length = 0.5f;
        var mouth = new ResonantFilter(SampleRate);
        double phase = 0;
        int i = 0;
        return StruckSound.Make("zombie-windup", length, 0xBB67AE85u, 0.85f, SampleRate, (t, white) =>
        {
            float u = t / length;
            if ((i++ & 15) == 0)
                mouth.Set(700f + 1400f * u, 3.5f);
            phase += (90f + 110f * u) / SampleRate;
            float buzz = 2f * (float)(phase - Math.Floor(phase)) - 1f;
            float envelope = u * u * (1f - MathF.Pow(u, 8f));
            return mouth.Band(buzz * 0.6f + white * 0.8f) * envelope;
        });
    }

    /// <summary>One syllable of the companion's chatter: a short, bright vowel at a voice's pitch.</summary>
    private static AudioClip Syllable(int k)
    {
        // Vowel resonances (first, second) of a few open and closed sounds.
        (float F1, float F2)[] vowels = [(730f, 1090f), (530f, 1840f), (300f, 2200f), (570f, 840f), (440f, 1020f), (660f, 1720f)];
        var (f1, f2) = vowels[k % vowels.Length];
        float length = 0.085f + 0.01f * (k % 3), pitch = 210f + 18f * (k % 4);
        var first = new ResonantFilter(SampleRate);
        var second = new ResonantFilter(SampleRate);
        first.Set(f1, 5f);
        second.Set(f2, 6f);
        double phase = 0;
        return StruckSound.Make($"grover-syllable-{k}", length, 0x3C6EF372u + (uint)k, 0.5f, SampleRate, (t, white) =>
        {
            float u = t / length;
            phase += pitch * (1f + 0.08f * (1f - u)) / SampleRate;
            float buzz = 2f * (float)(phase - Math.Floor(phase)) - 1f;
            float envelope = MathF.Sin(MathF.PI * u);
            return (first.Band(buzz) + 0.5f * second.Band(buzz) + 0.03f * white) * envelope;
        });
    }

    /// <summary>A far cry for help: two long vowels that rise and fall, with the island's echo behind them.</summary>
    private static AudioClip Call(int k)
    {
        const float length = 1.6f;
        var first = new ResonantFilter(SampleRate);
        var second = new ResonantFilter(SampleRate);
        double phase = 0;
        int i = 0;
        var dry = StruckSound.Make($"lost-call-{k}", length, 0xA54FF53Au + (uint)k, 0.7f, SampleRate, (t, white) =>
        {
            // "Hel-" then a longer "-lp", each with its own rise and fall.
            bool second_ = t > 0.42f;
            float u = second_ ? (t - 0.48f) / 0.75f : t / 0.4f;
            if (u is < 0f or > 1f)
                return 0f;
            if ((i++ & 15) == 0)
            {
                first.Set(second_ ? 600f : 700f, 5f);
                second.Set(second_ ? 1000f : 1700f, 6f);
            }
            float hz = (second_ ? 420f : 380f) * (1f + 0.18f * MathF.Sin(MathF.PI * u)) * (1f + 0.012f * MathF.Sin(2f * MathF.PI * 5.5f * t)) + 20f * k;
            phase += hz / SampleRate;
            float buzz = 2f * (float)(phase - Math.Floor(phase)) - 1f;
            float envelope = MathF.Sin(MathF.PI * u);
            return (first.Band(buzz) + 0.45f * second.Band(buzz) + 0.02f * white) * envelope;
        });
        // The call comes back off the island's slopes.
        var s = dry.Samples;
        int delay = (int)(0.23f * SampleRate);
        for (int n = s.Length - 1; n >= delay; n--)
            s[n] += 0.3f * s[n - delay];
        return dry;
    }
}
