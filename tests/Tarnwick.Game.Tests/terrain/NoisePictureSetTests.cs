/*
 * Checks that the shipped noise pictures meet the needs of stamping, and pins how ToNoiseMap turns
 * a picture into a map.
 */
using Tarnwick.Engine;
using Tarnwick.Engine.Imaging;
using TarnwickServer.Terrain.Gen;

namespace Tarnwick.Game.Tests.Terrain;

public class NoisePictureSetTests
{
    [Fact]
    public void Shipped_pictures_are_square_and_fade_to_zero_at_their_borders()
    {
        var set = NoisePictureSet.Load();
        Assert.InRange(set.DifficultyDefault, set.DifficultyMin, set.DifficultyMax);
        // Must hold before the Zip below, which stops silently at the shorter sequence.
        Assert.Equal(set.Files.Count, set.Pictures.Length);
        Assert.NotEmpty(set.Pictures);
        foreach (var (p, name) in set.Pictures.Zip(set.Files))
        {
            Assert.True(p.Width == p.Height, $"{name} is not square");
            // A 1281-wide stamp is the widest that fits the full-size grid at its last corner:
            // 1794 + 1281 - 1 = 3074.
            Assert.InRange(p.Width, 2, 1281);
            // Stamps are added onto the terrain, so a border above zero would leave a step around
            // them.
            for (int k = 0; k < p.Width; k++)
                foreach (var (x, y) in new[] { (k, 0), (k, p.Height - 1), (0, k), (p.Width - 1, k) })
                    Assert.True(p.Red(x, y) == 0f, $"{name} is not zero at its border ({x}, {y})");
        }
    }

    [Fact]
    public void A_picture_becomes_a_map_by_column_then_row_and_taller_ones_are_rejected()
    {
        var picture = new Picture(2, 2);
        picture.SetPixel(1, 0, new Color(1f, 0f, 0f));
        var map = NoisePictureSet.ToNoiseMap(picture);
        Assert.Equal(2, map.MapSize);
        Assert.Equal(1f, map.Map[1, 0]);
        Assert.Equal(0f, map.Map[0, 1]);

        Assert.Throws<IndexOutOfRangeException>(() => NoisePictureSet.ToNoiseMap(new Picture(2, 3)));
    }
}
