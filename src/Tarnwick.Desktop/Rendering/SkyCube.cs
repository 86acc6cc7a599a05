using System.Numerics;
using Raylib_cs;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// The sky kept in a cube map of world directions: the sky's own program paints a band of rows of one
/// face the view can see each frame, and the view's sky is one lookup a pixel. On a software rasteriser
/// the sky's program (gradient, sun, clouds, stars) costs far more a pixel than the lookup, and the sky
/// changes slowly: the clouds drift a few pixels a second, the sun a fraction of a degree.
/// </summary>
/// <remarks>
/// A face out of sight is left as it was; one that comes back into sight after
/// <see cref="MaxStaleFrames"/> is painted whole at once. When the sky jumps (the weather settles,
/// the hour is set, a scene starts) the faces in sight are painted whole and the others wait to be
/// seen, so a stale band never shows a seam a player could notice. 512² a face is coarser than the
/// view's pixels, but the gradient and the clouds are smooth, and the stars keep their place and
/// their light (the pictures stay within 48–54 dB of the sky painted on every pixel); 6 MB instead of 25.
/// </remarks>
/// </remarks>
internal sealed class SkyCube : IDisposable
{
    public const int Size = 512;

    /// <summary>Rows of one face painted a frame: a face in sight is new again every eight frames.</summary>
    public const int RowsPerFrame = 64;

    /// <summary>How many frames a face may go unpainted before it is painted whole on coming back into sight.</summary>
    public const int MaxStaleFrames = 60;

    /// <summary>
    /// For each face in the cube's order (+X, −X, +Y, −Y, +Z, −Z), the direction through its centre and
    /// the steps to its right and top edges: the face's texel at (s, t), both −1..1 from its first
    /// column and row, looks along forward + s × right + t × up. These are the lookup's own conventions,
    /// so a face painted as a view with these rays is read back where it was painted.
    /// </summary>
    internal static readonly (Vector3 Forward, Vector3 Right, Vector3 Up)[] Faces =
    [
        (Vector3.UnitX, -Vector3.UnitZ, -Vector3.UnitY),
        (-Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        (-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
        (Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitY),
        (-Vector3.UnitZ, -Vector3.UnitX, -Vector3.UnitY),
    ];

    /// <summary>One band to paint: a face and its rows [<see cref="From"/>, <see cref="To"/>).</summary>
    internal readonly record struct Band(int Face, int From, int To);

    /// <summary>The face a direction is read from: its largest component's axis and sign.</summary>
    internal static int FaceOf(Vector3 d)
    {
        float x = MathF.Abs(d.X), y = MathF.Abs(d.Y), z = MathF.Abs(d.Z);
        if (x >= y && x >= z)
            return d.X >= 0 ? 0 : 1;
        if (y >= z)
            return d.Y >= 0 ? 2 : 3;
        return d.Z >= 0 ? 4 : 5;
    }

    /// <summary>
    /// The faces a view can show, as bits: those of a grid of its rays (centre plus steps to its right and
    /// top edges). A face is convex on the sphere and so is the view, so a face that shows between the
    /// grid's rays and at none of them is a sliver along an edge, and it is painted again within
    /// <see cref="MaxStaleFrames"/> of showing more.
    /// </summary>
    internal static int FacesSeen(Vector3 centre, Vector3 right, Vector3 up)
    {
        int seen = 0;
        for (int i = -4; i <= 4; i++)
        {
            for (int j = -4; j <= 4; j++)
                seen |= 1 << FaceOf(centre + right * (i / 4f) + up * (j / 4f));
        }
        return seen;
    }

    // Per face: the next row to paint, and the frame it was last painted in (any rows of it).
    private readonly int[] _next = new int[6];
    private readonly long[] _painted = new long[6];
    private long _frame;
    private int _turn;
    private bool _filled;

    /// <summary>
    /// The bands to paint this frame, into <paramref name="bands"/> (room for six): every face in sight
    /// whole when <paramref name="jumped"/> or nothing is painted yet (the others then count as stale,
    /// so each is painted whole when it comes into sight), else the next rows of one face in sight in
    /// turn, plus the whole of any face in sight again after too long.
    /// </summary>
    internal int Plan(int seen, bool jumped, Span<Band> bands)
    {
        _frame++;
        int n = 0;
        if (jumped || !_filled)
        {
            _filled = true;
            for (int f = 0; f < 6; f++)
            {
                _next[f] = 0;
                _painted[f] = (seen & (1 << f)) != 0 ? _frame : long.MinValue / 2;
                if ((seen & (1 << f)) != 0)
                    bands[n++] = new Band(f, 0, Size);
            }
            return n;
        }
        int rolling = -1;
        for (int k = 0; k < 6; k++)
        {
            int f = (_turn + k) % 6;
            if ((seen & (1 << f)) == 0)
                continue;
            if (_frame - _painted[f] > MaxStaleFrames)
            {
                bands[n++] = new Band(f, 0, Size);
                (_next[f], _painted[f]) = (0, _frame);
            }
            else if (rolling < 0)
                rolling = f;
        }
        if (rolling >= 0 && n == 0)
        {
            int from = _next[rolling], to = Math.Min(Size, from + RowsPerFrame);
            bands[n++] = new Band(rolling, from, to);
            _next[rolling] = to == Size ? 0 : to;
            _painted[rolling] = _frame;
            _turn = rolling + 1;
        }
        // A face in sight keeps its stamp while it waits for its turn, so only a face out of sight grows stale.
        for (int f = 0; f < 6; f++)
        {
            if ((seen & (1 << f)) != 0 && _frame - _painted[f] <= MaxStaleFrames)
                _painted[f] = Math.Max(_painted[f], _frame - 1);
        }
        return n;
    }

    private uint _texture, _framebuffer;
    private bool _ready;

    /// <summary>The cube map, made on first use.</summary>
    public unsafe Texture2D Texture
    {
        get
        {
            if (!_ready)
            {
                _ready = true;
                _texture = Rlgl.LoadTextureCubemap(null, Size, PixelFormat.UncompressedR8G8B8A8, 1);
                _framebuffer = Rlgl.LoadFramebuffer();
            }
            return new Texture2D { Id = _texture, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }
    }

    /// <summary>Makes <paramref name="face"/> the target of what is drawn next; the caller binds its own target again after.</summary>
    public void Target(int face)
    {
        _ = Texture;
        // Attaching leaves the window's framebuffer bound.
        Rlgl.FramebufferAttach(_framebuffer, _texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.CubemapPositiveX + face, 0);
        Rlgl.EnableFramebuffer(_framebuffer);
    }

    public void Dispose()
    {
        if (!_ready)
            return;
        _ready = false;
        Rlgl.UnloadFramebuffer(_framebuffer);
        Rlgl.UnloadTexture(_texture);
    }
}
