using System.Buffers.Binary;

namespace Tarnwick.Engine.UI;

/// <summary>
/// The figures of a TrueType font that layout needs: its em, its ascent and descent, and each
/// character's advance. Read from the font file's "head", "hhea", "hmtx" and "cmap" tables.
/// </summary>
public sealed class TrueTypeFace
{
    private readonly ushort[] _advances;

    // Character to glyph: format 12 groups (start, end, first glyph) or format 4 segments.
    private readonly (uint Start, uint End, uint Glyph)[] _groups;
    private readonly (ushort Start, ushort End, short Delta, int RangeOffset)[] _segments;
    private readonly byte[] _data;

    public int UnitsPerEm { get; }

    /// <summary>Height above the baseline, in font units.</summary>
    public int Ascender { get; }

    /// <summary>Depth below the baseline, in font units (negative).</summary>
    public int Descender { get; }

    /// <summary>
    /// Ascent plus descent, in ems. A face given a pixel size is scaled so this height is that many
    /// pixels, so two faces at one pixel size have ems of different sizes when this differs.
    /// </summary>
    public float HeightInEms => (Ascender - Descender) / (float)UnitsPerEm;

    public static TrueTypeFace Load(string path) => new(File.ReadAllBytes(path));

    public TrueTypeFace(byte[] data)
    {
        _data = data;
        var tables = Tables(data);
        int head = Table(tables, "head");
        UnitsPerEm = U16(data, head + 18);
        int hhea = Table(tables, "hhea");
        Ascender = S16(data, hhea + 4);
        Descender = S16(data, hhea + 6);
        int metrics = U16(data, hhea + 34);
        int hmtx = Table(tables, "hmtx");
        _advances = new ushort[metrics];
        for (int i = 0; i < metrics; i++)
            _advances[i] = (ushort)U16(data, hmtx + 4 * i);
        (_groups, _segments) = ReadCmap(data, Table(tables, "cmap"));
        if (UnitsPerEm <= 0 || _advances.Length == 0)
            throw new InvalidDataException("the font has no usable metrics");
    }

    /// <summary>Whether the face draws the character.</summary>
    public bool Has(int codepoint) => Glyph(codepoint) != 0;

    /// <summary>The character's advance in ems, 0 when the face lacks it.</summary>
    public float AdvanceInEms(int codepoint)
    {
        int g = Glyph(codepoint);
        if (g == 0)
            return 0f;
        int advance = _advances[Math.Min(g, _advances.Length - 1)];
        return advance / (float)UnitsPerEm;
    }

    /// <summary>
    /// The pixel size (ascent to descent) at which this face's em equals the em of
    /// <paramref name="other"/> at <paramref name="size"/>, so letters of both stand in the same em square.
    /// </summary>
    public float SizeForSameEm(TrueTypeFace other, float size) => size * HeightInEms / other.HeightInEms;

    private int Glyph(int cp)
    {
        if (cp < 0)
            return 0;
        if (_groups.Length > 0)
        {
            int lo = 0, hi = _groups.Length - 1;
            while (lo <= hi)
            {
                int mid = (lo + hi) >> 1;
                var g = _groups[mid];
                if (cp < g.Start)
                    hi = mid - 1;
                else if (cp > g.End)
                    lo = mid + 1;
                else
                    return (int)(g.Glyph + (uint)cp - g.Start);
            }
            return 0;
        }
        if (cp > 0xFFFF)
            return 0;
        foreach (var s in _segments)
        {
            if (cp > s.End)
                continue;
            if (cp < s.Start)
                return 0;
            if (s.RangeOffset < 0)
                return (cp + s.Delta) & 0xFFFF;
            int at = s.RangeOffset + 2 * (cp - s.Start);
            int glyph = U16(_data, at);
            return glyph == 0 ? 0 : (glyph + s.Delta) & 0xFFFF;
        }
        return 0;
    }

    private static Dictionary<string, int> Tables(byte[] d)
    {
        var tables = new Dictionary<string, int>(StringComparer.Ordinal);
        int count = U16(d, 4);
        for (int i = 0; i < count; i++)
        {
            int at = 12 + 16 * i;
            var tag = System.Text.Encoding.ASCII.GetString(d, at, 4);
            tables[tag] = (int)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(at + 8));
        }
        return tables;
    }

    private static int Table(Dictionary<string, int> tables, string tag) =>
        tables.TryGetValue(tag, out int at) ? at : throw new InvalidDataException($"the font has no '{tag}' table");

    private static ((uint, uint, uint)[], (ushort, ushort, short, int)[]) ReadCmap(byte[] d, int cmap)
    {
        int count = U16(d, cmap + 2);
        int format4 = -1, format12 = -1;
        for (int i = 0; i < count; i++)
        {
            int at = cmap + 4 + 8 * i;
            int platform = U16(d, at), encoding = U16(d, at + 2);
            int sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(at + 4));
            bool unicode = platform == 0 || platform == 3 && encoding is 1 or 10;
            if (!unicode)
                continue;
            int format = U16(d, sub);
            if (format == 12 && format12 < 0)
                format12 = sub;
            else if (format == 4 && format4 < 0)
                format4 = sub;
        }
        if (format12 >= 0)
        {
            int n = (int)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(format12 + 12));
            var groups = new (uint, uint, uint)[n];
            for (int i = 0; i < n; i++)
            {
                var g = d.AsSpan(format12 + 16 + 12 * i);
                groups[i] = (BinaryPrimitives.ReadUInt32BigEndian(g), BinaryPrimitives.ReadUInt32BigEndian(g[4..]),
                    BinaryPrimitives.ReadUInt32BigEndian(g[8..]));
            }
            return (groups, []);
        }
        if (format4 < 0)
            throw new InvalidDataException("the font has no Unicode character map");
        int segments = U16(d, format4 + 6) / 2;
        int ends = format4 + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, offsets = deltas + 2 * segments;
        var segs = new (ushort, ushort, short, int)[segments];
        for (int i = 0; i < segments; i++)
        {
            int offset = U16(d, offsets + 2 * i);
            // A range offset counts from where it is stored; kept as an absolute place, or -1 for none.
            segs[i] = ((ushort)U16(d, starts + 2 * i), (ushort)U16(d, ends + 2 * i), (short)S16(d, deltas + 2 * i),
                offset == 0 ? -1 : offsets + 2 * i + offset);
        }
        return ([], segs);
    }

    private static int U16(byte[] d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at));

    private static int S16(byte[] d, int at) => BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(at));
}

/// <summary>
/// The measures of the window's font worked out from its two font files: Latin characters from the
/// Latin face, CJK characters from the CJK face set to the same em, a character neither has as "?".
/// The size is the Latin face's ascent-to-descent height, as the window loads it; lines are 1.2 sizes apart.
/// </summary>
public sealed class FaceMetrics(TrueTypeFace latin, TrueTypeFace cjk) : IFontMetrics
{
    public float Advance(int codepoint, float fontSize)
    {
        float em = fontSize / latin.HeightInEms;
        var face = TextLayout.IsWide(codepoint) || !latin.Has(codepoint) ? cjk : latin;
        float advance = face.AdvanceInEms(codepoint);
        if (advance <= 0f)
            advance = latin.AdvanceInEms('?');
        return advance * em;
    }

    public float LineHeight(float fontSize) => 1.2f * fontSize;
}
