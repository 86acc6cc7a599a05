using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Imaging;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game.Items;

/// <summary>
/// The glow behind an item's icon, richer with its level, so a +3 sword and a +7 one differ at a glance
/// even before the badge is read: none at level 0, a pale halo at 1–2, a blue ring at 3–5, golden rays
/// at 6–8 and a crimson star with sparks at 9. Drawn here once per process.
/// </summary>
public static class LevelLook
{
    public const int Size = 128;

    /// <summary>The look's step for a level: 0 none, then 1 to 4.</summary>
    public static int TierOf(int level) => level switch
    {
        <= 0 => 0,
        <= 2 => 1,
        <= 5 => 2,
        <= 8 => 3,
        _ => 4,
    };

    private static readonly Lazy<Picture[]> Pictures = new(() =>
    [
        null!,
        Draw(new Color(0.85f, 1f, 0.8f), 0.55f, rays: 0, ring: false, sparks: false),
        Draw(new Color(0.45f, 0.75f, 1f), 0.75f, rays: 0, ring: true, sparks: false),
        Draw(new Color(1f, 0.8f, 0.25f), 0.9f, rays: 8, ring: true, sparks: false),
        Draw(new Color(1f, 0.25f, 0.35f), 1f, rays: 12, ring: true, sparks: true),
    ]);

    /// <summary>The glow of a tier (1 to 4).</summary>
    public static Picture Aura(int tier) => Pictures.Value[Math.Clamp(tier, 1, 4)];

    /// <summary>Shows the level's glow on <paramref name="aura"/>, or hides it at level 0.</summary>
    public static void Dress(Image? aura, int level)
    {
        if (aura is null)
            return;
        int tier = TierOf(level);
        bool shown = tier > 0;
        if (aura.gameObject.activeSelf != shown)
            aura.gameObject.SetActive(shown);
        if (shown)
            aura.sprite = Aura(tier);
    }

    private static Picture Draw(Color colour, float strength, int rays, bool ring, bool sparks)
    {
        var p = new Picture(Size, Size);
        var centre = new Vector2(Size / 2f - 0.5f);
        float half = Size / 2f;
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                var d = new Vector2(x, y) - centre;
                float r = d.Length() / half;
                float a = MathF.Max(0, 1 - r) * 0.7f;
                a *= a;
                if (ring)
                    a = MathF.Max(a, 0.85f * MathF.Exp(-MathF.Pow((r - 0.8f) / 0.05f, 2)));
                if (rays > 0 && r < 1)
                {
                    float angle = MathF.Atan2(d.Y, d.X);
                    float beam = MathF.Pow(MathF.Abs(MathF.Cos(angle * rays / 2f)), 12);
                    a = MathF.Max(a, beam * (1 - r) * 0.8f);
                }
                if (sparks)
                {
                    for (int i = 0; i < 6; i++)
                    {
                        float t = i * MathF.Tau / 6 + 0.4f;
                        var s = centre + new Vector2(MathF.Cos(t), MathF.Sin(t)) * half * 0.8f;
                        var q = new Vector2(x, y) - s;
                        float star = MathF.Max(0, 1 - (MathF.Abs(q.X) * MathF.Abs(q.Y) / 4 + q.LengthSquared() / 60));
                        a = MathF.Max(a, star);
                    }
                }
                a = Math.Clamp(a * strength, 0, 1);
                var lit = Color.Lerp(colour, Color.White, MathF.Max(0, 0.6f - r));
                p.SetPixel(x, y, lit with { A = a });
            }
        }
        p.Apply();
        return p;
    }
}
