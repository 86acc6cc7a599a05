using System.Numerics;

namespace Tarnwick.Engine;

/// <summary>
/// A named factory for an object tree (the scene data of a creature, a tree, a widget row).
/// Instantiating gives a fresh copy whose components are created after the whole tree is built,
/// so every field a template sets is in place when a component's creation step runs.
/// </summary>
public sealed class Template
{
    private readonly Action<GameObject> _build;

    public Template(string name, Action<GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    public GameObject Instantiate(Transform? parent = null) =>
        Instantiate(Vector3.Zero, Quaternion.Identity, parent, worldPosition: false);

    public GameObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null, Vector3? scale = null) =>
        Instantiate(position, rotation, parent, worldPosition: true, scale);

    private GameObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent, bool worldPosition, Vector3? scale = null)
    {
        var engine = GameEngine.Current;
        using (engine.DeferCreation())
        {
            var root = new GameObject(Name, parent);
            _build(root);
            if (worldPosition)
            {
                root.transform.position = position;
                root.transform.rotation = rotation;
            }
            if (scale is { } s)
                root.transform.localScale = s;
            return root;
        }
    }
}
