using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Game.UI;
using TarnwickServer.Terrain.Gen;

namespace Tarnwick.Game.World;

/// <summary>
/// Red at the edges of the screen while the player is being hurt: it flares with each loss of health
/// and fades within a second once the biting stops, so a fight is felt even with eyes on the zombie
/// and not on the health vial. A gain of health (a charm, a revival) shows nothing. The player's
/// "comfort_flash" scales how strong it shows.
/// </summary>
public sealed class HurtEdge : Component
{
    /// <summary>How strong the edge comes up at the first point of health lost.</summary>
    public const float Flare = 0.55f;

    /// <summary>Further strength for each point lost in one frame, up to full.</summary>
    public const float PerPoint = 0.06f;

    public const float FadePerSecond = 1.4f;

    public Image? Edge;

    /// <summary>0 unseen, 1 at its strongest.</summary>
    public float Strength { get; private set; }

    private float _lastHealth = float.NaN;

    protected override void OnFrame()
    {
        if (gameObject.Engine.Slot<SceneManager>() is not { IsDestroyed: false } island || Edge is null)
            return;
        float hp = island.player.HP;
        float lost = float.IsNaN(_lastHealth) ? 0f : _lastHealth - hp;
        _lastHealth = hp;
        Strength = lost > 0f
            ? MathF.Max(Strength, MathF.Min(1f, Flare + lost * PerPoint))
            : MathF.Max(0f, Strength - FadePerSecond * Time.deltaTime);
        bool show = Strength > 0.001f;
        if (Edge.gameObject.activeSelf != show)
            Edge.gameObject.SetActive(show);
        if (show)
            Edge.color = new Color(1f, 1f, 1f, Strength * Prefs.Get(Settings.ComfortFlash) / 100f);
    }
}
