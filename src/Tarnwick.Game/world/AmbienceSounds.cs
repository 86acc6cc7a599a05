using Tarnwick.Engine.Audio;

namespace Tarnwick.Game.World;

/// <summary>
/// The island's four background loops, made in code: surf, wind, birdsong and night insects. Each
/// is seamless (its end runs on into its start) and peaks at <see cref="Peak"/>; the loops have
/// different lengths so the four together do not repeat in step. The same sounds come out every run.
/// </summary>
public static class AmbienceSounds
{
    public const int SampleRate = 22050;
    public const float Peak = 0.7f;

    // The same sounds every run, so they are made once per process and shared by every island; they are only read.
    private static readonly Lazy<AudioClip[]> LoopsOnce = new(() => [Waves(), Wind(), Birds(), Insects()]);

    /// <summary>The four loops (waves, wind, birds, insects), made on first use; a fresh array of the shared clips.</summary>
    public static AudioClip[] Loops => [.. LoopsOnce.Value];

    /// <summary>Each noise loop is made this much longer and its tail laid over its start.</summary>
    private const float JoinSeconds = 0.5f;

    /// <summary>Surf: low filtered noise that swells into three breaking waves and draws back.</summary>
    public static AudioClip Waves()
    {
        const float seconds = 18f;
        var random = new Random(1801);
        int n = Length(seconds), total = n + Length(JoinSeconds);
        float[] crests = [1.2f + random.NextSingle(), 7f + random.NextSingle(), 12.6f + random.NextSingle()];
        float[] heights = [0.8f + 0.2f * random.NextSingle(), 0.6f + 0.3f * random.NextSingle(), 0.9f + 0.1f * random.NextSingle()];
        var body = new ResonantFilter();
        var foam = new ResonantFilter();
        var s = new float[total];
        float brown = 0f;
        for (int i = 0; i < total; i++)
        {
            float t = i / (float)SampleRate;
            float swell = 0f, wash = 0f;
            for (int k = 0; k < crests.Length; k++)
            {
                // A wave rises for a second and a half, breaks, and runs out over a few seconds.
                float since = Wrap(t - crests[k], seconds);
                float rise = Wrap(crests[k] - t, seconds);
                float e = rise < 1.6f ? Ease(1f - rise / 1.6f) : 0f;
                e += MathF.Exp(-since / 2.4f);
                swell += heights[k] * MathF.Min(1f, e);
                wash += heights[k] * (since < 4f ? MathF.Sin(MathF.PI * since / 4f) : 0f);
            }
            float white = random.NextSingle() * 2f - 1f;
            brown = brown * 0.985f + white * 0.06f;
            if ((i & 31) == 0)
            {
                body.Set(220f + 1100f * swell, 0.7f);
                foam.Set(2600f, 0.9f);
            }
            float low = body.Low(white * 0.6f + brown);
            float hiss = foam.Band(white);
            s[i] = low * (0.25f + swell) + hiss * 0.18f * wash;
        }
        return Finish("waves", s, n);
    }

    /// <summary>Wind: band-passed noise whose pitch and strength move in slow gusts.</summary>
    public static AudioClip Wind()
    {
        const float seconds = 24f;
        var random = new Random(2402);
        int n = Length(seconds), total = n + Length(JoinSeconds);
        float p1 = random.NextSingle() * 6.28f, p2 = random.NextSingle() * 6.28f, p3 = random.NextSingle() * 6.28f;
        var band = new ResonantFilter();
        var rumble = new ResonantFilter();
        var s = new float[total];
        for (int i = 0; i < total; i++)
        {
            float t = i / (float)SampleRate;
            // Whole numbers of cycles in the loop, so the gusts come round to where they started.
            float w = 2f * MathF.PI * t / seconds;
            float gust = Math.Clamp(0.5f + 0.3f * MathF.Sin(2 * w + p1) + 0.15f * MathF.Sin(5 * w + p2) + 0.08f * MathF.Sin(11 * w + p3), 0f, 1f);
            if ((i & 31) == 0)
            {
                band.Set(320f + 520f * gust, 1.6f);
                rumble.Set(110f, 0.7f);
            }
            float white = random.NextSingle() * 2f - 1f;
            s[i] = (band.Band(white) * 1.4f + rumble.Low(white) * 0.35f) * (0.25f + 0.75f * gust * MathF.Sqrt(gust));
        }
        return Finish("wind", s, n);
    }

    /// <summary>Birdsong: a few kinds of short whistled phrases from birds near and far, silence between.</summary>
    public static AudioClip Birds()
    {
        const float seconds = 20f;
        var random = new Random(2003);
        int n = Length(seconds);
        var s = new float[n];
        float at = 0.4f;
        while (at < seconds - 3f)
        {
            float loudness = 0.35f + 0.65f * random.NextSingle();
            at = random.Next(3) switch
            {
                0 => FallingWhistles(s, at, loudness, random),
                1 => Trill(s, at, loudness, random),
                _ => TwoNoteCall(s, at, loudness, random),
            };
            at += 0.6f + 2.2f * random.NextSingle();
        }
        // A short echo from the trees around.
        int delay = Length(0.043f);
        for (int i = delay; i < n; i++)
            s[i] += s[i - delay] * 0.22f;
        return Finish("birds", s, n);
    }

    /// <summary>Night insects: crickets trilling at their own rates over a faint high shimmer.</summary>
    public static AudioClip Insects()
    {
        const float seconds = 12f;
        var random = new Random(1204);
        int n = Length(seconds), total = n + Length(JoinSeconds);
        // Carrier pitches with whole numbers of cycles in the loop and chirp periods that divide it.
        (float Hertz, float Period, float Offset, float Loudness)[] crickets =
        [
            (4400f, 0.6f, 0.05f, 1f),
            (5000f, 0.75f, 0.31f, 0.6f),
            (3900f, 0.5f, 0.17f, 0.35f),
        ];
        var shimmer = new ResonantFilter();
        shimmer.Set(6200f, 2.5f);
        var s = new float[total];
        for (int i = 0; i < total; i++)
        {
            float t = i / (float)SampleRate;
            float v = 0f;
            foreach (var c in crickets)
            {
                // Four pulses of 12 ms, one every 25 ms, at the start of each chirp period.
                float inChirp = Wrap(t - c.Offset, c.Period);
                if (inChirp < 0.1f)
                {
                    float inPulse = inChirp % 0.025f;
                    if (inPulse < 0.012f)
                    {
                        float env = MathF.Sin(MathF.PI * inPulse / 0.012f);
                        v += c.Loudness * env * env * MathF.Sin(2f * MathF.PI * c.Hertz * (t % 1f));
                    }
                }
            }
            v += shimmer.Band(random.NextSingle() * 2f - 1f) * 0.08f;
            s[i] = v;
        }
        return Finish("insects", s, n);
    }

    // The lobby's background: the same surf and wind, and a few slow notes over them.
    private static readonly Lazy<AudioClip[]> LobbyOnce = new(() => [LoopsOnce.Value[0], LoopsOnce.Value[1], Notes()]);

    /// <summary>The lobby's three loops (waves, wind, notes), made on first use; a fresh array of the shared clips.</summary>
    public static AudioClip[] LobbyLoops => [.. LobbyOnce.Value];

    /// <summary>
    /// A few soft notes, far apart: a plucked, bell-like tone on a five-note scale, each ringing out for
    /// seconds. The ring of a note near the end runs on over the loop's start, so the loop has no seam.
    /// </summary>
    public static AudioClip Notes()
    {
        const float seconds = 32f;
        var random = new Random(3205);
        int n = Length(seconds);
        var s = new float[n];
        // A major pentatonic on D, over two octaves.
        float[] scale = [293.66f, 329.63f, 369.99f, 440f, 493.88f, 587.33f, 659.25f, 739.99f];
        float at = 0.8f;
        int step = 3;
        while (at < seconds - 1f)
        {
            // Mostly a step along the scale, now and then a leap: a tune, not a scatter.
            step = Math.Clamp(step + random.Next(-2, 3), 0, scale.Length - 1);
            Pluck(s, at, scale[step], 0.55f + 0.45f * random.NextSingle());
            if (random.Next(4) == 0)
                Pluck(s, at + 0.02f, scale[Math.Max(0, step - 2)] * 0.5f, 0.35f);
            at += 1.6f + 2.8f * random.NextSingle();
        }
        float peak = 0f;
        foreach (float v in s)
            peak = MathF.Max(peak, MathF.Abs(v));
        for (int i = 0; i < n; i++)
            s[i] *= Peak / peak;
        return new AudioClip("ambience-notes", SampleRate, 1, s);
    }

    /// <summary>One note added at <paramref name="at"/> seconds, wrapping round the end of the loop.</summary>
    private static void Pluck(float[] s, float at, float hertz, float loudness)
    {
        int start = Length(at), length = Length(4.5f);
        for (int i = 0; i < length; i++)
        {
            float t = i / (float)SampleRate;
            float ring = MathF.Exp(-t * 1.1f) * MathF.Min(1f, t / 0.006f);
            float v = MathF.Sin(2f * MathF.PI * hertz * t) + 0.25f * MathF.Sin(4f * MathF.PI * hertz * t) * MathF.Exp(-t * 3f)
                      + 0.08f * MathF.Sin(6f * MathF.PI * hertz * t) * MathF.Exp(-t * 6f);
            s[(start + i) % s.Length] += loudness * ring * v;
        }
    }

    private static float FallingWhistles(float[] s, float at, float loudness, Random random)
    {
        int count = random.Next(3, 7);
        float top = 3800f + 900f * random.NextSingle();
        for (int k = 0; k < count; k++)
            Chirp(s, at + k * 0.16f, 0.09f, top * (1f - 0.03f * k), top * (0.72f - 0.03f * k), loudness * (1f - 0.08f * k));
        return at + count * 0.16f;
    }

    private static float Trill(float[] s, float at, float loudness, Random random)
    {
        int count = random.Next(8, 15);
        float pitch = 3200f + 800f * random.NextSingle();
        for (int k = 0; k < count; k++)
            Chirp(s, at + k * 0.055f, 0.03f, pitch, pitch * 1.25f, loudness * (0.7f + 0.3f * MathF.Sin(MathF.PI * k / count)));
        return at + count * 0.055f;
    }

    private static float TwoNoteCall(float[] s, float at, float loudness, Random random)
    {
        float high = 3600f + 600f * random.NextSingle();
        Chirp(s, at, 0.18f, high, high * 1.04f, loudness);
        Chirp(s, at + 0.22f, 0.2f, high * 0.8f, high * 0.74f, loudness * 0.9f);
        return at + 0.45f;
    }

    /// <summary>A whistled note sliding between two pitches, with a little vibrato and a soft second harmonic.</summary>
    private static void Chirp(float[] s, float at, float seconds, float from, float to, float loudness)
    {
        int start = Length(at), length = Length(seconds);
        double phase = 0;
        for (int i = 0; i < length && start + i < s.Length; i++)
        {
            float u = i / (float)length;
            float hz = (from + (to - from) * u) * (1f + 0.015f * MathF.Sin(2f * MathF.PI * 38f * i / SampleRate));
            phase += 2 * Math.PI * hz / SampleRate;
            float env = MathF.Sin(MathF.PI * u);
            s[start + i] += loudness * env * env * (float)(Math.Sin(phase) + 0.15 * Math.Sin(2 * phase));
        }
    }

    private static int Length(float seconds) => (int)(seconds * SampleRate);

    private static float Wrap(float x, float period) => (x % period + period) % period;

    private static float Ease(float t) => t * t * (3f - 2f * t);

    /// <summary>
    /// Lays the samples past <paramref name="n"/> over the start with an equal-power cross-fade, so
    /// that the last kept sample runs on into the first, and scales the loop to its peak.
    /// </summary>
    private static AudioClip Finish(string name, float[] s, int n)
    {
        var loop = new float[n];
        int join = s.Length - n;
        for (int i = 0; i < n; i++)
        {
            float v = s[i];
            if (i < join)
            {
                float t = (i + 0.5f) / join;
                v = v * MathF.Sin(0.5f * MathF.PI * t) + s[n + i] * MathF.Cos(0.5f * MathF.PI * t);
            }
            loop[i] = v;
        }
        float peak = 0f;
        foreach (float v in loop)
            peak = MathF.Max(peak, MathF.Abs(v));
        if (peak > 0f)
        {
            float scale = Peak / peak;
            for (int i = 0; i < n; i++)
                loop[i] *= scale;
        }
        return new AudioClip("ambience-" + name, SampleRate, 1, loop);
    }
}
