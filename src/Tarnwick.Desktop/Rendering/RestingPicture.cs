using Raylib_cs;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// While the game rests (away, or paused under its menu) nothing in the 3D moves, so it is drawn once
/// a second and shown from a copy in between: the frames the window still draws then cost the copy
/// and the interface, not the whole island on a software rasteriser.
/// </summary>
internal sealed unsafe class RestingPicture : IDisposable
{
    /// <summary>How often the 3D is drawn again while resting (the lobby's slow camera still moves).</summary>
    public const double RedrawSeconds = 1.0;

    private Texture2D _copy;
    private bool _has, _bottomUp;
    private double _takenAt = double.NegativeInfinity;

    /// <summary>Draws the copy when the game rests and the copy is recent and of the window's size; otherwise says the 3D must be drawn.</summary>
    public bool TryShow(bool resting, int w, int h)
    {
        if (!resting || !_has || _copy.Width != w || _copy.Height != h || Raylib.GetTime() - _takenAt >= RedrawSeconds)
            return false;
        // Opaque over the whole window: no blending, which would read every pixel back. A copy made
        // on the GPU side has the screen's rows bottom-up, as a render texture does.
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(_copy, new Rectangle(0, 0, w, _bottomUp ? -h : h), new Rectangle(0, 0, w, h), System.Numerics.Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        return true;
    }

    /// <summary>After the 3D was drawn: keeps a copy while resting; back at play the next rest starts from a fresh one.</summary>
    public void Take(bool resting, int w, int h)
    {
        if (!resting)
        {
            _takenAt = double.NegativeInfinity;
            return;
        }
        Rlgl.DrawRenderBatchActive();
        if (GlCopyTexSubImage2D != null)
            CopyOnGpu(w, h);
        else
            CopyThroughImage();
        _takenAt = Raylib.GetTime();
    }

    /// <summary>
    /// The screen straight into the texture by the GL library: no 8 MB read into the process and second
    /// flipped copy a 1080p frame costs raylib's screen read, each second of rest and in the closing
    /// frame, when the exit save has the process at its largest.
    /// </summary>
    private void CopyOnGpu(int w, int h)
    {
        if (_has && (_copy.Width != w || _copy.Height != h))
        {
            Raylib.UnloadTexture(_copy);
            _has = false;
        }
        if (!_has)
        {
            uint id = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
            _copy = new Texture2D { Id = id, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetTextureFilter(_copy, TextureFilter.Point);
            _has = true;
        }
        Rlgl.EnableTexture(_copy.Id);
        GlCopyTexSubImage2D(GlTexture2D, 0, 0, 0, 0, 0, w, h);
        Rlgl.DisableTexture();
        _bottomUp = true;
    }

    private void CopyThroughImage()
    {
        var image = Raylib.LoadImageFromScreen();
        if (_has && (_copy.Width != image.Width || _copy.Height != image.Height))
        {
            Raylib.UnloadTexture(_copy);
            _has = false;
        }
        if (!_has)
        {
            _copy = Raylib.LoadTextureFromImage(image);
            _has = true;
        }
        else
            Raylib.UpdateTexture(_copy, image.Data);
        Raylib.UnloadImage(image);
        _bottomUp = false;
    }

    private const int GlTexture2D = 0x0DE1;

    private static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, void> GlCopyTexSubImage2D = FindCopy();

    private static delegate* unmanaged<int, int, int, int, int, int, int, int, void> FindCopy() =>
        ScreenReader.GlExport("glCopyTexSubImage2D") is { } f ? (delegate* unmanaged<int, int, int, int, int, int, int, int, void>)f : null;

    public void Dispose()
    {
        if (_has)
            Raylib.UnloadTexture(_copy);
        _has = false;
    }
}
