/*
 * Supplies the sample records for the round-trip tests and the reflection to compare them. Rows
 * maps each saved class to a function that builds new records on every call, so a test can change
 * what it gets without touching another's. The small row builders are reused inside the larger
 * records, which puts nested members to the test as well. Leaves flattens a record for the check
 * on the tables themselves, while AssertSameRecord walks two records side by side; both take their
 * fields from Members.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Tarnwick.Island.Player;
using Tarnwick.Island.Plot;
using Tarnwick.Island.Storage;
using TarnwickServer.Terrain.Gen;

namespace Tarnwick.Game.Tests.Storage;

/// <summary>
/// One table of records per saved class. Across a table's rows every member holds a value that tells it
/// apart from every other member of its type (two bools differ in at least one row) and from the
/// value a fresh record starts with, so a member swapped, left out or mistyped anywhere in the codec
/// comes back wrong in some row. <see cref="Leaves"/> lets a test check the tables keep that promise.
/// </summary>
internal static class RecordTables
{
    private static Vector3s V(float x, float y, float z) => new(x, y, z);

    /// <summary>
    /// The nine coordinates within a row all differ, so a swap between or inside the vectors shows.
    /// TreeData is a value type, so Rows has to box these one by one, where an array of classes can
    /// be handed over as it is.
    /// </summary>
    private static TreeData[] TreeRows() =>
    [
        new TreeData { Type = 2, Position = V(10.5f, 2.25f, -3), Scale = V(1.25f, 1.5f, 1.75f), Rotation = V(0.5f, 30, -0.75f) },
        new TreeData { Type = 1, Position = V(-7, 4.5f, 8), Scale = V(2.5f, 0.5f, 3.5f), Rotation = V(6, 150, 9.5f) },
    ];

    /// <summary>
    /// The flag is true in one row and false in the other, so a reader that always gives the same
    /// value fails on one of them.
    /// </summary>
    private static StorZombie[] ZombieRows() =>
    [
        new StorZombie { position = V(1, 2, 3), eulerAngle = V(4, 90, 5), didZombieFollowPlayer = true, health = 37.5f, maxHealth = 120 },
        new StorZombie { position = V(-1.5f, 0.25f, 7), eulerAngle = V(8, -45, 9), didZombieFollowPlayer = false, health = 12, maxHealth = 60.5f },
    ];

    /// <summary>
    /// Two different enumeration values mean that at least one row differs from a fresh record,
    /// whatever that starts with.
    /// </summary>
    private static StorSaveableEntity[] EntityRows() =>
    [
        new StorSaveableEntity { needdel = true, position = V(3, 4, 5), eulerAngle = V(6, 7, 8), Type = StorSaveableEntity.EntityType.People1 },
        new StorSaveableEntity { needdel = false, position = V(9.5f, -1, 2.5f), eulerAngle = V(0.5f, 180, 1.5f), Type = StorSaveableEntity.EntityType.People2 },
    ];

    /// <summary>
    /// The second row leaves the key out, so both a present and an absent SpecDesc are written.
    /// </summary>
    private static StorMergeBlock[] BlockRows() =>
    [
        new StorMergeBlock { Type = 7, Level = 2, Count = 3, SpecDesc = new lstr("merge_spec_fire") },
        new StorMergeBlock { Type = 113, Level = 4, Count = 1, SpecDesc = null },
    ];

    /// <summary>
    /// The first row has an extra with its own key, the second has none and a stack of zero.
    /// </summary>
    private static StorItem[] ItemRows() =>
    [
        new StorItem { ItemType = 104, ItemId = 9, StackedCount = 5, IsDisposed = true, ItemExtra = new StorItemExtra(3, new lstr("item_spec_sharp")) },
        new StorItem { ItemType = 113, ItemId = 2, StackedCount = 0, IsDisposed = false, ItemExtra = null },
    ];

    private static StorItems ItemsRow()
    {
        // EquipItemId and LastAddId need different values because this is the only row of its
        // class, so no other row could tell them apart.
        var items = new StorItems { EquipItemId = 3, LastAddId = 16 };
        items.Items.AddRange(ItemRows());
        items.MergeBlocks.Blocks.AddRange(BlockRows());
        return items;
    }

    private static TreeInfo TreesRow()
    {
        // The ids 4 and 6 leave gaps, so an id can't be mistaken for a position in the dictionary.
        // The counter is set by hand because Add doesn't move it; 7 is one past the highest id.
        var trees = new TreeInfo { currentid = 7 };
        var rows = TreeRows();
        trees.Trees.Add(4, rows[0]);
        trees.Trees.Add(6, rows[1]);
        return trees;
    }

    private static float[,] Grid(int rows, int columns, float first)
    {
        var grid = new float[rows, columns];
        for (int z = 0; z < rows; z++)
            for (int x = 0; x < columns; x++)
                grid[z, x] = first + z * 0.125f + x * 0.0625f;
        return grid;
    }

    /// <summary>The rows of every saved class, value records included (they are checked inside their owners' files).</summary>
    public static readonly IReadOnlyDictionary<Type, Func<object[]>> Rows = new Dictionary<Type, Func<object[]>>
    {
        [typeof(PlayerInfo)] = () =>
        [
            new PlayerInfo
            {
                // With a single row, members of one type must all differ within it: the ints are
                // 2, 11, 22 and 33. EXP is 2^40, which would not survive being stored in 32 bits.
                Trees = TreesRow(), Items = ItemsRow(), EXP = 1L << 40,
                Position = V(1.5f, -2.25f, 3000), Rotation = V(-30, 275.5f, 0.125f),
                Weather = 2, Time = 18.25f, HP = 42.5f, firstClosedItemManager = true,
                plot1Killed = 11, plot2Killed = 22, plot3Killed = 33,
            },
        ],
        [typeof(TreeInfo)] = () => [TreesRow()],
        [typeof(TreeData)] = () => [.. TreeRows().Cast<object>()],
        [typeof(StorItems)] = () => [ItemsRow()],
        [typeof(StorItem)] = () => ItemRows(),
        [typeof(StorItemExtra)] = () => [new StorItemExtra(5, new lstr("extra_spec"))],
        [typeof(lstr)] = () => [new lstr("GODBOX_OPEN"), new lstr(null)],
        [typeof(StorMergeBlocks)] = () =>
        {
            // Goes into the list the new object already has, with one block that has a key and one
            // without.
            var blocks = new StorMergeBlocks();
            blocks.Blocks.AddRange(BlockRows());
            return [blocks];
        },
        [typeof(StorMergeBlock)] = () => BlockRows(),
        [typeof(Chunk)] = () =>
        [
            new Chunk(1, 2, new HeightmapData(Grid(5, 5, 0.25f), true), true, 1234.5f, 5),
            new Chunk(2, 0, new HeightmapData(Grid(3, 3, 0.5f), false), false, 640.25f, 3),
        ],
        [typeof(HeightmapData)] = () => [new HeightmapData(Grid(2, 3, 0.75f), true)],
        [typeof(ZombieManager)] = () =>
        {
            // Sets the flag as well as filling the list, so neither matches a fresh manager.
            var zombies = new ZombieManager { inited = true };
            zombies.zombies.AddRange(ZombieRows());
            return [zombies];
        },
        [typeof(StorZombie)] = () => ZombieRows(),
        [typeof(StorGrover)] = () =>
        [
            new StorGrover { position = V(4, 5, 6), plot = "plot_grover_ask", startPlot = true, message = 3, didPlayerSaysHeIsGod = false, didPlayerCutOneTree = false },
            new StorGrover { position = V(7.5f, -8, 9.25f), plot = "plot_grover_tree", startPlot = false, message = 12, didPlayerSaysHeIsGod = true, didPlayerCutOneTree = false },
            new StorGrover { position = V(-2, 0.5f, 1), plot = null, startPlot = false, message = 7, didPlayerSaysHeIsGod = false, didPlayerCutOneTree = true },
        ],
        [typeof(StorRealWorld)] = () => [new StorRealWorld { revivalCost = 250 }],
        [typeof(StorRealEnd)] = () =>
        {
            var end = new StorRealEnd { isfinal = true };
            end.saveablezombies.AddRange(EntityRows());
            return [end];
        },
        [typeof(StorSaveableEntity)] = () => EntityRows(),
    };

    /// <summary>The members of a saved class as the C# type declares them, in declaration order.</summary>
    public static FieldInfo[] Members(Type type) =>
        type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            .OrderBy(f => f.MetadataToken)
            .ToArray();

    /// <summary>
    /// A record's own values, by member path: numbers, bools, strings and enumerations, with the members of
    /// value records spread out ("Position.x"); references and collections are leaves of their own.
    /// </summary>
    public static IEnumerable<(string Path, Type Type, object? Value)> Leaves(object record, string prefix = "")
    {
        // Goes one level deep for references and all the way down for value records. A type's
        // leaves come in the same order for each record, and the check on the tables relies on
        // that when it pairs them by index.
        foreach (var f in Members(record.GetType()))
        {
            object? value = f.GetValue(record);
            // Enumerations are value types too, but they must stay whole to be compared as one
            // value, so they are kept out here along with the primitives.
            if (f.FieldType.IsValueType && !f.FieldType.IsPrimitive && !f.FieldType.IsEnum)
            {
                foreach (var leaf in Leaves(value!, prefix + f.Name + "."))
                    yield return leaf;
            }
            else
            {
                yield return (prefix + f.Name, f.FieldType, value);
            }
        }
    }

    /// <summary>What a record of the class holds before anything is set.</summary>
    public static object Fresh(Type type) =>
        type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is { } make
            ? make.Invoke(null)
            : RuntimeHelpers.GetUninitializedObject(type);

    /// <summary>Whether a reference or collection member holds something a reader could lose.</summary>
    public static bool HoldsSomething(object? value) => value switch
    {
        null => false,
        ICollection c => c.Count > 0,
        _ => true,
    };

    /// <summary>Asserts that <paramref name="actual"/> holds what <paramref name="expected"/> does, member by member, to the bottom.</summary>
    public static void AssertSameRecord(object? expected, object? actual, string path)
    {
        // Null is settled first because the lines below ask both sides for their type.
        if (expected is null)
        {
            Assert.True(actual is null, $"{path} came back as {actual}, not absent");
            return;
        }
        Assert.True(actual is not null, $"{path} came back absent");
        // The run-time types must be equal, which also makes the casts in the arms below sound.
        Assert.Equal(expected.GetType(), actual.GetType());
        switch (expected)
        {
            // Equals is used rather than ==, so a NaN that comes back as NaN counts as the same.
            case string or bool or int or long or float or Enum:
                Assert.True(expected.Equals(actual), $"{path} was {expected}, came back {actual}");
                break;
            // Must stand before the IList arm: arrays implement IList as well, but one with two
            // dimensions can't be read by a single index.
            case float[,] grid:
                var back = (float[,])actual;
                // The lengths are compared first because the samples are then read as one flat
                // run, in which a 2 x 3 and a 3 x 2 grid could look alike.
                Assert.Equal((grid.GetLength(0), grid.GetLength(1)), (back.GetLength(0), back.GetLength(1)));
                Assert.True(grid.Cast<float>().SequenceEqual(back.Cast<float>()), $"{path} changed its samples");
                break;
            case IDictionary map:
                var backMap = (IDictionary)actual;
                // Compares the keys in the order they are enumerated, so pairs that come back in
                // another order fail even if all are present.
                Assert.Equal(map.Keys.Cast<object>(), backMap.Keys.Cast<object>());
                foreach (var key in map.Keys)
                    AssertSameRecord(map[key], backMap[key], $"{path}[{key}]");
                break;
            case IList list:
                var backList = (IList)actual;
                // With equal counts, the index below is valid in both lists. Spare capacity isn't
                // looked at here; the round-trip test catches that by comparing bytes.
                Assert.True(list.Count == backList.Count, $"{path} held {list.Count}, came back with {backList.Count}");
                for (int i = 0; i < list.Count; i++)
                    AssertSameRecord(list[i], backList[i], $"{path}[{i}]");
                break;
            default:
                // Other classes and value records are compared field by field, private ones
                // included. Nothing remembers the objects already visited, so the records must not
                // refer back to themselves, and an object shared by two members is simply compared
                // twice.
                foreach (var f in Members(expected.GetType()))
                    AssertSameRecord(f.GetValue(expected), f.GetValue(actual), $"{path}.{f.Name}");
                break;
        }
    }
}
