/*
 * Writes NaN positions and a null list entry into an island's saved records, then joins it and
 * checks that it loads, keeps running and reports each mended record. The records are saved before
 * the island is opened, so the join is what meets them. It runs for chapters 0 and 2, and the
 * chapter selects which companion or ending record the message must name.
 */
using System.Numerics;
using Tarnwick.Engine.Rendering;
using Tarnwick.Island.Player;
using Tarnwick.Island.Plot;
using Tarnwick.Island.Storage;

namespace Tarnwick.Game.Tests.World;

/// <summary>Islands whose saved values would stop the game: each opens, plays on and says so once.</summary>
public sealed class PoisonedIslandTests : IslandHost
{
    private static float Shore(int i, int j, int x, int z) => (i, j, x, z) is (1, 1, 10, 20) ? 17.5f : 0f;

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void An_island_with_a_nan_player_and_zombie_and_a_null_survivor_opens_and_runs(int chapter)
    {
        var made = MakeIsland(Shore);
        string dir = made.DirToSave;
        RecordFile.Save(dir + "/player", new PlayerInfo { Position = new Vector3s(float.NaN, 5, 5), Rotation = new Vector3s(1, 2, 0) });
        RecordFile.Save(dir + "/" + ZombieManager.FileName, new ZombieManager
        {
            zombies = [new StorZombie { position = new Vector3s(0, float.NaN, 0), health = 9, maxHealth = 9 }],
        });
        RecordFile.Save(dir + "/npcdata_grover", new StorGrover { position = new Vector3s(float.NaN, 0, 0) });
        RecordFile.Save(dir + "/real_end", new StorRealEnd { saveablezombies = [null!, new StorSaveableEntity { position = new Vector3s(5, 5, 5) }] });
        Open(dir);
        SetChapter(chapter);

        var island = Join();
        // Only X was saved as NaN, yet the body is expected at the start point, not at the finite
        // 5, 5 of the other axes.
        Assert.True(Vector3.Distance(Camera.main!.transform.parent!.position, island.DefaultStartPoint) < 1f, "the player is not at the start point");
        // The physics steps are where a NaN used to throw, at every join.
        Host.RunFrames(120);

        var body = Camera.main!.transform.parent!.position;
        Assert.True(float.IsFinite(body.X) && float.IsFinite(body.Y) && float.IsFinite(body.Z), $"the player stands at {body}");
        Assert.Empty(island.zombies.zombies);
        string shown = GameMessage.instance!.uitext!.text;
        Assert.Contains(lstr.Translate("SAVE_VALUES_MENDED", "player"), shown);
        Assert.Contains(lstr.Translate("SAVE_VALUES_MENDED", ZombieManager.FileName), shown);
        Assert.Contains(lstr.Translate("SAVE_VALUES_MENDED", chapter == 0 ? "npcdata_grover" : "real_end"), shown);
        Assert.Equal(1, CountOf(shown, lstr.Translate("SAVE_VALUES_MENDED", "player")));
    }

    /// <summary>
    /// Removing every match shortens the text by the part's length each time, so 12 characters lost
    /// for a part of 6 gives 2. The part must not be empty, as Replace throws on that.
    /// </summary>
    private static int CountOf(string text, string part) => (text.Length - text.Replace(part, "").Length) / part.Length;
}
