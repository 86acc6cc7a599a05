/*
 * Checks what happens when a tree is felled through TreeHandle.RemoveNow: the wood given, the
 * trunk pieces thrown, the sound, the call to the companion and the removal from the island's tree
 * list. Plant stores two trees, loads them into the scene and returns the handle of the first,
 * which a test then fells before running a frame to let the destruction take effect. The last test
 * spawns trunk pieces without a tree, to time how long they last.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Audio;

namespace Tarnwick.Game.Tests.World;

public sealed class FellingTests : TreeScene
{
    private static readonly Vector3 At = new(40, 19, -12);

    /// <summary>Places one tree of this yield at <see cref="At"/> and a second one that must stay standing.</summary>
    private TreeHandle Plant(int itemCount)
    {
        var kinds = new[] { TestTree("Felled", itemCount), TestTree("Other", 1) };
        Trees.AddTree(0, At, Vector3.Zero, Vector3.One);
        Trees.AddTree(1, At + new Vector3(30, 0, 0), Vector3.Zero, Vector3.One);
        Trees.LoadAllTreesToScene(kinds);
        Host.RunFrame();
        // Ids follow the order of adding, so 0 is the tree to fell and 1 the one that stays.
        return Alive<TreeHandle>().Select(o => o.GetComponent<TreeHandle>()!).Single(h => h.TreeId == 0);
    }

    /// <summary>
    /// The yield is multiplied by one plus the bonus and cut to a whole number: 3 × 1.5 = 4.5 gives
    /// 4, and 4 × 1.25 gives 5.
    /// </summary>
    [Theory]
    // yield, axe bonus, wood given (also what the handle keeps)
    [InlineData(3, 0.5f, 4)]
    [InlineData(4, 0.25f, 5)]
    [InlineData(3, 0f, 3)]
    [InlineData(3, -1f, 0)]
    [InlineData(0, 0.5f, 0)]
    public void A_felled_tree_leaves_the_island_gives_its_wood_throws_its_pieces_and_is_heard(int itemCount, float bonus, int wood)
    {
        var ears = new GameObject("Ears");
        ears.transform.position = At + new Vector3(10, 0, 0);
        ears.AddComponent<AudioListener>();
        int told = 0;
        TreeHandle.CompanionTreeCut = () => told++;
        var tree = Plant(itemCount);

        tree.RemoveNow(bonus);
        Host.RunFrame();

        Assert.True(tree.gameObject.IsDestroyed);
        Assert.Equal([1], Trees.Trees.Keys);
        Assert.Equal(wood, tree.ItemCount);
        Assert.Equal(wood, Wood);
        var heights = Alive<TreeTrunk>().Select(o => o.transform.position - At).OrderBy(d => d.Y);
        // One piece appears for each wood given, stacked a unit apart from three units above the
        // foot: four pieces stand at 3, 4, 5 and 6.
        Assert.Equal(Enumerable.Range(3, wood).Select(y => new Vector3(0, y, 0)), heights);
        // Heard from ten units to the right of the tree: a tenth as loud, as far left as a sound goes.
        var cut = Assert.Single(Host.Engine.Service<AudioSystem>().History);
        Assert.Same(Island.Audio_TreeCut, cut.Clip);
        Assert.Equal((0.1f, -AudioSource.PanWidth), (MathF.Round(cut.Volume, 4), MathF.Round(cut.Pan, 4)));
        Assert.Equal(1, told);
    }

    [Fact]
    public void A_bonus_below_minus_one_gives_nothing_and_the_handle_keeps_the_negative_count()
    {
        var tree = Plant(3);
        tree.RemoveNow(-1.5f);
        Host.RunFrame();

        Assert.True(tree.gameObject.IsDestroyed);
        // 3 × -0.5 = -1.5 is cut towards zero to -1; rounding down would leave -2.
        Assert.Equal(-1, tree.ItemCount);
        Assert.Equal(0, Wood);
        Assert.Empty(Alive<TreeTrunk>());
        Assert.Single(Host.Engine.Service<AudioSystem>().History);
    }

    [Fact]
    public void Two_blows_in_one_frame_fell_the_tree_once()
    {
        int told = 0;
        TreeHandle.CompanionTreeCut = () => told++;
        var tree = Plant(3);
        tree.RemoveNow(0f);
        // The second blow lands before a frame has run, so the handle itself has to remember that
        // it was felled.
        tree.RemoveNow(0f);
        Host.RunFrame();

        Assert.Equal(3, Wood);
        Assert.Equal(3, Alive<TreeTrunk>().Count());
        Assert.Equal(1, told);
    }

    [Fact]
    public void Trunk_pieces_shrink_to_size_and_go_after_five_seconds_of_real_time_even_when_the_game_is_paused()
    {
        Island.SpawnTreeChunk(At, 2);
        var piece = Alive<TreeTrunk>().First();
        Assert.Equal(new Vector3(0.5f, 0.4f, 0.5f), piece.transform.localScale);

        // Game time stands still from here, so only real time can end the pieces: 4.9 seconds
        // leave them, and 0.2 more pass the five.
        Time.timeScale = 0f;
        Host.RunSeconds(4.9f);
        Assert.Equal(2, Alive<TreeTrunk>().Count());
        Host.RunSeconds(0.2f);
        Assert.Empty(Alive<TreeTrunk>());
    }
}
