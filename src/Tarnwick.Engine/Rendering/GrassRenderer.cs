using Tarnwick.Engine.Imaging;
using Tarnwick.Engine.Terrain;

namespace Tarnwick.Engine.Rendering;

/// <summary>
/// Draws a terrain's grass: the blades of its <see cref="GrassField"/> within
/// <see cref="drawDistance"/> of the camera, thinning with distance. Each frame it has the field build
/// the cells the main camera is coming near and, now and then, lets far ones go.
/// </summary>
public sealed class GrassRenderer : Component
{
    // Letting go walks every cell of the field, so it runs about every two seconds, not every frame.
    // Cells go soon after they leave the build radius: their meshes then serve the cells coming in
    // ahead, and a walk allocates nothing.
    private const int ReleaseEvery = 120;

    private int _frames;

    public GrassField? field;

    /// <summary>The blade picture (its prototype's), drawn with alpha test; a plain white blade without it.</summary>
    public Picture? picture;

    /// <summary>World units from the camera within which blades are drawn (at most <see cref="GrassField.DrawDistance"/>).</summary>
    public float drawDistance = GrassField.DrawDistance;

    /// <summary>Grass for the terrain <paramref name="data"/> whose corner is at <paramref name="o"/>'s position, from detail layer <paramref name="layer"/>.</summary>
    public static GrassRenderer Add(GameObject o, TerrainData data, int layer = 0) =>
        o.AddComponent<GrassRenderer>(g =>
        {
            g.field = new GrassField(data, o.transform.position, layer, pool: SharedPool(o.Engine));
            g.picture = layer >= 0 && layer < data.DetailPrototypes.Length ? data.DetailPrototypes[layer].Picture : null;
        });

    /// <summary>The scene's terrains share one pool of grass meshes (a walk leaves one terrain's cells for another's); it goes with the scene.</summary>
    private static GrassMeshPool SharedPool(GameEngine engine)
    {
        if (engine.TryService<GrassMeshPool>() is { } pool)
            return pool;
        engine.AddService(pool = new GrassMeshPool());
        void Forget()
        {
            engine.SceneUnloaded -= Forget;
            engine.RemoveService<GrassMeshPool>();
        }
        engine.SceneUnloaded += Forget;
        return pool;
    }

    protected internal override void OnCreate() => RenderWorld.Add(gameObject.Engine.Render.Grass, this);

    protected internal override void OnDestroyed() => gameObject.Engine.Render.Grass.Remove(this);

    protected internal override void OnFrame()
    {
        if (field is null || gameObject.Engine.Render.MainCamera is not { } cam)
            return;
        var eye = cam.transform.position;
        field.Update(eye);
        if (++_frames % ReleaseEvery == 0)
            field.ReleaseFar(eye, field.BuildRadius + field.CellSize);
    }
}
