using System.Numerics;
using Tarnwick.Engine.Imaging;

namespace Tarnwick.Engine.Terrain;

/// <summary>One paint layer of a terrain: a tileable picture repeated every <see cref="TileSize"/> world units.</summary>
public sealed class TerrainLayer
{
    public Picture? Picture;

    /// <summary>World units one repeat of the picture covers along x and z.</summary>
    public Vector2 TileSize = new(8, 8);

    public TerrainLayer()
    {
    }

    public TerrainLayer(Picture? picture, Vector2 tileSize)
    {
        Picture = picture;
        TileSize = tileSize;
    }

    /// <summary>The picture's mean colour (white without a picture), for views too far away to show its pattern.</summary>
    public Color MeanColor()
    {
        var p = Picture;
        if (p is null || p.Width == 0 || p.Height == 0)
            return Color.White;
        long r = 0, g = 0, b = 0;
        var px = p.Pixels;
        for (int i = 0; i < px.Length; i += 4)
        {
            r += px[i];
            g += px[i + 1];
            b += px[i + 2];
        }
        float n = 255f * (px.Length / 4);
        return new Color(r / n, g / n, b / n);
    }
}
