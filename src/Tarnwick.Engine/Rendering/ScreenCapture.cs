using Tarnwick.Engine.Imaging;
using Tarnwick.Engine.UI;

namespace Tarnwick.Engine.Rendering;

/// <summary>Reads pixels of the frame the host has drawn. The window provides one; without it the screen reads as black.</summary>
public interface IScreenReader
{
    /// <summary>
    /// Copies the screen rectangle (pixels from the bottom-left) into <paramref name="target"/> with its
    /// lower-left corner at (destX, destY); parts outside the screen or the target are left alone.
    /// </summary>
    void ReadPixels(int x, int y, int width, int height, Picture target, int destX, int destY);
}

/// <summary>
/// Reading the screen into pictures (thumbnails). Call it from an end-of-frame routine
/// (<c>yield return WaitEndOfFrame.Instance</c>): only then is the whole frame, interface included, drawn.
/// </summary>
public static class ScreenCapture
{
    /// <summary>A new picture of the screen rectangle.</summary>
    public static Picture ReadPixels(Rect rect)
    {
        var p = new Picture(Math.Max(0, (int)rect.width), Math.Max(0, (int)rect.height));
        ReadPixels(p, rect, 0, 0);
        return p;
    }

    /// <summary>Reads the screen rectangle into a picture at (destX, destY) and applies the change.</summary>
    public static void ReadPixels(Picture target, Rect rect, int destX, int destY)
    {
        var reader = GameEngine.HasCurrent ? GameEngine.Current.TryService<IScreenReader>() : null;
        if (reader != null)
            reader.ReadPixels((int)rect.x, (int)rect.y, (int)rect.width, (int)rect.height, target, destX, destY);
        else
            BlankScreen.ReadPixels((int)rect.x, (int)rect.y, (int)rect.width, (int)rect.height, target, destX, destY);
        target.Apply();
    }

    /// <summary>What a host without a picture reads: opaque black.</summary>
    private static class BlankScreen
    {
        public static void ReadPixels(int x, int y, int width, int height, Picture target, int destX, int destY)
        {
            for (int j = 0; j < height; j++)
            {
                int ty = destY + j;
                if ((uint)ty >= (uint)target.Height)
                    continue;
                for (int i = 0; i < width; i++)
                {
                    int tx = destX + i;
                    if ((uint)tx < (uint)target.Width)
                        target.SetPixel(tx, ty, Color.Black);
                }
            }
        }
    }
}

/// <summary>
/// A piece of the screen read right after the 3D scene is drawn, before any interface goes over it:
/// a picture of the world without the menu, a panel or a dialog on it. Ask for it during the frame; a
/// host that draws reads it after its scene pass, and the asker collects it at the end of the frame.
/// Where nothing read it (no window), <see cref="Collect"/> gives null and the asker reads the screen.
/// </summary>
public sealed class SceneSnapshot
{
    private Rect? _wanted;
    private Picture? _taken;

    /// <summary>The engine's snapshot service, made on first use.</summary>
    public static SceneSnapshot Of(GameEngine engine)
    {
        if (engine.TryService<SceneSnapshot>() is { } s)
            return s;
        s = new SceneSnapshot();
        engine.AddService(s);
        return s;
    }

    /// <summary>The area asked for this frame and not yet read, if any.</summary>
    public Rect? Wanted => _wanted;

    public void Request(Rect area)
    {
        _wanted = area;
        _taken = null;
    }

    /// <summary>Reads the wanted area now; the host calls this after drawing the scene.</summary>
    public void Take(IScreenReader reader)
    {
        if (_wanted is not { } r)
            return;
        _wanted = null;
        var picture = new Picture(Math.Max(0, (int)r.width), Math.Max(0, (int)r.height));
        reader.ReadPixels((int)r.x, (int)r.y, (int)r.width, (int)r.height, picture, 0, 0);
        picture.Apply();
        _taken = picture;
    }

    /// <summary>The picture read this frame, once; null when no host read it.</summary>
    public Picture? Collect()
    {
        var p = _taken;
        _taken = null;
        _wanted = null;
        return p;
    }
}
