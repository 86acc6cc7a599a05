using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Island.Storage;

namespace Tarnwick.Island.Player;

/// <summary>The standing trees of one island, by id.</summary>
public sealed class TreeInfo
{
    public Dictionary<int, TreeData> Trees = new();

    /// <summary>The id the next tree gets; ids are never reused, so this only counts up.</summary>
    public int currentid;

    /// <summary>Stores a new tree under the next id and returns that id.</summary>
    public int AddTree(int type, Vector3 pos, Vector3 rot, Vector3 scale)
    {
        int id = currentid;
        Trees[id] = new TreeData { Type = type, Position = pos, Scale = scale, Rotation = rot };
        currentid++;
        return id;
    }

    /// <summary>Forgets a felled tree; an id that is not stored changes nothing.</summary>
    public void RemTree(int id) => Trees.Remove(id);

    /// <summary>
    /// Places every stored tree from its template. The stored scale and angle are kept only in the record:
    /// every tree of a kind stands upright at the template's own size and orientation.
    /// </summary>
    public void LoadAllTreesToScene(IReadOnlyList<Template> treelist)
    {
        foreach (var (id, data) in Trees)
        {
            var tree = treelist[data.Type].Instantiate();
            tree.transform.position = data.Position;
            tree.transform.localScale = Vector3.One;
            if (tree.GetComponent<TreeHandle>() is { } handle)
            {
                handle.TreeId = id;
                handle.TreeType = data.Type;
            }
        }
    }
}

/// <summary>One standing tree.</summary>
public struct TreeData
{
    public int Type;
    public Vector3s Position;
    public Vector3s Scale;
    public Vector3s Rotation;
}
