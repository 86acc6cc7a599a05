using Tarnwick.Engine.Audio;
using Tarnwick.Game.World;

namespace Tarnwick.Game.UI;

/// <summary>
/// The interface heard, on its own volume: a soft click for every button and tab (the engine plays it on
/// each press), the bag opening and closing, an item merged, an achievement and "Saved". Small sounds
/// made in code once per process, kept quiet and short so that a run of clicks never tires the ear.
/// </summary>
public static class InterfaceSounds
{
    public const int SampleRate = 22050;

    private static readonly Lazy<AudioClip> ClickOnce = new(Click);
    private static readonly Lazy<AudioClip> BagOpenOnce = new(() => Bag(opening: true));
    private static readonly Lazy<AudioClip> BagCloseOnce = new(() => Bag(opening: false));
    private static readonly Lazy<AudioClip> MergeOnce = new(() => Chime("merge", [1046.5f, 1318.5f, 1568f], 0.07f, 0.5f));
    private static readonly Lazy<AudioClip> AchievementOnce = new(() => Chime("achievement", [784f, 987.8f, 1174.7f, 1568f], 0.11f, 1.1f));
    private static readonly Lazy<AudioClip> SavedOnce = new(() => Chime("saved", [880f, 659.3f], 0.12f, 0.45f));

    public static AudioClip ClickSound => ClickOnce.Value;

    /// <summary>The bag opening (a rising rustle) and closing (a falling one).</summary>
    public static void BagOpened() => Play(BagOpenOnce.Value);

    public static void BagClosed() => Play(BagCloseOnce.Value);

    /// <summary>A merge that made something: three bright notes going up.</summary>
    public static void Merged() => Play(MergeOnce.Value);

    /// <summary>An achievement announced: a longer arpeggio.</summary>
    public static void Achieved() => Play(AchievementOnce.Value);

    /// <summary>"Saved" shown: two soft notes falling, like putting something down.</summary>
    public static void Saved() => Play(SavedOnce.Value);

    public static void Play(AudioClip clip) => AudioSystem.Current?.Play(new PlayRequest(clip, 1f, 0f, AudioChannel.Interface));

    /// <summary>A button's click: a tick of a few milliseconds with a little body under it.</summary>
    private static AudioClip Click() => StruckSound.Make("ui-click", 0.04f, 0xC11C4u, 0.35f, SampleRate, (t, white) =>
        MathF.Sin(2f * MathF.PI * 1750f * t) * MathF.Exp(-t * 160f) + 0.5f * MathF.Sin(2f * MathF.PI * 420f * t) * MathF.Exp(-t * 90f) + 0.15f * white * MathF.Exp(-t * 400f));

    /// <summary>Cloth and leather moving: filtered noise whose pitch rises (opening) or falls (closing).</summary>
    private static AudioClip Bag(bool opening)
    {
        const float length = 0.2f;
        var cloth = new ResonantFilter(SampleRate);
        int i = 0;
        return StruckSound.Make(opening ? "ui-bag-open" : "ui-bag-close", length, opening ? 0xBA60u : 0xBA61u, 0.4f, SampleRate, (t, white) =>
        {
            float u = t / length;
            if ((i++ & 15) == 0)
                cloth.Set(opening ? 900f + 1800f * u : 2700f - 1800f * u, 1.2f);
            return cloth.Band(white) * MathF.Sin(MathF.PI * u) + 0.3f * MathF.Sin(2f * MathF.PI * (opening ? 300f : 220f) * t) * MathF.Exp(-t * 30f);
        });
    }

    /// <summary>Bell-like notes one after another, each ringing on under the next.</summary>
    private static AudioClip Chime(string name, float[] notes, float spacing, float length)
    {
        return StruckSound.Make("ui-" + name, length, 0xC41Eu, 0.42f, SampleRate, (t, _) =>
        {
            float v = 0f;
            for (int k = 0; k < notes.Length; k++)
            {
                float since = t - k * spacing;
                if (since < 0f)
                    break;
                float ring = MathF.Exp(-since * 7f) * MathF.Min(1f, since / 0.004f);
                v += ring * (MathF.Sin(2f * MathF.PI * notes[k] * since) + 0.3f * MathF.Sin(2f * MathF.PI * notes[k] * 2.76f * since) * MathF.Exp(-since * 12f));
            }
            // The last note dies away before the clip ends, so nothing is cut off.
            return v * MathF.Min(1f, (length - t) / 0.08f);
        });
    }
}
