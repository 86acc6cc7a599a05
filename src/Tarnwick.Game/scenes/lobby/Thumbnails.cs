using Tarnwick.Engine;
using Tarnwick.Engine.Imaging;
using Tarnwick.Island.Storage;

namespace Tarnwick.Game.Scenes.Lobby;

/// <summary>The picture an island card shows until the island has a thumbnail of its own.</summary>
internal static class Thumbnails
{
    private static readonly Lazy<Picture> NoneOnce = new(() => Draw(StorageManager.ScreenShotW / 4, StorageManager.ScreenShotH / 4));

    /// <summary>Sky over sea with a small green island, drawn once per process at the thumbnail's size and only read.</summary>
    public static Picture None => NoneOnce.Value;

    private static Picture Draw(int w, int h)
    {
        var p = new Picture(w, h);
        var skyTop = new Color(0.45f, 0.68f, 0.9f);
        var skyLow = new Color(0.78f, 0.88f, 0.96f);
        var sea = new Color(0.2f, 0.5f, 0.72f);
        var land = new Color(0.36f, 0.62f, 0.3f);
        var sand = new Color(0.86f, 0.8f, 0.6f);
        int horizon = h * 2 / 5;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                float dx = (x - w / 2f) / (w * 0.34f), dy = (y - horizon) / (h * 0.16f);
                float hill = 1f - dx * dx;
                Color c = y < horizon ? Color.Lerp(sea, skyLow, y / (float)horizon * 0.35f)
                    : Color.Lerp(skyLow, skyTop, (y - horizon) / (float)(h - horizon));
                if (hill > 0 && dy >= -0.12f && dy < hill)
                    c = dy < 0.05f ? sand : land;
                p.SetPixel(x, y, c);
            }
        }
        return p;
    }
}
