/*
 * Turns a serialized message into the game's record objects. Read picks the root builder for the
 * requested type, has NrbfDecoder decode the stream, and lets the builder walk down the records:
 * shared classes and lists go through Shared, while vectors and tree entries are built afresh. One
 * reader serves one message and carries the objects already built, the slots still allowed and the
 * height arrays waiting to be copied. Heightmaps hold an empty grid until FillHeightMaps runs as
 * the last step. Malformed input reaches the caller as a RecordFileException.
 */
using System.Formats.Nrbf;
using Tarnwick.Island.Player;
using Tarnwick.Island.Plot;
using TarnwickServer.Terrain.Gen;

namespace Tarnwick.Island.Storage;

/// <summary>
/// Maps one decoded message onto the game's record classes by class and member name. Library names are
/// ignored, so files written under another library identity read too. Every array's shape is checked
/// against what the game expects before its elements are materialised, and one record read twice gives
/// one object, so sharing in the file is sharing in memory.
/// </summary>
internal sealed class RecordReader
{
    private static readonly PayloadOptions Options = new();

    /// <summary>
    /// The types Read accepts as a root; another type is refused before the stream is touched. Each
    /// entry must return an object of its key type, because Read casts the result to T. The table
    /// is static, so entries that need per-message state get the reader as an argument.
    /// </summary>
    private static readonly Dictionary<Type, Func<RecordReader, SerializationRecord, object>> Roots = new()
    {
        [typeof(Chunk[,])] = (r, root) => r.ChunkGrid(root),
        [typeof(float[,])] = (_, root) => SingleGrid(root),
        [typeof(PlayerInfo)] = (r, root) => r.Root(root, r.PlayerInfo),
        [typeof(ZombieManager)] = (r, root) => r.Root(root, r.ZombieManager),
        [typeof(StorGrover)] = (r, root) => r.Root(root, StorGrover),
        [typeof(StorRealWorld)] = (r, root) => r.Root(root, StorRealWorld),
        [typeof(StorRealEnd)] = (r, root) => r.Root(root, r.StorRealEnd),
        [typeof(TreeInfo)] = (r, root) => r.Root(root, r.TreeInfo),
        [typeof(StorItems)] = (r, root) => r.Root(root, r.StorItems),
        [typeof(StorItem)] = (r, root) => r.Root(root, r.StorItem),
        [typeof(StorItemExtra)] = (r, root) => r.Root(root, r.StorItemExtra),
        [typeof(StorMergeBlocks)] = (r, root) => r.Root(root, r.StorMergeBlocks),
        [typeof(StorMergeBlock)] = (r, root) => r.Root(root, r.StorMergeBlock),
        [typeof(StorZombie)] = (r, root) => r.Root(root, StorZombie),
        [typeof(StorSaveableEntity)] = (r, root) => r.Root(root, StorSaveableEntity),
        [typeof(lstr)] = (r, root) => r.Root(root, Lstr),
        [typeof(Chunk)] = (r, root) => r.Root(root, r.Chunk),
        [typeof(HeightmapData)] = (r, root) => r.Root(root, r.HeightmapData),
    };

    /// <summary>
    /// Finished objects by the id of their record. Ids are only unique within one message, which is
    /// one reason a reader is never reused for a second one.
    /// </summary>
    private readonly Dictionary<SerializationRecordId, object> _built = new();

    /// <summary>List and dictionary slots this message may still declare: what the reader sets aside follows the file's size.</summary>
    private long _slotsLeft;

    /// <summary>
    /// The allowance depends on the message's length, so a reader can only be made after decoding.
    /// </summary>
    private RecordReader(long slots) => _slotsLeft = slots;

    /// <summary>Height arrays whose values are copied out last, once every shape has been accepted.</summary>
    private readonly Dictionary<HeightmapData, ArrayRecord> _heightMaps = new(ReferenceEqualityComparer.Instance);

    /// <summary>Reads one message; stops at its end record, so bytes behind it are never looked at.</summary>
    /// <exception cref="RecordFileException">The message is malformed, or not a <typeparamref name="T"/> of the expected shape.</exception>
    public static T Read<T>(Stream input) where T : class
    {
        // Checked outside the try: asking for an unlisted type is the caller's mistake and must
        // not be reported as a broken file.
        if (!Roots.TryGetValue(typeof(T), out var readRoot))
            throw new ArgumentException($"{typeof(T).FullName} is not a record class");
        try
        {
            // The decoder reads a seekable stream in bulk (three times as fast for a terrain), so only a
            // stream that cannot tell its position is counted on the way through.
            long start = input.CanSeek ? input.Position : 0;
            var counted = input.CanSeek ? null : new CountingStream(input);
            var root = NrbfDecoder.Decode(counted ?? input, Options, leaveOpen: true);
            // The length of this message alone: if it starts at position 100 and the decoder stops
            // at 5100, the length is 5000, whatever else the stream holds.
            long length = counted?.BytesRead ?? input.Position - start;
            // One slot for each byte of the message, on top of a fixed allowance that lets small
            // messages carry some spare list capacity.
            var reader = new RecordReader(RecordSchema.FreeSlots + length);
            var result = (T)readRoot(reader, root);
            // Must come before the return, or the heightmaps would leave here with the empty
            // placeholder grid.
            reader.FillHeightMaps();
            return result;
        }
        catch (Exception e) when (e is not RecordFileException and not OutOfMemoryException)
        {
            // Missing members, wrong member types, stream errors and failures inside the parallel
            // copy all end up here, so callers have one exception to handle. The cause is kept as
            // the inner exception.
            throw new RecordFileException($"not a readable {typeof(T).Name} record: {e.Message}", e);
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers can write it behind ?? and the
    /// compiler sees that the path ends.
    /// </summary>
    private static RecordFileException Broken(string why) => new(why);

    // ---- sharing and class checks -----------------------------------------------------------

    private T Root<T>(SerializationRecord root, Func<ClassRecord, T> build) where T : class =>
        Shared(root as ClassRecord ?? throw Broken($"the root is a {root.RecordType}, not a class record"), build)!;

    /// <summary>The object for a reference record: built once per record, checked against its class first.</summary>
    private T? Shared<T>(SerializationRecord? record, Func<ClassRecord, T> build) where T : class
    {
        // A null reference stays null, and the caller decides what that means: an empty
        // collection, a null member or a broken file.
        if (record is null)
            return null;
        // The class is checked before the lookup, so a record reached again under a different
        // expected class is refused here and does not fail in the cast below.
        var c = Expect(record, typeof(T));
        if (_built.TryGetValue(c.Id, out var done))
            return (T)done;
        var value = build(c);
        _built.Add(c.Id, value);
        return value;
    }

    /// <summary>
    /// Compares the full type name, namespace included. Renaming or moving a record class therefore
    /// makes existing files unreadable unless the match is adapted. Values that are not shared,
    /// such as vectors, tree pairs and enums, call this directly.
    /// </summary>
    private static ClassRecord Expect(SerializationRecord record, Type type)
    {
        if (record is not ClassRecord c || !c.TypeNameMatches(type))
            throw Broken($"expected a {type.Name} record, found {record.RecordType} {record.TypeName.FullName}");
        return c;
    }

    /// <summary>
    /// A vector is a value, so it is copied for each owner and never enters the table of built
    /// objects. A null member gives (0, 0, 0), while a member that is absent altogether makes the
    /// getter throw.
    /// </summary>
    private static Vector3s Vector(ClassRecord owner, string member)
    {
        var v = owner.GetClassRecord(member);
        if (v is null)
            return default;
        Expect(v, typeof(Vector3s));
        return new Vector3s(v.GetSingle("x"), v.GetSingle("y"), v.GetSingle("z"));
    }

    /// <summary>Takes <paramref name="slots"/> from the message's allowance, before anything of that size is set aside.</summary>
    private void Reserve(int slots, string what)
    {
        // All collections of a message draw on one allowance. With 1000 slots left, a list of 600
        // leaves 400 and a second list of 600 is refused, even if each is within the limit for a
        // single collection.
        if (slots > RecordSchema.MaxCollectionLength || slots > _slotsLeft)
            throw Broken($"{what} declares {slots} slots, more than a message of its size can hold");
        _slotsLeft -= slots;
    }

    /// <summary>A one-dimensional array of records whose length has been reserved.</summary>
    private static SerializationRecord?[] Slots(ArrayRecord? array, string what)
    {
        // A null array is refused as well, so callers that allow one must deal with it first.
        // GetArray sets aside the full length, which is why Reserve has to come before this call.
        if (array is not SZArrayRecord<SerializationRecord> slots)
            throw Broken($"{what} is not an array of records");
        return slots.GetArray();
    }

    /// <summary>
    /// The list itself is shared too: two owners that refer to one list record get the same List. A
    /// null member becomes a new empty list.
    /// </summary>
    private List<T> List<T>(ClassRecord owner, string member, Func<ClassRecord, T> element) where T : class =>
        Shared(owner.GetClassRecord(member), r => BuildList(r, element)) ?? new List<T>();

    private List<T> BuildList<T>(ClassRecord r, Func<ClassRecord, T> element) where T : class
    {
        // A stored list is a count and a backing array that may be longer. With _size 3 and four
        // slots in _items, four slots are reserved, the list gets capacity 4, and the last slot is
        // never read.
        int size = r.GetInt32("_size");
        var array = r.GetArrayRecord("_items");
        // No array at all is accepted and counts as capacity 0; only an array of the wrong kind is
        // refused.
        if (array is not null and not SZArrayRecord<SerializationRecord>)
            throw Broken("a list's item array is not an array of records");
        int capacity = (array as SZArrayRecord<SerializationRecord>)?.Length ?? 0;
        // The capacity comes back too (a later save writes the same array length), so it is bounded first.
        Reserve(capacity, "a list");
        if (size < 0 || size > capacity)
            throw Broken($"a list of {size} in an array of {capacity}");
        var list = new List<T>(capacity);
        // Has to return before Slots, which would refuse the missing array of an empty list.
        if (size == 0)
            return list;
        // Elements go through Shared, so an item that sits in two slots or two lists stays one
        // object.
        var slots = Slots(array, "a list's item array");
        for (int i = 0; i < size; i++)
            list.Add(Shared(slots[i], element)!);
        return list;
    }

    // ---- terrain ----------------------------------------------------------------------------

    private Chunk[,] ChunkGrid(SerializationRecord root)
    {
        const int n = RecordSchema.ChunkGridSize;
        // The rank is tested before the lengths are, because Lengths[1] only exists with two
        // dimensions.
        if (root is not ArrayRecord grid || grid.Rank != 2 || !grid.TypeNameMatches(typeof(Chunk[,])))
            throw Broken($"the root is {root.RecordType} {root.TypeName.FullName}, not a chunk grid");
        if (grid.Lengths[0] != n || grid.Lengths[1] != n)
            throw Broken($"a chunk grid of {grid.Lengths[0]} x {grid.Lengths[1]}");
        // The cells of this array are still records, not chunks; each is built in the loop below.
        var cells = grid.GetArray(typeof(Chunk[,]));
        var chunks = new Chunk[n, n];
        // Zero means that no chunk has been seen yet. It can't be mistaken for a real value, since
        // Chunk refuses resolutions below 2.
        int resolution = 0;
        for (int i = 0; i < n; i++)
        {
            for (int j = 0; j < n; j++)
            {
                // A chunk record placed in two cells comes back as the same object, and the
                // position check then refuses the second cell.
                var chunk = Shared(cells.GetValue(i, j) as SerializationRecord, Chunk)
                    ?? throw Broken($"chunk [{i}, {j}] is missing");
                // Cell [i, j] holds the chunk at column i, row j; anything else would tear the seams.
                if (chunk.X != i || chunk.Z != j)
                    throw Broken($"cell [{i}, {j}] holds chunk ({chunk.X}, {chunk.Z})");
                // Neighbours share their edge samples, which only works at one resolution.
                if (resolution != 0 && chunk.HeightMapResolution != resolution)
                    throw Broken("the chunks' resolutions differ");
                resolution = chunk.HeightMapResolution;
                chunks[i, j] = chunk;
            }
        }
        return chunks;
    }

    private Chunk Chunk(ClassRecord c)
    {
        // Accepts 2 up to and including MaxGridSide; a grid needs at least two samples a side to
        // span any distance.
        int resolution = c.GetInt32("HeightMapResolution");
        if (resolution < 2 || resolution > RecordSchema.MaxGridSide)
            throw Broken($"a heightmap resolution of {resolution}");
        var heights = Shared(c.GetClassRecord("Heights"), HeightmapData) ?? throw Broken("a chunk without heights");
        // The shape comes from the array record because the heights object still holds the empty
        // grid. The lookup can't miss: HeightmapData registers each object it builds, and Shared
        // only hands out those.
        var shape = _heightMaps[heights].Lengths;
        if (shape[0] != resolution || shape[1] != resolution)
            throw Broken($"a {shape[0]} x {shape[1]} heightmap in a chunk of resolution {resolution}");
        // The position is taken as read. Only ChunkGrid compares it with a cell, so a chunk read
        // as a root may carry any X and Z.
        return new Chunk(c.GetInt32("X"), c.GetInt32("Z"), heights, c.GetBoolean("_isfinal"),
            c.GetSingle("ChunkRealSize"), resolution);
    }

    /// <summary>
    /// Checks the shape now and leaves the values for later, so a file that proves broken further
    /// on costs no copying of heights.
    /// </summary>
    private HeightmapData HeightmapData(ClassRecord c)
    {
        var map = c.GetArrayRecord("HeightMap") ?? throw Broken("a heightmap without heights");
        CheckSingleGrid(map);
        var heights = new HeightmapData(EmptyGrid, c.GetBoolean("ReadOnly"));
        _heightMaps.Add(heights, map);
        return heights;
    }

    /// <summary>
    /// One placeholder for all heightmaps awaiting their values. It is replaced, not written to, so
    /// sharing it does no harm.
    /// </summary>
    private static readonly float[,] EmptyGrid = new float[0, 0];

    /// <summary>
    /// Both sides may equal MaxGridSide but not exceed it. The test runs on the declared lengths,
    /// before any array of that size is created.
    /// </summary>
    private static void CheckSingleGrid(SerializationRecord record)
    {
        if (record is not ArrayRecord a || a.Rank != 2 || !a.TypeNameMatches(typeof(float[,])))
            throw Broken($"{record.RecordType} {record.TypeName.FullName} is not a grid of floats");
        if (a.Lengths[0] > RecordSchema.MaxGridSide || a.Lengths[1] > RecordSchema.MaxGridSide)
            throw Broken($"a {a.Lengths[0]} x {a.Lengths[1]} grid of floats");
    }

    /// <summary>
    /// A bare grid has no references to share and no slots to reserve, so it needs no reader and
    /// its values are copied at once.
    /// </summary>
    private static float[,] SingleGrid(SerializationRecord root)
    {
        CheckSingleGrid(root);
        return (float[,])((ArrayRecord)root).GetArray(typeof(float[,]));
    }

    /// <summary>
    /// The decoder copies a rectangular array out one boxed element at a time (about 20 ms for a
    /// 1025 x 1025 map), so the nine maps of an island are copied side by side.
    /// </summary>
    private void FillHeightMaps()
    {
        // Messages without terrain, such as a player record, have nothing to fill.
        if (_heightMaps.Count == 0)
            return;
        // Heightmap records that share one array record share the array too.
        var arrays = _heightMaps.Values.Distinct(ReferenceEqualityComparer.Instance).Cast<ArrayRecord>().ToArray();
        // Each iteration writes only the element at its own index, so the parallel loop needs no
        // lock, and values[i] always belongs to arrays[i].
        var values = new float[arrays.Length][,];
        if (arrays.Length == 1)
            values[0] = (float[,])arrays[0].GetArray(typeof(float[,]));
        else
            Parallel.For(0, arrays.Length, i => values[i] = (float[,])arrays[i].GetArray(typeof(float[,])));
        // Leads from an array record back to its copied values. Add can't meet a duplicate key,
        // since the records were made distinct by the same reference comparison.
        var byRecord = new Dictionary<ArrayRecord, float[,]>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < arrays.Length; i++)
            byRecord.Add(arrays[i], values[i]);
        foreach (var (heights, array) in _heightMaps)
            heights.HeightMap = byRecord[array];
    }

    // ---- player -----------------------------------------------------------------------------

    private PlayerInfo PlayerInfo(ClassRecord c) => new()
    {
        Trees = Shared(c.GetClassRecord("Trees"), TreeInfo),
        Items = Shared(c.GetClassRecord("Items"), StorItems),
        EXP = c.GetInt64("EXP"),
        Position = Vector(c, "Position"),
        Rotation = Vector(c, "Rotation"),
        Weather = c.GetInt32("Weather"),
        Time = c.GetSingle("Time"),
        HP = c.GetSingle("HP"),
        firstClosedItemManager = c.GetBoolean("firstClosedItemManager"),
        plot1Killed = c.GetInt32("plot1Killed"),
        plot2Killed = c.GetInt32("plot2Killed"),
        plot3Killed = c.GetInt32("plot3Killed"),
    };

    /// <summary>
    /// The strings in this and the other builders are member names as the file stores them.
    /// Renaming a C# member must leave its string alone, or existing files stop reading.
    /// </summary>
    private TreeInfo TreeInfo(ClassRecord c) => new()
    {
        Trees = Shared(c.GetClassRecord("Trees"), TreeDictionary) ?? new Dictionary<int, TreeData>(),
        currentid = c.GetInt32("currentid"),
    };

    private Dictionary<int, TreeData> TreeDictionary(ClassRecord c)
    {
        // A dictionary that was never added to has no pair array at all.
        if (!c.HasMember("KeyValuePairs") || c.GetArrayRecord("KeyValuePairs") is not { } array)
            return new Dictionary<int, TreeData>();
        // An array of another kind counts as 0 here and is refused by Slots on the next step.
        Reserve((array as SZArrayRecord<SerializationRecord>)?.Length ?? 0, "the tree pairs");
        var pairs = Slots(array, "the tree pairs");
        var trees = new Dictionary<int, TreeData>(pairs.Length);
        foreach (var slot in pairs)
        {
            // Unlike a list's spare slots, each slot of this array must hold a pair. Pairs and
            // their tree data bypass Shared, so each id gets a TreeData of its own.
            var pair = Expect(slot ?? throw Broken("an empty tree slot"), typeof(KeyValuePair<int, TreeData>));
            var tree = pair.GetClassRecord("value") ?? throw Broken("a tree without data");
            // TryAdd makes a repeated id an error: with two pairs of key 7, the second is refused
            // and does not replace the first.
            if (!trees.TryAdd(pair.GetInt32("key"), TreeData(Expect(tree, typeof(TreeData)))))
                throw Broken("two trees with one id");
        }
        return trees;
    }

    private static TreeData TreeData(ClassRecord c) => new()
    {
        Type = c.GetInt32("Type"),
        Position = Vector(c, "Position"),
        Scale = Vector(c, "Scale"),
        Rotation = Vector(c, "Rotation"),
    };

    /// <summary>
    /// A missing item list or merge block becomes an empty one, so code using the result need not
    /// test these two for null.
    /// </summary>
    private StorItems StorItems(ClassRecord c) => new()
    {
        Items = List(c, "Items", StorItem),
        MergeBlocks = Shared(c.GetClassRecord("MergeBlocks"), StorMergeBlocks) ?? new StorMergeBlocks(),
        EquipItemId = c.GetInt32("EquipItemId"),
        LastAddId = c.GetInt32("LastAddId"),
    };

    /// <summary>
    /// ItemExtra may stay null, which keeps an item without extra data distinct from one whose
    /// extra data are all zero.
    /// </summary>
    private StorItem StorItem(ClassRecord c) => new()
    {
        ItemType = c.GetInt32("ItemType"),
        ItemId = c.GetInt32("ItemId"),
        StackedCount = c.GetInt32("StackedCount"),
        IsDisposed = c.GetBoolean("IsDisposed"),
        ItemExtra = Shared(c.GetClassRecord("ItemExtra"), StorItemExtra),
    };

    private StorItemExtra StorItemExtra(ClassRecord c) => new()
    {
        Level = c.GetInt32("Level"),
        SpecDescription = Shared(c.GetClassRecord("SpecDescription"), Lstr),
    };

    /// <summary>
    /// Only the key is stored, so the object is rebuilt through its constructor.
    /// </summary>
    private static lstr Lstr(ClassRecord c) => new(c.GetString("_key"));

    private StorMergeBlocks StorMergeBlocks(ClassRecord c) => new()
    {
        Blocks = List(c, "Blocks", StorMergeBlock),
    };

    private StorMergeBlock StorMergeBlock(ClassRecord c) => new()
    {
        Type = c.GetInt32("Type"),
        Level = c.GetInt32("Level"),
        Count = c.GetInt32("Count"),
        SpecDesc = Shared(c.GetClassRecord("SpecDesc"), Lstr),
    };

    // ---- creatures and chapters -------------------------------------------------------------

    private ZombieManager ZombieManager(ClassRecord c) => new()
    {
        zombies = List(c, "zombies", StorZombie),
        inited = c.GetBoolean("inited"),
    };

    /// <summary>
    /// Static, like the other builders that use no per-message state; it can still be passed to
    /// List as the element builder.
    /// </summary>
    private static StorZombie StorZombie(ClassRecord c) => new()
    {
        position = Vector(c, "position"),
        eulerAngle = Vector(c, "eulerAngle"),
        didZombieFollowPlayer = c.GetBoolean("didZombieFollowPlayer"),
        health = c.GetSingle("health"),
        maxHealth = c.GetSingle("maxHealth"),
    };

    private static StorGrover StorGrover(ClassRecord c) => new()
    {
        position = Vector(c, "position"),
        plot = c.GetString("plot"),
        startPlot = c.GetBoolean("startPlot"),
        message = c.GetInt32("message"),
        didPlayerSaysHeIsGod = c.GetBoolean("didPlayerSaysHeIsGod"),
        didPlayerCutOneTree = c.GetBoolean("didPlayerCutOneTree"),
    };

    private static StorRealWorld StorRealWorld(ClassRecord c) => new()
    {
        revivalCost = c.GetInt32("revivalCost"),
    };

    private StorRealEnd StorRealEnd(ClassRecord c) => new()
    {
        saveablezombies = List(c, "saveablezombies", StorSaveableEntity),
        isfinal = c.GetBoolean("isfinal"),
    };

    private static StorSaveableEntity StorSaveableEntity(ClassRecord c)
    {
        // The type has no fallback, so an entity without one fails the whole read.
        var type = c.GetClassRecord("Type") ?? throw Broken("an entity without a type");
        // An enum is stored as a class record whose one member, value__, holds the number. The
        // cast takes that number as it is.
        return new StorSaveableEntity
        {
            needdel = c.GetBoolean("needdel"),
            position = Vector(c, "position"),
            eulerAngle = Vector(c, "eulerAngle"),
            Type = (StorSaveableEntity.EntityType)Expect(type, typeof(StorSaveableEntity.EntityType)).GetInt32("value__"),
        };
    }

    /// <summary>Passes reads through and counts them: the length of the message once it is decoded.</summary>
    private sealed class CountingStream(Stream inner) : Stream
    {
        /// <summary>
        /// Equals the message's length only once decoding has finished, and only if each way of
        /// reading adds to it exactly once.
        /// </summary>
        public long BytesRead { get; private set; }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();

        /// <summary>
        /// Throws because the wrapped stream may not know its position; BytesRead is the figure to
        /// use.
        /// </summary>
        public override long Position
        {
            get => throw new NotSupportedException();
            set => throw new NotSupportedException();
        }

        /// <summary>
        /// All three read methods go straight to the inner stream and not through one another, so
        /// no byte is counted twice.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count) => Counted(inner.Read(buffer, offset, count));

        public override int Read(Span<byte> buffer) => Counted(inner.Read(buffer));

        public override int ReadByte()
        {
            // The end of the stream is reported as -1, which must not count as a byte.
            int b = inner.ReadByte();
            if (b >= 0)
                BytesRead++;
            return b;
        }

        /// <summary>
        /// Adds what was really delivered, not what was asked for: a request for 4096 that yields
        /// 100 adds 100, and the 0 at the end adds nothing.
        /// </summary>
        private int Counted(int n)
        {
            BytesRead += n;
            return n;
        }

        /// <summary>
        /// Nothing is ever written through this wrapper, so there is nothing to flush.
        /// </summary>
        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
