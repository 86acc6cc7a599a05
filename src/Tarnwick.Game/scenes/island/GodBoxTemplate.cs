using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Physics;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Game.Scenes.Island;

/// <summary>
/// The god box: a closed chest of dark wood with a gilded lid, bands and a glowing lock. It is placed at
/// a scale of 500, so its model is built at 1/500 of its size in the world (about 2.6 units wide).
/// </summary>
internal static class GodBoxTemplate
{
    private const float Unit = 1f / 500f;

    /// <summary>The chest's collider in world units: as wide as the lid, and from the base to the lid's top.</summary>
    public const float ColliderWidth = 2.75f, ColliderHeight = 2.5f, ColliderDepth = 1.85f;

    /// <summary>How far above the box's origin the collider's middle is, in world units.</summary>
    public const float ColliderCentreY = ColliderHeight / 2f;

    public const float ColliderHalfWidth = ColliderWidth / 2f, ColliderHalfDepth = ColliderDepth / 2f;

    private static readonly Material Wood = new(new Color(0.36f, 0.2f, 0.1f));
    private static readonly Material Gold = new(new Color(0.93f, 0.74f, 0.25f));
    private static readonly Material Lock = new(new Color(0.55f, 0.95f, 1f)) { unlit = true };

    public static Template Create() => new("GodBox", root =>
    {
        // The chest stands on its base; the island sinks it one unit into the peak.
        Part(root, "Body", Wood, new Vector3(0, 1.0f, 0), new Vector3(2.6f, 1.6f, 1.7f));
        Part(root, "Lid", Gold, new Vector3(0, 2.05f, 0), new Vector3(2.75f, 0.5f, 1.85f));
        Part(root, "LidTop", Wood, new Vector3(0, 2.38f, 0), new Vector3(2.45f, 0.18f, 1.55f));
        foreach (float x in new[] { -0.95f, 0.95f })
            Part(root, "Band", Gold, new Vector3(x, 1.0f, 0), new Vector3(0.22f, 1.64f, 1.74f));
        Part(root, "Lock", Lock, new Vector3(0, 1.62f, -0.9f), new Vector3(0.34f, 0.42f, 0.1f));
        root.AddComponent<BoxCollider>(c =>
        {
            c.size = new Vector3(ColliderWidth, ColliderHeight, ColliderDepth) * Unit;
            c.center = new Vector3(0, ColliderCentreY, 0) * Unit;
        });
        root.AddComponent<GodBox>();
    });

    private static void Part(GameObject root, string name, Material material, Vector3 centre, Vector3 size)
    {
        var part = new GameObject(name, root.transform);
        part.transform.localPosition = centre * Unit;
        part.transform.localScale = size * Unit;
        MeshRenderer.Add(part, Primitives.Cube, material);
    }
}
