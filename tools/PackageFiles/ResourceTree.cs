/*
 * Turns a flat list of resources into the bytes of a Windows resource section. Build groups and
 * sorts the list, works out where each region starts, then fills one array of exactly that size.
 * WriteDirectory writes a table's counts and keys and hands back its entry positions, which Point
 * completes once the child's offset is known. Offsets count from the start of the section, except
 * the data address in a leaf, which has sectionRva added.
 */
using System.Buffers.Binary;
using System.Text;

namespace Tarnwick.Tools.PackageFiles;

/// <summary>
/// Lays resources out as a resource section: three levels of directories (type, name, language),
/// then the leaves, the names and the data. Named entries come before numbered ones, each in order,
/// as Windows searches them by halving.
/// </summary>
internal static class ResourceTree
{
    private const int DirectorySize = 16, EntrySize = 8, LeafSize = 16;

    public static byte[] Build(IReadOnlyList<Resource> resources, uint sectionRva)
    {
        var types = Group(resources, r => r.Type)
            .Select(t => (t.Key, Names: Group(t.Items, r => r.Name).Select(n => (n.Key, Languages: n.Items.OrderBy(r => r.Language).ToList())).ToList()))
            .ToList();
        // The three keys together must lead to a single leaf, so duplicates are refused before
        // anything is laid out.
        if (types.Any(t => t.Names.Any(n => n.Languages.Select(r => r.Language).Distinct().Count() != n.Languages.Count)))
            throw new ArgumentException("two resources share a type, a name and a language");

        // One type with one name in one language takes three directories of 16 + 8 bytes, so the
        // leaves start at 72 and the names at 88.
        int directories = Dir(types.Count) + types.Sum(t => Dir(t.Names.Count) + t.Names.Sum(n => Dir(n.Languages.Count)));
        int leaves = directories;
        int names = leaves + resources.Count * LeafSize;
        var nameOffsets = new Dictionary<string, int>();
        int at = names;
        foreach (var key in types.SelectMany(t => t.Names.Select(n => n.Key).Prepend(t.Key)).Where(k => k.Name != null))
        {
            // A text used by several keys is stored once: a two-byte length, then UTF-16 units
            // with no terminator, so "ICON" takes 10 bytes.
            if (nameOffsets.TryAdd(key.Name!, at))
                at += 2 + key.Name!.Length * 2;
        }
        int data = Align(at, 8);
        int total = data + resources.Sum(r => Align(r.Data.Length, 8));
        var bytes = new byte[total];
        var span = bytes.AsSpan();

        foreach (var (name, offset) in nameOffsets)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(span[offset..], (ushort)name.Length);
            Encoding.Unicode.GetBytes(name).CopyTo(span[(offset + 2)..]);
        }

        // Directories go breadth first: the root, every type's, every name's.
        int next = Dir(types.Count);
        int leaf = leaves, blob = data;
        WriteDirectory(span, 0, types.Select(t => t.Key).ToList(), nameOffsets, out var typeEntries);
        // Each type's directory is followed directly by the language directories of its names;
        // this must use up exactly the space counted in directories.
        for (int t = 0; t < types.Count; t++)
        {
            Point(span, typeEntries[t], next, directory: true);
            int typeDir = next;
            next += Dir(types[t].Names.Count);
            WriteDirectory(span, typeDir, types[t].Names.Select(n => n.Key).ToList(), nameOffsets, out var nameEntries);
            for (int n = 0; n < types[t].Names.Count; n++)
            {
                Point(span, nameEntries[n], next, directory: true);
                var languages = types[t].Names[n].Languages;
                WriteDirectory(span, next, languages.Select(r => (ResourceKey)r.Language).ToList(), nameOffsets, out var languageEntries);
                next += Dir(languages.Count);
                for (int l = 0; l < languages.Count; l++)
                {
                    Point(span, languageEntries[l], leaf, directory: false);
                    BinaryPrimitives.WriteUInt32LittleEndian(span[leaf..], sectionRva + (uint)blob);
                    // The leaf records the true length, while blob moves on by the padded one,
                    // matching the sum in total.
                    BinaryPrimitives.WriteUInt32LittleEndian(span[(leaf + 4)..], (uint)languages[l].Data.Length);
                    languages[l].Data.CopyTo(span[blob..]);
                    leaf += LeafSize;
                    blob += Align(languages[l].Data.Length, 8);
                }
            }
        }
        return bytes;
    }

    /// <summary>
    /// False sorts before true, which puts named keys first; names compare by their upper-case
    /// form.
    /// </summary>
    private static List<(ResourceKey Key, List<Resource> Items)> Group(IEnumerable<Resource> items, Func<Resource, ResourceKey> key) =>
        items.GroupBy(key).OrderBy(g => g.Key.Name == null).ThenBy(g => g.Key.Name?.ToUpperInvariant(), StringComparer.Ordinal).ThenBy(g => g.Key.Id)
            .Select(g => (g.Key, g.ToList())).ToList();

    /// <summary>
    /// Expects keys already sorted, named ones first, and each name present in names. The first 12
    /// header bytes stay zero.
    /// </summary>
    private static void WriteDirectory(Span<byte> span, int at, List<ResourceKey> keys, Dictionary<string, int> names, out int[] entries)
    {
        BinaryPrimitives.WriteUInt16LittleEndian(span[(at + 12)..], (ushort)keys.Count(k => k.Name != null));
        BinaryPrimitives.WriteUInt16LittleEndian(span[(at + 14)..], (ushort)keys.Count(k => k.Name == null));
        entries = new int[keys.Count];
        for (int i = 0; i < keys.Count; i++)
        {
            entries[i] = at + DirectorySize + i * EntrySize;
            // The top bit marks an offset to a name instead of a number: a name at 88 gives
            // 0x80000058.
            uint name = keys[i].Name is { } s ? 0x8000_0000u | (uint)names[s] : keys[i].Id;
            BinaryPrimitives.WriteUInt32LittleEndian(span[entries[i]..], name);
        }
    }

    /// <summary>
    /// Fills the entry's second half; here the top bit tells a further directory from a leaf.
    /// </summary>
    private static void Point(Span<byte> span, int entry, int target, bool directory) =>
        BinaryPrimitives.WriteUInt32LittleEndian(span[(entry + 4)..], (uint)target | (directory ? 0x8000_0000u : 0));

    private static int Dir(int entries) => DirectorySize + entries * EntrySize;

    /// <summary>
    /// Rounds up to a multiple: Align(13, 8) is 16, and 16 stays 16.
    /// </summary>
    private static int Align(int v, int to) => (v + to - 1) / to * to;
}
