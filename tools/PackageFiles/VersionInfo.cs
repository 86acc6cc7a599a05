using System.Buffers.Binary;
using System.Text;

namespace Tarnwick.Tools.PackageFiles;

/// <summary>
/// An RT_VERSION resource: the numbers Windows compares and the texts the file's properties and the
/// task manager show, in US English with Unicode texts.
/// </summary>
internal static class VersionInfo
{
    private const string Translation = "040904B0";

    public static byte[] Build(Version version, IReadOnlyList<(string Key, string Value)> texts)
    {
        var strings = texts.Select(t => Node(t.Key, Text(t.Value), textValue: true, [])).ToList();
        var stringFileInfo = Node("StringFileInfo", [], textValue: true, [Node(Translation, [], textValue: true, strings)]);
        var varFileInfo = Node("VarFileInfo", [], textValue: true, [Node("Translation", [0x09, 0x04, 0xB0, 0x04], textValue: false, [])]);
        return Node("VS_VERSION_INFO", Fixed(version), textValue: false, [stringFileInfo, varFileInfo]);
    }

    /// <summary>VS_FIXEDFILEINFO: file and product version alike, an application for 32-bit Windows.</summary>
    private static byte[] Fixed(Version v)
    {
        var b = new byte[52];
        var s = b.AsSpan();
        uint ms = (uint)(Part(v.Major) << 16 | Part(v.Minor)), ls = (uint)(Part(v.Build) << 16 | Part(v.Revision));
        BinaryPrimitives.WriteUInt32LittleEndian(s, 0xFEEF04BD);
        BinaryPrimitives.WriteUInt32LittleEndian(s[4..], 0x0001_0000);
        BinaryPrimitives.WriteUInt32LittleEndian(s[8..], ms);
        BinaryPrimitives.WriteUInt32LittleEndian(s[12..], ls);
        BinaryPrimitives.WriteUInt32LittleEndian(s[16..], ms);
        BinaryPrimitives.WriteUInt32LittleEndian(s[20..], ls);
        BinaryPrimitives.WriteUInt32LittleEndian(s[24..], 0x3F);
        BinaryPrimitives.WriteUInt32LittleEndian(s[32..], 0x0004_0004);
        BinaryPrimitives.WriteUInt32LittleEndian(s[36..], 1);
        return b;
    }

    private static int Part(int p) => p < 0 ? 0 : p;

    private static byte[] Text(string s) => Encoding.Unicode.GetBytes(s + "\0");

    /// <summary>
    /// One block: its length, its value's length (in characters for a text), its kind, its key, then
    /// its value and its children, each begun on a four-byte boundary.
    /// </summary>
    private static byte[] Node(string key, byte[] value, bool textValue, IReadOnlyList<byte[]> children)
    {
        using var ms = new MemoryStream();
        ms.Write(new byte[6]);
        ms.Write(Text(key));
        Pad(ms);
        ms.Write(value);
        foreach (var child in children)
        {
            Pad(ms);
            ms.Write(child);
        }
        var bytes = ms.ToArray();
        var span = bytes.AsSpan();
        BinaryPrimitives.WriteUInt16LittleEndian(span, (ushort)bytes.Length);
        BinaryPrimitives.WriteUInt16LittleEndian(span[2..], (ushort)(textValue ? value.Length / 2 : value.Length));
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], (ushort)(textValue ? 1 : 0));
        return bytes;
    }

    private static void Pad(MemoryStream ms)
    {
        while (ms.Length % 4 != 0)
            ms.WriteByte(0);
    }
}
