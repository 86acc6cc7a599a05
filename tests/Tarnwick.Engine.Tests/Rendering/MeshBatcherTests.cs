/*
 * Checks how renderers are gathered into batches for drawing. Place makes objects with a mesh and
 * a material, the headless host runs a frame, and MeshBatcher.Collect then reads the engine's
 * renderer list through a frustum. The tests look at the batches' counts and world matrices. A
 * batch object lives on across collects and is refilled, so the later tests keep hold of one and
 * collect again.
 */
using System.Numerics;
using Tarnwick.Engine.Hosting;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Engine.Tests.Rendering;

public class MeshBatcherTests
{
    /// <summary>
    /// The position is local: under a parent it is an offset from that parent, without one it is
    /// the world position.
    /// </summary>
    private static MeshRenderer Place(Mesh mesh, Material material, Vector3 at, GameObject? parent = null)
    {
        var o = new GameObject("Tree");
        if (parent != null)
            o.transform.SetParent(parent.transform);
        o.transform.localPosition = at;
        return MeshRenderer.Add(o, mesh, material);
    }

    [Fact]
    public void Renderers_sharing_mesh_and_material_form_one_batch_and_inactive_ones_are_left_out()
    {
        using var host = new HeadlessHost();
        var pine = Primitives.Cube;
        var bark = new Material(Color.Red);
        var leaves = new Material(Color.Red); // equal colour, another material: another batch
        for (int i = 0; i < 5; i++)
            Place(pine, bark, new Vector3(i, 0, 0));
        Place(pine, leaves, new Vector3(0, 0, 5));
        Place(Primitives.Sphere, bark, new Vector3(0, 0, 6));
        // Four ways of not being shown follow: inactive object, disabled renderer, inactive parent
        // and no mesh. They use the same pair as the five pines, so a leak would lift that batch's
        // count above 5.
        Place(pine, bark, new Vector3(9, 0, 0)).gameObject.SetActive(false);
        Place(pine, bark, new Vector3(9, 0, 1)).enabled = false;
        var hidden = new GameObject("Hidden forest");
        Place(pine, bark, new Vector3(9, 0, 2), hidden);
        hidden.SetActive(false);
        Place(pine, bark, Vector3.Zero).mesh = null;
        host.RunFrame();

        var batcher = new MeshBatcher();
        batcher.Collect(host.Engine.Render.Meshes, Frustum.Everything);
        var batches = batcher.Batches.Where(b => b.Count > 0).ToList();
        Assert.Equal(3, batches.Count);
        var forest = batches.Single(b => b.Mesh == pine && b.Material == bark);
        Assert.Equal(5, forest.Count);
        // Only the first Count entries are read, and they are sorted so that the test does not
        // rest on the order within a batch.
        Assert.Equal(
            [0f, 1f, 2f, 3f, 4f],
            forest.Transforms.Take(forest.Count).Select(m => m.Translation.X).Order());
        Assert.Equal(1, batches.Single(b => b.Material == leaves).Count);
        Assert.Equal(1, batches.Single(b => b.Mesh == Primitives.Sphere).Count);
        // 5 pines, 1 with the other material and 1 sphere.
        Assert.Equal(7, batcher.Drawn);
    }

    [Fact]
    public void Batches_hold_world_matrices_of_this_collect_only_and_skip_what_the_camera_cannot_see()
    {
        using var host = new HeadlessHost();
        var eye = new GameObject("Eye").AddComponent<Camera>(c => c.farClipPlane = 200);
        var material = new Material();
        var grove = new GameObject("Grove");
        grove.transform.position = new Vector3(0, 0, 50);
        // Local (2, 0, 0) under a grove at z = 50 must come out as world (2, 0, 50); a batch of
        // local matrices would fail below.
        var ahead = Place(Primitives.Cube, material, new Vector3(2, 0, 0), grove);
        // This cube stands behind the eye and the next one at z = 400, past the far plane of 200,
        // so neither may be counted.
        var behind = Place(Primitives.Cube, material, new Vector3(0, 0, -100));
        var farAway = Place(Primitives.Cube, material, new Vector3(0, 0, 400));
        // A big crown just off the edge of the view still reaches into it.
        var wide = new GameObject("Wide");
        wide.transform.position = new Vector3(60, 0, 50);
        wide.transform.localScale = new Vector3(60);
        MeshRenderer.Add(wide, Primitives.Cube, material);
        host.RunFrame();

        var batcher = new MeshBatcher();
        batcher.Collect(host.Engine.Render.Meshes, Frustum.Of(eye));
        var batch = Assert.Single(batcher.Batches);
        Assert.Equal(2, batch.Count);
        Assert.Contains(batch.Transforms.Take(2), m => m.Translation == new Vector3(2, 0, 50));
        Assert.Contains(batch.Transforms.Take(2), m => m.Translation == new Vector3(60, 0, 50));

        // The next collect starts afresh: what left the view is gone from the batch.
        ahead.gameObject.SetActive(false);
        wide.SetActive(false);
        behind.transform.position = new Vector3(0, 0, 20);
        _ = farAway;
        // No frame runs between the changes and this collect, so active state and position must be
        // read as they are now.
        batcher.Collect(host.Engine.Render.Meshes, Frustum.Of(eye));
        Assert.Equal(1, batch.Count);
        Assert.Equal(new Vector3(0, 0, 20), batch.Transforms[0].Translation);
    }

    [Fact]
    public void A_pair_out_of_view_is_kept_and_one_no_shown_renderer_has_is_forgotten()
    {
        using var host = new HeadlessHost();
        var eye = new GameObject("Eye").AddComponent<Camera>(c => c.farClipPlane = 200);
        var behind = Place(Primitives.Cube, new Material(), new Vector3(0, 0, -50));
        var gone = Place(Primitives.Sphere, new Material(), new Vector3(0, 0, 50));
        host.RunFrame();
        var batcher = new MeshBatcher();
        batcher.Collect(host.Engine.Render.Meshes, Frustum.Of(eye));
        var kept = batcher.Batches.Single(b => b.Mesh == Primitives.Cube);

        gone.gameObject.SetActive(false);
        // Runs ForgetAfter + 1 collects. The cube is out of view in all of them but still shown,
        // which is what keeps its pair alive; the sphere's object is inactive.
        for (int i = 0; i <= MeshBatcher.ForgetAfter; i++)
            batcher.Collect(host.Engine.Render.Meshes, Frustum.Of(eye));
        // Turning round finds the same batch: nothing is made for it again.
        behind.transform.position = new Vector3(0, 0, 50);
        batcher.Collect(host.Engine.Render.Meshes, Frustum.Of(eye));
        // A single batch shows that the sphere's pair is gone, and the same reference shows that
        // the cube's was not dropped and made anew.
        Assert.Same(kept, Assert.Single(batcher.Batches));
        Assert.Equal(1, kept.Count);
    }
}
