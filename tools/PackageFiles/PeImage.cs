/*
 * Parses a Windows program held in a byte array, lists its resources and swaps in a new set,
 * patching the headers to match. The constructor checks the signatures and settles where the
 * header tables lie, and the remaining header properties read the array afresh on each access.
 * ReadResources walks three directory levels through Entries and turns addresses into file
 * positions with FileOffset. ReplaceResources builds a new array, points _file at it and stores
 * the checksum last, so Subsystem should be set before it and Bytes fetched after it.
 */
using System.Buffers.Binary;

namespace Tarnwick.Tools.PackageFiles;

/// <summary>A resource's type or name: a number, or a string.</summary>
internal readonly record struct ResourceKey(ushort Id, string? Name)
{
    /// <summary>
    /// Lets a plain number such as Icon stand where a key is wanted; the null Name marks the key as
    /// numeric, which is also what ToString tests.
    /// </summary>
    public static implicit operator ResourceKey(ushort id) => new(id, null);

    public override string ToString() => Name ?? Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>
/// Language comes from the third level of the tree. Record equality compares Data by reference, so
/// two resources with equal bytes in separate arrays are not equal.
/// </summary>
internal sealed record Resource(ResourceKey Type, ResourceKey Name, ushort Language, byte[] Data);

/// <summary>
/// A Windows program file, read far enough to change what its resources hold and which subsystem
/// starts it. The .NET SDK only puts an app's icon and version into its exe when it builds on
/// Windows; the packages are built on Linux, so this does it here.
/// </summary>
internal sealed class PeImage
{
    public const ushort Icon = 3, GroupIcon = 14, Version = 16, Manifest = 24;
    public const ushort ConsoleSubsystem = 3, WindowsSubsystem = 2;

    private const int SectionHeaderSize = 40;
    /// <summary>
    /// Indexes into the table of data directories, whose entries are eight bytes each: a position,
    /// then a size.
    /// </summary>
    private const int ResourceDirectory = 2, CertificateDirectory = 4;

    private byte[] _file;

    public PeImage(byte[] file)
    {
        // The caller's array is kept, not copied, so setting Subsystem changes it in place until
        // ReplaceResources swaps in a new one.
        _file = file;
        if (file.Length < 0x40 || file[0] != 'M' || file[1] != 'Z')
            throw new InvalidDataException("not a Windows program: no MZ header");
        Pe = I32(0x3C);
        if (Pe <= 0 || Pe + 24 > file.Length || U32(Pe) != 0x00004550)
            throw new InvalidDataException("not a Windows program: no PE signature");
        ushort magic = U16(Optional);
        // The 64-bit header (0x20B) has wider fields, which push the directories 16 bytes further
        // on. The other optional header offsets used in this class are the same in both layouts.
        DataDirectories = magic switch
        {
            0x10B => Optional + 96,
            0x20B => Optional + 112,
            _ => throw new InvalidDataException($"unknown optional header 0x{magic:X}"),
        };
        // The four bytes before the directories hold their count, which must be above 2 for the
        // resource entry to exist.
        if (U32(DataDirectories - 4) <= ResourceDirectory || SectionTable + SectionCount * SectionHeaderSize > file.Length)
            throw new InvalidDataException("the headers are cut short");
    }

    /// <summary>
    /// Hands out the live array; a reference taken before ReplaceResources still shows the old
    /// file.
    /// </summary>
    public byte[] Bytes => _file;

    private int Pe { get; }
    private int Optional => Pe + 24;
    private int DataDirectories { get; }
    private int SectionCount => U16(Pe + 6);
    private int SectionTable => Optional + U16(Pe + 20);
    private uint SectionAlignment => U32(Optional + 32);
    private uint FileAlignment => U32(Optional + 36);

    public ushort Subsystem
    {
        get => U16(Optional + 68);
        set => BinaryPrimitives.WriteUInt16LittleEndian(_file.AsSpan(Optional + 68), value);
    }

    private readonly record struct Section(int Header, uint VirtualSize, uint VirtualAddress, uint RawSize, uint RawOffset);

    private IEnumerable<Section> Sections() =>
        Enumerable.Range(0, SectionCount).Select(i => SectionTable + i * SectionHeaderSize)
            .Select(h => new Section(h, U32(h + 8), U32(h + 12), U32(h + 16), U32(h + 20)));

    private int FileOffset(uint rva, uint length)
    {
        foreach (var s in Sections())
        {
            // The range must also fit in the section's raw size, because memory beyond that has no
            // bytes in the file. With a section at address 0x3000 and raw offset 0x1800, RVA
            // 0x3010 gives 0x1810.
            if (rva >= s.VirtualAddress && rva + length <= s.VirtualAddress + Math.Max(s.RawSize, s.VirtualSize) && rva - s.VirtualAddress + length <= s.RawSize)
                return checked((int)(s.RawOffset + rva - s.VirtualAddress));
        }
        throw new InvalidDataException($"RVA 0x{rva:X} is in no section");
    }

    /// <summary>Every resource the file holds, by type, name and language.</summary>
    public List<Resource> ReadResources()
    {
        var list = new List<Resource>();
        uint rva = U32(DataDirectories + ResourceDirectory * 8);
        if (rva == 0)
            return list;
        int root = FileOffset(rva, 16);
        foreach (var (type, typeDir) in Entries(root, root, expectDirectory: true))
        {
            foreach (var (name, nameDir) in Entries(root, typeDir, expectDirectory: true))
            {
                foreach (var (language, leaf) in Entries(root, nameDir, expectDirectory: false))
                {
                    // The leaf stores an RVA, unlike the directory levels above it, whose offsets
                    // count from the root.
                    uint dataRva = U32(leaf), size = U32(leaf + 4);
                    int at = FileOffset(dataRva, size);
                    list.Add(new Resource(type, name, language.Id, _file[at..(at + (int)size)]));
                }
            }
        }
        return list;
    }

    private IEnumerable<(ResourceKey Key, int Target)> Entries(int root, int directory, bool expectDirectory)
    {
        // Named entries and numbered entries are counted separately but lie in one run after the
        // 16-byte directory header.
        int count = U16(directory + 12) + U16(directory + 14);
        for (int i = 0; i < count; i++)
        {
            int e = directory + 16 + i * 8;
            uint name = U32(e), target = U32(e + 4);
            bool isDirectory = (target & 0x8000_0000) != 0;
            if (isDirectory != expectDirectory)
                throw new InvalidDataException("the resource tree is not three levels deep");
            // The high bit of the first field marks an offset to a string from the root; when
            // clear, the low 16 bits are the number.
            var key = (name & 0x8000_0000) == 0 ? new ResourceKey((ushort)name, null) : new ResourceKey(0, ReadName(root + (int)(name & 0x7FFF_FFFF)));
            yield return (key, root + (int)(target & 0x7FFF_FFFF));
        }
    }

    /// <summary>
    /// The leading 16-bit length counts UTF-16 units, not bytes, hence the doubling.
    /// </summary>
    private string ReadName(int at) => System.Text.Encoding.Unicode.GetString(_file, at + 2, U16(at) * 2);

    /// <summary>
    /// Puts <paramref name="resources"/> in place of every resource the file had. When the resource
    /// section is the file's last, it is written again where it was; otherwise a new last section takes
    /// the resources and the old one is left unused. A signature would no longer match, so it goes.
    /// </summary>
    public void ReplaceResources(IReadOnlyList<Resource> resources)
    {
        var sections = Sections().ToList();
        var last = sections.MaxBy(s => s.VirtualAddress);
        uint resourceRva = U32(DataDirectories + ResourceDirectory * 8);
        // Rewriting in place needs the section to be last both in memory and in the file, since
        // everything from its raw offset on is replaced and it may grow.
        bool rewriteLast = resourceRva != 0 && resourceRva == last.VirtualAddress && sections.All(s => s.RawOffset <= last.RawOffset);
        int header;
        uint rva;
        if (rewriteLast)
        {
            header = last.Header;
            rva = last.VirtualAddress;
        }
        else
        {
            header = SectionTable + SectionCount * SectionHeaderSize;
            int firstRaw = sections.Where(s => s.RawSize > 0).Select(s => (int)s.RawOffset).DefaultIfEmpty(_file.Length).Min();
            // The new 40-byte header must end before both the declared header size and the first
            // section's data, or it would overwrite them.
            if (header + SectionHeaderSize > Math.Min(U32(Optional + 60), firstRaw))
                throw new InvalidDataException("no room in the headers for another section");
            rva = Align(last.VirtualAddress + Math.Max(last.VirtualSize, last.RawSize), SectionAlignment);
        }
        // The address has to be settled first, because the tree's leaves hold RVAs and not
        // offsets.
        var tree = ResourceTree.Build(resources, rva);
        uint rawSize = Align((uint)tree.Length, FileAlignment);
        // Whatever lay after the sections (a signature, most often) is dropped with them.
        uint rawOffset = rewriteLast ? last.RawOffset : Align(sections.Max(s => s.RawOffset + s.RawSize), FileAlignment);
        var file = new byte[rawOffset + rawSize];
        // The old file may end before the aligned offset; the gap then stays zero.
        Array.Copy(_file, file, Math.Min(_file.Length, (int)rawOffset));
        tree.CopyTo(file, (int)rawOffset);
        uint oldRaw = rewriteLast ? last.RawSize : 0;
        // Swapped before the header edits, because U32 and WriteU32 work on _file.
        _file = file;

        var h = _file.AsSpan(header);
        if (!rewriteLast)
        {
            h[..SectionHeaderSize].Clear();
            ".rsrc\0\0\0"u8.CopyTo(h);
            BinaryPrimitives.WriteUInt32LittleEndian(h[36..], 0x4000_0040); // initialised data, readable
            BinaryPrimitives.WriteUInt16LittleEndian(_file.AsSpan(Pe + 6), (ushort)(SectionCount + 1));
        }
        BinaryPrimitives.WriteUInt32LittleEndian(h[8..], (uint)tree.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(h[12..], rva);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], rawSize);
        BinaryPrimitives.WriteUInt32LittleEndian(h[20..], rawOffset);
        // A rewritten section's old raw size leaves the total, so going from 0x400 to 0x600 adds
        // 0x200. An abandoned section stays in the file and stays counted.
        WriteU32(Optional + 8, U32(Optional + 8) - oldRaw + rawSize); // size of initialised data
        WriteU32(Optional + 56, Align(rva + (uint)tree.Length, SectionAlignment)); // size of image
        WriteU32(DataDirectories + ResourceDirectory * 8, rva);
        WriteU32(DataDirectories + ResourceDirectory * 8 + 4, (uint)tree.Length);
        WriteU32(DataDirectories + CertificateDirectory * 8, 0);
        WriteU32(DataDirectories + CertificateDirectory * 8 + 4, 0);
        // Must come last, as it sums the headers changed above.
        WriteU32(Optional + 64, Checksum());
    }

    /// <summary>The header's checksum: the file's 16-bit words added with their carries, then its length.</summary>
    public uint Checksum()
    {
        int field = Optional + 64;
        ulong sum = 0;
        for (int i = 0; i < _file.Length; i += 2)
        {
            // The checksum's own four bytes are left out, so the stored value does not affect the
            // result.
            if (i == field || i == field + 2)
                continue;
            sum += i + 1 < _file.Length ? BinaryPrimitives.ReadUInt16LittleEndian(_file.AsSpan(i)) : _file[i];
            // Folds the carry back in: 0xFFFF + 2 = 0x10001 becomes 2. An odd last byte counts as
            // a low byte.
            sum = (sum & 0xFFFF) + (sum >> 16);
        }
        sum = (sum & 0xFFFF) + (sum >> 16);
        return (uint)sum + (uint)_file.Length;
    }

    /// <summary>
    /// Rounds up to a multiple of a non-zero step: 0x1234 to 0x200 gives 0x1400, and exact
    /// multiples stay as they are.
    /// </summary>
    private static uint Align(uint v, uint to) => (v + to - 1) / to * to;

    private ushort U16(int at) => BinaryPrimitives.ReadUInt16LittleEndian(_file.AsSpan(at));

    private uint U32(int at) => BinaryPrimitives.ReadUInt32LittleEndian(_file.AsSpan(at));

    private int I32(int at) => BinaryPrimitives.ReadInt32LittleEndian(_file.AsSpan(at));

    private void WriteU32(int at, uint v) => BinaryPrimitives.WriteUInt32LittleEndian(_file.AsSpan(at), v);
}
