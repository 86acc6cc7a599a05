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
