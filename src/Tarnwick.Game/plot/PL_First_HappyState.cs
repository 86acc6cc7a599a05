/*
 * Runs the first chapter through the events that PlotAllControl forwards to it. Loading a scene
 * restores or creates the companion's record, places his figure and starts his script, and saving
 * writes that record back. While the player plays, OnUpdate rolls for new zombies and OnZombieDied
 * raises plot1Killed, pays rewards and triggers the companion's lines. OnOpenGodBox later reads
 * the same counter to choose between three endings. MoveOn then leaves the island and stores which
 * chapter follows.
 */
using System.Globalization;
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Game.Items;
using Tarnwick.Island.Player;
using Tarnwick.Island.Storage;
using static Tarnwick.Island.Plot.StoryDialog;

namespace Tarnwick.Island.Plot;

/// <summary>
/// Chapter one: the peaceful island with the god box on its highest peak. The companion walks along,
/// now and then a zombie turns up ahead, every kill pays, and how many were struck down on the island
/// where the box is opened decides the rest of the story.
/// </summary>
public sealed class PL_First_HappyState : PlotState
{
    public const string GroverFile = "npcdata_grover";
    public const string ScriptName = "First";
    public const string FirstPlot = "Entry";

    public const float RollSeconds = 1f;
    /// <summary>
    /// The limit is tested before a zombie is added, so a roll at 9 passes and can bring the crowd
    /// to 10.
    /// </summary>
    public const int MaxZombiesForSpawn = 9;
    /// <summary>
    /// Used twice: OnUpdate stops spawning from this count on, and OnZombieDied puts the
    /// companion's question at exactly this count.
    /// </summary>
    public const int KillsThatStopSpawning = 20;
    public const long ExpPerKill = 10000;
    public const long RevivalPrice = 10000;
    public const int MassacreKills = 20;

    public StorGrover groverdata = new();
    public PlotDataStructure? plotmgr;
    public float timer;

    public override void OnLoadIslandManagerView()
    {
        TitleColor = Color.Blue;
        TipText = new lstr("ViewDetailStr");
        CanAdd = true;
        CanOpenAllScene = true;
    }

    /// <summary>The companion's gifts in a new inventory: 42 units, each marked as his.</summary>
    public override void OnFirstLoadItems(StorItems stor)
    {
        Give(stor, ItemIds.RedVial, 2, 8);
        Give(stor, ItemIds.RevivalCharm, 0, 32);
        Give(stor, ItemIds.StarsteelSword, 2, 1);
        Give(stor, ItemIds.Axe, 5, 1);
    }

    private static void Give(StorItems stor, int type, int level, int units)
    {
        // One AddItem call for each unit, so the gifts make 8 + 32 + 1 + 1 = 42 calls.
        for (int i = 0; i < units; i++)
            stor.AddItem(type, new StorItemExtra(level, new lstr("SENDFROMGROVER")));
    }

    public override void OnGameSceneLoaded(Template? grover_template, PlotDataStructure[] plots)
    {
        var island = Island;
        if (island.Storage.OpenFile<StorGrover>(GroverFile).TryGet(out var saved))
        {
            groverdata = saved;
        }
        else
        {
            Vector3 start = island.player.Position;
            // With no saved record the companion starts 13 units from the player on each axis and
            // his script begins at the entry plot.
            groverdata = new StorGrover
            {
                position = start + new Vector3(3, 3, 3) + new Vector3(10, 10, 10),
                plot = FirstPlot,
                startPlot = true,
            };
        }

        // Without a template no figure appears, but the record is still kept and saved.
        if (grover_template != null)
        {
            var grover = grover_template.Instantiate(groverdata.position, Quaternion.Identity);
            if (grover.GetComponent<NPCFollow>() is { } follow)
                follow.Followed = island.transform;
            if (grover.GetComponent<NPCGrover>() is { } npc)
                npc.stor = groverdata;
        }

        // Cleared first, so a scene without the script does not keep one found earlier. Null
        // entries are skipped, and if two scripts share the name the last one wins.
        plotmgr = null;
        foreach (var script in plots)
        {
            if (script != null && script.Name == ScriptName)
                plotmgr = script;
        }
        // A saved record resumes at its stored plot; a null plot name falls back to the entry.
        if (groverdata.startPlot && plotmgr != null)
            plotmgr.Run(groverdata.plot ?? FirstPlot);
    }

    public override void OnGameSceneSave()
    {
        // Without the script the saved plot stays where it was.
        if (plotmgr != null)
            groverdata.plot = plotmgr.CurrentPlotName;
        Island.Storage.SaveFile(GroverFile, groverdata);
    }

    public override void OnUpdate()
    {
        var island = Island;
        // From the twentieth kill on the timer stands still too, so no further roll is made on
        // this island.
        if (island.player.plot1Killed >= KillsThatStopSpawning)
            return;
        timer += Time.deltaTime;
        if (timer < RollSeconds)
            return;
        // Reset to zero instead of reduced by a second, so a long frame yields one roll and not
        // several.
        timer = 0;
        // The draw must exceed 90 on a scale of 0 to 100, roughly one roll in ten, so with room in
        // the crowd a zombie is tried about every ten seconds.
        if (Rng.FloatInclusive(0, 100) > 90 && island.zombies.Count <= MaxZombiesForSpawn)
            GenZombieFrontToPlayer(Rng.FloatInclusive(20, 60));
    }

    private void GenZombieFrontToPlayer(float distance) => GenZombie(Island.transform.forward, distance, true);

    private void GenZombieBackToPlayer(float distance) => GenZombie(-Island.transform.forward, distance, false);

    /// <summary>
    /// Shared by both directions. With needsHighGround set, a point below LowestSpawnGround is
    /// dropped without another try, so a successful roll may still bring nothing.
    /// </summary>
    private void GenZombie(Vector3 direction, float distance, bool needsHighGround)
    {
        var island = Island;
        var at = SpawnPoint(island, direction, distance);
        if (needsHighGround && at.Y < LowestSpawnGround)
            return;
        island.zombies.AddZombie(at, Vector3.Zero, Rng.FloatInclusive(100, 500), ZombieLookToChest);
    }

    public override void OnFirstCloseItemManager() => IntimidatePlayer();

    /// <summary>
    /// The zombie is placed only 2 units behind the player, with no height test and no look at the
    /// crowd limit, so the scare does not depend on where the player stands.
    /// </summary>
    private void IntimidatePlayer()
    {
        Say("IntimidatePlayer", Color.Red, 500, 4000).NoSkip().Dark();
        GenZombieBackToPlayer(2);
    }

    public override void OnZombieDied()
    {
        var player = Island.player;
        // Counted before the gift and the switch, because both read the new total: the fifth kill
        // must see 5 to earn its vial.
        player.plot1Killed++;
        ACHVManager.AddACHVFixed("firstblood", 1);
        RandGift();
        // Exact counts are matched, so each line is spoken as the total reaches 1, 2 or 20 and
        // other kills pass silently.
        switch (player.plot1Killed)
        {
            case 1:
                Say("GROVER_DANGEROUS", Color.White, 100, 3000).Ingame();
                Say("GROVER_DANGEROUS2", Color.White, 100, 3000).Ingame();
                break;
            case 2:
                Say("GROVER_TIP_DIR", Color.White, 100, 3000).Ingame();
                break;
            case KillsThatStopSpawning:
                Say("GROVER_DANGEROUS20", Color.White, 100, 3000).Ask(choice =>
                {
                    if (choice == 1)
                        Say("GROVER_DANGEROUS20A1", Color.White).Ingame();
                    else
                        Say("GROVER_DANGEROUS20B1", Color.Red, 200, 3000).NoSkip().Dark();
                }, "GROVER_DANGEROUS20A", "GROVER_DANGEROUS20B").Ingame();
                break;
        }
    }

    /// <summary>A kill's reward: experience, a random weapon or axe, and a red vial every fifth kill.</summary>
    private void RandGift()
    {
        var player = Island.player;
        float r1 = Rng.FloatInclusive(0, 100);
        player.AddEXP(ExpPerKill);
        GameMessage.instance?.println(lstr.Translate("KILL_EARNEXP", ExpPerKill.ToString(CultureInfo.InvariantCulture)));
        int type = GiftType(r1);
        int level = GiftLevel(Rng.FloatInclusive(0, 100));
        ItemManager.SayPlayerGot(ItemManager.AddItem(type, new StorItemExtra(level, null)));
        if (player.plot1Killed % 5 == 0)
            ItemManager.SayPlayerGot(ItemManager.AddItem(ItemIds.RedVial, new StorItemExtra(1, null)));
    }

    /// <summary>
    /// The bounds are exclusive and tested from the top: 95 gives the starsteel sword, 75 the iron
    /// sword, and exactly 60 still an axe.
    /// </summary>
    internal static int GiftType(float r1) => r1 > 90 ? ItemIds.StarsteelSword : r1 > 60 ? ItemIds.IronSword : ItemIds.Axe;

    /// <summary>
    /// Tested from the rarest level down, so the order of the conditions matters: 99.5 gives level
    /// 5, 98 level 4, 90 level 3, 70 level 2, and 60 or less level 1.
    /// </summary>
    internal static int GiftLevel(float r2) => r2 > 99 ? 5 : r2 > 97 ? 4 : r2 > 80 ? 3 : r2 > 60 ? 2 : 1;

    /// <summary>
    /// Choice 1 goes back to the lobby and any other choice tries to buy the revival. Having
    /// exactly the price is enough.
    /// </summary>
    public override void OnDied(PlayerInfo player)
    {
        Text(pstr.Get("HAPPY_DIED"), Color.White).Ask(choice =>
        {
            if (choice == 1)
            {
                Island.BackToLobbyAndSave();
            }
            else if (player.EXP < RevivalPrice)
            {
                Say("NOTENOUGHEXP", Color.Red).Dark();
                // Asks again after the refusal, so a player who cannot pay still has a way to the
                // lobby.
                OnDied(player);
            }
            else
            {
                Revive(player, RevivalPrice);
                Say("REVIVESUCC", Color.Red).Dark();
            }
        }, "DLGLOBBY").ReviveFor(RevivalPrice).Dark();
    }

    /// <summary>
    /// Splits on the kill count: 20 or more is the massacre, 1 to 19 the milder guilt, 0 the good
    /// ending. The first two mark the save as a god scene and lead to chapter two; zero kills skips
    /// that mark and goes straight to chapter three.
    /// </summary>
    public override void OnOpenGodBox()
    {
        var island = Island;
        int k = island.player.plot1Killed;
        if (k >= MassacreKills)
        {
            StorageManager.SetIsGodAcceptScene(island.Storage.DirToSave, true);
            // This flag and GoodEndType share one preference key, so each branch writes just one
            // of them; writing the other afterwards would overwrite the choice.
            PlotAllControl.IsMassacreEnd = true;
            foreach (var key in Numbered("HAPPYWORLD_OPENBOX_G0", 1, 3))
                Say(key, Color.White, 100, 3000).NoSkip().Dark();
            Say("HAPPYWORLD_OPENBOX_G04", Color.White).Ask(_ => MoveOn(1), "HAPPYWORLD_OPENBOX_G04BUTTON").Dark();
        }
        else if (k >= 1)
        {
            StorageManager.SetIsGodAcceptScene(island.Storage.DirToSave, true);
            PlotAllControl.IsMassacreEnd = false;
            foreach (var key in Numbered("HAPPYWORLD_OPENBOX_0", 1, 9))
                Say(key, Color.Red, 100, 3000).NoSkip().Dark();
            Say("HAPPYWORLD_OPENBOX_10", Color.Yellow).NoSkip().Ask(_ => MoveOn(1), "HAPPYWORLD_OPENBOX_10_OK").Dark();
        }
        else
        {
            // Chapter three reads this value to pick its achievement and closing scene.
            PlotAllControl.GoodEndType = EndType.EndWithZeroKill;
            ACHVManager.AddACHVFixed("letterfounded", 1);
            Say("HAPPYWORLD_OPENBOX_A01", Color.White).Ask(_ =>
            {
                Text("", Color.White, 100, 11000).Dark();
                LetterView.instance?.Show();
                Say("HAPPYWORLD_OPENBOX_A02", Color.White).Ask(_ => MoveOn(2), "HAPPYWORLD_OPENBOX_A02BUTTON").Dark();
            }, "HAPPYWORLD_OPENBOX_A01BUTTON").Dark();
        }
    }

    /// <summary>Leaves with a save that this chapter still answers, then stores the new chapter for the lobby.</summary>
    private static void MoveOn(int state)
    {
        // The current chapter is looked up at each event from the stored state. Storing the new
        // state first would send the save to the next chapter, and the companion's record would
        // not be written.
        Island.BackToLobbyAndSave();
        PlotAllControl.StoragedState = state;
    }
}
