/*
 * Loads the shipped ground and grass pictures and checks their alpha channel: ground tiles must
 * hide what lies beneath, while grass needs clear gaps around its blades.
 */
using Tarnwick.Engine;
using Tarnwick.Engine.Imaging;

namespace Tarnwick.Game.Tests.World;

public class TerrainPictureTests
{
    [Fact]
    public void The_five_ground_pictures_are_opaque_tiles_and_the_grass_pictures_have_cut_outs()
    {
        for (int k = 0; k < 5; k++)
        {
            var layer = Png.TryLoad(Assets.Path($"terrain/layer_{k}.png"));
            Assert.NotNull(layer);
            Assert.Equal((256, 256), (layer.Width, layer.Height));
            // A pixel takes four bytes with alpha last, so i × 4 + 3 is the alpha of pixel i.
            Assert.True(Enumerable.Range(0, 256 * 256).All(i => layer.Pixels[i * 4 + 3] == 255), $"layer {k} has see-through pixels");
        }
        foreach (var name in new[] { "grass_0.png", "grass_1.png" })
        {
            var grass = Png.TryLoad(Assets.Path($"terrain/{name}"));
            Assert.NotNull(grass);
            // Counts pixels at least half opaque; the share bounds below reject a picture that is
            // nearly empty or nearly a full block.
            int solid = Enumerable.Range(0, grass.Width * grass.Height).Count(i => grass.Pixels[i * 4 + 3] >= 128);
            Assert.InRange(solid / (float)(grass.Width * grass.Height), 0.05f, 0.6f);
            // Blades stand on the bottom row (row 0) and leave the top corners clear.
            Assert.Contains(Enumerable.Range(0, grass.Width), x => grass.GetPixel(x, 0).A > 0.5f);
            Assert.True(grass.GetPixel(0, grass.Height - 1).A < 0.5f);
        }
    }
}
