using Tarnwick.Engine;
using Tarnwick.Engine.Audio;
using Tarnwick.Game;
using Tarnwick.Game.Items;
using TarnwickServer.Terrain.Gen;

/// <summary>
/// A standing tree of the island: which stored tree it is, which template it came from and how much wood
/// it gives. It sits on the tree's root object; what an axe hits is a child of it.
/// </summary>
public sealed class TreeHandle : Component
{
    /// <summary>Item type of one unit of wood.</summary>

    public int TreeId;
    public int TreeType;

    /// <summary>Wood units before the axe's bonus; after felling, the units actually given.</summary>
    public int ItemCount;

    /// <summary>
    /// Told after every felled tree. The companion hooks its tree-cut notice here while it is on the island
    /// and unhooks when it leaves; nothing is told while no companion is there.
    /// </summary>
    public static Action? CompanionTreeCut
    {
        get => GameService<SceneSlots>.Current.CompanionTreeCut;
        set => GameService<SceneSlots>.Current.CompanionTreeCut = value;
    }

    private bool _felled;

    /// <summary>
    /// Fells the tree: it leaves the scene and the island's record, the wood goes into the inventory, the
    /// trunk pieces fly out and the cut is heard. <paramref name="add"/> is the axe's bonus: the yield is
    /// multiplied by 1 + add and cut down to whole units, so a bonus of −1 or less gives nothing.
    /// </summary>
    public void RemoveNow(float add)
    {
        // Two blows landing in one frame must not give the wood twice: the object only goes at the frame's end.
        if (_felled)
            return;
        var island = gameObject.Engine.Slot<SceneManager>() ?? throw new InvalidOperationException("a tree is felled only on the island");
        _felled = true;
        var position = transform.position;

        GameObject.Destroy(gameObject);
        island.player.Trees?.RemTree(TreeId);
        int n = (int)((add + 1f) * ItemCount);
        ItemCount = n;
        for (int i = 0; i < n; i++)
            island.player.Items?.AddItem(ItemIds.Wood, null);
        island.SpawnTreeChunk(position, n);
        if (island.Audio_TreeCut is { } cut)
            AudioSource.PlayClipAtPoint(cut, position);
        gameObject.Engine.Slots.CompanionTreeCut?.Invoke();
    }
}
