using System.Numerics;
using Tarnwick.Desktop.Rendering;

namespace Tarnwick.Desktop.Tests;

/// <summary>Where the sky's cube paints each face, and when, without a window.</summary>
public sealed class SkyCubeTests
{
    // The lookup's own table: the face a direction reads and its (s, t) on that face, from the major axis.
    private static (int Face, float S, float T) Lookup(Vector3 d)
    {
        float x = MathF.Abs(d.X), y = MathF.Abs(d.Y), z = MathF.Abs(d.Z);
        if (x >= y && x >= z)
            return d.X > 0 ? (0, -d.Z / x, -d.Y / x) : (1, d.Z / x, -d.Y / x);
        if (y >= z)
            return d.Y > 0 ? (2, d.X / y, d.Z / y) : (3, d.X / y, -d.Z / y);
        return d.Z > 0 ? (4, d.X / z, -d.Y / z) : (5, -d.X / z, -d.Y / z);
    }

    [Fact]
    public void Each_face_is_read_back_where_it_was_painted()
    {
        // A mirrored face would put the sun and the clouds on the wrong side of the sky.
        for (int face = 0; face < 6; face++)
        {
            var (forward, right, up) = SkyCube.Faces[face];
            foreach (var (s, t) in new[] { (0f, 0f), (0.9f, 0.2f), (-0.6f, 0.8f), (0.3f, -0.95f) })
            {
                var d = forward + s * right + t * up;
                var read = Lookup(d);
                Assert.Equal(face, read.Face);
                Assert.Equal(face, SkyCube.FaceOf(d));
                Assert.Equal(s, read.S, 1e-5f);
                Assert.Equal(t, read.T, 1e-5f);
            }
        }
    }

    [Fact]
    public void A_level_view_sees_the_faces_round_it_and_not_the_one_behind()
    {
        // Looking along +Z, 90 degrees across, 60 high: +Z ahead, the side faces at the edges, never −Z.
        int seen = SkyCube.FacesSeen(Vector3.UnitZ, Vector3.UnitX, new Vector3(0, 0.577f, 0));
        Assert.Equal((1 << 4) | (1 << 0) | (1 << 1), seen);
        // Turned up, the top face comes into sight.
        Assert.NotEqual(0, SkyCube.FacesSeen(Vector3.Normalize(new Vector3(0, 1, 1)), Vector3.UnitX, new Vector3(0, 0.5f, -0.5f)) & (1 << 2));
    }

    [Fact]
    public void Faces_in_sight_are_painted_in_turn_and_a_jump_or_a_long_absence_paints_them_whole()
    {
        var cube = new SkyCube();
        var bands = new SkyCube.Band[6];
        const int front = 1 << 4, sides = (1 << 0) | (1 << 1);

        // The first frame paints what it sees, whole.
        Assert.Equal(3, cube.Plan(front | sides, false, bands));
        Assert.All(bands[..3], b => Assert.Equal((0, SkyCube.Size), (b.From, b.To)));

        // Then one band a frame; every row of every face in sight comes round, and none out of sight.
        var rows = new Dictionary<int, HashSet<int>>();
        int frames = 3 * SkyCube.Size / SkyCube.RowsPerFrame;
        for (int i = 0; i < frames; i++)
        {
            Assert.Equal(1, cube.Plan(front | sides, false, bands));
            var b = bands[0];
            Assert.Equal(SkyCube.RowsPerFrame, b.To - b.From);
            if (!rows.TryGetValue(b.Face, out var set))
                rows[b.Face] = set = [];
            for (int r = b.From; r < b.To; r++)
                set.Add(r);
        }
        Assert.Equal([0, 1, 4], rows.Keys.Order());
        Assert.All(rows.Values, set => Assert.Equal(SkyCube.Size, set.Count));

        // The face behind, out of sight since the start, is painted whole the frame it shows.
        for (int i = 0; i < SkyCube.MaxStaleFrames; i++)
            cube.Plan(front | sides, false, bands);
        Assert.Equal(1, cube.Plan(1 << 5, false, bands));
        Assert.Equal(new SkyCube.Band(5, 0, SkyCube.Size), bands[0]);

        // A face that has been in sight all along is never painted whole again, and a jump paints the faces in sight whole.
        for (int i = 0; i < 2 * SkyCube.MaxStaleFrames; i++)
        {
            Assert.Equal(1, cube.Plan(front | (1 << 5), false, bands));
            Assert.Equal(SkyCube.RowsPerFrame, bands[0].To - bands[0].From);
        }
        Assert.Equal(2, cube.Plan(front | (1 << 2), true, bands));
        Assert.Equal([2, 4], bands[..2].Select(b => b.Face).Order());
    }
}
