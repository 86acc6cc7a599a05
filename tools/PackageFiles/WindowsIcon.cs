using System.Buffers.Binary;
using Tarnwick.Engine.Imaging;

namespace Tarnwick.Tools.PackageFiles;

/// <summary>
/// The game's icon for Windows at the sizes the shell asks for: as an .ico file, or as the RT_ICON
/// pictures and the RT_GROUP_ICON directory an exe carries. The largest is stored as PNG, the rest as
/// 32-bit bitmaps, which every part of Windows reads.
/// </summary>
internal sealed class WindowsIcon
{
    public static readonly int[] Sizes = [16, 20, 24, 32, 40, 48, 64, 128, 256];

    private readonly List<(int Size, byte[] Image)> _images = [];

    public WindowsIcon(Picture picture)
    {
        foreach (int size in Sizes.Where(s => s <= picture.Width))
        {
            var shrunk = size == picture.Width ? picture : IconSizes.Shrink(picture, size);
            _images.Add((size, size >= 256 ? Png.Encode(shrunk) : Bitmap(shrunk)));
        }
    }

    public IReadOnlyList<(int Size, byte[] Image)> Images => _images;

    /// <summary>An .ico file: the directory, then each picture.</summary>
    public byte[] ToIcoFile()
    {
        const int entry = 16;
        int offset = 6 + entry * _images.Count;
        using var ms = new MemoryStream();
        ms.Write(Header());
        foreach (var (size, image) in _images)
        {
            ms.Write(EntryStart(size, image.Length));
            ms.Write(U32(offset));
            offset += image.Length;
        }
        foreach (var (_, image) in _images)
            ms.Write(image);
        return ms.ToArray();
    }

    /// <summary>The RT_GROUP_ICON directory naming the RT_ICON resources firstId, firstId + 1, …</summary>
    public byte[] ToGroupDirectory(ushort firstId)
    {
        using var ms = new MemoryStream();
        ms.Write(Header());
        for (int i = 0; i < _images.Count; i++)
        {
            ms.Write(EntryStart(_images[i].Size, _images[i].Image.Length));
            ms.Write(U16(firstId + i));
        }
        return ms.ToArray();
    }

    private byte[] Header() => [0, 0, 1, 0, (byte)_images.Count, (byte)(_images.Count >> 8)];

    /// <summary>Width, height (0 stands for 256), no palette, one plane, 32 bits, the picture's length.</summary>
    private static byte[] EntryStart(int size, int length) =>
        [(byte)(size & 0xFF), (byte)(size & 0xFF), 0, 0, 1, 0, 32, 0, .. U32(length)];

    /// <summary>
    /// A bitmap as icons hold it: the header says twice the height, the colours (BGRA, bottom row first)
    /// are followed by a one-bit mask that marks the fully transparent pixels.
    /// </summary>
    private static byte[] Bitmap(Picture p)
    {
        int maskStride = (p.Width + 31) / 32 * 4;
        int colours = p.Width * p.Height * 4;
        var bytes = new byte[40 + colours + maskStride * p.Height];
        var span = bytes.AsSpan();
        BinaryPrimitives.WriteInt32LittleEndian(span, 40);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], p.Width);
        BinaryPrimitives.WriteInt32LittleEndian(span[8..], p.Height * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[12..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[14..], 32);
        BinaryPrimitives.WriteInt32LittleEndian(span[20..], colours + maskStride * p.Height);
        // The picture's rows already run bottom first, as a bitmap's do.
        for (int i = 0; i < p.Width * p.Height; i++)
        {
            bytes[40 + i * 4] = p.Pixels[i * 4 + 2];
            bytes[40 + i * 4 + 1] = p.Pixels[i * 4 + 1];
            bytes[40 + i * 4 + 2] = p.Pixels[i * 4];
            bytes[40 + i * 4 + 3] = p.Pixels[i * 4 + 3];
            if (p.Pixels[i * 4 + 3] == 0)
            {
                int x = i % p.Width, y = i / p.Width;
                bytes[40 + colours + y * maskStride + x / 8] |= (byte)(0x80 >> (x % 8));
            }
        }
        return bytes;
    }

    private static byte[] U16(int v) => [(byte)v, (byte)(v >> 8)];

    private static byte[] U32(int v) => [(byte)v, (byte)(v >> 8), (byte)(v >> 16), (byte)(v >> 24)];
}
