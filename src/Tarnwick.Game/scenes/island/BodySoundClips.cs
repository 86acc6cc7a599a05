using Tarnwick.Engine.Audio;
using Tarnwick.Game.World;

namespace Tarnwick.Game.Scenes.Island;

/// <summary>
/// The player's own body as it is heard: a few footsteps for each kind of ground, strokes in the sea,
/// the push of a jump and two landings, a light one and a heavy one. Made in code once per process
/// (a few milliseconds) and only read afterwards.
/// </summary>
public static class BodySoundClips
{
    public const int SampleRate = 22050;

    /// <summary>How many different steps each ground has, so a walk never repeats one sound in a row.</summary>
    public const int StepsPerGround = 4;

    private static readonly Lazy<AudioClip[][]> StepsOnce = new(() => [.. Enum.GetValues<Ground>().Select(g => Steps(g))]);

    /// <summary>The steps on each ground, indexed by <see cref="Ground"/>.</summary>
    public static AudioClip[][] AllSteps => StepsOnce.Value;

    private static readonly Lazy<AudioClip[]> StrokesOnce = new(() => [Stroke(0), Stroke(1)]);
    private static readonly Lazy<AudioClip> JumpOnce = new(Jump);
    private static readonly Lazy<AudioClip> LightOnce = new(() => Landing(heavy: false));
    private static readonly Lazy<AudioClip> HeavyOnce = new(() => Landing(heavy: true));

    public static AudioClip[] Strokes => StrokesOnce.Value;
    public static AudioClip JumpSound => JumpOnce.Value;
    public static AudioClip LightLanding => LightOnce.Value;
    public static AudioClip HeavyLanding => HeavyOnce.Value;

    /// <summary>The steps of one ground, each a little different in pitch and grain.</summary>
    public static AudioClip[] Steps(Ground ground)
    {
        var steps = new AudioClip[StepsPerGround];
        for (int k = 0; k < steps.Length; k++)
        {
            float tone = 1f + 0.07f * (k - 1.5f);
            uint seed = 0x51ED2701u + (uint)(ground + 1) * 7919u + (uint)k * 104729u;
            steps[k] = ground switch
            {
                Ground.Sand => Sand(k, seed, tone),
                Ground.Rock => Rock(k, seed, tone),
                Ground.Shallows => Splash(k, seed, tone),
                _ => Grass(k, seed, tone),
            };
        }
        return steps;
    }

    /// <summary>Grass: a soft brush of blades over a muffled heel.</summary>
    private static AudioClip Grass(int k, uint seed, float tone)
    {
        var brush = new ResonantFilter(SampleRate);
        brush.Set(2400f * tone, 0.8f);
        double phase = 0;
        return StruckSound.Make($"step-grass-{k}", 0.17f, seed, 0.55f, SampleRate, (t, white) =>
        {
            phase += 2 * Math.PI * 85f * tone / SampleRate;
            float swish = brush.Band(white) * Swell(t, 0.012f, 0.07f);
            return swish + 0.35f * (float)Math.Sin(phase) * MathF.Exp(-t * 45f);
        });
    }

    /// <summary>Sand: the crunch of grains giving way, dull and a little longer.</summary>
    private static AudioClip Sand(int k, uint seed, float tone)
    {
        var grains = new ResonantFilter(SampleRate);
        grains.Set(1500f * tone, 0.6f);
        uint gate = seed ^ 0xA5A5A5A5u;
        float held = 0f;
        return StruckSound.Make($"step-sand-{k}", 0.22f, seed, 0.5f, SampleRate, (t, white) =>
        {
            // Bursts of a few milliseconds, in and out at random: the grain of sand.
            gate = gate * 1664525u + 1013904223u;
            if ((gate >> 24) < 24)
                held = 0.4f + (gate >> 8 & 0xFF) / 255f;
            held *= 0.996f;
            return grains.Low(white) * held * Swell(t, 0.02f, 0.09f);
        });
    }

    /// <summary>Rock: a hard, short knock of the sole with a bright click on it.</summary>
    private static AudioClip Rock(int k, uint seed, float tone)
    {
        var click = new ResonantFilter(SampleRate);
        click.Set(3600f * tone, 1.4f);
        double phase = 0;
        return StruckSound.Make($"step-rock-{k}", 0.12f, seed, 0.6f, SampleRate, (t, white) =>
        {
            phase += 2 * Math.PI * (260f + 120f * MathF.Exp(-t * 60f)) * tone / SampleRate;
            return 0.8f * (float)Math.Sin(phase) * MathF.Exp(-t * 55f) + click.Band(white) * MathF.Exp(-t * 90f);
        });
    }

    /// <summary>Shallows: a foot through water, a splash whose pitch rises as the foot lifts.</summary>
    private static AudioClip Splash(int k, uint seed, float tone)
    {
        var water = new ResonantFilter(SampleRate);
        int i = 0;
        return StruckSound.Make($"step-shallows-{k}", 0.3f, seed, 0.55f, SampleRate, (t, white) =>
        {
            if ((i++ & 15) == 0)
                water.Set((600f + 2600f * t / 0.3f) * tone, 2.2f);
            float bubble = 0.25f * MathF.Sin(2f * MathF.PI * (500f + 900f * t) * tone * t) * MathF.Exp(-t * 14f);
            return water.Band(white) * Swell(t, 0.015f, 0.12f) + bubble;
        });
    }

    /// <summary>A swimming stroke: water pushed aside, a slow swell and a wash behind it.</summary>
    private static AudioClip Stroke(int k)
    {
        var water = new ResonantFilter(SampleRate);
        int i = 0;
        return StruckSound.Make($"stroke-{k}", 0.7f, 0x5713E0u + (uint)k, 0.5f, SampleRate, (t, white) =>
        {
            if ((i++ & 15) == 0)
                water.Set(380f + 900f * MathF.Sin(MathF.PI * t / 0.7f) + 120f * k, 1.3f);
            float envelope = MathF.Pow(MathF.Sin(MathF.PI * MathF.Min(1f, t / 0.7f)), 1.5f);
            return water.Band(white) * envelope;
        });
    }

    /// <summary>A jump: the push off the ground and a breath of moving air.</summary>
    private static AudioClip Jump()
    {
        var air = new ResonantFilter(SampleRate);
        int i = 0;
        double phase = 0;
        return StruckSound.Make("jump", 0.22f, 0x1D3F2E9u, 0.45f, SampleRate, (t, white) =>
        {
            if ((i++ & 15) == 0)
                air.Set(700f + 2200f * t / 0.22f, 0.9f);
            phase += 2 * Math.PI * 110f / SampleRate;
            return 0.7f * air.Band(white) * Swell(t, 0.04f, 0.08f) + 0.4f * (float)Math.Sin(phase) * MathF.Exp(-t * 50f);
        });
    }

    /// <summary>A landing: a thump of the body's weight; the heavy one is lower, longer and grittier.</summary>
    private static AudioClip Landing(bool heavy)
    {
        float pitch = heavy ? 58f : 95f, decay = heavy ? 11f : 24f;
        var grit = new ResonantFilter(SampleRate);
        grit.Set(heavy ? 900f : 1800f, 0.7f);
        double phase = 0;
        return StruckSound.Make(heavy ? "land-heavy" : "land-light", heavy ? 0.45f : 0.22f, heavy ? 0x4EA7Bu : 0x119Du, heavy ? 0.9f : 0.55f, SampleRate, (t, white) =>
        {
            phase += 2 * Math.PI * pitch * (1f + 0.6f * MathF.Exp(-t * 30f)) / SampleRate;
            return (float)Math.Sin(phase) * MathF.Exp(-t * decay) + (heavy ? 0.6f : 0.35f) * grit.Low(white) * MathF.Exp(-t * decay * 1.6f);
        });
    }

    /// <summary>Up in <paramref name="rise"/> seconds, then dying away with time constant <paramref name="fall"/>.</summary>
    private static float Swell(float t, float rise, float fall) => t < rise ? t / rise : MathF.Exp(-(t - rise) / fall);
}
