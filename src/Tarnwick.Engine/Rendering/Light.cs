/*
 * Registers a directional light in its engine's render world for as long as the component exists,
 * so drawing code finds it without walking the scene.
 */
using System.Numerics;
using Tarnwick.Engine.Imaging;

namespace Tarnwick.Engine.Rendering;

/// <summary>The sun: light falling along its object's forward direction.</summary>
public sealed class Light : Component
{
    protected internal override void OnCreate() => RenderWorld.Add(gameObject.Engine.Render.Lights, this);

    /// <summary>
    /// List.Remove does nothing if ClearDrawables has already emptied the list during scene
    /// teardown.
    /// </summary>
    protected internal override void OnDestroyed() => gameObject.Engine.Render.Lights.Remove(this);

    public Color color = new(1f, 0.96f, 0.9f);
    public float intensity = 1f;

    /// <summary>
    /// Read from the transform on every call, so turning the object turns the light.
    /// </summary>
    public Vector3 direction => transform.forward;
}
