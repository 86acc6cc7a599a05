using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using TarnwickServer.Terrain.Gen;

namespace Tarnwick.Game.UI;

/// <summary>
/// Low health told by more than the bar's colour: at <see cref="Threshold"/> or less a dashed outline
/// beats around the health panel, dark stripes cross the vial's fill and the number grows, so a player
/// who cannot tell the bar's red from its green still sees the danger.
/// </summary>
public sealed class LowHealthCue : Component
{
    /// <summary>Health at or below which the cue shows.</summary>
    public const float Threshold = 30f;

    /// <summary>Beats a second of the outline.</summary>
    public const float BeatsPerSecond = 1.5f;

    public Image? Outline;
    public Image? Stripes;
    public Text? Number;
    public int NormalSize = 28, LowSize = 34;

    /// <summary>Whether the cue is showing.</summary>
    public bool Showing { get; private set; }

    protected override void OnFrame()
    {
        bool low = gameObject.Engine.Slot<SceneManager>() is { } island && island.player.HP <= Threshold && island.player.HP > 0f;
        if (low != Showing)
        {
            Showing = low;
            Outline?.gameObject.SetActive(low);
            Stripes?.gameObject.SetActive(low);
            if (Number != null)
                Number.fontSize = low ? LowSize : NormalSize;
        }
        if (low && Outline != null)
        {
            float beat = 0.5f + 0.5f * MathF.Cos(2f * MathF.PI * BeatsPerSecond * Time.unscaledTime);
            Outline.color = Outline.color with { A = 0.55f + 0.45f * beat };
        }
    }
}
