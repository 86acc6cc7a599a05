using Tarnwick.Engine;
using Tarnwick.Island.Storage;
using TarnwickServer.Terrain.Gen;

namespace Tarnwick.Island.Plot;

/// <summary>Chapter three's list of figures and the scene objects that show them.</summary>
public sealed partial class StorRealEnd
{
    /// <summary>A new zombie at <paramref name="position"/>, upright and turned at random when it first shows.</summary>
    public void AddZombie(Vector3s position)
    {
        var entity = new StorSaveableEntity
        {
            position = position,
            eulerAngle = new Vector3s(0, 0, 0),
            Type = StorSaveableEntity.EntityType.Zombie,
            needdel = false,
        };
        saveablezombies.Add(entity);
        AddZombieToScene(entity);
    }

    /// <summary>One object from the template of the figure's kind; nothing where the scene has no such template.</summary>
    public static RealEndEntity? AddZombieToScene(StorSaveableEntity entity)
    {
        var templates = SceneManager.instance?.RealEndEntityTemplates ?? [];
        int kind = (int)entity.Type;
        if ((uint)kind >= (uint)templates.Length)
            return null;
        var shown = templates[kind].Instantiate().GetComponent<RealEndEntity>();
        if (shown != null)
            shown.stor = entity;
        return shown;
    }

    public void LoadAllZombieToScene()
    {
        foreach (var entity in saveablezombies)
            AddZombieToScene(entity);
    }

    /// <summary>Every object removes itself in its next frame; the list is left empty.</summary>
    public void DeleteAll()
    {
        foreach (var entity in saveablezombies)
            entity.needdel = true;
        saveablezombies.Clear();
    }

    public int Count => saveablezombies.Count;
}
