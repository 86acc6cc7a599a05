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

public sealed class NearBladeOrderTests
{
    [Fact]
    public void Near_blades_come_nearest_first_each_with_its_own_two_triangles_and_cells_follow_one_another()
    {
        // Five blades of four vertices on a line out from the eye, in a shuffled order; only the first four are drawn.
        float[] along = [9f, 1f, 30f, 4.1f, 0.5f];
        var vertices = new System.Numerics.Vector3[along.Length * 4];
        for (int b = 0; b < along.Length; b++)
        {
            for (int k = 0; k < 4; k++)
                vertices[b * 4 + k] = new System.Numerics.Vector3(along[b], 0, 0);
        }
        var order = new NearBladeOrder();
        Assert.Equal(0, order.Add(vertices, 4, System.Numerics.Vector3.Zero));
        int second = order.Add(vertices, 2, new System.Numerics.Vector3(40, 0, 0));
        Assert.Equal(4 * 6, second);

        var list = order.Indices.ToArray();
        int[] firstCell = [.. Enumerable.Range(0, 4).Select(i => list[i * 6] / 4)];
        Assert.Equal([1, 3, 0, 2], firstCell);
        // From the far end the same blades come the other way round.
        Assert.Equal([0, 1], [list[second] / 4, list[second + 6] / 4]);
        // Each blade keeps the shared list's two triangles, clockwise as the camera sees them.
        for (int i = 0; i < list.Length; i += 6)
        {
            int v = list[i];
            Assert.Equal([v, v + 3, v + 2, v, v + 2, v + 1], list[i..(i + 6)].Select(x => (int)x));
        }
    }
}
