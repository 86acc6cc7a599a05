using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// One font atlas merging a Latin font (the CJK font has no Latin glyphs) with a CJK one, holding
/// ASCII, Latin-1, CJK punctuation and every character that the shipped texts use.
/// </summary>
/// <remarks>
/// A face loaded at a pixel size is scaled so its ascent-to-descent height is that size, and the CJK
/// face's is larger for its em than the Latin face's: at one size its ideographs came out a tenth
/// smaller than they are designed to stand beside Latin letters. So the CJK face is loaded at the
/// size that gives it the Latin face's em, and its glyphs are moved onto the Latin baseline.
/// </remarks>
internal sealed unsafe class FontAtlas : IDisposable
{
    private readonly List<IntPtr> _ownedGlyphBuffers = [];
    private readonly Dictionary<int, int> _index = [];

    public Font Font { get; private set; }
    public int BaseSize { get; }
    public string LatinPath { get; }
    public string CjkPath { get; }

    /// <summary>The characters asked for beyond the built-in Latin set (a rebuilt atlas starts from these).</summary>
    public HashSet<int> Requested { get; }
    public int GlyphCount { get; private set; }
    public double BuildMilliseconds { get; private set; }

    public FontAtlas(string latinFontPath, string cjkFontPath, IEnumerable<int> extraCodepoints, int baseSize)
    {
        BaseSize = baseSize;
        LatinPath = latinFontPath;
        CjkPath = cjkFontPath;
        Requested = [.. extraCodepoints];
        var watch = Stopwatch.StartNew();
        var latin = new SortedSet<int>();
        for (int c = 32; c < 127; c++)
            latin.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++)
            latin.Add(c);
        foreach (int c in "·…—–‘’“”•×÷←→↑↓◀▶★☆♥")
            latin.Add(c);
        var cjk = new SortedSet<int>();
        foreach (int c in Requested)
        {
            if (c < 32 || latin.Contains(c))
                continue;
            if (IsCjk(c))
                cjk.Add(c);
            else
                latin.Add(c);
        }
        for (int c = 0x3000; c <= 0x303F; c++)
            cjk.Add(c); // CJK punctuation
        for (int c = 0xFF01; c <= 0xFF5E; c++)
            cjk.Add(c); // fullwidth forms

        var latinFace = TrueTypeFace.Load(latinFontPath);
        var cjkFace = TrueTypeFace.Load(cjkFontPath);
        int cjkSize = (int)MathF.Round(cjkFace.SizeForSameEm(latinFace, baseSize));
        var a = LoadGlyphs(latinFontPath, latin.ToArray(), baseSize);
        var b = LoadGlyphs(cjkFontPath, cjk.ToArray(), cjkSize);
        // Glyph offsets count from the top of the face's own ascent; the larger face's baseline sits lower.
        int drop = Baseline(cjkFace, cjkSize) - Baseline(latinFace, baseSize);
        for (int i = 0; i < b.Count; i++)
        {
            var g = b[i];
            g.OffsetY -= drop;
            b[i] = g;
        }
        // A glyph the Latin font lacks comes out empty with no advance; keep the CJK font's version instead.
        var merged = new List<GlyphInfo>(a.Count + b.Count);
        var seen = new HashSet<int>();
        foreach (var g in a)
        {
            if (g.AdvanceX > 0 || g.Value == ' ')
            {
                merged.Add(g);
                seen.Add(g.Value);
            }
        }
        foreach (var g in b)
        {
            if (seen.Add(g.Value) && (g.AdvanceX > 0))
                merged.Add(g);
        }
        var glyphs = (GlyphInfo*)NativeMemory.Alloc((nuint)(merged.Count * sizeof(GlyphInfo)));
        for (int i = 0; i < merged.Count; i++)
            glyphs[i] = merged[i];
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, merged.Count, baseSize, 4, 0);
        // Text is drawn from the atlas alone: the glyphs' own pictures (thousands of them, some MB) can go.
        foreach (var g in a)
            Raylib.UnloadImage(g.Image);
        foreach (var g in b)
            Raylib.UnloadImage(g.Image);
        for (int i = 0; i < merged.Count; i++)
            glyphs[i].Image = default;
        var texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.GenTextureMipmaps(&texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.UnloadImage(atlas);
        Font = new Font
        {
            BaseSize = baseSize,
            GlyphCount = merged.Count,
            GlyphPadding = 4,
            Texture = texture,
            Recs = recs,
            Glyphs = glyphs,
        };
        GlyphCount = merged.Count;
        for (int i = 0; i < merged.Count; i++)
            _index[merged[i].Value] = i;
        BuildMilliseconds = watch.Elapsed.TotalMilliseconds;
        Log.Info($"font atlas: {merged.Count} glyphs at {baseSize} px (CJK at {cjkSize} px), {texture.Width}x{texture.Height}, built in {BuildMilliseconds:F0} ms");
    }

    /// <summary>Pixels from the top of a face's ascent to its baseline at a pixel size, rounded down as the glyph loader does.</summary>
    private static int Baseline(TrueTypeFace face, int size) => (int)(face.Ascender * (size / (float)(face.Ascender - face.Descender)));

    /// <summary>Index of a character's glyph, or -1 when the atlas lacks it (raylib's own lookup scans every glyph).</summary>
    public int GlyphIndex(int codepoint) => _index.TryGetValue(codepoint, out int i) ? i : -1;

    /// <summary>Characters from CJK blocks, which only the fallback font draws.</summary>
    public static bool IsCjk(int c) =>
        c is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFE30 and <= 0xFE4F or >= 0xFF00 and <= 0xFFEF;

    private List<GlyphInfo> LoadGlyphs(string path, int[] codepoints, int size)
    {
        var result = new List<GlyphInfo>();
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
                result.Add(glyphs[i]);
            // The glyph images are freed once the atlas is made; this frees the array that held them.
            _ownedGlyphBuffers.Add((IntPtr)glyphs);
        }
        return result;
    }

    public void Dispose()
    {
        var font = Font;
        Raylib.UnloadTexture(font.Texture);
        for (int i = 0; i < font.GlyphCount; i++)
            Raylib.UnloadImage(font.Glyphs[i].Image);
        NativeMemory.Free(font.Glyphs);
        Raylib.MemFree(font.Recs);
        foreach (var p in _ownedGlyphBuffers)
            Raylib.MemFree((void*)p);
        _ownedGlyphBuffers.Clear();
        Font = default;
    }
}
