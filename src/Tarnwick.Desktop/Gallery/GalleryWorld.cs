namespace Tarnwick.Desktop.Gallery;

/// <summary>The gallery's 3D corner (filled in with the scene pipeline).</summary>
internal static class GalleryWorld
{
    public static void Build()
    {
    }
}
