using Tarnwick.Engine;
using Tarnwick.Island.Player;

namespace Tarnwick.Island.Plot;

/// <summary>Chapter one: the peaceful island with the god box on its highest peak.</summary>
public sealed class PL_First_HappyState : PlotState
{
    public override void OnLoadIslandManagerView()
    {
        TitleColor = Color.Blue;
        TipText = new lstr("ViewDetailStr");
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
