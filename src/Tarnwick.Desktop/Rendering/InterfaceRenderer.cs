using System.Numerics;
using Raylib_cs;
using Tarnwick.Engine.Imaging;
using Tarnwick.Engine.UI;
using EColor = Tarnwick.Engine.Color;
using RColor = Raylib_cs.Color;
using Rect = Tarnwick.Engine.UI.Rect;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// Draws the interface's draw lists: colour rectangles, pictures (uploaded once per picture and
/// version, freed when no widget has drawn them for a while) and text from the merged font atlas, with
/// scissor clipping for scroll views. Engine rectangles are pixels from the bottom-left; raylib's from the top-left.
/// </summary>
internal sealed unsafe class InterfaceRenderer : IDisposable
{
    /// <summary>Frames a picture may go undrawn before its texture is freed (its widget is gone or hidden).</summary>
    private const int TextureIdleFrames = 120;

    private readonly FontSet _fonts;
    private readonly PictureTextures _textures = new(mipmaps: false, TextureWrap.Clamp);
    private readonly List<TextLine> _lines = [];
    private readonly AtlasFontMetrics _metrics;
    private readonly DissolveShader _dissolve = new();
    private long _frame;
    private Rect _clip;
    private bool _clipping;
    private int _screenH;

    public InterfaceRenderer(FontSet fonts)
    {
        _fonts = fonts;
        _metrics = new AtlasFontMetrics(fonts);
    }

    public IFontMetrics Metrics => _metrics;

    public int TextureCount => _textures.Count;

    /// <summary>Draws one list, bottom first.</summary>
    public void Draw(IReadOnlyList<InterfaceDrawCommand> commands, int screenW, int screenH)
    {
        _screenH = screenH;
        var full = new Rect(0, 0, screenW, screenH);
        _clip = full;
        _clipping = false;
        float dissolving = 0f;
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            SetClip(c.Clip, full);
            _dissolve.Set(c.Dissolve, ref dissolving);
            switch (c.Kind)
            {
                case DrawKind.Fill:
                    Raylib.DrawRectangleRec(ToRaylib(c.Rect), ToRaylib(c.Color));
                    break;
                case DrawKind.Picture when c.Picture != null:
                    DrawPicture(c.Picture, c.Rect, c.Color);
                    break;
                case DrawKind.Text when c.Text != null:
                    DrawText(c);
                    break;
            }
        }
        _dissolve.Set(0f, ref dissolving);
        if (_clipping)
            Raylib.EndScissorMode();
        _clipping = false;
    }

    /// <summary>Called once a frame after drawing: frees textures of pictures nobody draws any more.</summary>
    public void EndFrame()
    {
        _fonts.Update();
        _frame++;
        if (_frame % 30 == 0)
            _textures.EvictIdle(_frame, TextureIdleFrames);
    }

    private void SetClip(Rect clip, Rect full)
    {
        bool wantClip = clip != full;
        if (wantClip == _clipping && (!wantClip || clip == _clip))
            return;
        if (_clipping)
            Raylib.EndScissorMode();
        _clipping = wantClip;
        _clip = clip;
        if (wantClip)
        {
            var r = ToRaylib(clip);
            Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        }
    }

    private Rectangle ToRaylib(Rect r) => new(r.x, _screenH - r.yMax, r.width, r.height);

    private static RColor ToRaylib(EColor c) => new(c.R8, c.G8, c.B8, c.A8);

    private void DrawPicture(Picture pic, Rect rect, EColor tint)
    {
        var t = TextureOf(pic);
        // Pictures are stored bottom row first, textures top row first: a negative source height flips it.
        var src = new Rectangle(0, 0, pic.Width, -pic.Height);
        Raylib.DrawTexturePro(t, src, ToRaylib(rect), Vector2.Zero, 0f, ToRaylib(tint));
    }

    private Texture2D TextureOf(Picture pic) => _textures.Get(pic, _frame);

    private void DrawText(in InterfaceDrawCommand c)
    {
        string text = c.Text!;
        float size = c.FontSize;
        if (size <= 0f)
            return;
        TextLayout.Break(text, c.TextChars, size, c.Wrap ? c.Rect.width : float.PositiveInfinity, _metrics, _lines);
        float lineH = _metrics.LineHeight(size) * c.LineSpacing;
        var atlas = _fonts.Current;
        var font = atlas.Font;
        float scale = size / font.BaseSize;
        float pad = font.GlyphPadding;
        var tint = ToRaylib(c.Color);
        var texture = font.Texture;
        for (int li = 0; li < _lines.Count; li++)
        {
            var line = _lines[li];
            var origin = TextLayout.LineOrigin(c.Rect, c.Alignment, li, _lines.Count, line.Width, lineH);
            // raylib's y runs down: the line's top edge, with the one-size glyph box centred in the line.
            float x = origin.X;
            float top = _screenH - (origin.Y + lineH) + (lineH - size) * 0.5f;
            int end = line.Start + line.Length;
            for (int i = line.Start; i < end;)
            {
                int cp = TextLayout.CodepointAt(text, i, out int n);
                i += n;
                int gi = atlas.GlyphIndex(cp);
                if (gi < 0)
                {
                    _fonts.Require(cp);
                    gi = atlas.GlyphIndex('?');
                }
                if (gi < 0)
                    continue;
                var g = font.Glyphs[gi];
                var rec = font.Recs[gi];
                if (cp != ' ' && rec.Width > 0)
                {
                    var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
                    var dst = new Rectangle(x + (g.OffsetX - pad) * scale, top + (g.OffsetY - pad) * scale, src.Width * scale, src.Height * scale);
                    Raylib.DrawTexturePro(texture, src, dst, Vector2.Zero, 0f, tint);
                }
                x += _metrics.Advance(cp, size);
            }
        }
    }

    public void Dispose()
    {
        _textures.Dispose();
        _dissolve.Dispose();
    }
}
