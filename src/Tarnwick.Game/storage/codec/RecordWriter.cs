using System.Buffers.Binary;
using System.Collections;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Tarnwick.Island.Player;
using Tarnwick.Island.Plot;
using TarnwickServer.Terrain.Gen;

namespace Tarnwick.Island.Storage;

/// <summary>
/// Writes one object graph as one MS-NRBF message, in the record order and id numbering of the
/// platform's own formatter: the root first, then a first-in first-out walk over referenced objects;
/// strings, value records and enumerations inline where they are met.
/// </summary>
internal sealed class RecordWriter
{
    private const byte SerializedStreamHeader = 0x00;
    private const byte ClassWithId = 0x01;
    private const byte SystemClassWithMembersAndTypes = 0x04;
    private const byte ClassWithMembersAndTypes = 0x05;
    private const byte BinaryObjectString = 0x06;
    private const byte BinaryArray = 0x07;
    private const byte MemberReference = 0x09;
    private const byte ObjectNull = 0x0A;
    private const byte MessageEnd = 0x0B;
    private const byte BinaryLibrary = 0x0C;
    private const byte ObjectNullMultiple256 = 0x0D;
    private const byte ObjectNullMultiple = 0x0E;
    private const byte ArraySingle = 0;
    private const byte ArrayRectangular = 2;

    /// <summary>The platform's comparer for Int32 keys is one shared object, so it is one record per file.</summary>
    private static readonly object Int32Comparer = new();

    /// <summary>
    /// The platform's one shared empty array per element type: every list that never held anything points
    /// at it, so two empty lists in one file reference the same array record.
    /// </summary>
    private static readonly Dictionary<ListShape, ListItems> EmptyItems = new[]
    {
        RecordSchema.StorItemList, RecordSchema.StorMergeBlockList,
        RecordSchema.StorZombieList, RecordSchema.StorSaveableEntityList,
    }.ToDictionary(s => s, s => new ListItems(s, Array.Empty<object>(), 0));

    private readonly Stream _out;
    private readonly byte[] _buf = new byte[64 * 1024];
    private int _len;

    private readonly Dictionary<object, int> _ids = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<ClassLayout, int> _metadataIds = new(ReferenceEqualityComparer.Instance);
    private readonly Queue<(object Value, int Id)> _pending = new();
    private int _counter;
    private object? _lastLookup;
    private int _lastLookupId;
    private int _libraryId;

    private RecordWriter(Stream output) => _out = output;

    /// <summary>Writes <paramref name="root"/> and everything it reaches, then the message end; flushes into the stream.</summary>
    public static void Write(Stream output, object root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var w = new RecordWriter(output);
        w.WriteMessage(root);
    }

    private void WriteMessage(object root)
    {
        int rootId = LookUp(root, out _);
        Byte(SerializedStreamHeader);
        Int32(rootId);
        Int32(-1);
        Int32(1);
        Int32(0);
        WriteObject(root, rootId);
        while (_pending.TryDequeue(out var next))
            WriteObject(next.Value, next.Id);
        Byte(MessageEnd);
        FlushBuffer();
    }

    private void WriteObject(object value, int id)
    {
        if (RecordSchema.ByType.TryGetValue(value.GetType(), out var layout))
        {
            BeginClass(layout, id);
            Members(layout, value);
            return;
        }
        switch (value)
        {
            case Dictionary<int, TreeData> d:
                WriteTreeDictionary(d, id);
                break;
            case PairArray pairs:
                WriteTreePairs(pairs, id);
                break;
            case float[,] grid:
                WriteSingleGrid(grid, id);
                break;
            case Chunk[,] chunks:
                WriteChunkGrid(chunks, id);
                break;
            case List<StorItem> list:
                WriteList(RecordSchema.StorItemList, list, list.Capacity, id);
                break;
            case List<StorMergeBlock> list:
                WriteList(RecordSchema.StorMergeBlockList, list, list.Capacity, id);
                break;
            case List<StorZombie> list:
                WriteList(RecordSchema.StorZombieList, list, list.Capacity, id);
                break;
            case List<StorSaveableEntity> list:
                WriteList(RecordSchema.StorSaveableEntityList, list, list.Capacity, id);
                break;
            case ListItems items:
                WriteListItems(items, id);
                break;
            default:
                if (ReferenceEquals(value, Int32Comparer))
                {
                    BeginClass(RecordSchema.Int32Comparer, id);
                    break;
                }
                throw new ArgumentException($"{value.GetType().FullName} is not a record class");
        }
    }

    /// <summary>The member values of one record, in the schema's order: the schema is the one list of them.</summary>
    private void Members(ClassLayout layout, object value)
    {
        foreach (var m in layout.Members)
            Member(m, m.Get!(value));
    }

    private void Member(in MemberLayout m, object? value)
    {
        if (m.Inline is { } inline)
        {
            BeginInline(inline);
            Members(inline, value!);
            return;
        }
        switch (m.Kind)
        {
            case BinaryKind.Primitive:
                switch (m.Primitive)
                {
                    case PrimitiveCode.Int32:
                        Int32((int)value!);
                        break;
                    case PrimitiveCode.Int64:
                        Int64((long)value!);
                        break;
                    case PrimitiveCode.Single:
                        Single((float)value!);
                        break;
                    default:
                        Boolean((bool)value!);
                        break;
                }
                break;
            case BinaryKind.String:
                String((string?)value);
                break;
            default:
                Reference(value);
                break;
        }
    }

    // ---- collections ------------------------------------------------------------------------

    /// <summary>The backing array of one list, as its own array record; its length is the list's capacity.</summary>
    private sealed class ListItems(ListShape shape, IList items, int capacity)
    {
        public ListShape Shape => shape;
        public IList Items => items;
        public int Capacity => capacity;
    }

    /// <summary>The pair array of one dictionary.</summary>
    private sealed class PairArray(Dictionary<int, TreeData> dictionary)
    {
        public Dictionary<int, TreeData> Dictionary => dictionary;
    }

    private void WriteList(ListShape shape, IList list, int capacity, int id)
    {
        BeginClass(shape.Layout, id);
        // A list that never grew points at the platform's shared empty array.
        Reference(capacity == 0 ? EmptyItems[shape] : new ListItems(shape, list, capacity));
        Int32(list.Count);
        // The platform counts mutations here; readers ignore it, and the count is what a list built by Adds has.
        Int32(list.Count);
    }

    private void WriteListItems(ListItems items, int id)
    {
        EnsureLibrary();
        Byte(BinaryArray);
        Int32(id);
        Byte(ArraySingle);
        Int32(1);
        Int32(items.Capacity);
        Byte((byte)BinaryKind.Class);
        String7(items.Shape.ElementName);
        Int32(_libraryId);
        int nulls = 0;
        int count = items.Items.Count;
        for (int i = 0; i < count; i++)
        {
            object? element = items.Items[i];
            if (element is null)
            {
                nulls++;
                continue;
            }
            Nulls(nulls);
            nulls = 0;
            Reference(element);
        }
        Nulls(nulls + items.Capacity - count);
    }

    /// <summary>A run of empty slots in a one-dimensional array, merged as the format allows.</summary>
    private void Nulls(int count)
    {
        if (count == 0)
            return;
        if (count == 1)
        {
            Byte(ObjectNull);
        }
        else if (count < 256)
        {
            Byte(ObjectNullMultiple256);
            Byte((byte)count);
        }
        else
        {
            Byte(ObjectNullMultiple);
            Int32(count);
        }
    }

    private void WriteTreeDictionary(Dictionary<int, TreeData> d, int id)
    {
        // The bucket count: zero until the first add, then the prime the dictionary grew to.
        int hashSize = d.EnsureCapacity(0);
        BeginClass(hashSize == 0 ? RecordSchema.TreeDictionaryEmpty : RecordSchema.TreeDictionary, id);
        Int32(d.Count);
        Reference(Int32Comparer);
        Int32(hashSize);
        if (hashSize != 0)
            Reference(new PairArray(d));
    }

    private void WriteTreePairs(PairArray pairs, int id)
    {
        var d = pairs.Dictionary;
        Byte(BinaryArray);
        Int32(id);
        Byte(ArraySingle);
        Int32(1);
        Int32(d.Count);
        Byte((byte)BinaryKind.SystemClass);
        String7(RecordSchema.TreePairName);
        foreach (var pair in d)
        {
            BeginInline(RecordSchema.TreePair);
            Members(RecordSchema.TreePair, pair);
        }
    }

    // ---- grids ------------------------------------------------------------------------------

    private void WriteChunkGrid(Chunk[,] chunks, int id)
    {
        EnsureLibrary();
        Byte(BinaryArray);
        Int32(id);
        Byte(ArrayRectangular);
        Int32(2);
        Int32(chunks.GetLength(0));
        Int32(chunks.GetLength(1));
        Byte((byte)BinaryKind.Class);
        String7(RecordSchema.ChunkName);
        Int32(_libraryId);
        // Rectangular arrays keep one null record per empty cell.
        for (int i = 0; i < chunks.GetLength(0); i++)
            for (int j = 0; j < chunks.GetLength(1); j++)
                Reference(chunks[i, j]);
    }

    private void WriteSingleGrid(float[,] grid, int id)
    {
        Byte(BinaryArray);
        Int32(id);
        Byte(ArrayRectangular);
        Int32(2);
        Int32(grid.GetLength(0));
        Int32(grid.GetLength(1));
        Byte((byte)BinaryKind.Primitive);
        Byte((byte)PrimitiveCode.Single);

        // A heightmap is four megabytes: hand the array's memory to the stream in one piece.
        var values = MemoryMarshal.CreateReadOnlySpan(
            ref Unsafe.As<byte, float>(ref MemoryMarshal.GetArrayDataReference(grid)), grid.Length);
        FlushBuffer();
        if (BitConverter.IsLittleEndian)
        {
            _out.Write(MemoryMarshal.AsBytes(values));
            return;
        }
        var ints = MemoryMarshal.Cast<float, int>(values);
        while (!ints.IsEmpty)
        {
            int n = Math.Min(ints.Length, _buf.Length / 4);
            BinaryPrimitives.ReverseEndianness(ints[..n], MemoryMarshal.Cast<byte, int>(_buf.AsSpan(0, n * 4)));
            _out.Write(_buf, 0, n * 4);
            ints = ints[n..];
        }
    }

    // ---- records and ids --------------------------------------------------------------------

    /// <summary>
    /// The formatter's id rule: every lookup of a non-null object takes the next counter value, even when
    /// the object already has an id (the value is then wasted), except a lookup of the very object looked
    /// up last, which takes nothing.
    /// </summary>
    private int LookUp(object value, out bool isNew)
    {
        isNew = false;
        if (ReferenceEquals(value, _lastLookup))
            return _lastLookupId;
        int next = ++_counter;
        if (!_ids.TryGetValue(value, out int id))
        {
            id = next;
            _ids.Add(value, id);
            isNew = true;
        }
        _lastLookup = value;
        _lastLookupId = id;
        return id;
    }

    /// <summary>A member or element of a reference type: a reference now, the object's own record later.</summary>
    private void Reference(object? value)
    {
        if (value is null)
        {
            Byte(ObjectNull);
            return;
        }
        int id = LookUp(value, out bool isNew);
        Byte(MemberReference);
        Int32(id);
        if (isNew)
            _pending.Enqueue((value, id));
    }

    /// <summary>A string member: the string's own record the first time this instance is met, then references.</summary>
    private void String(string? value)
    {
        if (value is null)
        {
            Byte(ObjectNull);
            return;
        }
        int id = LookUp(value, out bool isNew);
        if (!isNew)
        {
            Byte(MemberReference);
            Int32(id);
            return;
        }
        Byte(BinaryObjectString);
        Int32(id);
        String7(value);
    }

    /// <summary>A value record or enumeration written in place: it takes a counter value but is never referenced.</summary>
    private void BeginInline(ClassLayout layout) => BeginClass(layout, -++_counter);

    /// <summary>The class record's head; the member values follow it directly.</summary>
    private void BeginClass(ClassLayout layout, int id)
    {
        if (_metadataIds.TryGetValue(layout, out int metadataId))
        {
            Byte(ClassWithId);
            Int32(id);
            Int32(metadataId);
            return;
        }
        if (layout.NeedsLibrary)
            EnsureLibrary();
        _metadataIds.Add(layout, id);
        Byte(layout.IsSystem ? SystemClassWithMembersAndTypes : ClassWithMembersAndTypes);
        Int32(id);
        String7(layout.Name);
        Int32(layout.Members.Length);
        foreach (var m in layout.Members)
            String7(m.Name);
        foreach (var m in layout.Members)
            Byte((byte)m.Kind);
        foreach (var m in layout.Members)
        {
            switch (m.Kind)
            {
                case BinaryKind.Primitive:
                    Byte((byte)m.Primitive);
                    break;
                case BinaryKind.SystemClass:
                    String7(m.TypeName!);
                    break;
                case BinaryKind.Class:
                    String7(m.TypeName!);
                    Int32(_libraryId);
                    break;
            }
        }
        if (!layout.IsSystem)
            Int32(_libraryId);
    }

    /// <summary>The game's library record goes just before the first record that names it.</summary>
    private void EnsureLibrary()
    {
        if (_libraryId != 0)
            return;
        _libraryId = ++_counter;
        Byte(BinaryLibrary);
        Int32(_libraryId);
        String7(RecordSchema.Library);
    }

    // ---- bytes ------------------------------------------------------------------------------

    private Span<byte> Take(int n)
    {
        if (_len + n > _buf.Length)
            FlushBuffer();
        var span = _buf.AsSpan(_len, n);
        _len += n;
        return span;
    }

    private void FlushBuffer()
    {
        if (_len == 0)
            return;
        _out.Write(_buf, 0, _len);
        _len = 0;
    }

    private void Byte(byte b) => Take(1)[0] = b;

    private void Boolean(bool b) => Byte(b ? (byte)1 : (byte)0);

    private void Int32(int v) => BinaryPrimitives.WriteInt32LittleEndian(Take(4), v);

    private void Int64(long v) => BinaryPrimitives.WriteInt64LittleEndian(Take(8), v);

    private void Single(float v) => BinaryPrimitives.WriteSingleLittleEndian(Take(4), v);

    /// <summary>A length-prefixed string: UTF-8 byte count as a 7-bit varint, then the bytes.</summary>
    private void String7(string s)
    {
        int count = Encoding.UTF8.GetByteCount(s);
        uint rest = (uint)count;
        while (rest >= 0x80)
        {
            Byte((byte)(rest | 0x80));
            rest >>= 7;
        }
        Byte((byte)rest);
        if (count <= _buf.Length)
        {
            Encoding.UTF8.GetBytes(s, Take(count));
            return;
        }
        FlushBuffer();
        _out.Write(Encoding.UTF8.GetBytes(s));
    }
}
