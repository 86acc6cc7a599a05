using TarnwickServer.Terrain.Gen;

namespace Tarnwick.Game.Tests.Terrain;

public class SmoothingTests
{
    // A 7 x 7 grid (one chunk) with a value a at the sample under test and v at its lower-right
    // neighbour: no sample before the one under test reads v, so its result shows the divisor alone.
    private static float SmoothedAt(int x, int z, float a, float v)
    {
        var grid = new IslandHeightGrid(7, 1);
        grid[x, z] = a;
        grid[x + 1, z + 1] = v;
        grid.Smooth(_ => { });
        return grid[x, z];
    }

    [Fact]
    public void Corner_divides_by_five_counting_itself_twice()
    {
        Assert.Equal((2 * 1f + 3f) / 5f, SmoothedAt(0, 0, 1f, 3f), 6);
    }

    [Fact]
    public void Edge_divides_by_seven_counting_itself_twice()
    {
        // (2, 0) comes first and has already taken a / 7 from the sample under test.
        Assert.Equal(3f / 7f, SmoothedAt(3, 0, 0f, 3f), 6);
        Assert.Equal((2 * 1f + 1f / 7f + 3f) / 7f, SmoothedAt(3, 0, 1f, 3f), 6);
    }

    [Fact]
    public void Inside_divides_by_nine()
    {
        Assert.Equal(3f / 9f, SmoothedAt(3, 3, 0f, 3f), 6);
    }

    [Fact]
    public void Later_samples_read_already_smoothed_values()
    {
        // (1, 0) sees (0, 0) after smoothing: (0 + 2/5 + ...)/7, not (0 + 1 + ...)/7.
        var grid = new IslandHeightGrid(7, 1);
        grid[0, 0] = 1f;
        grid.Smooth(_ => { });
        Assert.Equal(2f / 5f, grid[0, 0], 6);
        Assert.Equal((2f / 5f) / 7f, grid[1, 0], 6);
    }
}
