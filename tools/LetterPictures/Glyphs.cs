using Raylib_cs;

namespace Tarnwick.Tools.LetterPictures;

/// <summary>One rasterised character: its coverage bitmap (top row first) and where it sits on the line.</summary>
internal sealed record Glyph(int OffsetX, int OffsetY, int Advance, int Width, int Height, byte[] Coverage);

/// <summary>
/// The characters of a text rasterised at one size, Latin ones from the Latin font and the rest from
/// the CJK font (which has no Latin glyphs), as the game's window merges them. Only the font
/// rasteriser's memory side is used, so no window is needed.
/// </summary>
internal static unsafe class Glyphs
{
    public static Dictionary<int, Glyph> Load(string latinFont, string cjkFont, IEnumerable<int> codepoints, int size)
    {
        var all = codepoints.Where(c => c >= 32).Distinct().ToArray();
        var result = Rasterise(latinFont, all.Where(c => !IsCjk(c)).ToArray(), size);
        var missing = all.Where(c => !result.ContainsKey(c)).ToArray();
        foreach (var (c, g) in Rasterise(cjkFont, missing, size))
            result[c] = g;
        var lost = all.Where(c => !result.ContainsKey(c)).ToArray();
        if (lost.Length > 0)
            throw new InvalidOperationException("no glyph for " + string.Join(" ", lost.Select(c => $"U+{c:X4}")));
        return result;
    }

    private static bool IsCjk(int c) =>
        c is >= 0x2E80 and <= 0x9FFF or >= 0xF900 and <= 0xFAFF or >= 0xFE30 and <= 0xFE4F or >= 0xFF00 and <= 0xFFEF or >= 0x3000 and <= 0x303F;

    private static Dictionary<int, Glyph> Rasterise(string path, int[] codepoints, int size)
    {
        var result = new Dictionary<int, Glyph>();
        if (codepoints.Length == 0)
            return result;
        var bytes = File.ReadAllBytes(path);
        fixed (byte* data = bytes)
        fixed (int* cps = codepoints)
        {
            var glyphs = Raylib.LoadFontData(data, bytes.Length, size, cps, codepoints.Length, FontType.Default);
            if (glyphs == null)
                throw new InvalidDataException($"could not read the font {path}");
            for (int i = 0; i < codepoints.Length; i++)
            {
                var g = glyphs[i];
                // A character the font lacks comes back empty with no advance.
                if (g.AdvanceX <= 0 && g.Value != ' ')
                    continue;
                int w = g.Image.Width, h = g.Image.Height;
                var coverage = new byte[w * h];
                if (g.Image.Data != null)
                    new ReadOnlySpan<byte>(g.Image.Data, w * h).CopyTo(coverage);
                result[g.Value] = new Glyph(g.OffsetX, g.OffsetY, g.AdvanceX, w, h, coverage);
            }
            Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
        return result;
    }
}
