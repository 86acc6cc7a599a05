using Tarnwick.Engine;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// The window's font: one merged atlas, rebuilt with the extra characters when text asks for ones it
/// lacks (a name typed through an input method). The atlas starts with the shipped texts' characters and
/// the 3,755 common hanzi, so a rebuild is rare; it takes a frame's hitch of about 0.1–0.2 s.
/// </summary>
internal sealed class FontSet : IDisposable
{
    private readonly HashSet<int> _missing = [];
    private readonly HashSet<int> _unavailable = [];

    public FontSet(FontAtlas atlas) => Current = atlas;

    public FontAtlas Current { get; private set; }

    /// <summary>Notes a character the atlas lacks; the next <see cref="Update"/> adds it.</summary>
    public void Require(int codepoint)
    {
        if (codepoint >= 32 && !_unavailable.Contains(codepoint))
            _missing.Add(codepoint);
    }

    /// <summary>Called between frames: rebuilds the atlas when characters were missing.</summary>
    public void Update()
    {
        if (_missing.Count == 0)
            return;
        var old = Current;
        var wanted = new HashSet<int>(old.Requested);
        wanted.UnionWith(_missing);
        var fresh = new FontAtlas(old.LatinPath, old.CjkPath, wanted, old.BaseSize);
        // Characters neither font draws would rebuild the atlas every frame otherwise.
        foreach (int cp in _missing)
        {
            if (fresh.GlyphIndex(cp) < 0)
                _unavailable.Add(cp);
        }
        _missing.Clear();
        Current = fresh;
        old.Dispose();
    }

    /// <summary>The 3,755 common hanzi (level one of the GB 2312 character set), in code order.</summary>
    public static IEnumerable<int> CommonHanzi()
    {
        System.Text.Encoding.RegisterProvider(System.Text.CodePagesEncodingProvider.Instance);
        var gb = System.Text.Encoding.GetEncoding("gb2312");
        var pair = new byte[2];
        for (int lead = 0xB0; lead <= 0xD7; lead++)
        {
            for (int trail = 0xA1; trail <= 0xFE; trail++)
            {
                if (lead == 0xD7 && trail > 0xF9)
                    break;
                pair[0] = (byte)lead;
                pair[1] = (byte)trail;
                var s = gb.GetString(pair);
                if (s.Length == 1 && s[0] >= 0x4E00)
                    yield return s[0];
            }
        }
    }

    public void Dispose()
    {
        Current.Dispose();
        Log.Debug("fonts released");
    }
}
