/*
 * Checks that what the codec writes it also reads back unchanged. The theory sends each row of
 * RecordTables through Encode and Decode, compares the records and encodes again to compare bytes.
 * Two tests guard that theory: one shows that the rows can expose a lost or swapped member, the
 * other holds RecordSchema against the fields the types declare. The rest pin down cases with
 * exact values, such as shared objects, absent members, emptied collections and array shapes.
 */
using Tarnwick.Island.Player;
using Tarnwick.Island.Plot;
using Tarnwick.Island.Storage;
using TarnwickServer.Terrain.Gen;
using static Tarnwick.Game.Tests.Storage.RecordFixtures;

namespace Tarnwick.Game.Tests.Storage;

public class RecordRoundTripTests
{
    /// <summary>
    /// Gives a type name and a row number instead of the record itself; the theory looks the record
    /// up again, so both sides must use the same table.
    /// </summary>
    public static TheoryData<string, int> TableRows()
    {
        var data = new TheoryData<string, int>();
        foreach (var (type, rows) in RecordTables.Rows)
        {
            // Value records are no file's root: they come back inside their owners' rows.
            if (type.IsValueType)
                continue;
            // The rows are built here only to be counted.
            for (int row = 0; row < rows().Length; row++)
                data.Add(type.Name, row);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(TableRows))]
    public void Every_member_of_every_saved_class_comes_back(string type, int row)
    {
        // Single needs simple class names to be unique within the tables, since the name is the
        // only key carried over.
        var saved = RecordTables.Rows.Single(t => t.Key.Name == type).Value()[row];
        // The class is known only at run time, so the generic method is closed over it by
        // reflection. Encode and Decode accept classes only, which is why the value records were
        // left out of the rows.
        var bytes = (byte[])Generic(nameof(Encode), saved.GetType()).Invoke(null, [saved])!;
        var read = Generic(nameof(Decode), saved.GetType()).Invoke(null, [bytes])!;

        RecordTables.AssertSameRecord(saved, read, type);
        // Nothing the next save writes is lost either: list room, pair order, sharing.
        Assert.Equal(bytes, (byte[])Generic(nameof(Encode), saved.GetType()).Invoke(null, [read])!);

        // The lookup goes by name alone, so a second public overload of Encode or Decode would
        // make it ambiguous and throw.
        static System.Reflection.MethodInfo Generic(string name, Type type) =>
            typeof(RecordFixtures).GetMethod(name)!.MakeGenericMethod(type);
    }

    [Fact]
    public void The_tables_tell_every_member_apart_and_from_a_fresh_record()
    {
        foreach (var (type, make) in RecordTables.Rows)
        {
            // Leaves walks the members in declaration order, so index m means the same member in
            // each row and in the fresh record.
            var rows = make().Select(r => RecordTables.Leaves(r).ToArray()).ToArray();
            var fresh = RecordTables.Leaves(RecordTables.Fresh(type)).ToArray();
            var scalar = typeof(IConvertible);
            for (int m = 0; m < fresh.Length; m++)
            {
                var (path, memberType, start) = fresh[m];
                // Strings count as simple too, because string implements IConvertible. Other
                // references and collections are only asked whether some row fills them.
                bool simple = scalar.IsAssignableFrom(memberType) || memberType.IsEnum;
                Assert.True(rows.Any(r => simple ? !Equals(r[m].Value, start) : RecordTables.HoldsSomething(r[m].Value)),
                    $"{type.Name}.{path} never differs from a fresh record's");
                if (!simple)
                    continue;
                // Starting at m + 1 compares each pair once. One differing row is enough:
                // StorGrover's three bools are told apart by three rows, each setting a different
                // one to true.
                for (int other = m + 1; other < fresh.Length; other++)
                {
                    if (fresh[other].Type != memberType)
                        continue;
                    Assert.True(rows.Any(r => !Equals(r[m].Value, r[other].Value)),
                        $"{type.Name}.{path} and {fresh[other].Path} hold the same value in every row");
                }
            }
        }
    }

    [Fact]
    public void The_schema_lists_each_class_members_as_the_type_declares_them()
    {
        var classes = new (Type Type, ClassLayout Layout)[]
        {
            (typeof(PlayerInfo), RecordSchema.PlayerInfo), (typeof(Vector3s), RecordSchema.Vector3s),
            (typeof(TreeInfo), RecordSchema.TreeInfo), (typeof(TreeData), RecordSchema.TreeData),
            (typeof(StorItems), RecordSchema.StorItems), (typeof(StorItem), RecordSchema.StorItem),
            (typeof(StorItemExtra), RecordSchema.StorItemExtra), (typeof(lstr), RecordSchema.Lstr),
            (typeof(StorMergeBlocks), RecordSchema.StorMergeBlocks), (typeof(StorMergeBlock), RecordSchema.StorMergeBlock),
            (typeof(Chunk), RecordSchema.Chunk), (typeof(HeightmapData), RecordSchema.HeightmapData),
            (typeof(ZombieManager), RecordSchema.ZombieManager), (typeof(StorZombie), RecordSchema.StorZombie),
            (typeof(StorGrover), RecordSchema.StorGrover), (typeof(StorRealWorld), RecordSchema.StorRealWorld),
            (typeof(StorRealEnd), RecordSchema.StorRealEnd), (typeof(StorSaveableEntity), RecordSchema.StorSaveableEntity),
            (typeof(StorSaveableEntity.EntityType), RecordSchema.EntityType),
        };
        foreach (var (type, layout) in classes)
        {
            // The name must match the type's full name, namespace included, not just its short
            // name.
            Assert.Equal(type.FullName, layout.Name);
            var declared = RecordTables.Members(type).Select(f => (f.Name, Expected(f.FieldType)));
            var listed = layout.Members.Select(m => (m.Name, (m.Kind, m.Primitive, m.TypeName)));
            // Both sequences are compared in order, so a schema that lists the right members in
            // another order fails as well. An enumeration has a single instance field, its
            // underlying int, and goes through the same comparison.
            Assert.Equal(declared, listed);
            // Vector3s and the enumeration have no table of their own; their values are covered
            // inside the rows of the classes that hold them.
            if (!type.IsEnum && type != typeof(Vector3s))
                Assert.True(RecordTables.Rows.ContainsKey(type), $"{type.Name} has no table of rows");
        }

        // Maps a field's C# type to the kind, primitive code and type name the schema should list.
        // The last arm takes whatever is left as a class of the game, so a field of a new
        // primitive type needs an arm of its own above it.
        static (BinaryKind, PrimitiveCode, string?) Expected(Type t) => t switch
        {
            _ when t == typeof(int) => (BinaryKind.Primitive, PrimitiveCode.Int32, null),
            _ when t == typeof(long) => (BinaryKind.Primitive, PrimitiveCode.Int64, null),
            _ when t == typeof(float) => (BinaryKind.Primitive, PrimitiveCode.Single, null),
            _ when t == typeof(bool) => (BinaryKind.Primitive, PrimitiveCode.Boolean, null),
            _ when t == typeof(string) => (BinaryKind.String, 0, null),
            _ when t == typeof(float[,]) => (BinaryKind.SystemClass, 0, "System.Single[,]"),
            _ when t == typeof(Dictionary<int, TreeData>) => (BinaryKind.SystemClass, 0, RecordSchema.TreeDictionaryName),
            { IsGenericType: true } when t.GetGenericTypeDefinition() == typeof(List<>) =>
                (BinaryKind.SystemClass, 0, RecordSchema.ListOf(t.GetGenericArguments()[0].FullName!)),
            _ => (BinaryKind.Class, 0, t.FullName),
        };
    }

    [Fact]
    public void A_key_shared_by_an_item_and_a_merge_block_stays_one_object()
    {
        var read = RoundTrip(FullPlayer());

        // Item 3 and the first merge block were given the same lstr object. A comparison of texts
        // alone would pass with two copies, so identity is checked, with item 9 as the counterpart
        // that has its own key.
        var fromItem = read.Items!.Items[3].ItemExtra!.SpecDescription;
        Assert.Same(fromItem, read.Items.MergeBlocks.Blocks[0].SpecDesc);
        Assert.NotSame(fromItem, read.Items.Items[9].ItemExtra!.SpecDescription);
    }

    [Fact]
    public void Absent_members_come_back_absent()
    {
        var fresh = RoundTrip(new PlayerInfo());
        Assert.Null(fresh.Trees);
        Assert.Null(fresh.Items);
        // These are the values a new PlayerInfo starts with, so they must survive the file and not
        // come back as zero.
        Assert.Equal((11.8f, 80f), (fresh.Time, fresh.HP));

        var read = RoundTrip(FullPlayer());
        // Two kinds of absence must stay apart: item 1 has no extra at all, while item 6 has an
        // extra and a key object whose text is null.
        Assert.Null(read.Items!.Items[1].ItemExtra);
        Assert.NotNull(read.Items.Items[6].ItemExtra!.SpecDescription);
        Assert.Null(read.Items.Items[6].ItemExtra!.SpecDescription!.NameString);

        Assert.Null(RoundTrip(new StorGrover()).plot);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(17)]
    [InlineData(300)]
    public void Lists_keep_their_order_and_length(int count)
    {
        // A list grows its array by doubling from 4, so the counts cover no array, a full one (4
        // of 4) and spare slots (17 of 32, 300 of 512).
        var zombies = new ZombieManager { inited = true };
        for (int i = 0; i < count; i++)
            zombies.zombies.Add(new StorZombie { health = i, maxHealth = 100, position = new Vector3s(i, 0, -i), didZombieFollowPlayer = i % 2 == 0 });

        var read = RoundTrip(zombies);

        Assert.True(read.inited);
        Assert.Equal(Enumerable.Range(0, count).Select(i => (float)i), read.zombies.Select(z => z.health));
        Assert.Equal(zombies.zombies.Select(z => (z.position, z.didZombieFollowPlayer)), read.zombies.Select(z => (z.position, z.didZombieFollowPlayer)));
    }

    [Fact]
    public void Trees_after_removals_keep_their_ids_and_the_counter()
    {
        var read = RoundTrip(FullPlayer()).Trees!;

        // Six trees took the ids 0 to 5 and left the counter at 6; removing 1 and 4 must neither
        // renumber the others nor lower it.
        Assert.Equal(6, read.currentid);
        Assert.Equal(new[] { 0, 2, 3, 5 }, read.Trees.Keys.OrderBy(k => k));
        var tree = read.Trees[5];
        // Tree 5 follows from the fixture's formulas: type 5 % 3 = 2, x 5 * 10.5 = 52.5 and a turn
        // of 5 * 30 = 150.
        Assert.Equal((2, new Vector3s(52.5f, 2, -5), new Vector3s(1.25f, 1.25f, 1.25f), new Vector3s(0, 150, 0)),
            (tree.Type, tree.Position, tree.Scale, tree.Rotation));

        // A tree added after reading gets a new id: removed ids never come back.
        Assert.False(read.Trees.ContainsKey(read.currentid));
    }

    [Fact]
    public void Empty_tree_dictionaries_read_back_empty_whether_or_not_they_ever_held_a_tree()
    {
        // A dictionary keeps its storage after its last entry is removed, so these two differ in
        // memory although both count zero.
        var never = new TreeInfo();
        var emptied = new TreeInfo { currentid = 1 };
        emptied.Trees.Add(0, default);
        emptied.Trees.Remove(0);

        Assert.Empty(RoundTrip(never).Trees);
        var read = RoundTrip(emptied);
        Assert.Empty(read.Trees);
        Assert.Equal(1, read.currentid);
    }

    [Fact]
    public void Chunk_grid_keeps_every_sample_and_chunk_field()
    {
        var read = RoundTrip(SmallChunks());

        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                var c = read[i, j];
                Assert.Equal((i, j, 2000f, 9), (c.X, c.Z, c.ChunkRealSize, c.HeightMapResolution));
                // Only chunk [2, 1] is final, so both values of the flag occur in the grid.
                Assert.Equal(i == 2 && j == 1, c._isfinal);
                Assert.Equal(c._isfinal, c.Heights.ReadOnly);
                Assert.Equal(new[] { 9, 9 }, new[] { c.Heights.HeightMap.GetLength(0), c.Heights.HeightMap.GetLength(1) });
                // Row 7, column 2 would give another value if rows and columns were swapped; [8,
                // 8] is the last sample.
                Assert.Equal(Sample(i, j, 7, 2), c.Heights.HeightMap[7, 2]);
                Assert.Equal(Sample(i, j, 8, 8), c.Heights.HeightMap[8, 8]);
            }
        }
    }

    [Fact]
    public void Heightmaps_and_sample_arrays_shared_in_memory_are_shared_after_reading()
    {
        var chunks = SmallChunks();
        // Two levels of sharing: the first pair shares the whole heightmap object, the second has
        // separate heightmaps over one sample array.
        chunks[0, 1].Heights = chunks[0, 0].Heights;
        chunks[2, 2].Heights.HeightMap = chunks[1, 1].Heights.HeightMap;

        var read = RoundTrip(chunks);

        Assert.Same(read[0, 0].Heights, read[0, 1].Heights);
        Assert.NotSame(read[1, 1].Heights, read[2, 2].Heights);
        Assert.Same(read[1, 1].Heights.HeightMap, read[2, 2].Heights.HeightMap);
        Assert.NotSame(read[1, 0].Heights.HeightMap, read[1, 1].Heights.HeightMap);
    }

    [Fact]
    public void A_bare_float_grid_is_a_record_file_too()
    {
        // The sides differ so that swapped lengths would show. The rule that a heightmap is square
        // belongs to chunks and does not apply to a bare grid.
        var map = new float[5, 3];
        map[4, 2] = 0.75f;
        map[1, 0] = float.NaN;
        var read = RoundTrip(map);
        Assert.Equal(new[] { 5, 3 }, new[] { read.GetLength(0), read.GetLength(1) });
        Assert.Equal(0.75f, read[4, 2]);
        Assert.True(float.IsNaN(read[1, 0]));
    }

    [Fact]
    public void Vectors_convert_member_for_member_and_print_in_brackets()
    {
        // Both assignments use implicit conversions, one in each direction.
        Vector3s v = new System.Numerics.Vector3(1, -2.5f, 3);
        System.Numerics.Vector3 back = v;
        Assert.Equal(new System.Numerics.Vector3(1, -2.5f, 3), back);
        Assert.Equal("[1, -2.5, 3]", v.ToString());
    }
}
