using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tarnwick.Engine.Imaging;
using Tarnwick.Engine.Rendering;
using EColor = Tarnwick.Engine.Color;
using EMesh = Tarnwick.Engine.Rendering.Mesh;
using RMesh = Raylib_cs.Mesh;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// What the scene's drawers share: the frame counter, the lit shaders, the GPU copies of the game's
/// meshes and pictures (uploaded on first use, again when their version changes, freed when nothing has
/// drawn them for a while) and the frame's draw counts.
/// </summary>
internal sealed unsafe partial class SceneGpu : IDisposable
{
    [LibraryImport("libGL.so.1", EntryPoint = "glFlush")]
    private static partial void GlFlush();

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial byte* GlGetString(uint name);

    /// <summary>
    /// Whether copies of a mesh may be drawn in one instanced call. Not on the software rasteriser
    /// working with 4-wide vectors (its renderer string says "128 bits"; it is so on processors without
    /// 256-bit vectors, or when told by <c>LP_NATIVE_VECTOR_WIDTH=128</c>): there an instanced draw
    /// corrupts the driver's heap within the first frames ("malloc(): invalid size"), indexed or not,
    /// while the same copies drawn one by one do not. A bare raylib program drawing one valid indexed
    /// mesh as a single instance aborts the same way.
    /// </summary>
    public static bool InstancingSafe { get; } = !IsNarrowSoftwareRasteriser();

    private static bool IsNarrowSoftwareRasteriser()
    {
        try
        {
            const uint GlRenderer = 0x1F01;
            var name = Marshal.PtrToStringUTF8((nint)GlGetString(GlRenderer)) ?? "";
            bool narrow = name.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) && name.Contains("128 bits", StringComparison.Ordinal);
            if (narrow)
                Tarnwick.Engine.Log.Info($"renderer '{name}': copies of a mesh are drawn one by one, not instanced");
            return narrow;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    private static bool _flushAvailable = true;

    /// <summary>
    /// Hands what has been drawn so far to the rasteriser threads, so they shade it while this thread
    /// goes on submitting (software GL sets triangles up on the calling thread and rasterises on others).
    /// </summary>
    public static void Flush()
    {
        if (!_flushAvailable)
            return;
        try
        {
            GlFlush();
        }
        catch (DllNotFoundException)
        {
            _flushAvailable = false;
        }
    }

    private const int IdleFrames = 120;

    // Kept in the dictionary by value and updated in place: a walk uploads reused grass meshes again
    // and again, and each upload would otherwise leave a record behind.
    private struct GpuMesh
    {
        public RMesh Mesh;
        public int Version;
        public long LastUsed;
    }

    private readonly Dictionary<EMesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    // Room for the meshes a walk leaves behind at once, so an eviction in play grows nothing.
    private readonly List<EMesh> _stale = new(256);
    private readonly PictureTextures _textures = new(mipmaps: true);

    public SceneGpu()
    {
        Lit = new LitShader(SceneShaders.Vertex, SceneShaders.Fragment);
        Instanced = new LitShader(SceneShaders.InstancedVertex, SceneShaders.Fragment, "instanceTransform");
        White = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    public long Frame { get; private set; }

    /// <summary>Meshes and textures held on the GPU side now.</summary>
    public int MeshCount => _meshes.Count;

    public int TextureCount => _textures.Count;

    /// <summary>The plain lit shader and its instanced twin (one fragment stage).</summary>
    public LitShader Lit { get; }

    public LitShader Instanced { get; }

    /// <summary>raylib's 1 × 1 white texture, for surfaces without a picture.</summary>
    public Texture2D White { get; }

    public int Draws;
    public int TerrainTriangles;

    /// <summary>Set while a scene draw is recorded for the floor: the drawers report each draw to it.</summary>
    public FloorFrame? Recorder;
    public int GrassBlades;

    public void BeginFrame()
    {
        Frame++;
        Draws = 0;
        TerrainTriangles = 0;
        GrassBlades = 0;
    }

    /// <summary>Frees what has gone unused (every 30 frames is enough).</summary>
    public void EndFrame()
    {
        if (Frame % 30 != 0)
            return;
        _stale.Clear();
        foreach (var (mesh, g) in _meshes)
        {
            if (Frame - g.LastUsed > IdleFrames)
                _stale.Add(mesh);
        }
        foreach (var mesh in _stale)
        {
            Raylib.UnloadMesh(_meshes[mesh].Mesh);
            _meshes.Remove(mesh);
        }
        _textures.EvictIdle(Frame, IdleFrames);
    }

    public Texture2D TextureOf(Picture? pic) => pic is null ? White : _textures.Get(pic, Frame);

    /// <summary>Whether the mesh's current version is on the GPU already (drawing it then costs no upload).</summary>
    public bool HasMesh(EMesh mesh) => _meshes.TryGetValue(mesh, out var g) && g.Version == mesh.Version;

    public RMesh MeshOf(EMesh mesh)
    {
        ref var g = ref CollectionsMarshal.GetValueRefOrAddDefault(_meshes, mesh, out bool known);
        if (known && g.Version == mesh.Version)
        {
            g.LastUsed = Frame;
            return g.Mesh;
        }
        if (known)
            Raylib.UnloadMesh(g.Mesh);
        RMesh uploaded;
        try
        {
            uploaded = Upload(mesh);
        }
        catch
        {
            // A mesh that cannot go up leaves no entry that would claim it is there.
            _meshes.Remove(mesh);
            throw;
        }
        // The dictionary was not changed while the upload ran, so the reference still holds.
        g = new GpuMesh { Mesh = uploaded, Version = mesh.Version, LastUsed = Frame };
        return g.Mesh;
    }

    public static Raylib_cs.Color ToRaylib(EColor c) => new(c.R8, c.G8, c.B8, c.A8);

    private static RMesh Upload(EMesh mesh)
    {
        int n = mesh.vertices.Length;
        if (n > 65536)
            throw new InvalidOperationException($"mesh '{mesh.name}' has {n} vertices; indexed meshes hold at most 65,536");
        if (mesh.normals is null)
            mesh.RecalculateNormals();
        var m = new RMesh { VertexCount = n, TriangleCount = mesh.triangles.Length / 3 };
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        mesh.vertices.AsSpan().CopyTo(m.VerticesAs<Vector3>());
        mesh.normals!.AsSpan().CopyTo(m.NormalsAs<Vector3>());
        if (mesh.uv != null)
            mesh.uv.AsSpan().CopyTo(m.TexCoordsAs<Vector2>());
        if (mesh.uv2 != null)
        {
            m.AllocTexCoords2();
            mesh.uv2.AsSpan().CopyTo(m.TexCoords2As<Vector2>());
        }
        if (mesh.colors != null)
        {
            m.AllocColors();
            var col = m.ColorsAs<Raylib_cs.Color>();
            for (int i = 0; i < n; i++)
                col[i] = ToRaylib(mesh.colors[i]);
        }
        var idx = m.IndicesAs<ushort>();
        for (int i = 0; i < idx.Length; i++)
            idx[i] = (ushort)mesh.triangles[i];
        Raylib.UploadMesh(ref m, false);
        FreeVertexCopies(ref m);
        return m;
    }

    /// <summary>
    /// Frees raylib's CPU copies of an uploaded mesh's vertices. The indices stay: <c>DrawMesh</c> draws
    /// indexed only while the index pointer is set.
    /// </summary>
    public static void FreeVertexCopies(ref RMesh m)
    {
        Raylib.MemFree(m.Vertices);
        Raylib.MemFree(m.Normals);
        Raylib.MemFree(m.TexCoords);
        Raylib.MemFree(m.Colors);
        Raylib.MemFree(m.TexCoords2);
        m.TexCoords2 = null;
        m.Vertices = null;
        m.Normals = null;
        m.TexCoords = null;
        m.Colors = null;
    }

    public void Dispose()
    {
        foreach (var g in _meshes.Values)
            Raylib.UnloadMesh(g.Mesh);
        _meshes.Clear();
        _textures.Dispose();
        Lit.Dispose();
        Instanced.Dispose();
    }
}

/// <summary>What a drawer needs of the camera pass it draws in; <c>Time</c> is the game's scaled seconds (still while it is paused).</summary>
internal readonly record struct CameraPass(Camera Camera, Matrix4x4 View, Matrix4x4 Projection, Frustum Frustum, Vector3 Eye, SceneLight Light, double Time, RenderQuality Quality, float PixelScale);
