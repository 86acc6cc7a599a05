using System.Numerics;
using Raylib_cs;
using RMesh = Raylib_cs.Mesh;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// Draws copies of a mesh in one call, each placed by its own matrix, from one buffer of matrices that
/// lives as long as the drawer and only grows.
/// </summary>
/// <remarks>
/// raylib's own instanced draw makes a buffer of matrices for every call, ties it to the mesh's vertex
/// array and deletes it straight after, so the vertex array keeps pointing at a deleted buffer. Here the
/// matrices' attributes are tied to the vertex array only for the draw and pointed at no buffer again
/// afterwards, and the buffer is made once and only replaced when it must grow. Where instancing is not
/// safe (see <see cref="SceneGpu.InstancingSafe"/>) the drawers do not call this.
/// </remarks>
internal sealed unsafe class InstancedDraw : IDisposable
{
    private const int GlFloat = 0x1406;

    private uint _buffer;
    private int _capacity; // matrices

    /// <summary>
    /// Draws <paramref name="transforms"/> copies of an uploaded mesh with the lit instanced shader as
    /// prepared: the world's own row-vector matrices, whose memory is the column-major order the shader reads.
    /// </summary>
    public void Draw(in RMesh mesh, LitShader shader, ReadOnlySpan<Matrix4x4> transforms)
    {
        int n = transforms.Length;
        if (n == 0)
            return;
        Rlgl.DrawRenderBatchActive();
        Upload(transforms);
        var material = shader.Material;
        var locs = shader.Shader.Locs;
        Rlgl.EnableShader(shader.Shader.Id);
        var tint = material.Maps[0].Color;
        var colour = new Vector4(tint.R, tint.G, tint.B, tint.A) / 255f;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &colour, (int)ShaderUniformDataType.Vec4, 1);
        // The copies' own matrices carry the model: view and projection as the pass set them.
        var viewProjection = Rlgl.GetMatrixProjection() * Rlgl.GetMatrixModelview();
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], viewProjection);
        int slot = 0;
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(material.Maps[0].Texture.Id);
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo], &slot, (int)ShaderUniformDataType.Int, 1);

        uint first = (uint)locs[(int)ShaderLocationIndex.MatrixModel];
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.EnableVertexBuffer(_buffer);
        for (uint i = 0; i < 4; i++)
        {
            Rlgl.EnableVertexAttribute(first + i);
            Rlgl.SetVertexAttribute(first + i, 4, GlFloat, false, sizeof(Matrix4x4), (int)(i * sizeof(Vector4)));
            Rlgl.SetVertexAttributeDivisor(first + i, 1);
        }
        Rlgl.EnableVertexBufferElement(mesh.VboId[6]);
        Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, n);
        // Off the vertex array again, pointing at no buffer: the mesh is also drawn alone, and the
        // buffer is replaced when it grows.
        Rlgl.DisableVertexBuffer();
        for (uint i = 0; i < 4; i++)
        {
            Rlgl.DisableVertexAttribute(first + i);
            Rlgl.SetVertexAttributeDivisor(first + i, 0);
            Rlgl.SetVertexAttribute(first + i, 4, GlFloat, false, 0, 0);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBufferElement();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    private void Upload(ReadOnlySpan<Matrix4x4> transforms)
    {
        int n = transforms.Length;
        if (n > _capacity)
        {
            if (_buffer != 0)
                Rlgl.UnloadVertexBuffer(_buffer);
            _capacity = Math.Max(n, Math.Max(256, _capacity * 2));
            Rlgl.DisableVertexArray();
            _buffer = Rlgl.LoadVertexBuffer(null, _capacity * sizeof(Matrix4x4), true);
        }
        fixed (Matrix4x4* p = transforms)
            Rlgl.UpdateVertexBuffer(_buffer, p, n * sizeof(Matrix4x4), 0);
    }

    public void Dispose()
    {
        if (_buffer != 0)
            Rlgl.UnloadVertexBuffer(_buffer);
        _buffer = 0;
        _capacity = 0;
    }
}
