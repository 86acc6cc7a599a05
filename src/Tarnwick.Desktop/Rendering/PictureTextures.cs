using Raylib_cs;
using Tarnwick.Engine;
using Tarnwick.Engine.Imaging;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// GPU copies of the game's pictures: uploaded on first use, again when a picture's version changes,
/// and freed once nothing has drawn them for a while. A drawn-only picture lets its pixels go once
/// uploaded: the software rasteriser keeps textures in the process's own memory, so both copies count.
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
    // Room for a screenful of pictures going at once, so the first eviction in play grows nothing.
    private readonly List<Picture> _stale = new(64);
    private readonly bool _mipmaps;
    private readonly TextureWrap? _wrap;

    // Pixels let go since the last collection, and the frame of the last; below the threshold they wait
    // for a collection that comes by itself.
    private const long ReleasedBytesWorthCollecting = 8 << 20;
    private long _releasedBytes, _releasedFrame;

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
        if (_releasedBytes > 0 && frame > _releasedFrame)
            CollectReleased();
        if (_entries.TryGetValue(pic, out var entry) && entry.Version == pic.Version)
        {
            entry.LastUsed = frame;
            return entry.Texture;
        }
        if (entry != null)
            Raylib.UnloadTexture(entry.Texture);
        if (!pic.HasPixels)
            return Lost(pic, frame);
        Texture2D texture;
        fixed (byte* data = pic.Pixels)
        {
            var image = new Image { Data = data, Width = pic.Width, Height = pic.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib.LoadTextureFromImage(image);
        }
        if (_mipmaps)
            Raylib.GenTextureMipmaps(&texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        if (_wrap is { } wrap)
            Raylib.SetTextureWrap(texture, wrap);
        _entries[pic] = new Entry { Texture = texture, Version = pic.Version, LastUsed = frame };
        if (pic.DrawnOnly)
        {
            _releasedBytes += pic.Pixels.Length;
            _releasedFrame = frame;
            pic.ReleasePixels();
        }
        return texture;
    }

    /// <summary>
    /// Hands the pixels that drawn-only pictures let go back to the system; called at the start of the
    /// frame after their upload (an island uploads its ground's nine in its first frame), and failing
    /// that on the first fetch of a later frame. A scene that allocates next to nothing a frame would not
    /// collect for minutes, and an ordinary collection only keeps the freed memory for later
    /// allocations; the aggressive one returns it (about 35 ms, once a scene).
    /// </summary>
    public void CollectReleased()
    {
        if (_releasedBytes == 0)
            return;
        bool worth = _releasedBytes >= ReleasedBytesWorthCollecting;
        _releasedBytes = 0;
        if (worth)
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    /// <summary>
    /// A drawn-only picture whose texture went while nothing drew it has nothing left to upload: it
    /// shows plain white from then on, and the log says so.
    /// </summary>
    private Texture2D Lost(Picture pic, long frame)
    {
        Log.Warning($"window: a {pic.Width} x {pic.Height} drawn-only picture is drawn again after its texture went; it shows white");
        var white = new byte[] { 255, 255, 255, 255 };
        Texture2D texture;
        fixed (byte* data = white)
            texture = Raylib.LoadTextureFromImage(new Image { Data = data, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        _entries[pic] = new Entry { Texture = texture, Version = pic.Version, LastUsed = frame };
        return texture;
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
