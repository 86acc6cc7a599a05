using System.Numerics;

/// <summary>Small vector helpers the story code uses for distances on the ground plane.</summary>
public static class CodeExtend
{
    public static Vector2 XZ(this Vector3 vec) => new(vec.X, vec.Z);
}
