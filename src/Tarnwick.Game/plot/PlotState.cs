using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Island.Player;

namespace Tarnwick.Island.Plot;

/// <summary>
/// One chapter of the story. Its lobby fields are set by <see cref="OnLoadIslandManagerView"/>; the
/// other operations answer the game's events while an island is played.
/// </summary>
public abstract class PlotState
{
    /// <summary>New islands may be created.</summary>
    public bool CanAdd;

    /// <summary>Every island may be joined; when false only islands marked "god_accept".</summary>
    public bool CanOpenAllScene;

    public Color TitleColor = Color.White;
    public lstr TipText = new();

    protected PlotState()
    {
    }

    public abstract void OnLoadIslandManagerView();

    public abstract void OnFirstLoadItems(StorItems stor);

    public abstract void OnDied(PlayerInfo player);

    public abstract void OnGameSceneLoaded(Template? grover_template, PlotDataStructure[] plots);

    public abstract void OnGameSceneSave();

    public abstract void OnOpenGodBox();

    public abstract void OnFirstCloseItemManager();

    public abstract void OnUpdate();

    public abstract void OnZombieDied();

    /// <summary>Spawn callback for zombies: stand upright facing the god box, when there is one.</summary>
    public void ZombieLookToChest(Transform transform)
    {
        var box = GodBox.instance;
        if (box is null || box.IsDestroyed)
            return;
        transform.LookAt(box.transform.position);
        var forward = transform.forward;
        forward.Y = 0;
        if (forward.LengthSquared() < 1e-8f)
            return;
        transform.rotation = Euler.LookRotation(Vector3.Normalize(forward), Vector3.UnitY);
    }
}
