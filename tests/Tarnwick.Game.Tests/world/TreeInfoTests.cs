/*
 * Checks the record of an island's trees: how ids are given out and removed, and how
 * LoadAllTreesToScene turns the stored entries into scene objects. An entry's type is an index
 * into the array of templates, and its id links the placed handle back to the record.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Island.Player;

namespace Tarnwick.Game.Tests.World;

public sealed class TreeInfoTests : TreeScene
{
    [Fact]
    public void Trees_get_rising_ids_that_are_never_reused_and_keep_every_member()
    {
        var info = new TreeInfo();
        Assert.Equal(0, info.AddTree(2, V(1, 2, 3), V(0, 45, 0), V(0.5f, 0.6f, 0.7f)));
        Assert.Equal(1, info.AddTree(0, V(4, 5, 6), V(0, 90, 0), V(1, 1, 1)));
        // Removes the newest id, the case where numbering by count or by highest key would hand
        // out 1 again.
        info.RemTree(1);
        Assert.Equal(2, info.AddTree(1, V(7, 8, 9), V(0, 10, 0), V(2, 2, 2)));

        Assert.Equal(3, info.currentid);
        Assert.Equal([0, 2], info.Trees.Keys.Order());
        var first = info.Trees[0];
        Assert.Equal(2, first.Type);
        Assert.Equal((V(1, 2, 3), V(0, 45, 0), V(0.5f, 0.6f, 0.7f)), ((Vector3)first.Position, (Vector3)first.Rotation, (Vector3)first.Scale));
    }

    [Fact]
    public void Removing_an_id_that_is_not_stored_changes_nothing()
    {
        var info = new TreeInfo();
        info.AddTree(0, V(1, 0, 0), V(0, 0, 0), V(1, 1, 1));
        info.RemTree(0);
        // The second removal meets an id that is already gone, and 57 was never given out; neither
        // may throw or move the counter.
        info.RemTree(0);
        info.RemTree(57);
        Assert.Empty(info.Trees);
        Assert.Equal(1, info.currentid);
    }

    [Fact]
    public void Loading_places_every_tree_in_the_record_order_at_its_position_upright_and_at_unit_scale()
    {
        // The second kind is built turned and enlarged: the turn is the kind's own and stays, the size does not.
        var turned = Euler.FromDegrees(0, 90, 0);
        var kinds = new[]
        {
            TestTree("A", 3),
            new Template("B", root =>
            {
                root.transform.localRotation = turned;
                root.transform.localScale = new Vector3(2, 2, 2);
                root.AddComponent<TreeHandle>();
            }),
        };
        // Gives ids 0 to 3 with types 0, 1, 0, 1, and a stored turn and scale that differ from
        // what the placed trees should show.
        for (int i = 0; i < 4; i++)
            Trees.AddTree(i % 2, V(10 * i, -1, 5 * i), V(0, 33 * i, 0), V(3, 3, 3));
        // A removal leaves a gap that the next tree fills, so the record's order is no longer the id order.
        Trees.RemTree(1);
        Trees.AddTree(1, V(-20, 4, -20), V(0, 12, 0), V(0.1f, 0.1f, 0.1f));
        var expected = Trees.Trees.Keys.ToList();
        // Makes sure the two orders really differ, or the check below could not tell record order
        // from id order.
        Assert.NotEqual(expected.Order(), expected);

        Trees.LoadAllTreesToScene(kinds);

        var placed = Host.Scene.RootObjects.Select(o => o.GetComponent<TreeHandle>()).OfType<TreeHandle>().ToList();
        Assert.Equal(expected, placed.Select(h => h.TreeId));
        foreach (var handle in placed)
        {
            var data = Trees.Trees[handle.TreeId];
            Assert.Equal(data.Type, handle.TreeType);
            Assert.Equal(kinds[data.Type].Name, handle.gameObject.name);
            Assert.Equal((Vector3)data.Position, handle.transform.position);
            // Neither the stored scale, 3 or 0.1, nor the second template's 2 may reach the placed
            // tree.
            Assert.Equal(Vector3.One, handle.transform.localScale);
            // The stored turn, 33° for the tree with id 1's successor slot aside, is not applied:
            // a placed tree shows only its template's rotation.
            Assert.Equal(data.Type == 1 ? turned : Quaternion.Identity, handle.transform.rotation);
        }
    }
}
