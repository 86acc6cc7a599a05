using Tarnwick.Island.Player;
using Tarnwick.Island.Plot;
using TarnwickServer.Terrain.Gen;

namespace Tarnwick.Island.Storage;

/// <summary>How a member or an array element is typed in a class record.</summary>
internal enum BinaryKind : byte
{
    Primitive = 0,
    String = 1,
    SystemClass = 3,
    Class = 4,
}

/// <summary>The primitive type codes our records use.</summary>
internal enum PrimitiveCode : byte
{
    Boolean = 1,
    Int32 = 8,
    Int64 = 9,
    Single = 11,
}

/// <summary>
/// One member of a class record: its name, its declared type, how the writer reads its value from the
/// object (<see cref="Get"/>) and how the reader puts it back (<see cref="Set"/>). A member that is a
/// value record (a vector, an enumeration) names the layout it is written with in place
/// (<see cref="Inline"/>); the collections' own members carry neither, as the codec lays those out itself.
/// </summary>
internal readonly record struct MemberLayout(string Name, BinaryKind Kind, PrimitiveCode Primitive, string? TypeName)
{
    public Func<object, object?>? Get { get; init; }
    public Action<object, object?>? Set { get; init; }
    public ClassLayout? Inline { get; init; }

    /// <summary>A value record that must be there: a file without it is broken rather than read as the default.</summary>
    public bool Required { get; init; }

    public static MemberLayout Int32(string name) => new(name, BinaryKind.Primitive, PrimitiveCode.Int32, null);
    public static MemberLayout Int64(string name) => new(name, BinaryKind.Primitive, PrimitiveCode.Int64, null);
    public static MemberLayout Single(string name) => new(name, BinaryKind.Primitive, PrimitiveCode.Single, null);
    public static MemberLayout Boolean(string name) => new(name, BinaryKind.Primitive, PrimitiveCode.Boolean, null);
    public static MemberLayout String(string name) => new(name, BinaryKind.String, 0, null);
    public static MemberLayout Class(string name, string typeName) => new(name, BinaryKind.Class, 0, typeName);
    public static MemberLayout System(string name, string typeName) => new(name, BinaryKind.SystemClass, 0, typeName);

    // A member of a value record (a vector's x) has no setter: the record is made from its values at once.
    public static MemberLayout Int32<T>(string name, Func<T, int> get, Action<T, int>? set = null) =>
        Int32(name) with { Get = o => get((T)o), Set = set is null ? null : (o, v) => set((T)o, (int)v!) };

    public static MemberLayout Int64<T>(string name, Func<T, long> get, Action<T, long>? set = null) =>
        Int64(name) with { Get = o => get((T)o), Set = set is null ? null : (o, v) => set((T)o, (long)v!) };

    public static MemberLayout Single<T>(string name, Func<T, float> get, Action<T, float>? set = null) =>
        Single(name) with { Get = o => get((T)o), Set = set is null ? null : (o, v) => set((T)o, (float)v!) };

    public static MemberLayout Boolean<T>(string name, Func<T, bool> get, Action<T, bool>? set = null) =>
        Boolean(name) with { Get = o => get((T)o), Set = set is null ? null : (o, v) => set((T)o, (bool)v!) };

    public static MemberLayout String<T>(string name, Func<T, string?> get, Action<T, string?>? set = null) =>
        String(name) with { Get = o => get((T)o), Set = set is null ? null : (o, v) => set((T)o, (string?)v) };

    /// <summary>A member holding another record by reference: its record follows later in the file.</summary>
    public static MemberLayout Class<T>(string name, string typeName, Func<T, object?> get, Action<T, object?>? set = null) =>
        Class(name, typeName) with { Get = o => get((T)o), Set = set is null ? null : (o, v) => set((T)o, v) };

    /// <summary>A member holding one of the platform's collections by reference.</summary>
    public static MemberLayout System<T>(string name, string typeName, Func<T, object?> get, Action<T, object?>? set = null) =>
        System(name, typeName) with { Get = o => get((T)o), Set = set is null ? null : (o, v) => set((T)o, v) };

    /// <summary>A value record written in place with <paramref name="layout"/>.</summary>
    public static MemberLayout Value<T>(string name, ClassLayout layout, Func<T, object> get, Action<T, object?>? set = null) =>
        Class(name, layout.Name) with { Get = o => get((T)o), Inline = layout, Set = set is null ? null : (o, v) => set((T)o, v) };
}

/// <summary>
/// The metadata of one class as it goes into its first class record. System classes (the platform's
/// list, dictionary and comparer) carry no library of their own.
/// </summary>
internal sealed class ClassLayout
{
    public string Name { get; }
    public bool IsSystem { get; }
    public MemberLayout[] Members { get; }

    /// <summary>The C# type the record is read into, whose name the reader checks the record's against.</summary>
    public Type? Type { get; init; }

    /// <summary>A class record the reader fills member by member: a fresh object of <see cref="Type"/>.</summary>
    public Func<object>? New { get; init; }

    /// <summary>A value record the reader makes at once from its members' values, in file order.</summary>
    public Func<object?[], object>? FromValues { get; init; }

    /// <summary>What a value member that is absent from its record reads as.</summary>
    public object? Missing { get; init; }

    /// <summary>The record itself or one of its member types names the game's library.</summary>
    public bool NeedsLibrary { get; }

    public ClassLayout(string name, bool isSystem, params MemberLayout[] members)
    {
        Name = name;
        IsSystem = isSystem;
        Members = members;
        NeedsLibrary = !isSystem || members.Any(m => m.Kind == BinaryKind.Class);
    }
}

/// <summary>The platform's List&lt;T&gt; of one of our record classes, and the array record behind it.</summary>
internal sealed class ListShape
{
    public ClassLayout Layout { get; }

    /// <summary>The element class named by the backing array record.</summary>
    public string ElementName { get; }

    /// <summary>The list type the reader makes, whose name it checks the record's against.</summary>
    public Type ListType { get; }

    public ListShape(string elementName, Type elementType)
    {
        ElementName = elementName;
        ListType = typeof(List<>).MakeGenericType(elementType);
        Layout = new ClassLayout(RecordSchema.ListOf(elementName), true,
            MemberLayout.Class("_items", elementName + "[]"),
            MemberLayout.Int32("_size"),
            MemberLayout.Int32("_version"));
    }
}

/// <summary>
/// Every class that goes into a record file, with its members in file order: the one place that fixes
/// the on-disk shape. The names are the full type names the reader matches against (a test keeps them
/// equal to the C# types).
/// </summary>
internal static class RecordSchema
{
    /// <summary>The identity of the game's record library; readers ignore it, so it need not follow the build.</summary>
    public const string Library = "Tarnwick.Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    public const string Mscorlib = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    public const string Vector3sName = "Tarnwick.Island.Storage.Vector3s";
    public const string PlayerInfoName = "Tarnwick.Island.Player.PlayerInfo";
    public const string TreeInfoName = "Tarnwick.Island.Player.TreeInfo";
    public const string TreeDataName = "Tarnwick.Island.Player.TreeData";
    public const string StorItemsName = "Tarnwick.Island.Player.StorItems";
    public const string StorItemName = "Tarnwick.Island.Player.StorItem";
    public const string StorItemExtraName = "Tarnwick.Island.Player.StorItemExtra";
    public const string LstrName = "lstr";
    public const string StorMergeBlocksName = "StorMergeBlocks";
    public const string StorMergeBlockName = "StorMergeBlock";
    public const string ChunkName = "TarnwickServer.Terrain.Gen.Chunk";
    public const string HeightmapDataName = "TarnwickServer.Terrain.Gen.HeightmapData";
    public const string ZombieManagerName = "ZombieManager";
    public const string StorZombieName = "StorZombie";
    public const string StorGroverName = "StorGrover";
    public const string StorRealWorldName = "Tarnwick.Island.Plot.StorRealWorld";
    public const string StorRealEndName = "Tarnwick.Island.Plot.StorRealEnd";
    public const string StorSaveableEntityName = "Tarnwick.Island.Plot.StorSaveableEntity";
    public const string EntityTypeName = "Tarnwick.Island.Plot.StorSaveableEntity+EntityType";

    public const string SingleGridName = "System.Single[,]";

    /// <summary>Islands are always three by three chunks.</summary>
    public const int ChunkGridSize = 3;

    /// <summary>Largest heightmap or noise-map side a file may declare; the game writes 1025.</summary>
    public const int MaxGridSide = 4097;

    /// <summary>Largest list or dictionary a file may declare; real inventories and herds are far smaller.</summary>
    public const int MaxCollectionLength = 1 << 20;

    /// <summary>
    /// Slots that all the lists and dictionaries of one message may declare together, beyond one per byte
    /// of the message. A run of empty slots costs five bytes however long it is, so without this a few
    /// kilobytes could make the reader set aside megabytes; a list emptied after holding many items still
    /// reads, as its unused slots fit in here.
    /// </summary>
    public const int FreeSlots = 1 << 16;

    public static string ListOf(string element) => $"System.Collections.Generic.List`1[[{element}, {Library}]]";

    private static readonly string Int32Arg = $"[System.Int32, {Mscorlib}]";
    private static readonly string TreeDataArg = $"[{TreeDataName}, {Library}]";

    public static readonly string TreeDictionaryName = $"System.Collections.Generic.Dictionary`2[{Int32Arg},{TreeDataArg}]";
    public static readonly string Int32ComparerName = $"System.Collections.Generic.GenericEqualityComparer`1[{Int32Arg}]";
    public static readonly string TreePairName = $"System.Collections.Generic.KeyValuePair`2[{Int32Arg},{TreeDataArg}]";

    public static readonly ClassLayout Vector3s = new(Vector3sName, false,
        MemberLayout.Single<Vector3s>("x", v => v.x),
        MemberLayout.Single<Vector3s>("y", v => v.y),
        MemberLayout.Single<Vector3s>("z", v => v.z))
    { Type = typeof(Vector3s), FromValues = v => new Vector3s((float)v[0]!, (float)v[1]!, (float)v[2]!), Missing = default(Vector3s) };

    public static readonly ClassLayout PlayerInfo = new(PlayerInfoName, false,
        MemberLayout.Class<PlayerInfo>("Trees", TreeInfoName, p => p.Trees, (p, value) => p.Trees = (TreeInfo?)value),
        MemberLayout.Class<PlayerInfo>("Items", StorItemsName, p => p.Items, (p, value) => p.Items = (StorItems?)value),
        MemberLayout.Int64<PlayerInfo>("EXP", p => p.EXP, (p, value) => p.EXP = value),
        MemberLayout.Value<PlayerInfo>("Position", Vector3s, p => p.Position, (p, value) => p.Position = (Vector3s)value!),
        MemberLayout.Value<PlayerInfo>("Rotation", Vector3s, p => p.Rotation, (p, value) => p.Rotation = (Vector3s)value!),
        MemberLayout.Int32<PlayerInfo>("Weather", p => p.Weather, (p, value) => p.Weather = value),
        MemberLayout.Single<PlayerInfo>("Time", p => p.Time, (p, value) => p.Time = value),
        MemberLayout.Single<PlayerInfo>("HP", p => p.HP, (p, value) => p.HP = value),
        MemberLayout.Boolean<PlayerInfo>("firstClosedItemManager", p => p.firstClosedItemManager, (p, value) => p.firstClosedItemManager = value),
        MemberLayout.Int32<PlayerInfo>("plot1Killed", p => p.plot1Killed, (p, value) => p.plot1Killed = value),
        MemberLayout.Int32<PlayerInfo>("plot2Killed", p => p.plot2Killed, (p, value) => p.plot2Killed = value),
        MemberLayout.Int32<PlayerInfo>("plot3Killed", p => p.plot3Killed, (p, value) => p.plot3Killed = value))
    { Type = typeof(PlayerInfo), New = () => new PlayerInfo() };

    public static readonly ClassLayout TreeInfo = new(TreeInfoName, false,
        MemberLayout.System<TreeInfo>("Trees", TreeDictionaryName, t => t.Trees, (t, value) => t.Trees = (Dictionary<int, TreeData>?)value ?? new Dictionary<int, TreeData>()),
        MemberLayout.Int32<TreeInfo>("currentid", t => t.currentid, (t, value) => t.currentid = value))
    { Type = typeof(TreeInfo), New = () => new TreeInfo() };

    /// <summary>A tree is a value record: it is written in place inside its dictionary pair.</summary>
    public static readonly ClassLayout TreeData = new(TreeDataName, false,
        MemberLayout.Int32<TreeData>("Type", t => t.Type),
        MemberLayout.Value<TreeData>("Position", Vector3s, t => t.Position),
        MemberLayout.Value<TreeData>("Scale", Vector3s, t => t.Scale),
        MemberLayout.Value<TreeData>("Rotation", Vector3s, t => t.Rotation))
    { Type = typeof(TreeData), FromValues = v => new TreeData { Type = (int)v[0]!, Position = (Vector3s)v[1]!, Scale = (Vector3s)v[2]!, Rotation = (Vector3s)v[3]! } };

    /// <summary>A dictionary that never held a pair has no pair array at all.</summary>
    public static readonly ClassLayout TreeDictionaryEmpty = new(TreeDictionaryName, true,
        MemberLayout.Int32("Version"),
        MemberLayout.System("Comparer", Int32ComparerName),
        MemberLayout.Int32("HashSize"));

    public static readonly ClassLayout TreeDictionary = new(TreeDictionaryName, true,
        MemberLayout.Int32("Version"),
        MemberLayout.System("Comparer", Int32ComparerName),
        MemberLayout.Int32("HashSize"),
        MemberLayout.System("KeyValuePairs", TreePairName + "[]"));

    public static readonly ClassLayout Int32Comparer = new(Int32ComparerName, true);

    public static readonly ClassLayout TreePair = new(TreePairName, true,
        MemberLayout.Int32<KeyValuePair<int, TreeData>>("key", p => p.Key),
        MemberLayout.Value<KeyValuePair<int, TreeData>>("value", TreeData, p => p.Value));

    public static readonly ClassLayout StorItems = new(StorItemsName, false,
        MemberLayout.System<StorItems>("Items", ListOf(StorItemName), i => i.Items, (i, value) => i.Items = (List<StorItem>)value!),
        MemberLayout.Class<StorItems>("MergeBlocks", StorMergeBlocksName, i => i.MergeBlocks, (i, value) => i.MergeBlocks = (StorMergeBlocks?)value ?? new StorMergeBlocks()),
        MemberLayout.Int32<StorItems>("EquipItemId", i => i.EquipItemId, (i, value) => i.EquipItemId = value),
        MemberLayout.Int32<StorItems>("LastAddId", i => i.LastAddId, (i, value) => i.LastAddId = value))
    { Type = typeof(StorItems), New = () => new StorItems() };

    public static readonly ClassLayout StorItem = new(StorItemName, false,
        MemberLayout.Int32<StorItem>("ItemType", i => i.ItemType, (i, value) => i.ItemType = value),
        MemberLayout.Int32<StorItem>("ItemId", i => i.ItemId, (i, value) => i.ItemId = value),
        MemberLayout.Int32<StorItem>("StackedCount", i => i.StackedCount, (i, value) => i.StackedCount = value),
        MemberLayout.Boolean<StorItem>("IsDisposed", i => i.IsDisposed, (i, value) => i.IsDisposed = value),
        MemberLayout.Class<StorItem>("ItemExtra", StorItemExtraName, i => i.ItemExtra, (i, value) => i.ItemExtra = (StorItemExtra?)value))
    { Type = typeof(StorItem), New = () => new StorItem() };

    public static readonly ClassLayout StorItemExtra = new(StorItemExtraName, false,
        MemberLayout.Int32<StorItemExtra>("Level", e => e.Level, (e, value) => e.Level = value),
        MemberLayout.Class<StorItemExtra>("SpecDescription", LstrName, e => e.SpecDescription, (e, value) => e.SpecDescription = (lstr?)value))
    { Type = typeof(StorItemExtra), New = () => new StorItemExtra() };

    /// <summary>A language key: its one member is the key's backing field.</summary>
    public static readonly ClassLayout Lstr = new(LstrName, false, MemberLayout.String<lstr>("_key", k => k.NameString, (k, value) => k.NameString = value)) { Type = typeof(lstr), New = () => new lstr() };

    public static readonly ClassLayout StorMergeBlocks = new(StorMergeBlocksName, false,
        MemberLayout.System<StorMergeBlocks>("Blocks", ListOf(StorMergeBlockName), b => b.Blocks, (b, value) => b.Blocks = (List<StorMergeBlock>)value!))
    { Type = typeof(StorMergeBlocks), New = () => new StorMergeBlocks() };

    public static readonly ClassLayout StorMergeBlock = new(StorMergeBlockName, false,
        MemberLayout.Int32<StorMergeBlock>("Type", b => b.Type, (b, value) => b.Type = value),
        MemberLayout.Int32<StorMergeBlock>("Level", b => b.Level, (b, value) => b.Level = value),
        MemberLayout.Int32<StorMergeBlock>("Count", b => b.Count, (b, value) => b.Count = value),
        MemberLayout.Class<StorMergeBlock>("SpecDesc", LstrName, b => b.SpecDesc, (b, value) => b.SpecDesc = (lstr?)value))
    { Type = typeof(StorMergeBlock), New = () => new StorMergeBlock() };

    public static readonly ClassLayout Chunk = new(ChunkName, false,
        MemberLayout.Int32<Chunk>("X", c => c.X),
        MemberLayout.Int32<Chunk>("Z", c => c.Z),
        MemberLayout.Class<Chunk>("Heights", HeightmapDataName, c => c.Heights),
        MemberLayout.Boolean<Chunk>("_isfinal", c => c._isfinal),
        MemberLayout.Single<Chunk>("ChunkRealSize", c => c.ChunkRealSize),
        MemberLayout.Int32<Chunk>("HeightMapResolution", c => c.HeightMapResolution))
    { Type = typeof(Chunk) };

    public static readonly ClassLayout HeightmapData = new(HeightmapDataName, false,
        MemberLayout.System<HeightmapData>("HeightMap", SingleGridName, h => h.HeightMap),
        MemberLayout.Boolean<HeightmapData>("ReadOnly", h => h.ReadOnly))
    { Type = typeof(HeightmapData) };

    public static readonly ClassLayout ZombieManager = new(ZombieManagerName, false,
        MemberLayout.System<ZombieManager>("zombies", ListOf(StorZombieName), z => z.zombies, (z, value) => z.zombies = (List<StorZombie>)value!),
        MemberLayout.Boolean<ZombieManager>("inited", z => z.inited, (z, value) => z.inited = value))
    { Type = typeof(ZombieManager), New = () => new ZombieManager() };

    public static readonly ClassLayout StorZombie = new(StorZombieName, false,
        MemberLayout.Value<StorZombie>("position", Vector3s, z => z.position, (z, value) => z.position = (Vector3s)value!),
        MemberLayout.Value<StorZombie>("eulerAngle", Vector3s, z => z.eulerAngle, (z, value) => z.eulerAngle = (Vector3s)value!),
        MemberLayout.Boolean<StorZombie>("didZombieFollowPlayer", z => z.didZombieFollowPlayer, (z, value) => z.didZombieFollowPlayer = value),
        MemberLayout.Single<StorZombie>("health", z => z.health, (z, value) => z.health = value),
        MemberLayout.Single<StorZombie>("maxHealth", z => z.maxHealth, (z, value) => z.maxHealth = value))
    { Type = typeof(StorZombie), New = () => new StorZombie() };

    public static readonly ClassLayout StorGrover = new(StorGroverName, false,
        MemberLayout.Value<StorGrover>("position", Vector3s, g => g.position, (g, value) => g.position = (Vector3s)value!),
        MemberLayout.String<StorGrover>("plot", g => g.plot, (g, value) => g.plot = value),
        MemberLayout.Boolean<StorGrover>("startPlot", g => g.startPlot, (g, value) => g.startPlot = value),
        MemberLayout.Int32<StorGrover>("message", g => g.message, (g, value) => g.message = value),
        MemberLayout.Boolean<StorGrover>("didPlayerSaysHeIsGod", g => g.didPlayerSaysHeIsGod, (g, value) => g.didPlayerSaysHeIsGod = value),
        MemberLayout.Boolean<StorGrover>("didPlayerCutOneTree", g => g.didPlayerCutOneTree, (g, value) => g.didPlayerCutOneTree = value))
    { Type = typeof(StorGrover), New = () => new StorGrover() };

    public static readonly ClassLayout StorRealWorld = new(StorRealWorldName, false,
        MemberLayout.Int32<StorRealWorld>("revivalCost", w => w.revivalCost, (w, value) => w.revivalCost = value))
    { Type = typeof(StorRealWorld), New = () => new StorRealWorld() };

    public static readonly ClassLayout StorRealEnd = new(StorRealEndName, false,
        MemberLayout.System<StorRealEnd>("saveablezombies", ListOf(StorSaveableEntityName), e => e.saveablezombies, (e, value) => e.saveablezombies = (List<StorSaveableEntity>)value!),
        MemberLayout.Boolean<StorRealEnd>("isfinal", e => e.isfinal, (e, value) => e.isfinal = value))
    { Type = typeof(StorRealEnd), New = () => new StorRealEnd() };

    /// <summary>An enumeration is a record of its own class with the underlying value as "value__".</summary>
    public static readonly ClassLayout EntityType = new(EntityTypeName, false, MemberLayout.Int32<int>("value__", v => v)) { Type = typeof(StorSaveableEntity.EntityType), FromValues = v => (StorSaveableEntity.EntityType)(int)v[0]! };

    public static readonly ClassLayout StorSaveableEntity = new(StorSaveableEntityName, false,
        MemberLayout.Boolean<StorSaveableEntity>("needdel", e => e.needdel, (e, value) => e.needdel = value),
        MemberLayout.Value<StorSaveableEntity>("position", Vector3s, e => e.position, (e, value) => e.position = (Vector3s)value!),
        MemberLayout.Value<StorSaveableEntity>("eulerAngle", Vector3s, e => e.eulerAngle, (e, value) => e.eulerAngle = (Vector3s)value!),
        MemberLayout.Value<StorSaveableEntity>("Type", EntityType, e => (int)e.Type, (e, value) => e.Type = (StorSaveableEntity.EntityType)value!) with { Required = true })
    { Type = typeof(StorSaveableEntity), New = () => new StorSaveableEntity() };

    /// <summary>The layout each record class is written with, found by the object's own class.</summary>
    public static readonly IReadOnlyDictionary<Type, ClassLayout> ByType = new Dictionary<Type, ClassLayout>
    {
        [typeof(PlayerInfo)] = PlayerInfo,
        [typeof(TreeInfo)] = TreeInfo,
        [typeof(StorItems)] = StorItems,
        [typeof(StorItem)] = StorItem,
        [typeof(StorItemExtra)] = StorItemExtra,
        [typeof(lstr)] = Lstr,
        [typeof(StorMergeBlocks)] = StorMergeBlocks,
        [typeof(StorMergeBlock)] = StorMergeBlock,
        [typeof(Chunk)] = Chunk,
        [typeof(HeightmapData)] = HeightmapData,
        [typeof(ZombieManager)] = ZombieManager,
        [typeof(StorZombie)] = StorZombie,
        [typeof(StorGrover)] = StorGrover,
        [typeof(StorRealWorld)] = StorRealWorld,
        [typeof(StorRealEnd)] = StorRealEnd,
        [typeof(StorSaveableEntity)] = StorSaveableEntity,
    };

    public static readonly ListShape StorItemList = new(StorItemName, typeof(StorItem));
    public static readonly ListShape StorMergeBlockList = new(StorMergeBlockName, typeof(StorMergeBlock));
    public static readonly ListShape StorZombieList = new(StorZombieName, typeof(StorZombie));
    public static readonly ListShape StorSaveableEntityList = new(StorSaveableEntityName, typeof(StorSaveableEntity));

    public static readonly IReadOnlyList<ListShape> Lists = [StorItemList, StorMergeBlockList, StorZombieList, StorSaveableEntityList];
}
