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
/// One member of a class record: its name, its declared type and how the writer reads its value from
/// the object (<see cref="Get"/>). A member that is a value record (a vector, an enumeration) names the
/// layout it is written with in place (<see cref="Inline"/>); the collections' own members carry no
/// reader, as the writer lays those out itself.
/// </summary>
internal readonly record struct MemberLayout(string Name, BinaryKind Kind, PrimitiveCode Primitive, string? TypeName)
{
    public Func<object, object?>? Get { get; init; }
    public ClassLayout? Inline { get; init; }

    public static MemberLayout Int32(string name) => new(name, BinaryKind.Primitive, PrimitiveCode.Int32, null);
    public static MemberLayout Int64(string name) => new(name, BinaryKind.Primitive, PrimitiveCode.Int64, null);
    public static MemberLayout Single(string name) => new(name, BinaryKind.Primitive, PrimitiveCode.Single, null);
    public static MemberLayout Boolean(string name) => new(name, BinaryKind.Primitive, PrimitiveCode.Boolean, null);
    public static MemberLayout String(string name) => new(name, BinaryKind.String, 0, null);
    public static MemberLayout Class(string name, string typeName) => new(name, BinaryKind.Class, 0, typeName);
    public static MemberLayout System(string name, string typeName) => new(name, BinaryKind.SystemClass, 0, typeName);

    public static MemberLayout Int32<T>(string name, Func<T, int> get) => Int32(name) with { Get = o => get((T)o) };
    public static MemberLayout Int64<T>(string name, Func<T, long> get) => Int64(name) with { Get = o => get((T)o) };
    public static MemberLayout Single<T>(string name, Func<T, float> get) => Single(name) with { Get = o => get((T)o) };
    public static MemberLayout Boolean<T>(string name, Func<T, bool> get) => Boolean(name) with { Get = o => get((T)o) };
    public static MemberLayout String<T>(string name, Func<T, string?> get) => String(name) with { Get = o => get((T)o) };

    /// <summary>A member holding another record by reference: its record follows later in the file.</summary>
    public static MemberLayout Class<T>(string name, string typeName, Func<T, object?> get) => Class(name, typeName) with { Get = o => get((T)o) };

    /// <summary>A member holding one of the platform's collections by reference.</summary>
    public static MemberLayout System<T>(string name, string typeName, Func<T, object?> get) => System(name, typeName) with { Get = o => get((T)o) };

    /// <summary>A value record written in place with <paramref name="layout"/>.</summary>
    public static MemberLayout Value<T>(string name, ClassLayout layout, Func<T, object> get) =>
        Class(name, layout.Name) with { Get = o => get((T)o), Inline = layout };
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

    public ListShape(string elementName)
    {
        ElementName = elementName;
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
        MemberLayout.Single<Vector3s>("z", v => v.z));

    public static readonly ClassLayout PlayerInfo = new(PlayerInfoName, false,
        MemberLayout.Class<PlayerInfo>("Trees", TreeInfoName, p => p.Trees),
        MemberLayout.Class<PlayerInfo>("Items", StorItemsName, p => p.Items),
        MemberLayout.Int64<PlayerInfo>("EXP", p => p.EXP),
        MemberLayout.Value<PlayerInfo>("Position", Vector3s, p => p.Position),
        MemberLayout.Value<PlayerInfo>("Rotation", Vector3s, p => p.Rotation),
        MemberLayout.Int32<PlayerInfo>("Weather", p => p.Weather),
        MemberLayout.Single<PlayerInfo>("Time", p => p.Time),
        MemberLayout.Single<PlayerInfo>("HP", p => p.HP),
        MemberLayout.Boolean<PlayerInfo>("firstClosedItemManager", p => p.firstClosedItemManager),
        MemberLayout.Int32<PlayerInfo>("plot1Killed", p => p.plot1Killed),
        MemberLayout.Int32<PlayerInfo>("plot2Killed", p => p.plot2Killed),
        MemberLayout.Int32<PlayerInfo>("plot3Killed", p => p.plot3Killed));

    public static readonly ClassLayout TreeInfo = new(TreeInfoName, false,
        MemberLayout.System<TreeInfo>("Trees", TreeDictionaryName, t => t.Trees),
        MemberLayout.Int32<TreeInfo>("currentid", t => t.currentid));

    /// <summary>A tree is a value record: it is written in place inside its dictionary pair.</summary>
    public static readonly ClassLayout TreeData = new(TreeDataName, false,
        MemberLayout.Int32<TreeData>("Type", t => t.Type),
        MemberLayout.Value<TreeData>("Position", Vector3s, t => t.Position),
        MemberLayout.Value<TreeData>("Scale", Vector3s, t => t.Scale),
        MemberLayout.Value<TreeData>("Rotation", Vector3s, t => t.Rotation));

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
        MemberLayout.System<StorItems>("Items", ListOf(StorItemName), i => i.Items),
        MemberLayout.Class<StorItems>("MergeBlocks", StorMergeBlocksName, i => i.MergeBlocks),
        MemberLayout.Int32<StorItems>("EquipItemId", i => i.EquipItemId),
        MemberLayout.Int32<StorItems>("LastAddId", i => i.LastAddId));

    public static readonly ClassLayout StorItem = new(StorItemName, false,
        MemberLayout.Int32<StorItem>("ItemType", i => i.ItemType),
        MemberLayout.Int32<StorItem>("ItemId", i => i.ItemId),
        MemberLayout.Int32<StorItem>("StackedCount", i => i.StackedCount),
        MemberLayout.Boolean<StorItem>("IsDisposed", i => i.IsDisposed),
        MemberLayout.Class<StorItem>("ItemExtra", StorItemExtraName, i => i.ItemExtra));

    public static readonly ClassLayout StorItemExtra = new(StorItemExtraName, false,
        MemberLayout.Int32<StorItemExtra>("Level", e => e.Level),
        MemberLayout.Class<StorItemExtra>("SpecDescription", LstrName, e => e.SpecDescription));

    /// <summary>A language key: its one member is the key's backing field.</summary>
    public static readonly ClassLayout Lstr = new(LstrName, false, MemberLayout.String<lstr>("_key", k => k.NameString));

    public static readonly ClassLayout StorMergeBlocks = new(StorMergeBlocksName, false,
        MemberLayout.System<StorMergeBlocks>("Blocks", ListOf(StorMergeBlockName), b => b.Blocks));

    public static readonly ClassLayout StorMergeBlock = new(StorMergeBlockName, false,
        MemberLayout.Int32<StorMergeBlock>("Type", b => b.Type),
        MemberLayout.Int32<StorMergeBlock>("Level", b => b.Level),
        MemberLayout.Int32<StorMergeBlock>("Count", b => b.Count),
        MemberLayout.Class<StorMergeBlock>("SpecDesc", LstrName, b => b.SpecDesc));

    public static readonly ClassLayout Chunk = new(ChunkName, false,
        MemberLayout.Int32<Chunk>("X", c => c.X),
        MemberLayout.Int32<Chunk>("Z", c => c.Z),
        MemberLayout.Class<Chunk>("Heights", HeightmapDataName, c => c.Heights),
        MemberLayout.Boolean<Chunk>("_isfinal", c => c._isfinal),
        MemberLayout.Single<Chunk>("ChunkRealSize", c => c.ChunkRealSize),
        MemberLayout.Int32<Chunk>("HeightMapResolution", c => c.HeightMapResolution));

    public static readonly ClassLayout HeightmapData = new(HeightmapDataName, false,
        MemberLayout.System<HeightmapData>("HeightMap", SingleGridName, h => h.HeightMap),
        MemberLayout.Boolean<HeightmapData>("ReadOnly", h => h.ReadOnly));

    public static readonly ClassLayout ZombieManager = new(ZombieManagerName, false,
        MemberLayout.System<ZombieManager>("zombies", ListOf(StorZombieName), z => z.zombies),
        MemberLayout.Boolean<ZombieManager>("inited", z => z.inited));

    public static readonly ClassLayout StorZombie = new(StorZombieName, false,
        MemberLayout.Value<StorZombie>("position", Vector3s, z => z.position),
        MemberLayout.Value<StorZombie>("eulerAngle", Vector3s, z => z.eulerAngle),
        MemberLayout.Boolean<StorZombie>("didZombieFollowPlayer", z => z.didZombieFollowPlayer),
        MemberLayout.Single<StorZombie>("health", z => z.health),
        MemberLayout.Single<StorZombie>("maxHealth", z => z.maxHealth));

    public static readonly ClassLayout StorGrover = new(StorGroverName, false,
        MemberLayout.Value<StorGrover>("position", Vector3s, g => g.position),
        MemberLayout.String<StorGrover>("plot", g => g.plot),
        MemberLayout.Boolean<StorGrover>("startPlot", g => g.startPlot),
        MemberLayout.Int32<StorGrover>("message", g => g.message),
        MemberLayout.Boolean<StorGrover>("didPlayerSaysHeIsGod", g => g.didPlayerSaysHeIsGod),
        MemberLayout.Boolean<StorGrover>("didPlayerCutOneTree", g => g.didPlayerCutOneTree));

    public static readonly ClassLayout StorRealWorld = new(StorRealWorldName, false,
        MemberLayout.Int32<StorRealWorld>("revivalCost", w => w.revivalCost));

    public static readonly ClassLayout StorRealEnd = new(StorRealEndName, false,
        MemberLayout.System<StorRealEnd>("saveablezombies", ListOf(StorSaveableEntityName), e => e.saveablezombies),
        MemberLayout.Boolean<StorRealEnd>("isfinal", e => e.isfinal));

    /// <summary>An enumeration is a record of its own class with the underlying value as "value__".</summary>
    public static readonly ClassLayout EntityType = new(EntityTypeName, false, MemberLayout.Int32<int>("value__", v => v));

    public static readonly ClassLayout StorSaveableEntity = new(StorSaveableEntityName, false,
        MemberLayout.Boolean<StorSaveableEntity>("needdel", e => e.needdel),
        MemberLayout.Value<StorSaveableEntity>("position", Vector3s, e => e.position),
        MemberLayout.Value<StorSaveableEntity>("eulerAngle", Vector3s, e => e.eulerAngle),
        MemberLayout.Value<StorSaveableEntity>("Type", EntityType, e => (int)e.Type));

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

    public static readonly ListShape StorItemList = new(StorItemName);
    public static readonly ListShape StorMergeBlockList = new(StorMergeBlockName);
    public static readonly ListShape StorZombieList = new(StorZombieName);
    public static readonly ListShape StorSaveableEntityList = new(StorSaveableEntityName);
}
