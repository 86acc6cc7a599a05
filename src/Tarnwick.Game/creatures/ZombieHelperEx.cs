using Tarnwick.Engine;
using Tarnwick.Game;

/// <summary>The zombies spawned chasing the player, so a bought revival can clear them all at once.</summary>
public static class ZombieHelperEx
{
    /// <summary>The current game's list; emptied when its scene unloads.</summary>
    public static List<GameObject> objs => GameService<SceneSlots>.Current.ChasingZombies;

    public static void AddZombie(GameObject obj) => objs.Add(obj);

    /// <summary>Destroys every registered object still there, going on past one that fails, and empties the list.</summary>
    public static void ClearAll()
    {
        foreach (var obj in objs)
        {
            try
            {
                if (obj is { IsDestroyed: false })
                    GameObject.Destroy(obj);
            }
            catch (Exception e)
            {
                Log.Error("zombies: one could not be cleared", e);
            }
        }
        objs.Clear();
    }
}
