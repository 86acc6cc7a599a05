using Tarnwick.Engine.UI;

namespace Tarnwick.Desktop.Rendering;

/// <summary>The font atlas's own glyph advances, so the interface measures exactly what the window draws.</summary>
internal sealed unsafe class AtlasFontMetrics(FontSet fonts) : IFontMetrics
{
    /// <summary>Baselines are this many font sizes apart; the glyph box (one size tall) sits centred in the line.</summary>
    public const float LineFactor = 1.2f;

    public float Advance(int codepoint, float fontSize)
    {
        var atlas = fonts.Current;
        int i = atlas.GlyphIndex(codepoint);
        if (i < 0)
            i = atlas.GlyphIndex('?');
        if (i < 0)
            return 0.55f * fontSize;
        var font = atlas.Font;
        float adv = font.Glyphs[i].AdvanceX;
        if (adv <= 0)
            adv = font.Recs[i].Width;
        return adv * fontSize / font.BaseSize;
    }

    public float LineHeight(float fontSize) => LineFactor * fontSize;
}
