using System.Numerics;
using Raylib_cs;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// The floor a frame's drawing is measured against: the geometry one scene draw sent (every terrain
/// node, mesh, grass draw and the sea, with its camera), recorded as it is drawn and then drawn again in
/// later frames with the plainest shaders that still send the rasteriser the same pixels: ground and
/// meshes in one colour lit per vertex, near tufts cut and alpha-tested on their own picture as the
/// game draws them, far blades flat, the sea flat, and the sky as the clear colour. The game's GPU
/// copies are drawn straight from their buffers, so nothing may free them while the recording is
/// replayed: the scene renderer draws nothing else then, and so evicts nothing.
/// </summary>
/// <remarks>
/// Batches go to the rasteriser every <see cref="TerrainBatch"/> nodes and <see cref="GrassBatch"/> grass
/// draws, the pattern that keeps its threads fed with the fewest batches.
/// </remarks>
internal sealed unsafe class FloorFrame : IDisposable
{
    public const int TerrainBatch = 8, GrassBatch = 16;

    private enum Kind { Terrain, Mesh, Meshes, NearBlades, FarBlades, Sea }

    // A grass draw keeps its own index list: the near tufts' (in their order for the frame) or the shared one.
    private readonly record struct Draw(Kind Kind, RMesh Mesh, Matrix4x4 Transform, int First, int Count, uint Texture, Vector3 Value, uint Indices = 0);

    private readonly List<Draw> _draws = new(256);
    private readonly List<Matrix4x4> _instances = new(1024);
    private Matrix4x4[] _scratch = new Matrix4x4[64];
    private readonly InstancedDraw _copies = new();
    private Matrix4x4 _view, _projection;
    private (int X, int Y, int W, int H) _viewport;
    private Vector3 _camRight;
    private SceneLight _light;
    private Raylib_cs.Color _clear;
    private bool _ready;
    private LitShader _plain = null!, _instanced = null!, _sea = null!;
    private Shader _near, _far;
    private int _nearMvp, _nearRight, _nearCrop, _farMvp, _farRight, _farColour;

    /// <summary>Set by whoever measures: the next scene draw is recorded (and drawn as usual).</summary>
    public bool RecordNext { get; set; }

    /// <summary>Set by whoever measures: scene draws replay the recording instead of drawing the scene.</summary>
    public bool Replaying { get; set; }

    /// <summary>Whether a recording is being made in this draw: the drawers report what they draw.</summary>
    public bool Recording { get; private set; }

    /// <summary>Whether there is a recording to replay.</summary>
    public bool HasRecording { get; private set; }

    /// <summary>Draws in the last recording, for a check that the replay sends what the frame sent.</summary>
    public int RecordedDraws => _draws.Count;

    public void BeginRecording(in Matrix4x4 view, in Matrix4x4 projection, (int, int, int, int) viewport, Vector3 camRight, in SceneLight light, Raylib_cs.Color clear)
    {
        RecordNext = false;
        Recording = true;
        HasRecording = false;
        _draws.Clear();
        _instances.Clear();
        (_view, _projection, _viewport, _camRight, _light, _clear) = (view, projection, viewport, camRight, light, clear);
    }

    public void EndRecording()
    {
        Recording = false;
        HasRecording = true;
    }

    /// <summary>A terrain node or a single mesh, with the transform as <c>DrawMesh</c> takes it (transposed).</summary>
    public void Terrain(in RMesh mesh, in Matrix4x4 transform) => _draws.Add(new Draw(Kind.Terrain, mesh, transform, 0, 0, 0, default));

    public void Mesh(in RMesh mesh, in Matrix4x4 transform) => _draws.Add(new Draw(Kind.Mesh, mesh, transform, 0, 0, 0, default));

    /// <summary>Copies of a mesh, their transforms as <see cref="InstancedDraw"/> takes them.</summary>
    public void Meshes(in RMesh mesh, ReadOnlySpan<Matrix4x4> transforms)
    {
        _draws.Add(new Draw(Kind.Meshes, mesh, default, _instances.Count, transforms.Length, 0, default));
        foreach (var t in transforms)
            _instances.Add(t);
    }

    /// <summary>A grass draw: a cell's vertex array with the shared blade indices, from <paramref name="first"/> on.</summary>
    public void Blades(bool far, uint vao, uint indices, int first, int count, uint texture, Vector3 cropOrColour)
    {
        var mesh = new RMesh { VaoId = vao };
        _draws.Add(new Draw(far ? Kind.FarBlades : Kind.NearBlades, mesh, default, first, count, texture, cropOrColour, indices));
    }

    public void Sea(in RMesh disc, in Matrix4x4 transform) => _draws.Add(new Draw(Kind.Sea, disc, transform, 0, 0, 0, default));

    /// <summary>Draws the recording into the current target of <paramref name="screenW"/> × <paramref name="screenH"/> (scaled as when it was recorded).</summary>
    public void Replay(int screenW, int screenH, float scale)
    {
        EnsureReady();
        Raylib.ClearBackground(_clear);
        var (vx, vy, vw, vh) = _viewport;
        Raylib.BeginMode3D(new Camera3D { Position = Vector3.Zero, Target = Vector3.UnitZ, Up = Vector3.UnitY, FovY = 60 });
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(vx, vy, vw, vh);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(_projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(_view));
        Rlgl.SetCullFace(0); // as the scene draws: see SceneRenderer
        _plain.SetLight(_light);
        _instanced.SetLight(_light);
        int terrain = 0, grass = 0;
        var viewProjection = Matrix4x4.Transpose(_view * _projection);
        foreach (var d in _draws)
        {
            switch (d.Kind)
            {
                case Kind.Terrain:
                    Raylib.DrawMesh(d.Mesh, _plain.Material, d.Transform);
                    if (++terrain % TerrainBatch == 0)
                        SceneGpu.Flush();
                    break;
                case Kind.Mesh:
                    Raylib.DrawMesh(d.Mesh, _plain.Material, d.Transform);
                    break;
                case Kind.Meshes:
                    if (_scratch.Length < d.Count)
                        _scratch = new Matrix4x4[d.Count];
                    for (int i = 0; i < d.Count; i++)
                        _scratch[i] = _instances[d.First + i];
                    _copies.Draw(d.Mesh, _instanced, _scratch.AsSpan(0, d.Count));
                    break;
                case Kind.NearBlades or Kind.FarBlades:
                    DrawBlades(d, viewProjection);
                    if (++grass % GrassBatch == 0)
                        SceneGpu.Flush();
                    break;
                case Kind.Sea:
                    Rlgl.DisableBackfaceCulling();
                    Raylib.DrawMesh(d.Mesh, _sea.Material, d.Transform);
                    Rlgl.EnableBackfaceCulling();
                    break;
            }
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        Rlgl.Viewport(0, 0, screenW, screenH);
        _ = scale;
    }

    private void DrawBlades(in Draw d, in Matrix4x4 viewProjection)
    {
        bool far = d.Kind == Kind.FarBlades;
        var value = d.Value;
        var right = _camRight;
        Rlgl.DisableBackfaceCulling();
        if (far)
        {
            Rlgl.EnableShader(_far.Id);
            Rlgl.SetUniformMatrix(_farMvp, viewProjection);
            Rlgl.SetUniform(_farRight, &right, (int)ShaderUniformDataType.Vec3, 1);
            Rlgl.SetUniform(_farColour, &value, (int)ShaderUniformDataType.Vec3, 1);
        }
        else
        {
            Rlgl.EnableShader(_near.Id);
            Rlgl.SetUniformMatrix(_nearMvp, viewProjection);
            Rlgl.SetUniform(_nearRight, &right, (int)ShaderUniformDataType.Vec3, 1);
            Rlgl.SetUniform(_nearCrop, &value, (int)ShaderUniformDataType.Vec3, 1);
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(d.Texture);
        }
        Rlgl.EnableVertexArray(d.Mesh.VaoId);
        Rlgl.EnableVertexBufferElement(d.Indices);
        Rlgl.DrawVertexArrayElements(d.First, d.Count, null);
    }

    /// <summary>
    /// Makes the plain shaders now, ahead of the first replay: a measurement calls it before the frames
    /// it counts, so the one-off strings and objects of compiling them are not counted as a frame's garbage.
    /// </summary>
    public void EnsureReady()
    {
        if (_ready)
            return;
        _ready = true;
        _plain = new LitShader(PlainVertex, PlainFragment);
        _instanced = new LitShader(PlainInstancedVertex, PlainFragment, "instanceTransform");
        _sea = new LitShader(FlatVertex, PlainFragment);
        _plain.Prepare(new Texture2D { Id = Rlgl.GetTextureIdDefault() }, new Raylib_cs.Color(120, 150, 90, 255), unlit: false);
        _instanced.Prepare(new Texture2D { Id = Rlgl.GetTextureIdDefault() }, new Raylib_cs.Color(60, 100, 50, 255), unlit: false);
        _sea.Prepare(new Texture2D { Id = Rlgl.GetTextureIdDefault() }, new Raylib_cs.Color(40, 90, 130, 255), unlit: false);
        _near = Raylib.LoadShaderFromMemory(NearBladeVertex, NearBladeFragment);
        _far = Raylib.LoadShaderFromMemory(FarBladeVertex, FarBladeFragment);
        _nearMvp = Raylib.GetShaderLocation(_near, "mvp");
        _nearRight = Raylib.GetShaderLocation(_near, "camRight");
        _nearCrop = Raylib.GetShaderLocation(_near, "crop");
        _farMvp = Raylib.GetShaderLocation(_far, "mvp");
        _farRight = Raylib.GetShaderLocation(_far, "camRight");
        _farColour = Raylib.GetShaderLocation(_far, "bladeColor");
    }

    public void Dispose()
    {
        if (!_ready)
            return;
        _ready = false;
        _plain.Dispose();
        _instanced.Dispose();
        _sea.Dispose();
        _copies.Dispose();
        Raylib.UnloadShader(_near);
        Raylib.UnloadShader(_far);
    }

    private const string PlainVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        out vec3 fragLight;
        void main() {
            fragLight = ambient + sunColor * max(dot(normalize(mat3(matModel) * vertexNormal), -sunDir), 0.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The sea disc has no normals: one colour, unlit.
    private const string FlatVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        out vec3 fragLight;
        void main() {
            fragLight = vec3(1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string PlainInstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        out vec3 fragLight;
        void main() {
            fragLight = ambient + sunColor * max(dot(normalize(mat3(instanceTransform) * vertexNormal), -sunDir), 0.0);
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    private const string PlainFragment = """
        #version 330
        in vec3 fragLight;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() {
            finalColor = vec4(colDiffuse.rgb * fragLight, 1.0);
        }
        """;

    // The blades' corners as the game's stages place them (see SceneShaders), without sway, light or fog.
    private const string NearBladeVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2;
        uniform mat4 mvp;
        uniform vec3 camRight;
        uniform vec3 crop;
        out vec2 fragUV;
        void main() {
            vec2 uv = vec2(mix(crop.x, crop.y, vertexTexCoord.x), vertexTexCoord.y * crop.z);
            vec2 corner = vec2((uv.x - 0.5) * 2.0 * abs(vertexTexCoord2.x), vertexTexCoord2.y * crop.z);
            fragUV = uv;
            gl_Position = mvp * vec4(vertexPosition + camRight * corner.x + vec3(0.0, corner.y, 0.0), 1.0);
        }
        """;

    private const string NearBladeFragment = """
        #version 330
        in vec2 fragUV;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() {
            vec4 c = texture(texture0, fragUV);
            if (c.a < 0.5) discard;
            finalColor = vec4(c.rgb, 1.0);
        }
        """;

    private const string FarBladeVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord2;
        uniform mat4 mvp;
        uniform vec3 camRight;
        void main() {
            float top = step(0.001, vertexTexCoord2.y);
            gl_Position = mvp * vec4(vertexPosition + camRight * vertexTexCoord2.x * (1.0 - top) + vec3(0.0, vertexTexCoord2.y, 0.0), 1.0);
        }
        """;

    private const string FarBladeFragment = """
        #version 330
        uniform vec3 bladeColor;
        out vec4 finalColor;
        void main() {
            finalColor = vec4(bladeColor, 1.0);
        }
        """;
}
