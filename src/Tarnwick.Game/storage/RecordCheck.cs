using System.Numerics;
using Tarnwick.Island.Player;
using Tarnwick.Island.Plot;

namespace Tarnwick.Island.Storage;

/// <summary>
/// A second look at every record as it comes off the disk, after it has decoded: a flipped bit can
/// still leave a well-formed file holding a NaN position, a health of a billion or a list entry that is
/// null, and any of those would crash the physics step or the story every time the island opens. Each
/// bad value is replaced by a sound one (the start point, full health, the entry dropped) and named,
/// so the island opens and the player is told once.
/// </summary>
public static class RecordCheck
{
    /// <summary>How far beyond the island's edge a saved position may lie (the sea around it).</summary>
    public const float EdgeMargin = 1000f;

    /// <summary>Saved heights outside this band are no place anyone can stand or fall to.</summary>
    public const float LowestY = -1000f, HighestY = 2000f;

    public const float FullHealth = 100f;

    /// <summary>Health below this is no fall or bite the game deals: it is damage, not play.</summary>
    public const float LowestHealth = -1000f;

    /// <summary>
    /// Mends <paramref name="record"/> in place; returns what was wrong, one short phrase each (empty
    /// when all was well). <paramref name="island"/> gives the island's size and, for the companion,
    /// the player's place.
    /// </summary>
    public static List<string> Mend(object record, StoragedScene island)
    {
        var problems = new List<string>();
        float half = IslandHalfWidth(island) + EdgeMargin;
        switch (record)
        {
            case PlayerInfo p:
                MendPlayer(p, half, problems);
                break;
            case ZombieManager z:
                z.zombies ??= Fixed(problems, "the zombie list was missing", new List<StorZombie>());
                Drop(z.zombies, problems, "zombie", s => s is null ? "missing" : Why(s, half));
                // A health that is no number, or above the maximum, is a count gone wrong, not a reason to lose the zombie.
                int high = 0;
                foreach (var s in z.zombies.Where(s => !float.IsFinite(s.health) || (s.maxHealth > 0 && s.health > s.maxHealth)))
                {
                    s.health = s.maxHealth;
                    high++;
                }
                if (high > 0)
                    problems.Add($"the health of {high} zombies");
                break;
            case StorGrover g:
                if (!Sound(g.position, half))
                {
                    g.position = (Vector3)island.Player.Position + new Vector3(13, 13, 13);
                    problems.Add("the companion's place");
                }
                if (g.message < 0)
                {
                    g.message = 0;
                    problems.Add("the companion's hint");
                }
                break;
            case StorRealEnd e:
                e.saveablezombies ??= Fixed(problems, "the survivors' list was missing", new List<StorSaveableEntity>());
                Drop(e.saveablezombies, problems, "survivor", s => s is null ? "missing"
                    : !Sound(s.position, half) ? "out of place"
                    : !Finite(s.eulerAngle) ? "turned nowhere"
                    : !Enum.IsDefined(s.Type) ? "of no kind" : null);
                break;
        }
        return problems;
    }

    private static void MendPlayer(PlayerInfo p, float half, List<string> problems)
    {
        if (!Sound(p.Position, half) || !Finite(p.Rotation))
        {
            // Both at zero is a player who has no place yet: the island puts them at its start point.
            p.Position = default;
            p.Rotation = default;
            problems.Add("the player's place");
        }
        if (!float.IsFinite(p.HP) || p.HP > FullHealth || p.HP < LowestHealth)
        {
            p.HP = FullHealth;
            problems.Add("the player's health");
        }
        if (!float.IsFinite(p.Time) || p.Time < 0 || p.Time >= 24)
        {
            p.Time = new PlayerInfo().Time;
            problems.Add("the time of day");
        }
        if (p.EXP < 0)
        {
            p.EXP = 0;
            problems.Add("the experience");
        }
        if (p.Weather < 0)
        {
            p.Weather = 0;
            problems.Add("the weather");
        }
        if (p.plot1Killed < 0 || p.plot2Killed < 0 || p.plot3Killed < 0)
        {
            p.plot1Killed = Math.Max(0, p.plot1Killed);
            p.plot2Killed = Math.Max(0, p.plot2Killed);
            p.plot3Killed = Math.Max(0, p.plot3Killed);
            problems.Add("the kill count");
        }
        if (p.Trees is { } trees)
        {
            trees.Trees ??= Fixed(problems, "the tree list was missing", new Dictionary<int, TreeData>());
            int before = trees.Trees.Count;
            foreach (int id in trees.Trees.Where(t => t.Value.Type < 0 || !Sound(t.Value.Position, half)).Select(t => t.Key).ToList())
                trees.Trees.Remove(id);
            if (trees.Trees.Count < before)
                problems.Add($"{before - trees.Trees.Count} trees out of place");
            if (trees.Trees.Count > 0 && trees.currentid <= trees.Trees.Keys.Max())
            {
                // A new tree must never take an id that is still standing.
                trees.currentid = trees.Trees.Keys.Max() + 1;
                problems.Add("the next tree's number");
            }
        }
        if (p.Items is { } items)
        {
            items.Items ??= Fixed(problems, "the bag was missing", new List<StorItem>());
            Drop(items.Items, problems, "item", i => i is null ? "missing" : i.StackedCount < 0 || i.ItemExtra is { Level: < 0 } ? "of a count or level below zero" : null);
            items.MergeBlocks ??= Fixed(problems, "the merge panel was missing", new StorMergeBlocks());
            items.MergeBlocks.Blocks ??= Fixed(problems, "the merge panel was missing", new List<StorMergeBlock>());
            Drop(items.MergeBlocks.Blocks, problems, "merge block", b => b is null ? "missing" : b.Count < 0 || b.Level < 0 ? "of a count or level below zero" : null);
        }
    }

    private static string? Why(StorZombie z, float half)
    {
        if (!Sound(z.position, half))
            return "out of place";
        if (!Finite(z.eulerAngle))
            return "turned nowhere";
        if (!float.IsFinite(z.maxHealth))
            return "of no sound health";
        return null;
    }

    private static void Drop<T>(List<T> list, List<string> problems, string what, Func<T, string?> why)
    {
        var reasons = new List<string>();
        list.RemoveAll(entry =>
        {
            if (why(entry) is not { } reason)
                return false;
            reasons.Add(reason);
            return true;
        });
        foreach (var group in reasons.GroupBy(r => r))
            problems.Add($"{group.Count()} {what}{(group.Count() == 1 ? "" : "s")} {group.Key}, left out");
    }

    private static T Fixed<T>(List<string> problems, string what, T fresh)
    {
        problems.Add(what);
        return fresh;
    }

    private static bool Finite(Vector3s v) => float.IsFinite(v.x) && float.IsFinite(v.y) && float.IsFinite(v.z);

    private static bool Sound(Vector3s v, float half) =>
        Finite(v) && MathF.Abs(v.x) <= half && MathF.Abs(v.z) <= half && v.y >= LowestY && v.y <= HighestY;

    private static float IslandHalfWidth(StoragedScene island)
    {
        var t = island.AllTerrainData;
        return t is null ? 3000f : t.ChunkRealSize * t.GenSize * 0.5f;
    }
}
