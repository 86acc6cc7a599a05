using Tarnwick.Engine;
using Tarnwick.Island.Player;
using Tarnwick.Island.Plot;

namespace Tarnwick.Game.Tests.Plot;

/// <summary>A chapter that does nothing but count what it is told: zombie deaths, the box opened, the bag's first close.</summary>
public sealed class CountingChapter : PlotState
{
    public int Deaths;
    public int Opened;
    public int FirstCloses;

    public override void OnLoadIslandManagerView() { }
    public override void OnFirstLoadItems(StorItems stor) { }
    public override void OnDied(PlayerInfo player) { }
    public override void OnGameSceneLoaded(Template? grover_template, PlotDataStructure[] plots) { }
    public override void OnGameSceneSave() { }
    public override void OnOpenGodBox() => Opened++;
    public override void OnFirstCloseItemManager() => FirstCloses++;
    public override void OnUpdate() { }
    public override void OnZombieDied() => Deaths++;
}
