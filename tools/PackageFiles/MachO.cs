using System.Buffers.Binary;

namespace Tarnwick.Tools.PackageFiles;

/// <summary>Reads the lowest macOS version a 64-bit Mach-O program or library says it runs on.</summary>
internal static class MachO
{
    private const uint Magic64 = 0xFEEDFACF;
    private const uint BuildVersion = 0x32, VersionMinMacOS = 0x24;

    /// <summary>The version, or null when the file is not a 64-bit Mach-O file or names none.</summary>
    public static Version? MinimumSystem(byte[] file)
    {
        if (file.Length < 32 || BinaryPrimitives.ReadUInt32LittleEndian(file) != Magic64)
            return null;
        uint commands = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(16));
        int at = 32;
        for (uint i = 0; i < commands && at + 16 <= file.Length; i++)
        {
            uint command = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at));
            int size = (int)BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at + 4));
            if (size < 8)
                return null;
            // LC_BUILD_VERSION holds the platform before the version; the older command holds it first.
            if (command == BuildVersion)
                return Decode(BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at + 12)));
            if (command == VersionMinMacOS)
                return Decode(BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at + 8)));
            at += size;
        }
        return null;
    }

    /// <summary>Major in the high 16 bits, then minor and patch a byte each.</summary>
    private static Version Decode(uint v) => new((int)(v >> 16), (int)(v >> 8 & 0xFF));
}
