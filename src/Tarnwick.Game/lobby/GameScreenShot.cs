using System.Collections;
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Imaging;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.UI;
using Tarnwick.Game;
using Tarnwick.Island.Storage;

/// <summary>
/// Keeps the opened island's lobby picture: a 384 × 484 piece of the centre of the screen, taken when
/// the player goes back to the lobby, at an autosave and whenever the window loses focus.
/// </summary>
public sealed class GameScreenShot : Component
{
    public static GameScreenShot? instance
    {
        get => SceneSlots.Slot<GameScreenShot>();
        set => SceneSlots.SetSlot(value);
    }

    private Rect _rect;
    private Vector3 _sPos;
    private Vector3 _ePos;

    /// <summary>The screen area of the last capture, in pixels from the bottom-left.</summary>
    internal Rect Area => _rect;

    protected override void OnCreate() => gameObject.Engine.SetSlot<GameScreenShot>(this);

    protected override void OnFocus(bool hasFocus)
    {
        if (!hasFocus)
            ScreenShot();
    }

    /// <summary>Captures the opened island's picture at the end of this frame, once it is drawn.</summary>
    public void ScreenShot()
    {
        if (gameObject.Engine.OpenedIsland.Island is not { } island)
            return;
        var c = new Vector2(Screen.width, Screen.height) * 0.5f;
        var half = new Vector2(StorageManager.ScreenShotW, StorageManager.ScreenShotH) * 0.5f;
        _sPos = new Vector3(c - half, 0);
        _ePos = new Vector3(c + half, 0);
        _rect = FitToScreen(new Rect(MathF.Min(_sPos.X, _ePos.X), MathF.Min(_sPos.Y, _ePos.Y),
            MathF.Abs(_sPos.X - _ePos.X), MathF.Abs(_sPos.Y - _ePos.Y)), Screen.width, Screen.height);
        // A minimised window has no picture to give; the island keeps the one it has.
        if (_rect.width < 1 || _rect.height < 1)
            return;
        SceneSnapshot.Of(gameObject.Engine).Request(_rect);
        StartRoutine(Capsture(island, _rect));
    }

    /// <summary>
    /// On a screen smaller than the picture the area would leave it: the largest centred piece of the
    /// picture's shape that the screen holds is read instead and scaled up, so the card in the lobby keeps
    /// a full picture of the same size and shape.
    /// </summary>
    private static Rect FitToScreen(Rect area, int screenWidth, int screenHeight)
    {
        if (area.x >= 0 && area.y >= 0 && area.xMax <= screenWidth && area.yMax <= screenHeight)
            return area;
        // Whole pixels, worked out in integers so the side that fills the screen fills it exactly.
        int aw = (int)area.width, ah = (int)area.height;
        bool widthBound = (long)screenWidth * ah <= (long)screenHeight * aw;
        float w = widthBound ? screenWidth : screenHeight * aw / ah;
        float h = widthBound ? screenWidth * ah / aw : screenHeight;
        return new Rect(MathF.Floor((screenWidth - w) * 0.5f), MathF.Floor((screenHeight - h) * 0.5f), w, h);
    }

    private IEnumerator Capsture(StoragedScene island, Rect _rect)
    {
        yield return WaitEndOfFrame.Instance;
        // The window reads the island before the interface is drawn over it, so the card never shows
        // the pause menu, a panel, the bag or a dialog; without a window the whole frame is read.
        var picture = SceneSnapshot.Of(gameObject.Engine).Collect();
        if (picture is null || picture.Width != (int)_rect.width || picture.Height != (int)_rect.height)
        {
            picture = new Picture((int)_rect.width, (int)_rect.height);
            ScreenCapture.ReadPixels(picture, _rect, 0, 0);
        }
        if (picture.Width != StorageManager.ScreenShotW || picture.Height != StorageManager.ScreenShotH)
            picture = Scale(picture, StorageManager.ScreenShotW, StorageManager.ScreenShotH);
        // Written like the records, whole or not at all: a crash never leaves an empty picture.
        IslandSave.SaveImage(island, Png.Encode(picture));
    }

    /// <summary>A bilinear resize; only small screens need it, once per capture.</summary>
    private static Picture Scale(Picture source, int width, int height)
    {
        var result = new Picture(width, height);
        if (source.Width == 0 || source.Height == 0)
            return result;
        var src = source.Pixels;
        var dst = result.Pixels;
        for (int y = 0; y < height; y++)
        {
            float fy = Math.Clamp((y + 0.5f) * source.Height / height - 0.5f, 0, source.Height - 1);
            int y0 = (int)fy, y1 = Math.Min(y0 + 1, source.Height - 1);
            float ty = fy - y0;
            for (int x = 0; x < width; x++)
            {
                float fx = Math.Clamp((x + 0.5f) * source.Width / width - 0.5f, 0, source.Width - 1);
                int x0 = (int)fx, x1 = Math.Min(x0 + 1, source.Width - 1);
                float tx = fx - x0;
                int d = (y * width + x) * 4;
                for (int k = 0; k < 4; k++)
                {
                    float top = src[(y1 * source.Width + x0) * 4 + k] * (1 - tx) + src[(y1 * source.Width + x1) * 4 + k] * tx;
                    float bottom = src[(y0 * source.Width + x0) * 4 + k] * (1 - tx) + src[(y0 * source.Width + x1) * 4 + k] * tx;
                    dst[d + k] = (byte)MathF.Round(bottom + (top - bottom) * ty);
                }
            }
        }
        result.Apply();
        return result;
    }
}
