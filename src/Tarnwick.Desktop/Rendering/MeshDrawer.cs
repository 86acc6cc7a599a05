using System.Numerics;
using Raylib_cs;
using Tarnwick.Engine.Rendering;
using EMaterial = Tarnwick.Engine.Rendering.Material;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// Draws the scene's mesh renderers, one instanced draw per mesh and material they share (a forest of
/// tree objects is a handful of draws), and the explicit instanced groups.
/// </summary>
/// <remarks>
/// A pair seen once is drawn plainly: an instanced draw costs more than it saves for a single copy.
/// </remarks>
internal sealed unsafe class MeshDrawer : IDisposable
{
    private readonly SceneGpu _gpu;
    private readonly MeshBatcher _batcher = new();
    private readonly InstancedDraw _instances = new();
    private Matrix4x4[] _scratch = new Matrix4x4[64];

    public MeshDrawer(SceneGpu gpu) => _gpu = gpu;

    public void Draw(RenderWorld world, in CameraPass pass)
    {
        _batcher.Collect(world.Meshes, pass.Frustum);
        var batches = _batcher.Batches;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (b.Count == 1)
                DrawOne(b.Mesh, b.Material, b.Transforms[0]);
            else if (b.Count > 1)
                DrawMany(b.Mesh, b.Material, b.Transforms, b.Count);
        }
        foreach (var g in world.Instanced)
        {
            if (g.isActiveAndEnabled && g.mesh != null && g.instances.Count > 0)
                DrawMany(g.mesh, g.material, g.instances, g.instances.Count);
        }
    }

    /// <summary>One mesh with the plain lit shader (also used for billboards).</summary>
    public void DrawOne(Tarnwick.Engine.Rendering.Mesh mesh, EMaterial m, in Matrix4x4 world)
    {
        var lit = _gpu.Lit;
        lit.Prepare(_gpu.TextureOf(m.texture), SceneGpu.ToRaylib(m.color), m.unlit, LitShader.FadeOf(m));
        var rm = _gpu.MeshOf(mesh);
        Raylib.DrawMesh(rm, lit.Material, Matrix4x4.Transpose(world));
        _gpu.Recorder?.Mesh(rm, Matrix4x4.Transpose(world));
        _gpu.Draws++;
    }

    private void DrawMany(Tarnwick.Engine.Rendering.Mesh mesh, EMaterial m, IReadOnlyList<Matrix4x4> transforms, int n)
    {
        if (!SceneGpu.InstancingSafe)
        {
            for (int i = 0; i < n; i++)
                DrawOne(mesh, m, transforms[i]);
            return;
        }
        if (_scratch.Length < n)
            _scratch = new Matrix4x4[Math.Max(n, _scratch.Length * 2)];
        for (int i = 0; i < n; i++)
            _scratch[i] = transforms[i];
        var inst = _gpu.Instanced;
        inst.Prepare(_gpu.TextureOf(m.texture), SceneGpu.ToRaylib(m.color), m.unlit, LitShader.FadeOf(m));
        var rm = _gpu.MeshOf(mesh);
        _instances.Draw(rm, inst, _scratch.AsSpan(0, n));
        _gpu.Recorder?.Meshes(rm, _scratch.AsSpan(0, n));
        _gpu.Draws++;
    }

    public void Dispose() => _instances.Dispose();
}
