/*
 * Forwards static casts to the physics world of GameEngine.Current, looked up on each call.
 */
using System.Numerics;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Engine.Physics;

/// <summary>Casts against the current scene's physics world.</summary>
public static class Physics
{
    /// <summary>
    /// A non-finite maxDistance becomes 5000 units; a near-zero direction returns false.
    /// </summary>
    public static bool Raycast(Ray ray, float maxDistance, out RaycastHit hit, GameObject? ignore = null) =>
        GameEngine.Current.Physics.Raycast(ray, maxDistance, out hit, ignore);

    /// <summary>
    /// Unlike Raycast, this puts no cap on an infinite maxDistance; zero or less returns false.
    /// </summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, out RaycastHit hit, GameObject? ignore = null) =>
        GameEngine.Current.Physics.SphereCast(origin, radius, direction, maxDistance, out hit, ignore);
}
