using System.Globalization;
using System.Numerics;

namespace Tarnwick.Island.Storage;

/// <summary>A saved 3-vector; records keep these instead of engine vectors so the file shape stays fixed.</summary>
public struct Vector3s
{
    public float x;
    public float y;
    public float z;

    public Vector3s(float x, float y, float z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    public static implicit operator Vector3(Vector3s v) => new(v.x, v.y, v.z);

    public static implicit operator Vector3s(Vector3 v) => new(v.X, v.Y, v.Z);

    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "[{0}, {1}, {2}]", x, y, z);
}
