using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Island.Player;
using TarnwickServer.Terrain.Gen;

namespace Tarnwick.Island.Plot;

/// <summary>
/// One chapter of the story. Its lobby fields are set by <see cref="OnLoadIslandManagerView"/>; the
/// other operations answer the game's events while an island is played.
/// </summary>
public abstract class PlotState
{
    /// <summary>Where a chapter asks for high ground, zombies and lost ones appear only where the ground is at least this high.</summary>
    public const float LowestSpawnGround = 18f;

    /// <summary>New islands may be created.</summary>
    public bool CanAdd;

    /// <summary>Every island may be joined; when false only islands marked "god_accept".</summary>
    public bool CanOpenAllScene;

    public Color TitleColor = Color.White;
    public lstr TipText = new();

    protected PlotState()
    {
    }

    /// <summary>The island being played; the chapters' island events come only from there.</summary>
    protected static SceneManager Island => SceneManager.instance ?? throw new InvalidOperationException("a chapter runs on an island");

    public abstract void OnLoadIslandManagerView();

    public abstract void OnFirstLoadItems(StorItems stor);

    public abstract void OnDied(PlayerInfo player);

    public abstract void OnGameSceneLoaded(Template? grover_template, PlotDataStructure[] plots);

    public abstract void OnGameSceneSave();

    public abstract void OnOpenGodBox();

    public abstract void OnFirstCloseItemManager();

    public abstract void OnUpdate();

    public abstract void OnZombieDied();

    /// <summary>The ground a horizontal distance along the direction from the player, one unit up.</summary>
    internal static Vector3 SpawnPoint(SceneManager island, Vector3 direction, float distance)
    {
        var flat = new Vector2(direction.X, direction.Z);
        flat = flat.LengthSquared() > 1e-12f ? Vector2.Normalize(flat) * distance : Vector2.Zero;
        var p = island.transform.position;
        return island.GetRealworldPosition(p.X + flat.X, p.Z + flat.Y) + Vector3.UnitY;
    }

    /// <summary>Back on one's feet after a fall, for the price in experience; the island may raise the next death.</summary>
    protected static void Revive(PlayerInfo player, long price = 0)
    {
        player.HP = 100;
        player.EXP -= price;
        Island.called = false;
    }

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
