using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using Tarnwick.Game.UI;

namespace Tarnwick.Game.World;

/// <summary>
/// Lights up the drawn parts of one thing: a warm glow while the player aims at it within reach, a red
/// flash for a moment after a blow. It swaps the materials of the object's mesh renderers for lit-up
/// copies and back; copies are made once per material, so aiming back and forth allocates nothing.
/// Swapped parts are drawn apart from the rest of their kind, which costs a draw or two while it lasts.
/// </summary>
public sealed class Tint : Component
{
    public const float FlashSeconds = 0.18f;

    private static readonly Color GlowColour = new(1f, 0.93f, 0.62f);
    private static readonly Color FlashColour = new(1f, 0.32f, 0.26f);

    /// <summary>The player aims at it within reach.</summary>
    public bool Glow;

    private float _flashLeft;
    private MeshRenderer[] _parts = [];
    private Material[] _plain = [];
    private Material[] _glow = [];
    private Material[] _flash = [];
    private int _shown;

    /// <summary>The object's tint, added the first time it is needed.</summary>
    public static Tint On(GameObject o) => o.GetComponent<Tint>() ?? o.AddComponent<Tint>();

    /// <summary>Whether the red flash of a blow is showing.</summary>
    public bool Flashing => _flashLeft > 0f;

    /// <summary>The red flash of a blow, as strong as the player's "comfort_flash" lets it (none at 0 %).</summary>
    public void Flash()
    {
        int strength = Prefs.Get(Settings.ComfortFlash);
        if (strength == 0)
            return;
        if (strength != _flashStrength && _parts.Length > 0)
            MakeFlash(strength);
        _flashLeft = FlashSeconds;
    }

    private int _flashStrength = 100;

    private void MakeFlash(int strength)
    {
        _flashStrength = strength;
        float s = strength / 100f;
        var colour = new Color(1f + (FlashColour.R - 1f) * s, 1f + (FlashColour.G - 1f) * s, 1f + (FlashColour.B - 1f) * s);
        for (int i = 0; i < _parts.Length; i++)
            _flash[i] = Lit(_plain[i], colour);
    }

    protected override void OnFirstFrame()
    {
        _parts = [.. gameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true)];
        _plain = new Material[_parts.Length];
        _glow = new Material[_parts.Length];
        _flash = new Material[_parts.Length];
        for (int i = 0; i < _parts.Length; i++)
        {
            var m = _parts[i].material;
            _plain[i] = m;
            _glow[i] = Lit(m, GlowColour);
            _flash[i] = Lit(m, FlashColour);
        }
        if (Prefs.Get(Settings.ComfortFlash) is var strength and not 100 and > 0)
            MakeFlash(strength);
    }

    protected override void OnFrame()
    {
        _flashLeft = MathF.Max(0f, _flashLeft - Time.deltaTime);
        int want = Flashing ? 2 : Glow ? 1 : 0;
        if (want == _shown)
            return;
        _shown = want;
        var set = want switch
        {
            2 => _flash,
            1 => _glow,
            _ => _plain,
        };
        for (int i = 0; i < _parts.Length; i++)
            _parts[i].material = set[i];
    }

    /// <summary>Unlit, so the shaded sides come up to full light: the thing stands out of the scene without an outline pass.</summary>
    private static Material Lit(Material m, Color tint) => new(new Color(m.color.R * tint.R, m.color.G * tint.G, m.color.B * tint.B, m.color.A))
    {
        texture = m.texture,
        unlit = true,
    };
}
