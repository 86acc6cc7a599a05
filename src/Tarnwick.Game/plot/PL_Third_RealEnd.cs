using Tarnwick.Engine;
using Tarnwick.Island.Player;

namespace Tarnwick.Island.Plot;

/// <summary>Chapter three: the real world, where survivors are gathered and the endings play.</summary>
public sealed class PL_Third_RealEnd : PlotState
{
    public override void OnLoadIslandManagerView()
    {
        TitleColor = Color.Green;
        TipText = new lstr("ViewDetailStr3");
        CanAdd = true;
        CanOpenAllScene = true;
    }

    // The island-side operations arrive with the island scene.
    public override void OnFirstLoadItems(StorItems stor) { }

    public override void OnDied(PlayerInfo player) { }

    public override void OnGameSceneLoaded(Template? grover_template, PlotDataStructure[] plots) { }

    public override void OnGameSceneSave() { }

    public override void OnOpenGodBox() { }

    public override void OnFirstCloseItemManager() { }

    public override void OnUpdate() { }

    public override void OnZombieDied() { }
}
