/*
 * Checks that ReleasePixels empties the pixel array while the picture keeps its size and the
 * version, 1, that it had after its single Apply.
 */
using Tarnwick.Engine.Imaging;

namespace Tarnwick.Engine.Tests.Core;

public class PictureTests
{
    [Fact]
    public void Letting_the_pixels_go_keeps_the_size_and_version_and_says_they_are_gone()
    {
        var picture = new Picture(4, 2) { DrawnOnly = true };
        picture.Apply();
        Assert.True(picture.HasPixels);

        picture.ReleasePixels();

        Assert.False(picture.HasPixels);
        Assert.Empty(picture.Pixels);
        Assert.Equal((4, 2, 1), (picture.Width, picture.Height, picture.Version));
        Assert.True(new Picture(0, 3).HasPixels); // an empty picture never had any to lose
    }
}
