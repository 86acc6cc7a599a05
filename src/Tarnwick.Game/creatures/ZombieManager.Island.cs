using Tarnwick.Engine;
using Tarnwick.Island.Storage;
using TarnwickServer.Terrain.Gen;

/// <summary>Reading, writing and placing the island's zombie list ("npcdata_zombies").</summary>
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

    public void DeleteZombie(StorZombie ptrZombie) => zombies.Remove(ptrZombie);

    /// <summary>One zombie object per record, in list order, at its spawn point and angle.</summary>
    public void LoadAllZombiesToScene()
    {
        if (SceneManager.instance?.ZombieTemplate is not { } template)
            return;
        foreach (var stor in zombies)
            Place(template, stor);
    }

    private static void Place(Template template, StorZombie stor) =>
        template.Instantiate(stor.position, Euler.FromDegrees(stor.eulerAngle));
}
