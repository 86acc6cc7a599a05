/*
 * Checks that grass follows the main camera: a headless host runs frames over a square terrain
 * covered in grass, and the test reads back which cells of the field are built. Meadow supplies
 * the terrain data. The test goes through start, standing still, a walk and removal on one host,
 * so the stages must run in this order.
 */
using System.Numerics;
using Tarnwick.Engine.Hosting;
using Tarnwick.Engine.Imaging;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.Terrain;

namespace Tarnwick.Engine.Tests.Rendering;

public class GrassRendererTests
{
    // 2000 units square with grass everywhere: 40 × 40 cells of 50 units.
    private static TerrainData Meadow(Picture blade)
    {
        var data = new TerrainData { HeightmapResolution = 33, Size = new Vector3(2000, 100, 2000) };
        data.SetDetailResolution(64, 8);
        data.DetailPrototypes = [new DetailPrototype { Picture = blade }];
        var d = new int[64, 64];
        for (int z = 0; z < 64; z++)
        {
            for (int x = 0; x < 64; x++)
                d[z, x] = 2;
        }
        data.SetDetailLayer(0, 0, 0, d);
        return data;
    }

    [Fact]
    public void Grass_is_built_around_the_main_camera_as_it_moves_and_frames_allocate_nothing_once_built()
    {
        using var host = new HeadlessHost();
        var blade = new Picture(4, 4);
        var terrain = new GameObject("Terrain");
        // Puts the terrain's middle on the world origin, where the eye starts: local 1000 / 50
        // gives cell 20. The later walk to -900 is local 100, which is cell 2.
        terrain.transform.position = new Vector3(-1000, 0, -1000);
        var grass = GrassRenderer.Add(terrain, Meadow(blade));
        var eye = new GameObject("Eye") { tag = "MainCamera" };
        eye.AddComponent<Camera>();
        host.RunFrame();

        Assert.Same(grass, Assert.Single(host.Engine.Render.Grass));
        Assert.Same(blade, grass.picture);
        var field = grass.field!;
        Assert.Equal(terrain.transform.position, field.Origin);
        // The eye at the middle: the cells within the draw distance are built, the far corners not.
        Assert.True(field.IsBuilt(20, 20));
        Assert.False(field.IsBuilt(0, 0));
        var near = field.Cells.Count;
        Assert.InRange(near, 60, 120);

        // Lets building settle first, since only the frames after it are held to the allocation
        // limit.
        host.RunFrames(3);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(30);
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1024, "standing still, grass frames allocate");

        // A walk to a corner builds the cells there and, in time, lets the middle go.
        eye.transform.position = new Vector3(-900, 0, -900);
        host.RunFrames(130);
        Assert.True(field.IsBuilt(1, 1));
        Assert.False(field.IsBuilt(20, 20));

        // Destroy takes effect at the end of a frame, so one more must run before the list is
        // empty.
        GameObject.Destroy(terrain);
        host.RunFrame();
        Assert.Empty(host.Engine.Render.Grass);
    }
}
