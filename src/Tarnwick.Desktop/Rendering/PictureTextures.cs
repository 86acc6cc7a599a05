using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tarnwick.Engine.Imaging;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// GPU copies of the game's pictures: uploaded on first use, again when a picture's version changes,
/// and freed once nothing has drawn them for a while.
/// </summary>
internal sealed unsafe class PictureTextures : IDisposable
{
    private sealed class Entry
    {
        public Texture2D Texture;
        public int Version;
        public long LastUsed;
    }

    private readonly Dictionary<Picture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Picture> _stale = [];
    private readonly bool _mipmaps;
    private readonly TextureWrap? _wrap;

    /// <param name="mipmaps">For pictures seen at a slant or from afar (scene textures).</param>
    /// <param name="wrap">A wrap mode to set, where edges must not bleed (interface pictures).</param>
    public PictureTextures(bool mipmaps, TextureWrap? wrap = null)
    {
        _mipmaps = mipmaps;
        _wrap = wrap;
    }

    public int Count => _entries.Count;

    public Texture2D Get(Picture pic, long frame)
    {
        if (_entries.TryGetValue(pic, out var entry) && entry.Version == pic.Version)
        {
            entry.LastUsed = frame;
            return entry.Texture;
        }
        if (entry != null)
            Raylib.UnloadTexture(entry.Texture);
        var texture = _mipmaps && pic.Width > 1 && pic.Height > 1 ? LoadWithMipmaps(pic) : Load(pic);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        if (_wrap is { } wrap)
            Raylib.SetTextureWrap(texture, wrap);
        _entries[pic] = new Entry { Texture = texture, Version = pic.Version, LastUsed = frame };
        return texture;
    }

    private static Texture2D Load(Picture pic)
    {
        fixed (byte* data = pic.Pixels)
        {
            var image = new Image { Data = data, Width = pic.Width, Height = pic.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Raylib.LoadTextureFromImage(image);
        }
    }

    /// <summary>
    /// Uploads the picture with its whole mipmap chain, each level the 2 × 2 average of the one above.
    /// Built here rather than by the driver: software GL takes several times longer per level, which
    /// shows in the first frame of a scene with nine 1024² terrain maps.
    /// </summary>
    // Runs for the nine terrain maps when an island opens, before tiered compilation would have optimised it.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Texture2D LoadWithMipmaps(Picture pic)
    {
        int levels = 1;
        long bytes = 0;
        for (int w = pic.Width, h = pic.Height; ; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2), levels++)
        {
            bytes += (long)w * h * 4;
            if (w == 1 && h == 1)
                break;
        }
        byte* chain = (byte*)NativeMemory.Alloc((nuint)bytes);
        try
        {
            pic.Pixels.AsSpan().CopyTo(new Span<byte>(chain, pic.Pixels.Length));
            byte* src = chain;
            for (int w = pic.Width, h = pic.Height; w > 1 || h > 1;)
            {
                int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
                byte* dst = src + (long)w * h * 4;
                Halve(src, w, h, dst, nw, nh);
                src = dst;
                (w, h) = (nw, nh);
            }
            var image = new Image { Data = chain, Width = pic.Width, Height = pic.Height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Raylib.LoadTextureFromImage(image);
        }
        finally
        {
            NativeMemory.Free(chain);
        }
    }

    private static void Halve(byte* src, int w, int h, byte* dst, int nw, int nh)
    {
        var from = (uint*)src;
        var to = (uint*)dst;
        for (int y = 0; y < nh; y++)
        {
            uint* r0 = from + (long)Math.Min(2 * y, h - 1) * w, r1 = from + (long)Math.Min(2 * y + 1, h - 1) * w, o = to + (long)y * nw;
            for (int x = 0; x < nw; x++)
            {
                int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                o[x] = Average(r0[x0], r0[x1], r1[x0], r1[x1]);
            }
        }
    }

    /// <summary>The rounded mean of four RGBA pixels, two channels at a time in 16-bit lanes.</summary>
    private static uint Average(uint a, uint b, uint c, uint d)
    {
        const uint Low = 0x00FF00FF;
        uint even = (a & Low) + (b & Low) + (c & Low) + (d & Low) + 0x00020002;
        uint odd = ((a >> 8) & Low) + ((b >> 8) & Low) + ((c >> 8) & Low) + ((d >> 8) & Low) + 0x00020002;
        return ((even >> 2) & Low) | (((odd >> 2) & Low) << 8);
    }

    /// <summary>Frees the textures not drawn in the last <paramref name="idleFrames"/> frames.</summary>
    public void EvictIdle(long frame, long idleFrames)
    {
        _stale.Clear();
        foreach (var (pic, entry) in _entries)
        {
            if (frame - entry.LastUsed > idleFrames)
                _stale.Add(pic);
        }
        foreach (var pic in _stale)
        {
            Raylib.UnloadTexture(_entries[pic].Texture);
            _entries.Remove(pic);
        }
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
            Raylib.UnloadTexture(entry.Texture);
        _entries.Clear();
    }
}
