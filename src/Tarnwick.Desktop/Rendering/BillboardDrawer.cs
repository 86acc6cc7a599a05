/*
 * Draws the enabled billboards in view through MeshDrawer.DrawOne, sharing one unlit material that
 * is refilled before each draw.
 */
using System.Numerics;
using Tarnwick.Engine.Rendering;
using EMaterial = Tarnwick.Engine.Rendering.Material;

namespace Tarnwick.Desktop.Rendering;

/// <summary>Draws the scene's billboards: unlit quads turned to face the camera, one draw each (there are few).</summary>
internal sealed class BillboardDrawer
{
    private readonly MeshDrawer _meshes;
    private readonly EMaterial _material = new() { unlit = true };

    public BillboardDrawer(MeshDrawer meshes) => _meshes = meshes;

    public void Draw(RenderWorld world, in CameraPass pass)
    {
        // One rotation serves the whole pass: quads lie parallel to the view plane instead of each
        // aiming at the eye.
        var facing = Matrix4x4.CreateFromQuaternion(pass.Camera.transform.rotation);
        foreach (var b in world.Billboards)
        {
            if (!b.isActiveAndEnabled)
                continue;
            var centre = b.transform.position;
            // Half the diagonal bounds the quad however it is turned: a 3 by 4 billboard gets
            // radius 2.5.
            if (!pass.Frustum.IntersectsSphere(centre, 0.5f * b.size.Length()))
                continue;
            // Scale must come first, while width and height still lie along the quad's own axes.
            var placed = Matrix4x4.CreateScale(b.size.X, b.size.Y, 1) * facing * Matrix4x4.CreateTranslation(centre);
            _material.color = b.color;
            _material.texture = b.picture;
            _meshes.DrawOne(Primitives.Quad, _material, placed);
        }
    }
}
