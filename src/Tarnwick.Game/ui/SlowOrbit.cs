/*
 * Steps an angle by unscaled frame time and recomputes the position from it, so the orbit keeps
 * turning while scaled time is stopped.
 */
using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Game.UI;

/// <summary>Circles its object around a point while looking at it (the lobby's camera).</summary>
public sealed class SlowOrbit : Component
{
    public Vector3 Centre;
    public float Radius = 100f;
    public float Height = 40f;
    public float DegreesPerSecond = 5f;

    /// <summary>
    /// Degrees from +Z towards +X: 210 with the default radius and height starts at offset (-50,
    /// 40, -86.6).
    /// </summary>
    private float _angle = 210f;

    protected override void OnFirstFrame() => Place();

    protected override void OnFrame()
    {
        _angle = (_angle + DegreesPerSecond * Time.unscaledDeltaTime) % 360f;
        Place();
    }

    private void Place()
    {
        float a = _angle * MathF.PI / 180f;
        transform.position = Centre + new Vector3(MathF.Sin(a) * Radius, Height, MathF.Cos(a) * Radius);
        // Must follow the move, since the facing depends on the new position.
        transform.LookAt(Centre);
    }
}
