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

/// <summary>One member of a class record: its name and its declared type.</summary>
internal readonly record struct MemberLayout(string Name, BinaryKind Kind, PrimitiveCode Primitive, string? TypeName)
{
    public static MemberLayout Int32(string name) => new(name, BinaryKind.Primitive, PrimitiveCode.Int32, null);
    public static MemberLayout Int64(string name) => new(name, BinaryKind.Primitive, PrimitiveCode.Int64, null);
    public static MemberLayout Single(string name) => new(name, BinaryKind.Primitive, PrimitiveCode.Single, null);
    public static MemberLayout Boolean(string name) => new(name, BinaryKind.Primitive, PrimitiveCode.Boolean, null);
    public static MemberLayout String(string name) => new(name, BinaryKind.String, 0, null);
    public static MemberLayout Class(string name, string typeName) => new(name, BinaryKind.Class, 0, typeName);
    public static MemberLayout System(string name, string typeName) => new(name, BinaryKind.SystemClass, 0, typeName);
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
        MemberLayout.Single("x"), MemberLayout.Single("y"), MemberLayout.Single("z"));

    public static readonly ClassLayout PlayerInfo = new(PlayerInfoName, false,
        MemberLayout.Class("Trees", TreeInfoName),
        MemberLayout.Class("Items", StorItemsName),
        MemberLayout.Int64("EXP"),
        MemberLayout.Class("Position", Vector3sName),
        MemberLayout.Class("Rotation", Vector3sName),
        MemberLayout.Int32("Weather"),
        MemberLayout.Single("Time"),
        MemberLayout.Single("HP"),
        MemberLayout.Boolean("firstClosedItemManager"),
        MemberLayout.Int32("plot1Killed"),
        MemberLayout.Int32("plot2Killed"),
        MemberLayout.Int32("plot3Killed"));

    public static readonly ClassLayout TreeInfo = new(TreeInfoName, false,
        MemberLayout.System("Trees", TreeDictionaryName),
        MemberLayout.Int32("currentid"));

    public static readonly ClassLayout TreeData = new(TreeDataName, false,
        MemberLayout.Int32("Type"),
        MemberLayout.Class("Position", Vector3sName),
        MemberLayout.Class("Scale", Vector3sName),
        MemberLayout.Class("Rotation", Vector3sName));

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
        MemberLayout.Int32("key"),
        MemberLayout.Class("value", TreeDataName));

    public static readonly ClassLayout StorItems = new(StorItemsName, false,
        MemberLayout.System("Items", ListOf(StorItemName)),
        MemberLayout.Class("MergeBlocks", StorMergeBlocksName),
        MemberLayout.Int32("EquipItemId"),
        MemberLayout.Int32("LastAddId"));

    public static readonly ClassLayout StorItem = new(StorItemName, false,
        MemberLayout.Int32("ItemType"),
        MemberLayout.Int32("ItemId"),
        MemberLayout.Int32("StackedCount"),
        MemberLayout.Boolean("IsDisposed"),
        MemberLayout.Class("ItemExtra", StorItemExtraName));

    public static readonly ClassLayout StorItemExtra = new(StorItemExtraName, false,
        MemberLayout.Int32("Level"),
        MemberLayout.Class("SpecDescription", LstrName));

    /// <summary>A language key: its one member is the key's backing field.</summary>
    public static readonly ClassLayout Lstr = new(LstrName, false, MemberLayout.String("_key"));

    public static readonly ClassLayout StorMergeBlocks = new(StorMergeBlocksName, false,
        MemberLayout.System("Blocks", ListOf(StorMergeBlockName)));

    public static readonly ClassLayout StorMergeBlock = new(StorMergeBlockName, false,
        MemberLayout.Int32("Type"),
        MemberLayout.Int32("Level"),
        MemberLayout.Int32("Count"),
        MemberLayout.Class("SpecDesc", LstrName));

    public static readonly ClassLayout Chunk = new(ChunkName, false,
        MemberLayout.Int32("X"),
        MemberLayout.Int32("Z"),
        MemberLayout.Class("Heights", HeightmapDataName),
        MemberLayout.Boolean("_isfinal"),
        MemberLayout.Single("ChunkRealSize"),
        MemberLayout.Int32("HeightMapResolution"));

    public static readonly ClassLayout HeightmapData = new(HeightmapDataName, false,
        MemberLayout.System("HeightMap", SingleGridName),
        MemberLayout.Boolean("ReadOnly"));

    public static readonly ClassLayout ZombieManager = new(ZombieManagerName, false,
        MemberLayout.System("zombies", ListOf(StorZombieName)),
        MemberLayout.Boolean("inited"));

    public static readonly ClassLayout StorZombie = new(StorZombieName, false,
        MemberLayout.Class("position", Vector3sName),
        MemberLayout.Class("eulerAngle", Vector3sName),
        MemberLayout.Boolean("didZombieFollowPlayer"),
        MemberLayout.Single("health"),
        MemberLayout.Single("maxHealth"));

    public static readonly ClassLayout StorGrover = new(StorGroverName, false,
        MemberLayout.Class("position", Vector3sName),
        MemberLayout.String("plot"),
        MemberLayout.Boolean("startPlot"),
        MemberLayout.Int32("message"),
        MemberLayout.Boolean("didPlayerSaysHeIsGod"),
        MemberLayout.Boolean("didPlayerCutOneTree"));

    public static readonly ClassLayout StorRealWorld = new(StorRealWorldName, false,
        MemberLayout.Int32("revivalCost"));

    public static readonly ClassLayout StorRealEnd = new(StorRealEndName, false,
        MemberLayout.System("saveablezombies", ListOf(StorSaveableEntityName)),
        MemberLayout.Boolean("isfinal"));

    public static readonly ClassLayout StorSaveableEntity = new(StorSaveableEntityName, false,
        MemberLayout.Boolean("needdel"),
        MemberLayout.Class("position", Vector3sName),
        MemberLayout.Class("eulerAngle", Vector3sName),
        MemberLayout.Class("Type", EntityTypeName));

    /// <summary>An enumeration is a record of its own class with the underlying value as "value__".</summary>
    public static readonly ClassLayout EntityType = new(EntityTypeName, false, MemberLayout.Int32("value__"));

    public static readonly ListShape StorItemList = new(StorItemName);
    public static readonly ListShape StorMergeBlockList = new(StorMergeBlockName);
    public static readonly ListShape StorZombieList = new(StorZombieName);
    public static readonly ListShape StorSaveableEntityList = new(StorSaveableEntityName);
}
