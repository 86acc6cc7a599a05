namespace Tarnwick.Engine;

/// <summary>The size of the screen the game is drawn on, in pixels.</summary>
public static class Screen
{
    private static System.Numerics.Vector2 Size =>
        UI.InterfaceSystem.Current?.ScreenSize ?? new System.Numerics.Vector2(1280, 720);

    public static int width => (int)Size.X;
    public static int height => (int)Size.Y;
}
