using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Island.Player;
using static Tarnwick.Island.Plot.StoryDialog;
using EntityType = Tarnwick.Island.Plot.StorSaveableEntity.EntityType;

namespace Tarnwick.Island.Plot;

/// <summary>
/// Chapter three: the real world. Lost ones appear around the player every few seconds until fifteen
/// are there; each one called back follows the player, and when all fifteen are saved the ending plays.
/// Death costs nothing here.
/// </summary>
public sealed class PL_Third_RealEnd : PlotState
{
    public const string RecordFile = "real_end";
    public const float SpawnSeconds = 3f;
    public const int EntityCount = 15;

    /// <summary>Long enough that the last message never goes in play.</summary>
    public const int Forever = int.MaxValue;

    public float timer;
    public StorRealEnd stor = new();

    public override void OnLoadIslandManagerView()
    {
        TitleColor = Color.Green;
        // Once everyone is home there is no one left to bring back.
        TipText = new lstr(PlotAllControl.StoryEnded ? "ViewDetailStr3_DONE" : "ViewDetailStr3");
        CanAdd = true;
        CanOpenAllScene = true;
    }

    public override void OnFirstLoadItems(StorItems stor) { }

    public override void OnOpenGodBox() { }

    public override void OnFirstCloseItemManager() { }

    public override void OnGameSceneLoaded(Template? grover_template, PlotDataStructure[] plots)
    {
        if (Island.Storage.OpenFile<StorRealEnd>(RecordFile).TryGet(out var saved))
        {
            stor = saved;
            // A finished island is quiet on purpose: say so, or it looks like a shore where nothing works.
            if (stor.isfinal)
                GameMessage.instance?.println(lstr.Translate("RE_ISLAND_DONE"));
        }
        else
        {
            stor = new StorRealEnd();
            FirstLoad();
        }
        // The bar shows how far a lost one has been brought back, not what is left of it.
        if (ZombieHPBar.instance is { } bar)
            bar.IsReverse = true;
        stor.LoadAllZombieToScene();
    }

    private static void FirstLoad()
    {
        foreach (var key in Numbered("RE_START_DKSHOW0", 1, 2))
            Say(key, Color.White).Dark();
    }

    public override void OnGameSceneSave() => Island.Storage.SaveFile(RecordFile, stor);

    public override void OnUpdate()
    {
        if (stor.isfinal)
            return;
        timer += Time.deltaTime;
        if (timer > SpawnSeconds)
        {
            timer = 0;
            if (stor.Count <= EntityCount - 1)
                GenZombieRandomDir(Rng.FloatInclusive(20, 50));
        }
        CheckEnd();
    }

    /// <summary>
    /// Brings every lost one still to come at once, where the timer would have put them (the developer
    /// panel skips the waiting with it); gives up after so many tries on an island with little high ground.
    /// </summary>
    public void SpawnRemaining(int tries = 2000)
    {
        for (int i = 0; i < tries && !stor.isfinal && stor.Count < EntityCount; i++)
            GenZombieRandomDir(Rng.FloatInclusive(20, 50));
    }

    private void GenZombieRandomDir(float distance)
    {
        var direction = new Vector3(Rng.FloatInclusive(-1, 1), 0, Rng.FloatInclusive(-1, 1));
        var at = SpawnPoint(Island, direction, distance);
        if (at.Y >= LowestSpawnGround)
            stor.AddZombie(at);
    }

    private void CheckEnd()
    {
        if (stor.Count != EntityCount)
            return;
        foreach (var entity in stor.saveablezombies)
        {
            if (entity.Type == EntityType.Zombie)
                return;
        }
        RealEnd();
    }

    private void RealEnd()
    {
        stor.isfinal = true;
        PlotAllControl.StoryEnded = true;
        stor.DeleteAll();
        Say("RE_END1", Color.White).Dark();
        Say("RE_END2", Color.White).Ask(_ =>
        {
            if (PlotAllControl.GoodEndType == EndType.EndWithRepentance)
                RealEndCG_TOMSAY();
            else
                RealEndCG_REALREALEND();
        }, "RE_END_BUTTON").Dark();
        switch (PlotAllControl.GoodEndType)
        {
            case EndType.EndWithZeroKill:
                ACHVManager.AddACHVFixed("trueend2", 1);
                break;
            case EndType.EndWithRepentance:
                ACHVManager.AddACHVFixed("trueend", 1);
                break;
        }
    }

    private static void RealEndCG_TOMSAY()
    {
        foreach (var key in Numbered("RE_TOMSAYS", 1, 3))
            Say(key, Color.White, 200, 4000).NoSkip().Dark();
        RealEndCG_REALREALEND();
    }

    private static void RealEndCG_REALREALEND()
    {
        if (Island.cgSystem is { } cg)
            cg.IsPlaying = true;
        Say("RE_END_MSG1", Color.White, 100, 5000).NoSkip().Dark();
        Say("RE_END_MSG2", Color.Green, 100, 2000).SeeThrough().NoSkip().Dark();
        Say("RE_END_MSG3", Color.Green, 200, Forever).SeeThrough().NoSkip().Dark();
    }

    public override void OnZombieDied() => Island.player.plot3Killed++;

    public override void OnDied(PlayerInfo player)
    {
        Revive(player);
    }
}
