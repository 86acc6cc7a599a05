using Tarnwick.Bench;
using Tarnwick.Engine;
using Tarnwick.Game.Tests.World;
using Tarnwick.Island.Player;
using Tarnwick.Island.Plot;
using Tarnwick.Island.Storage;
using TarnwickServer.Terrain.Gen;

namespace Tarnwick.Game.Tests.Plot;

/// <summary>
/// An island for the story: the middle chunk a plateau of a chosen height around the player at the
/// origin, sea elsewhere; frames of a tenth of a second, and the playing words of <see cref="StoryDriver"/>.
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

    /// <summary>Makes the island and joins it in the given chapter.</summary>
    protected SceneManager JoinNew(int chapter, float ground = 100f)
    {
        SetChapter(chapter);
        var made = MakeIsland(Plateau(ground));
        return Play.Join(made.DirToSave);
    }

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

    /// <summary>Zombie records put on the list directly, as a loaded island would have them.</summary>
    protected void Crowd(int count)
    {
        for (int i = 0; i < count; i++)
            Play.Island.zombies.zombies.Add(new StorZombie { health = 100, maxHealth = 100 });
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
