using Tarnwick.Island.Language;
using Tarnwick.Island.Storage;
using TarnwickServer.Terrain.Gen;

namespace Tarnwick.Game;

/// <summary>
/// The static <c>instance</c> slots through which the game's components find each other. They belong to
/// the scene that set them: every one is cleared here when a scene unloads, so nothing of an old scene
/// (or of another test) is reached by mistake. The process-wide values (the opened island, the noise
/// stamps, the language tables, the chapter table) are not slots and stay.
/// </summary>
public static class SceneSlots
{
    public static void Clear()
    {
        SceneManager.instance = null;
        StorageManager.instance = null;
        IslandManager.instance = null;
        LOADUI.instance = null;
        JoinFailedView.instance = null;
        CreateIslandUI.instance = null;
        MobileControl.instance = null;
        AchievementUI.instance = null;
        GodBox.instance = null;
        GameMessage.instance = null;
        LetterView.instance = null;
        GameScreenShot.instance = null;
        ExLodManager.instance = null;
        ItemTypeStructure.instance = null;
        Tarnwick.Game.Items.ItemTiles.instance = null;
        ItemManager.instance = null;
        MergeManager.instance = null;
        CGManager.instance = null;
        GE_End.instance = null;
        GE_ResetButton.instance = null;
        TreeHandle.CompanionTreeCut = null;
        Language.instance = null;
        FirstPersonMovement.instance = null;
        // The chasing zombies of a scene that is gone: holding them would keep its whole object tree alive.
        ZombieHelperEx.objs.Clear();
        MouseLook.defaultMouseLook = null;
        DarkPlotUI.instance = null;
        IngamePlotUI.instance = null;
        AttackManager.instance = null;
        ZombieHPBar.instance = null;
        NPCGrover.instance = null;
    }
}
