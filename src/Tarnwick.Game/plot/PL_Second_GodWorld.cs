using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using Tarnwick.Island.Player;

namespace Tarnwick.Island.Plot;

/// <summary>Chapter two: the hostile god world, on the island where the box was opened.</summary>
public sealed class PL_Second_GodWorld : PlotState
{
    public override void OnLoadIslandManagerView()
    {
        TitleColor = Color.White;
        TipText = new lstr(PlotAllControl.IsMassacreEnd ? "ViewDetailStr2G" : "ViewDetailStr2");
        CanAdd = false;
        CanOpenAllScene = false;
        // Behind the lobby's interface the world is gone: the camera sees nothing and clears to red.
        if (Camera.main is { } camera)
        {
            camera.farClipPlane = 1f;
            camera.clearFrame = true;
            camera.clearColor = Color.Red;
        }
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
