using Tarnwick.Engine;
using Tarnwick.Island.Storage;
using TarnwickServer.Terrain.Gen;

/// <summary>Reading, writing, spawning and placing the island's zombie list ("npcdata_zombies").</summary>
public partial class ZombieManager
{
    public const string FileName = "npcdata_zombies";

    /// <summary>The island's list; a fresh one when the file is missing or cannot be read.</summary>
    public static ZombieManager Open(StoragedScene scene)
    {
        // A broken file has been reported by the store already.
        var file = scene.OpenFile<ZombieManager>(FileName);
        return file.Result == FileOperationResult.Success && file.Value is { } list ? list : new ZombieManager();
    }

    public void Save(StoragedScene scene) => scene.SaveFile(FileName, this);

    public int Count => zombies.Count;

    /// <summary>Forgets that record (compared by identity); nothing happens when it is not in the list.</summary>
    public void DeleteZombie(StorZombie ptrZombie) => zombies.Remove(ptrZombie);

    /// <summary>One zombie object per record, in list order, at its spawn point and angle.</summary>
    public void LoadAllZombiesToScene()
    {
        if (SceneManager.instance?.ZombieTemplate is not { } template)
            return;
        foreach (var stor in zombies)
            Place(template, stor);
    }

    /// <summary>A zombie that waits where it stands until it is hit.</summary>
    public GameObject? AddZombie(Vector3s pos, Vector3s euler, float maxHealth, Action<Transform>? callback = null) =>
        Spawn(pos, euler, maxHealth, follows: false, callback);

    /// <summary>A zombie that chases the player from the start; it is also registered for <see cref="ZombieHelperEx.ClearAll"/>.</summary>
    public GameObject? AddZombieWithFollowed(Vector3s pos, Vector3s euler, float maxHealth, Action<Transform>? callback = null)
    {
        var obj = Spawn(pos, euler, maxHealth, follows: true, callback);
        if (obj != null)
            ZombieHelperEx.AddZombie(obj);
        return obj;
    }

    private GameObject? Spawn(Vector3s pos, Vector3s euler, float maxHealth, bool follows, Action<Transform>? callback)
    {
        var stor = new StorZombie
        {
            position = pos,
            eulerAngle = euler,
            health = maxHealth,
            maxHealth = maxHealth,
            didZombieFollowPlayer = follows,
        };
        zombies.Add(stor);
        // Without a template (a scene that has none) the record still counts and is saved.
        if (SceneManager.instance?.ZombieTemplate is not { } template)
            return null;
        var obj = Place(template, stor);
        callback?.Invoke(obj.transform);
        return obj;
    }

    private GameObject Place(Template template, StorZombie stor)
    {
        var obj = template.Instantiate(stor.position, Euler.FromDegrees(stor.eulerAngle));
        if (obj.GetComponent<NPCZombie>() is { } zombie)
        {
            zombie.stor = stor;
            zombie.mgr = this;
        }
        return obj;
    }
}
