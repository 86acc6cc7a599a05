using System.Buffers.Binary;
using System.Text;
using Tarnwick.Engine.Imaging;

namespace Tarnwick.Tools.PackageFiles;

/// <summary>
/// The game's icon for macOS, an .icns file: a list of typed PNG pictures, each at a size the Finder
/// and the Dock draw (the @2x types are for high-resolution screens).
/// </summary>
internal static class MacIcon
{
    public static readonly (string Type, int Size)[] Types =
    [
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256),
        ("ic11", 32), ("ic12", 64), ("ic13", 256),
    ];

    public static byte[] ToIcnsFile(Picture picture)
    {
        var pngs = new Dictionary<int, byte[]>();
        using var ms = new MemoryStream();
        ms.Write(new byte[8]);
        foreach (var (type, size) in Types.Where(t => t.Size <= picture.Width))
        {
            if (!pngs.TryGetValue(size, out var png))
                pngs[size] = png = Png.Encode(size == picture.Width ? picture : IconSizes.Shrink(picture, size));
            ms.Write(Encoding.ASCII.GetBytes(type));
            ms.Write(BigEndian(8 + png.Length));
            ms.Write(png);
        }
        var bytes = ms.ToArray();
        Encoding.ASCII.GetBytes("icns").CopyTo(bytes, 0);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(4), bytes.Length);
        return bytes;
    }

    private static byte[] BigEndian(int v)
    {
        var b = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(b, v);
        return b;
    }
}
