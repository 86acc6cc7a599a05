namespace Tarnwick.Engine.Imaging;

/// <summary>
/// An RGBA8 picture in memory. Row 0 is the bottom row, as the game's picture convention has it;
/// PNG files store the top row first, so <see cref="Png"/> flips on the way in and out.
/// </summary>
public sealed class Picture
{
    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA bytes, bottom row first; empty once <see cref="ReleasePixels"/> has let them go.</summary>
    public byte[] Pixels { get; private set; }

    public Picture(int width, int height)
        : this(width, height, new byte[checked(width * height * 4)])
    {
    }

    public Picture(int width, int height, byte[] pixels)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        if (pixels.Length != width * height * 4)
            throw new ArgumentException("pixel buffer does not match the size", nameof(pixels));
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    /// <summary>
    /// Grows with every <see cref="Apply"/>. The window keeps a texture per picture and uploads it again
    /// when this changes, so code that edits <see cref="Pixels"/> or calls <see cref="SetPixel"/> calls Apply after.
    /// </summary>
    public int Version { get; private set; }

    /// <summary>Marks the pixels as changed, so what draws the picture picks the change up.</summary>
    public void Apply() => Version++;

    /// <summary>
    /// The picture is only ever drawn: once the window has its own copy, the pixels here may go (an
    /// island's nine ground colour maps are 36 MB). Code that reads or edits the pixels leaves it false.
    /// </summary>
    public bool DrawnOnly { get; set; }

    /// <summary>Whether the pixels are still here (false once <see cref="ReleasePixels"/> ran).</summary>
    public bool HasPixels => Pixels.Length > 0 || Width * Height == 0;

    /// <summary>Lets the pixels go, keeping the size and version; what drew the picture keeps drawing its copy.</summary>
    public void ReleasePixels() => Pixels = [];

    public Color GetPixel(int x, int y)
    {
        int i = Index(x, y);
        return new Color(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }

    public void SetPixel(int x, int y, Color c)
    {
        int i = Index(x, y);
        Pixels[i] = c.R8;
        Pixels[i + 1] = c.G8;
        Pixels[i + 2] = c.B8;
        Pixels[i + 3] = c.A8;
    }

    /// <summary>Red channel of (x, y) in 0..1, without building a colour.</summary>
    public float Red(int x, int y) => Pixels[Index(x, y)] / 255f;

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new IndexOutOfRangeException($"pixel ({x}, {y}) outside {Width} x {Height}");
        return (y * Width + x) * 4;
    }
}
