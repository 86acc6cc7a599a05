using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Hosting;
using Tarnwick.Game.Items;
using Tarnwick.Game.Scenes.Island;
using Tarnwick.Island.Player;
using TarnwickServer.Terrain.Gen;

namespace Tarnwick.Game.Tests.World;

/// <summary>
/// A headless scene holding just what trees need: an island controller with a player record (trees and
/// an inventory), the trunk piece and the cut sound. The controller's object stays inactive, so its own
/// start (which would build a whole island from a save) never runs; its slot is filled by hand.
/// </summary>
public abstract class TreeScene : IDisposable
{
    protected HeadlessHost Host { get; } = new(setup: GameSetup.Game);
    protected SceneManager Island { get; }

    protected TreeScene()
    {
        // Wood goes into the inventory through the catalogue, which says it stacks.
        new GameObject("Items").AddComponent<ItemTypeStructure>(ItemCatalogue.Load().Fill);
        var body = new GameObject("Player");
        body.SetActive(false);
        Island = body.AddComponent<SceneManager>(m =>
        {
            m.player = new PlayerInfo { Trees = new TreeInfo(), Items = new StorItems() };
            m.TreeTrunkTemplate = TreeTemplates.TrunkPiece();
            m.Audio_TreeCut = TreeTemplates.CutSound();
        });
        SceneManager.instance = Island;
    }

    public virtual void Dispose()
    {
        SceneManager.instance = null;
        TreeHandle.CompanionTreeCut = null;
        Host.Dispose();
    }

    protected TreeInfo Trees => Island.player.Trees!;

    /// <summary>Units of wood in the inventory, however the inventory groups them.</summary>
    protected int Wood => Island.player.Items!.Items
        .Where(i => i.ItemType == ItemIds.Wood && !i.IsDisposed)
        .Sum(i => Math.Max(1, i.StackedCount));

    protected IEnumerable<GameObject> Alive<T>() where T : class =>
        Host.Scene.AllObjects().Where(o => !o.IsDestroyed && o.GetComponent<T>() != null);

    /// <summary>A plain tree template of the given yield: a handle on the root, a body below it.</summary>
    protected static Template TestTree(string name, int itemCount) => new(name, root =>
    {
        root.AddComponent<TreeHandle>(h => h.ItemCount = itemCount);
        new GameObject("Body", root.transform);
    });

    protected static Vector3 V(float x, float y, float z) => new(x, y, z);
}
