using System.Numerics;
using Tarnwick.Bench;
using Tarnwick.Engine;
using Tarnwick.Game.Tests.World;
using Tarnwick.Island.Player;
using Tarnwick.Island.Plot;
using Tarnwick.Island.Storage;
using TarnwickServer.Terrain.Gen;

namespace Tarnwick.Game.Tests.Plot;

/// <summary>
/// An island for the story: the middle chunk a plateau of a chosen height with the player standing on
/// it at the origin, sea elsewhere; frames of a tenth of a second, and the playing words of <see cref="StoryDriver"/>.
/// </summary>
public abstract class StoryHost : IslandHost
{
    protected StoryDriver Play { get; }

    protected StoryHost()
    {
        Host.FrameSeconds = 0.1f;
        Play = new StoryDriver(Host);
    }

    protected static Relief Plateau(float height) => (i, j, x, z) => i == 1 && j == 1 ? height : 0f;

    /// <summary>
    /// Makes the island and joins it in the given chapter, then lets what a new island says first play
    /// out, so a test sees only what it causes: in chapter one the companion's greeting, whose tour is
    /// declined (button 2, then "Thanks" on button 2); elsewhere the chapter's opening narration.
    /// </summary>
    protected SceneManager JoinNew(int chapter, float ground = 100f)
    {
        SetChapter(chapter);
        var made = MakeIsland(Plateau(ground));
        var island = Play.Join(made.DirToSave);
        // The plateau has no shore for the island to find a start on, so the player would begin at the
        // origin's sea level, inside the rock; he stands on the plateau instead, as on a shore.
        island.transform.position = island.GetRealworldPosition(0, 0);
        Play.Frames(1);
        if (chapter == 0)
        {
            // No zombie turns up while he talks (the island counts as cleared meanwhile), so each test starts with none.
            Player.plot1Killed = PL_First_HappyState.KillsThatStopSpawning;
            var greeting = One.plotmgr!;
            Assert.Equal(greeting.Item(PL_First_HappyState.FirstPlot)[^1].DialogText.ToString(), Play.Answer(2).Text);
            Play.Answer(2);
            Assert.False(greeting.IsPlaying);
            Player.plot1Killed = 0;
        }
        Assert.True(Play.Read());
        Assert.Null(Play.Question());
        Opening = [.. Play.Shown];
        Play.Shown.Clear();
        return island;
    }

    /// <summary>What the island said by itself after <see cref="JoinNew"/>, before the test acted.</summary>
    protected List<string> Opening { get; private set; } = [];

    protected SceneManager Rejoin()
    {
        string dir = Play.Island.Storage.DirToSave;
        Play.Leave();
        return Play.Join(dir);
    }

    protected static PL_First_HappyState One => (PL_First_HappyState)PlotAllControl.States![0];

    protected static PL_Second_GodWorld Two => (PL_Second_GodWorld)PlotAllControl.States![1];

    protected static PL_Third_RealEnd Three => (PL_Third_RealEnd)PlotAllControl.States![2];

    protected PlayerInfo Player => Play.Island.player;

    protected string Dir => Play.Island.Storage.DirToSave;

    protected static string Dark(string key, params string[] args) => "dark: " + lstr.Translate(key, args);

    protected static string Ingame(string key, params string[] args) => "ingame: " + lstr.Translate(key, args);

    /// <summary>Zombies waiting on the ground in a ring six units around the player, as the island places them, full of health.</summary>
    protected void Crowd(int count)
    {
        var island = Play.Island;
        for (int i = 0; i < count; i++)
        {
            float a = i * MathF.Tau / Math.Max(count, 1);
            var at = PL_First_HappyState.SpawnPoint(island, new Vector3(MathF.Sin(a), 0, MathF.Cos(a)), 6f);
            island.zombies.AddZombie(at, Vector3.Zero, 100f);
        }
    }

    /// <summary>Counts the units of one type in the inventory that carry this special description.</summary>
    protected int Units(int type, string? description)
    {
        int n = 0;
        foreach (var item in Player.Items!.Items)
        {
            if (item.ItemType != type || item.ItemExtra?.SpecDescription?.NameString != description)
                continue;
            n += Math.Max(1, item.StackedCount);
        }
        return n;
    }

    protected static int Stored(string key, int absent = -1) => Prefs.GetInt(key, absent);
}
