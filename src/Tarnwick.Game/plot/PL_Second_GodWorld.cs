/*
 * Runs the second chapter along two paths, chosen by PlotAllControl.IsMassacreEnd each time a
 * decision is needed. OnUpdate adds zombies once a second until the kill goal; on the massacre
 * path it then waits for an empty field and calls End_GE, which marks the island for deletion. On
 * the other path the way out is dying: DiedRepenting lowers the price kept in the saved record
 * until the player rises free and moves to chapter three. The record also tells whether the
 * welcome gifts were already given on this island.
 */
using System.Globalization;
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using Tarnwick.Island.Player;
using Tarnwick.Island.Storage;
using static Tarnwick.Island.Plot.StoryDialog;

namespace Tarnwick.Island.Plot;

/// <summary>
/// Chapter two: the hostile god world, on the island where the box was opened. After a massacre the
/// zombies come in groups until two hundred have fallen and the island is lost; otherwise they come
/// four at a time, too strong to beat, and every fall makes rising again cheaper until it is free.
/// </summary>
public sealed class PL_Second_GodWorld : PlotState
{
    public const string RecordFile = "real_world";
    public const string DeleteMarker = StorageManager.DeleteMarker;
    /// <summary>
    /// Checked before a group is added, so a group of four arriving at 24 can bring the crowd to
    /// 28.
    /// </summary>
    public const int GE_MAX_ZOMBIECOUNT = 25;
    /// <summary>
    /// Also checked before the four are added: at 29 the crowd can still grow to 33.
    /// </summary>
    public const int NE_MAX_ZOMBIECOUNT = 30;
    /// <summary>
    /// Reaching it stops the spawning on both paths, but only the massacre path has an ending tied
    /// to it.
    /// </summary>
    public const int KillGoal = 200;
    public const int FirstRevivalCost = 10000;
    /// <summary>
    /// Taken off before the price is shown, so the first fall costs 9500, the nineteenth 500, and
    /// the twentieth is free.
    /// </summary>
    public const int RevivalCostStep = 500;
    public const int MassacreRevivalPrice = 10000;
    /// <summary>
    /// Enough for twenty revivals at the massacre price of 10000.
    /// </summary>
    public const long StartingBonus = 200000;

    public float timer;
    /// <summary>
    /// The ending's condition stays true in the following frames, so without this flag its dialogs
    /// would be queued again on each of them.
    /// </summary>
    public bool first_end_ge;
    public StorRealWorld stor = new() { revivalCost = FirstRevivalCost };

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

    /// <summary>
    /// The parameter hides the stor field here. This chapter hands out its goods in FirstLoad
    /// instead, when the scene is entered.
    /// </summary>
    public override void OnFirstLoadItems(StorItems stor) { }

    public override void OnOpenGodBox() { }

    public override void OnFirstCloseItemManager() { }

    public override void OnGameSceneLoaded(Template? grover_template, PlotDataStructure[] plots)
    {
        // A saved record means the welcome was already given, so its price is taken over and
        // FirstLoad is skipped.
        if (Island.Storage.OpenFile<StorRealWorld>(RecordFile).TryGet(out var saved))
        {
            stor = saved;
            return;
        }
        stor = new StorRealWorld { revivalCost = FirstRevivalCost };
        FirstLoad();
    }

    public override void OnGameSceneSave() => Island.Storage.SaveFile(RecordFile, stor);

    /// <summary>The god world's welcome: experience to buy revivals with, and charms.</summary>
    private static void FirstLoad()
    {
        var player = Island.player;
        player.AddEXP(StartingBonus);
        // A player without an inventory gets a new one attached first, so the gifts have somewhere
        // to go.
        var items = player.Items ??= new StorItems();
        if (PlotAllControl.IsMassacreEnd)
        {
            Give(items, 111, 0, 64);
            Give(items, 104, 2, 8);
        }
        else
        {
            Give(items, 111, 0, 8);
        }
    }

    private static void Give(StorItems items, int type, int level, int units)
    {
        for (int i = 0; i < units; i++)
            items.AddItem(type, new StorItemExtra(level, new lstr("SENDFROMGOD")));
    }

    public override void OnUpdate()
    {
        var island = Island;
        // Nothing spawns and the timer stands still while the player is down; the massacre ending
        // waits for a living player as well.
        if (island.player.HP <= 0)
            return;
        if (island.player.plot2Killed >= KillGoal)
        {
            // The goal alone is not enough: the zombies still on the field must be gone too. With
            // 200 kills and 3 left, the ending waits for those 3.
            if (PlotAllControl.IsMassacreEnd && island.zombies.Count == 0 && !first_end_ge)
            {
                first_end_ge = true;
                End_GE();
            }
            return;
        }
        timer += Time.deltaTime;
        if (timer < 1f)
            return;
        timer = 0;
        bool massacre = PlotAllControl.IsMassacreEnd;
        int count = island.zombies.Count;
        if (massacre)
        {
            if (count >= GE_MAX_ZOMBIECOUNT)
                return;
            // Zero is a possible draw, so some seconds bring no zombie at all.
            int n = Rng.IntInclusive(0, 4);
            for (int i = 0; i < n; i++)
                RandGenGE();
        }
        else
        {
            if (count >= NE_MAX_ZOMBIECOUNT)
                return;
            // One zombie is tried on each side every second, each with its own distance. Those in
            // front and to the sides are dropped over low ground, so fewer than four may come.
            GenZombieFrontToPlayer(Rng.FloatInclusive(20, 40), 23800, 125000);
            GenZombieBackToPlayer(Rng.FloatInclusive(20, 40), 23800, 125000);
            GenZombieLeftToPlayer(Rng.FloatInclusive(20, 40), 23800, 125000);
            GenZombieRightToPlayer(Rng.FloatInclusive(20, 40), 23800, 125000);
        }
    }

    /// <summary>
    /// Picks side and distance separately for each zombie of a group, so a group can be spread
    /// around the player. Health of 80 to 100 keeps these far weaker than the 23800 or more of the
    /// other path.
    /// </summary>
    private void RandGenGE()
    {
        int side = Rng.IntInclusive(0, 3);
        float distance = Rng.FloatInclusive(20, 40);
        switch (side)
        {
            case 0: GenZombieFrontToPlayer(distance, 80, 100); break;
            case 1: GenZombieBackToPlayer(distance, 80, 100); break;
            case 2: GenZombieLeftToPlayer(distance, 80, 100); break;
            default: GenZombieRightToPlayer(distance, 80, 100); break;
        }
    }

    private void GenZombieFrontToPlayer(float distance, float hpmin, float hpmax) => GenZombie(Island.transform.forward, distance, hpmin, hpmax, true);

    // Behind the player there is no height test: the sea gets its zombies too.
    private void GenZombieBackToPlayer(float distance, float hpmin, float hpmax) => GenZombie(-Island.transform.forward, distance, hpmin, hpmax, false);

    private void GenZombieRightToPlayer(float distance, float hpmin, float hpmax) => GenZombie(Island.transform.right, distance, hpmin, hpmax, true);

    private void GenZombieLeftToPlayer(float distance, float hpmin, float hpmax) => GenZombie(-Island.transform.right, distance, hpmin, hpmax, true);

    private void GenZombie(Vector3 direction, float distance, float hpmin, float hpmax, bool needsHighGround)
    {
        var island = Island;
        var at = SpawnPoint(island, direction, distance);
        // A point that is too low is given up without another try, which leaves the group one
        // short.
        if (needsHighGround && at.Y < LowestSpawnGround)
            return;
        island.zombies.AddZombieWithFollowed(at, Vector3.Zero, Rng.FloatInclusive(hpmin, hpmax), ZombieLookToChest);
    }

    public override void OnZombieDied()
    {
        var player = Island.player;
        // Counted on both paths, since OnUpdate compares the total with the goal on either; only
        // the massacre path shows the progress, such as 37/200.
        player.plot2Killed++;
        if (PlotAllControl.IsMassacreEnd)
            GameMessage.instance?.println(player.plot2Killed.ToString(CultureInfo.InvariantCulture) + "/" + KillGoal.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The lobby deletes an island that carries this marker.</summary>
    private static void MarkForDeletion() => StorageManager.SetIsMarkedForDeletion(Island.Storage.DirToSave, true);

    private static void End_GE()
    {
        // Marked before the first line is spoken, so the island is already condemned if the player
        // leaves during the dialogs.
        MarkForDeletion();
        ACHVManager.AddACHVProgress("allkilled", 1);
        foreach (var key in Numbered("GE_END_0", 1, 4))
            Say(key, Color.White, 100, 3000).NoSkip().Dark();
        // The rest hangs on this button: the callback shows the ending view, and a second button
        // on a blank text then leads back to the lobby.
        Say("GE_END_05", Color.Red, 100, 3000).NoSkip().Ask(_ =>
        {
            Say("GE_END_06", Color.Red, 100, 11000).NoSkip().Dark();
            GE_End.instance?.Show();
            Text("", Color.White).Ask(_ => Island.BackToLobbyAndSave(), "GE_RESET_ALL").Dark();
        }, "GE_END_05_BUTTON").Dark();
    }

    public override void OnDied(PlayerInfo player)
    {
        if (PlotAllControl.IsMassacreEnd)
            DiedInMassacre(player);
        else
            DiedRepenting(player);
    }

    /// <summary>
    /// The price stays at 10000 however often the player falls. Leaving by choice 1 sets no
    /// deletion mark, while trying to rise without enough experience does.
    /// </summary>
    private void DiedInMassacre(PlayerInfo player)
    {
        Text(pstr.Get("MASSACRE_DIED"), Color.White).Ask(choice =>
        {
            if (choice == 1)
            {
                Island.BackToLobbyAndSave();
            }
            else if (player.EXP >= MassacreRevivalPrice)
            {
                Revive(player, MassacreRevivalPrice);
                ClearZombies();
            }
            else
            {
                MarkForDeletion();
                Say("NOTENOUGHEXP", Color.Red).Dark();
                // The experience has not changed, so the same question returns and going to the
                // lobby is the choice that gets out of it.
                OnDied(player);
            }
        }, "DLGLOBBY").ReviveFor(MassacreRevivalPrice).Dark();
    }

    private void DiedRepenting(PlayerInfo player)
    {
        // Lowered on every call and before anything is asked, so the question, the check and the
        // payment below all use the same new price. It is kept in the saved record and carries
        // over to the next visit.
        stor.revivalCost -= RevivalCostStep;
        // Below zero too: an island left while the freeing words were up was saved at 0, and its next fall
        // must still free the player rather than make rising cost less than nothing for ever.
        if (stor.revivalCost <= 0)
        {
            ACHVManager.AddACHVProgress("toodiff", 1);
            // Stored for chapter three, which adds extra closing words for this ending.
            PlotAllControl.GoodEndType = EndType.EndWithRepentance;
            Revive(player);
            Say("GODWORLD_RESPAWN_NE_20", Color.Red, 300, 3000).NoSkip().Ask(_ =>
            {
                // The lobby comes first so that the save still reaches this chapter; with the new
                // state stored earlier, chapter three would answer it and the price record would
                // not be written.
                Island.BackToLobbyAndSave();
                PlotAllControl.StoragedState = 2;
            }, "OK").Dark();
            return;
        }
        Text(pstr.Get("NE_DIED"), Color.White).Ask(choice =>
        {
            if (choice == 1)
            {
                Island.BackToLobbyAndSave();
            }
            else if (player.EXP < stor.revivalCost)
            {
                Say("NOTENOUGHEXP", Color.Red).Dark();
                // Asking again runs the whole method, so a refusal also takes off a step. With
                // 9000 experience the first fall asks 9500 and is refused, then asks 9000, which
                // the player can pay.
                OnDied(player);
            }
            else
            {
                Revive(player, stor.revivalCost);
                ClearZombies();
                Text(lstr.Translate("GODWORLD_RESPAWN_NE_SUCC", stor.revivalCost.ToString(CultureInfo.InvariantCulture)), Color.Red).Dark();
            }
        }, "DLGLOBBY").ReviveFor(stor.revivalCost).Dark();
    }

    /// <summary>A bought revival starts over without the crowd: the records and the chasing zombies go.</summary>
    private static void ClearZombies()
    {
        Island.zombies.zombies.Clear();
        ZombieHelperEx.ClearAll();
    }
}
