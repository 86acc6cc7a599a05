using System.Runtime.CompilerServices;
using Tarnwick.Engine;
using Tarnwick.Island.Player;
using Tarnwick.Island.Storage;
using TarnwickServer.Terrain.Gen;

// Stand-ins for pieces other branches bring: the zombies and the companion, the inventory screen's
// gifts and the dialogue scripts. Each has the signature the story calls and does the least that lets
// the story run headless. This file goes when those branches are merged.

public partial class ZombieManager
{
    public void AddZombie(Vector3s pos, Vector3s euler, float maxHealth, Action<Transform>? callback) =>
        StandIn(pos, euler, maxHealth, callback, false);

    public void AddZombieWithFollowed(Vector3s pos, Vector3s euler, float maxHealth, Action<Transform>? callback) =>
        StandIn(pos, euler, maxHealth, callback, true);

    private void StandIn(Vector3s pos, Vector3s euler, float maxHealth, Action<Transform>? callback, bool follows)
    {
        zombies.Add(new StorZombie { position = pos, eulerAngle = euler, health = maxHealth, maxHealth = maxHealth, didZombieFollowPlayer = follows });
        if (SceneManager.instance?.ZombieTemplate is { } template)
            callback?.Invoke(template.Instantiate(pos, Euler.FromDegrees(euler)).transform);
    }
}

public static class ZombieHelperEx
{
    public static void ClearAll() { }
}

public class NPCFollow : Component
{
    public Transform? Followed;
}

public class NPCGrover : Component
{
    public static NPCGrover? instance;
    public StorGrover? stor;
}

public class ZombieHPBar : Component
{
    public static ZombieHPBar? instance;
    public bool IsReverse;
}

public sealed partial class ItemManager
{
    public static StorItem AddItem(int type, StorItemExtra? extra) =>
        (SceneManager.instance?.player.Items ?? throw new InvalidOperationException("no inventory")).AddItem(type, extra);

    public static void SayPlayerGot(StorItem item) { }
}

public static class PlotDataStructureStandIn
{
    private static readonly ConditionalWeakTable<PlotDataStructure, StrongBox<string>> Current = new();

    extension(PlotDataStructure script)
    {
        public string CurrentPlotName => Current.TryGetValue(script, out var box) ? box.Value ?? "" : "";

        public bool Run(string startplot)
        {
            Current.AddOrUpdate(script, new StrongBox<string>(startplot));
            return true;
        }
    }
}
