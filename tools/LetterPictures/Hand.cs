namespace Tarnwick.Tools.LetterPictures;

/// <summary>What one letter says and how its writer's hand runs.</summary>
internal sealed record LetterText(
    string Header,
    string[] Paragraphs,
    string Signature,
    int FontSize,
    float Slant,
    bool WrapAtSpaces,
    float Indent,
    int Seed);

/// <summary>
/// Writes a letter onto an ink layer the way a tired hand would: lines that drift off the level,
/// letters that lean, sway and vary in size, a pen that runs dry and is dipped again, and a word
/// struck out where the writer changed their mind (marked with ~ in the text).
/// </summary>
internal sealed class Hand
{
    private const float Nib = 0.75f;
    private const string NoLineStart = "，。、：；！？”’）》——…,.;:!?";

    private readonly Dictionary<int, Glyph> _glyphs;
    private readonly float[] _ink;
    private readonly int _width, _height;
    private readonly Random _random;
    private readonly LetterText _letter;
    private float _penInk = 1f;
    private int _untilDip;

    public Hand(Dictionary<int, Glyph> glyphs, float[] ink, int width, int height, LetterText letter)
    {
        _glyphs = glyphs;
        _ink = ink;
        _width = width;
        _height = height;
        _letter = letter;
        _random = new Random(letter.Seed);
        _untilDip = _random.Next(20, 50);
    }

    private float Rand(float min, float max) => min + (max - min) * _random.NextSingle();

    private sealed record Token(string Text, bool Struck, bool Space);

    /// <summary>Writes the whole letter inside the given margins.</summary>
    public void Write(float left, float right, float top)
    {
        float size = _letter.FontSize;
        float lineHeight = size * 1.62f;
        // Letters drawn larger than measured and the lean need a little room at the end of a line.
        float maxWidth = (_width - left - right) * 0.95f;
        float y = top;

        // The header sits to the right, a little larger, underlined with one quick stroke.
        float headerWidth = Measure(_letter.Header);
        float hx = _width - right - headerWidth - 10;
        float end = WriteLine([new Token(_letter.Header, false, false)], hx, y, 0.004f);
        Stroke(hx - 4, y + size * 0.32f, end + 6, y + size * 0.26f, 1.6f, 0.8f);
        y += lineHeight * 1.55f;

        foreach (var paragraph in _letter.Paragraphs)
        {
            var lines = Wrap(Tokens(paragraph), maxWidth, _letter.Indent);
            for (int i = 0; i < lines.Count; i++)
            {
                float x = left + (i == 0 ? _letter.Indent : 0) + Rand(-3f, 3f);
                WriteLine(lines[i], x, y, Rand(-0.012f, 0.007f));
                y += lineHeight + Rand(-1.5f, 1.5f);
            }
            y += lineHeight * 0.35f;
        }

        // The signature leans harder and stands to the right.
        y += lineHeight * 0.4f;
        float sx = _width - right - Measure(_letter.Signature) - 30;
        WriteLine([new Token(_letter.Signature, false, false)], sx, y, -0.02f, extraSlant: 0.1f, scale: 1.08f);
    }

    private List<Token> Tokens(string paragraph)
    {
        var tokens = new List<Token>();
        bool struck = false;
        var word = new System.Text.StringBuilder();
        void Flush()
        {
            if (word.Length > 0)
                tokens.Add(new Token(word.ToString(), struck, false));
            word.Clear();
        }
        foreach (var rune in paragraph.EnumerateRunes())
        {
            string s = rune.ToString();
            if (s == "~")
            {
                Flush();
                struck = !struck;
            }
            else if (s == " " && _letter.WrapAtSpaces)
            {
                Flush();
                tokens.Add(new Token(" ", false, true));
            }
            else if (_letter.WrapAtSpaces)
            {
                word.Append(s);
            }
            else
            {
                // Without spaces every character may end a line, apart from the ones that never start one.
                if (word.Length > 0 && !NoLineStart.Contains(s))
                    Flush();
                word.Append(s);
            }
        }
        Flush();
        return tokens;
    }

    private List<List<Token>> Wrap(List<Token> tokens, float maxWidth, float indent)
    {
        var lines = new List<List<Token>> { new() };
        float x = indent;
        foreach (var t in tokens)
        {
            float w = Measure(t.Text);
            if (t.Space && lines[^1].Count == 0)
                continue;
            if (!t.Space && x + w > maxWidth && lines[^1].Count > 0)
            {
                while (lines[^1].Count > 0 && lines[^1][^1].Space)
                    lines[^1].RemoveAt(lines[^1].Count - 1);
                lines.Add([]);
                x = 0;
            }
            lines[^1].Add(t);
            x += w;
        }
        return lines;
    }

    private float Measure(string text)
    {
        float w = 0;
        foreach (var rune in text.EnumerateRunes())
            w += _glyphs[rune.Value].Advance;
        return w;
    }

    /// <summary>Writes one line from (x, baseline); returns where the pen stopped.</summary>
    private float WriteLine(List<Token> tokens, float x, float baseline, float tilt, float extraSlant = 0f, float scale = 1f)
    {
        float start = x;
        float phase = Rand(0f, 6.28f);
        foreach (var t in tokens)
        {
            float wordStart = x;
            foreach (var rune in t.Text.EnumerateRunes())
            {
                var g = _glyphs[rune.Value];
                float size = scale * Rand(0.95f, 1.05f);
                float wobble = 1.8f * MathF.Sin((x - start) / 85f + phase) + Rand(-1.1f, 1.1f);
                float y = baseline + (x - start) * tilt + wobble;
                if (g.Width > 0 && g.Height > 0)
                    Draw(g, x, y, size, Rand(-0.06f, 0.06f), _letter.Slant + extraSlant + Rand(-0.05f, 0.05f), Pressure());
                x += g.Advance * size + Rand(-0.6f, 0.9f);
            }
            if (t.Space)
                x += Rand(-1f, 3f);
            if (t.Struck)
            {
                // Two quick strokes through the middle of the word.
                float mid = baseline + (wordStart - start) * tilt - _letter.FontSize * (_letter.WrapAtSpaces ? 0.3f : 0.36f);
                float rise = (x - wordStart) * tilt;
                Stroke(wordStart + 1, mid + 1.5f, x + 2, mid + rise - 1f, 1.7f, 0.95f);
                Stroke(wordStart - 1, mid - 2f, x + 4, mid + rise + 1.5f, 1.4f, 0.85f);
            }
        }
        return x;
    }

    /// <summary>How much ink the nib gives: full after a dip, fading over the next letters.</summary>
    private float Pressure()
    {
        if (--_untilDip <= 0)
        {
            _penInk = 1f;
            _untilDip = _random.Next(22, 55);
        }
        float p = _penInk * Rand(0.9f, 1f);
        _penInk = MathF.Max(0.74f, _penInk - Rand(0.005f, 0.011f));
        return p;
    }

    /// <summary>
    /// Lays one glyph on the ink layer, scaled, turned and leant (x moves right by <paramref name="slant"/>
    /// per unit of height above the baseline), with its pen origin at (x, baseline).
    /// </summary>
    private void Draw(Glyph g, float x, float baseline, float scale, float angle, float slant, float pressure)
    {
        float ascent = _letter.FontSize * 0.8f;
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        (float X, float Y) Forward(float gx, float gy)
        {
            float lx = (g.OffsetX + gx) * scale, ly = (g.OffsetY + gy - ascent) * scale;
            lx -= slant * ly;
            return (x + lx * cos - ly * sin, baseline + lx * sin + ly * cos);
        }
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var (cx, cy) in new[] { (0f, 0f), (g.Width, 0f), (0f, g.Height), (g.Width, (float)g.Height) })
        {
            var (px, py) = Forward(cx, cy);
            minX = MathF.Min(minX, px);
            maxX = MathF.Max(maxX, px);
            minY = MathF.Min(minY, py);
            maxY = MathF.Max(maxY, py);
        }
        for (int py = Math.Max(0, (int)minY - 1); py <= Math.Min(_height - 1, (int)maxY + 1); py++)
        {
            for (int px = Math.Max(0, (int)minX - 1); px <= Math.Min(_width - 1, (int)maxX + 1); px++)
            {
                // Back from the page to the glyph: untranslate, unturn, unlean, unscale.
                float dx = px + 0.5f - x, dy = py + 0.5f - baseline;
                float lx = dx * cos + dy * sin, ly = -dx * sin + dy * cos;
                lx += slant * ly;
                float gx = lx / scale - g.OffsetX - 0.5f, gy = ly / scale + ascent - g.OffsetY - 0.5f;
                // A broad nib held at an angle: strokes across it come out thick, strokes along it thin.
                float a = MathF.Max(Sample(g, gx, gy), MathF.Max(Sample(g, gx - Nib, gy + Nib), Sample(g, gx + Nib, gy - Nib)));
                if (a > 0f)
                    Add(px, py, a * pressure);
            }
        }
    }

    private static float Sample(Glyph g, float x, float y)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float tx = x - x0, ty = y - y0;
        float At(int ix, int iy) => (uint)ix < (uint)g.Width && (uint)iy < (uint)g.Height ? g.Coverage[iy * g.Width + ix] / 255f : 0f;
        float top = At(x0, y0) * (1 - tx) + At(x0 + 1, y0) * tx;
        float bottom = At(x0, y0 + 1) * (1 - tx) + At(x0 + 1, y0 + 1) * tx;
        return top + (bottom - top) * ty;
    }

    private void Add(int x, int y, float a)
    {
        int i = y * _width + x;
        _ink[i] = 1f - (1f - _ink[i]) * (1f - Math.Clamp(a, 0f, 1f));
    }

    /// <summary>A pen stroke from one point to another, slightly bowed, thinner at its ends.</summary>
    private void Stroke(float x0, float y0, float x1, float y1, float width, float pressure)
    {
        float bow = Rand(-1.5f, 1.5f);
        int steps = Math.Max(8, (int)(MathF.Abs(x1 - x0) * 2));
        for (int s = 0; s <= steps; s++)
        {
            float t = s / (float)steps;
            float cx = x0 + (x1 - x0) * t, cy = y0 + (y1 - y0) * t + bow * MathF.Sin(t * MathF.PI);
            float r = width * (0.55f + 0.45f * MathF.Sin(MathF.PI * MathF.Min(1f, t * 1.15f)));
            for (int py = (int)(cy - r - 1); py <= (int)(cy + r + 1); py++)
            {
                for (int px = (int)(cx - r - 1); px <= (int)(cx + r + 1); px++)
                {
                    if ((uint)px >= (uint)_width || (uint)py >= (uint)_height)
                        continue;
                    float d = MathF.Sqrt((px + 0.5f - cx) * (px + 0.5f - cx) + (py + 0.5f - cy) * (py + 0.5f - cy));
                    float a = Math.Clamp(r - d + 0.5f, 0f, 1f) * pressure;
                    int i = py * _width + px;
                    _ink[i] = MathF.Max(_ink[i], a);
                }
            }
        }
    }
}
