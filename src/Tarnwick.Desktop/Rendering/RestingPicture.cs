using Raylib_cs;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// While the game rests (away, or paused under its menu) nothing in the 3D moves, so it is drawn once
/// a second and shown from a copy in between: the frames the window still draws then cost the copy
/// and the interface, not the whole island on a software rasteriser.
/// </summary>
internal sealed class RestingPicture : IDisposable
{
    /// <summary>How often the 3D is drawn again while resting (the lobby's slow camera still moves).</summary>
    public const double RedrawSeconds = 1.0;

    private Texture2D _copy;
    private bool _has;
    private double _takenAt = double.NegativeInfinity;

    /// <summary>Draws the copy when the game rests and the copy is recent and of the window's size; otherwise says the 3D must be drawn.</summary>
    public bool TryShow(bool resting, int w, int h)
    {
        if (!resting || !_has || _copy.Width != w || _copy.Height != h || Raylib.GetTime() - _takenAt >= RedrawSeconds)
            return false;
        // Opaque over the whole window: no blending, which would read every pixel back.
        Rlgl.DisableColorBlend();
        Raylib.DrawTexture(_copy, 0, 0, Color.White);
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
        {
            unsafe
            {
                Raylib.UpdateTexture(_copy, image.Data);
            }
        }
        Raylib.UnloadImage(image);
        _takenAt = Raylib.GetTime();
    }

    public void Dispose()
    {
        if (_has)
            Raylib.UnloadTexture(_copy);
        _has = false;
    }
}
