using System.Numerics;
using Tarnwick.Engine.UI;

namespace Tarnwick.Engine.Rendering;

/// <summary>A half-line: where it starts and which way it goes (normalised).</summary>
public readonly record struct Ray(Vector3 origin, Vector3 direction)
{
    public Vector3 GetPoint(float distance) => origin + direction * distance;
}

/// <summary>
/// The eye the scene is drawn from: its transform's position and forward (+Z), a vertical field of view,
/// clip planes, the colour the frame is cleared to and the part of the screen it draws into (fractions
/// 0..1 from the bottom-left). Screen points are pixels from the bottom-left of the screen.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public Color clearColor = new(0.19f, 0.3f, 0.47f);

    /// <summary>Whether the frame is cleared to <see cref="clearColor"/> before drawing (a corner view keeps what is under it).</summary>
    public bool clearFrame = true;

    /// <summary>The viewport as fractions of the screen.</summary>
    public Rect rect = new(0, 0, 1, 1);

    /// <summary>Cameras with a higher depth draw later, over the others.</summary>
    public float depth;

    /// <summary>The running scene's main camera: the one tagged "MainCamera", else the first active one.</summary>
    public static Camera? main => GameEngine.HasCurrent ? GameEngine.Current.Render.MainCamera : null;

    /// <summary>Every camera of the running scene.</summary>
    public static IReadOnlyList<Camera> allCameras => GameEngine.Current.Render.Cameras;

    protected internal override void OnCreate() => RenderWorld.Add(gameObject.Engine.Render.Cameras, this);

    protected internal override void OnDestroyed() => gameObject.Engine.Render.Cameras.Remove(this);

    /// <summary>The viewport in screen pixels.</summary>
    public Rect pixelRect
    {
        get
        {
            var s = ScreenSize;
            return new Rect(rect.x * s.X, rect.y * s.Y, rect.width * s.X, rect.height * s.Y);
        }
    }

    public float aspect
    {
        get
        {
            var r = pixelRect;
            return r.height <= 0 ? 1f : r.width / r.height;
        }
    }

    private static Vector2 ScreenSize => InterfaceSystem.Current?.ScreenSize ?? new Vector2(1280, 720);

    /// <summary>World to camera space, left-handed: +X right, +Y up, +Z forward (scale ignored).</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position);
            Matrix4x4.Invert(world, out var inverse);
            return inverse;
        }
    }

    private float FocalY => 1f / MathF.Tan(fieldOfView * MathF.PI / 360f);

    /// <summary>
    /// A world point as (x, y) screen pixels from the bottom-left and z, its distance in front of the
    /// camera along the view direction (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var r = pixelRect;
        return new Vector3(r.x + v.X * r.width, r.y + v.Y * r.height, v.Z);
    }

    /// <summary>A world point as (x, y) fractions of the viewport (0..1 inside) and z, the distance in front.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var p = Vector3.Transform(world, worldToCameraMatrix);
        float f = FocalY;
        float z = p.Z;
        // Behind the eye the projection mirrors, as it does on any pinhole; callers check z.
        float w = MathF.Abs(z) < 1e-6f ? 1e-6f : z;
        float nx = f / aspect * p.X / w, ny = f * p.Y / w;
        return new Vector3((nx + 1f) * 0.5f, (ny + 1f) * 0.5f, z);
    }

    /// <summary>The ray from the camera through a screen point (pixels from the bottom-left), starting on the near plane.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var r = pixelRect;
        float nx = (screen.X - r.x) / r.width * 2f - 1f;
        float ny = (screen.Y - r.y) / r.height * 2f - 1f;
        float f = FocalY;
        var local = Vector3.Normalize(new Vector3(nx * aspect / f, ny / f, 1f));
        var dir = Vector3.Normalize(Vector3.Transform(local, transform.rotation));
        var origin = transform.position + dir * (nearClipPlane / local.Z);
        return new Ray(origin, dir);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    /// <summary>
    /// The projection for OpenGL-style clip space, from camera space with the Z axis turned to point
    /// backwards (row-vector convention, as System.Numerics multiplies). The window mirrors Z once
    /// between the two (see <see cref="ViewForRightHandedClip"/>).
    /// </summary>
    public Matrix4x4 ProjectionMatrix()
    {
        float f = FocalY, n = nearClipPlane, far = farClipPlane;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + n) / (n - far), -1,
            0, 0, 2 * far * n / (n - far), 0);
    }

    /// <summary>World to the right-handed eye space the projection expects: the left-handed view with Z mirrored.</summary>
    public Matrix4x4 ViewForRightHandedClip() => worldToCameraMatrix * Matrix4x4.CreateScale(1, 1, -1);
}
