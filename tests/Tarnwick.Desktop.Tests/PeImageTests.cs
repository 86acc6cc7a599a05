/*
 * Checks that PeImage can write Windows resources into a program and read them back. The tests
 * need no real executable: BareProgram lays out a minimal 64-bit one by hand, and the main test
 * replaces its resources twice on the same PeImage, so the second step depends on the section the
 * first one added. AssertSame compares what was written with what is read, and a separate theory
 * covers input the constructor must reject.
 */
using System.Buffers.Binary;
using Tarnwick.Tools.PackageFiles;

namespace Tarnwick.Desktop.Tests;

/// <summary>Resources written into a Windows program read back as they went in, whether the file had a resource section or not.</summary>
public sealed class PeImageTests
{
    /// <summary>The least a 64-bit program has: headers and one code section, no resources.</summary>
    private static byte[] BareProgram()
    {
        var file = new byte[0x400];
        var s = file.AsSpan();
        s[0] = (byte)'M';
        s[1] = (byte)'Z';
        BinaryPrimitives.WriteInt32LittleEndian(s[0x3C..], 0x40);
        "PE\0\0"u8.CopyTo(s[0x40..]);
        BinaryPrimitives.WriteUInt16LittleEndian(s[0x44..], 0x8664);
        BinaryPrimitives.WriteUInt16LittleEndian(s[0x46..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(s[0x54..], 240);
        // The optional header follows the 4-byte signature at 0x40 and the 20-byte file header:
        // 0x40 + 24 = 0x58. The later asserts on size and checksum repeat this offset.
        int opt = 0x58;
        BinaryPrimitives.WriteUInt16LittleEndian(s[opt..], 0x20B);
        BinaryPrimitives.WriteUInt32LittleEndian(s[(opt + 32)..], 0x1000);
        BinaryPrimitives.WriteUInt32LittleEndian(s[(opt + 36)..], 0x200);
        BinaryPrimitives.WriteUInt32LittleEndian(s[(opt + 56)..], 0x2000);
        BinaryPrimitives.WriteUInt32LittleEndian(s[(opt + 60)..], 0x200);
        BinaryPrimitives.WriteUInt16LittleEndian(s[(opt + 68)..], PeImage.ConsoleSubsystem);
        BinaryPrimitives.WriteUInt32LittleEndian(s[(opt + 108)..], 16);
        // The one section header ends at 0x148 + 40 = 0x170, which leaves room for a second before
        // the code at 0x200.
        int section = opt + 240;
        ".text\0\0\0"u8.CopyTo(s[section..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[(section + 8)..], 0x10);
        BinaryPrimitives.WriteUInt32LittleEndian(s[(section + 12)..], 0x1000);
        BinaryPrimitives.WriteUInt32LittleEndian(s[(section + 16)..], 0x200);
        BinaryPrimitives.WriteUInt32LittleEndian(s[(section + 20)..], 0x200);
        s[0x200] = 0xC3;
        return file;
    }

    [Fact]
    public void Resources_go_into_a_new_last_section_and_then_replace_it_in_place()
    {
        Resource[] first =
        [
            new(PeImage.Manifest, 1, 0, "<assembly/>"u8.ToArray()),
            // Named types and names sort before numbered ones, case aside.
            new(new ResourceKey(0, "zeta"), new ResourceKey(0, "Beta"), 0x409, [1, 2, 3]),
            new(new ResourceKey(0, "ALPHA"), 7, 0, [4]),
            new(PeImage.Icon, 2, 0, new byte[5000]),
            new(PeImage.Icon, 1, 0x804, [9]),
            new(PeImage.Icon, 1, 0x409, [8]),
        ];
        var image = new PeImage(BareProgram());
        image.ReplaceResources(first);
        AssertSame(first, image.ReadResources());
        Assert.Equal(0xC3, image.Bytes[0x200]); // the code is where it was
        Assert.Equal(2, BinaryPrimitives.ReadUInt16LittleEndian(image.Bytes.AsSpan(0x46)));
        Assert.Equal(0, image.Bytes.Length % 0x200);
        var sizeOfImage = BinaryPrimitives.ReadUInt32LittleEndian(image.Bytes.AsSpan(0x58 + 56));
        // The image ended at 0x2000. The 5000 icon bytes (0x1388) need two pages of 0x1000, so the
        // new section takes it to 0x4000.
        Assert.Equal(0x4000u, sizeOfImage);

        // Written again, the resources stay in the section they now have, and the file shrinks with them.
        Resource[] second = [first[0], new(PeImage.Version, 1, 0, [7, 7])];
        image.ReplaceResources(second);
        AssertSame(second, image.ReadResources());
        Assert.Equal(2, BinaryPrimitives.ReadUInt16LittleEndian(image.Bytes.AsSpan(0x46)));
        // Headers and code take 0x400 bytes, and the small second set fits one 0x200 file block.
        Assert.Equal(0x600, image.Bytes.Length);
        Assert.Equal(image.Checksum(), BinaryPrimitives.ReadUInt32LittleEndian(image.Bytes.AsSpan(0x58 + 64)));
    }

    [Theory]
    [InlineData(new byte[] { (byte)'M', (byte)'Z' })]
    [InlineData(new byte[] { 1, 2, 3 })]
    public void A_file_that_is_not_a_windows_program_is_refused(byte[] start)
    {
        // With MZ in place the header offset at 0x3C is still zero, so no PE signature is found
        // there; the other case lacks even MZ.
        var file = new byte[0x100];
        start.CopyTo(file, 0);
        Assert.Throws<InvalidDataException>(() => new PeImage(file));
    }

    /// <summary>
    /// Both sides are sorted by type, name and language first, so the order in which resources are
    /// read back is not checked. Data is compared as hex, which keeps a failure readable.
    /// </summary>
    private static void AssertSame(IEnumerable<Resource> expected, IEnumerable<Resource> actual)
    {
        static string Key(Resource r) => $"{r.Type}/{r.Name}/{r.Language}";
        Assert.Equal(expected.OrderBy(Key).Select(r => (Key(r), Convert.ToHexString(r.Data))), actual.OrderBy(Key).Select(r => (Key(r), Convert.ToHexString(r.Data))));
    }
}
