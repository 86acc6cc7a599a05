using System.Numerics;
using Tarnwick.Engine.Imaging;

namespace Tarnwick.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    protected internal override void OnCreate() => RenderWorld.Add(gameObject.Engine.Render.Meshes, this);

    protected internal override void OnDestroyed() => gameObject.Engine.Render.Meshes.Remove(this);

    public Mesh? mesh;
    public Material material = new();

    public static MeshRenderer Add(GameObject o, Mesh mesh, Material material) =>
        o.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = mesh;
            r.material = material;
        });
}

/// <summary>Many copies of one mesh in one draw (trees, rocks, body parts): world matrices, row-vector convention.</summary>
public sealed class InstancedGroup : Component
{
    protected internal override void OnCreate() => RenderWorld.Add(gameObject.Engine.Render.Instanced, this);

    protected internal override void OnDestroyed() => gameObject.Engine.Render.Instanced.Remove(this);

    public Mesh? mesh;
    public Material material = new();
    public readonly List<Matrix4x4> instances = [];
}

/// <summary>A picture or a coloured quad that always faces the camera, centred on its object.</summary>
public sealed class Billboard : Component
{
    protected internal override void OnCreate() => RenderWorld.Add(gameObject.Engine.Render.Billboards, this);

    protected internal override void OnDestroyed() => gameObject.Engine.Render.Billboards.Remove(this);

    public Picture? picture;
    public Color color = Color.White;
    public Vector2 size = Vector2.One;
}
