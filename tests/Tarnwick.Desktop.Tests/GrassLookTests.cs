using Tarnwick.Desktop.Rendering;
using Tarnwick.Engine.Imaging;

namespace Tarnwick.Desktop.Tests;

public sealed class GrassLookTests
{
    [Fact]
    public void A_blade_picture_is_cut_to_its_opaque_part_with_a_margin_and_far_blades_take_its_mean_colour()
    {
        // 32 × 32, clear but for a block from x 4..11 and rows 0..19 (row 0 is the foot): half red, half blue.
        var picture = new Picture(32, 32);
        for (int y = 0; y < 20; y++)
        {
            for (int x = 4; x < 12; x++)
            {
                int i = (y * 32 + x) * 4;
                picture.Pixels[i] = (byte)(x < 8 ? 255 : 0);
                picture.Pixels[i + 2] = (byte)(x < 8 ? 0 : 255);
                picture.Pixels[i + 3] = 255;
            }
        }
        // A faint pixel outside the block is clear to the alpha test and must not widen the cut.
        picture.Pixels[((25 * 32) + 30) * 4 + 3] = 100;

        var look = GrassDrawer.Measure(picture);

        Assert.Equal(2 / 32f, look.Crop.X, 5);
        Assert.Equal(14 / 32f, look.Crop.Y, 5);
        Assert.Equal(22 / 32f, look.Crop.Z, 5);
        Assert.Equal(0.5f, look.Colour.X, 3);
        Assert.Equal(0f, look.Colour.Y, 3);
        Assert.Equal(0.5f, look.Colour.Z, 3);
    }

    [Fact]
    public void A_wholly_clear_picture_keeps_the_whole_quad_and_a_white_blade()
    {
        var look = GrassDrawer.Measure(new Picture(8, 8));
        Assert.Equal(new System.Numerics.Vector3(0, 1, 1), look.Crop);
        Assert.Equal(System.Numerics.Vector3.One, look.Colour);
    }
}
