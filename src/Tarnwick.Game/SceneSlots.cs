namespace Tarnwick.Game;

/// <summary>
/// The static <c>instance</c> slots through which the game's components find each other belong to the
/// scene that set them: every one is cleared when a scene unloads, so nothing of an old scene (or of
/// another test) is reached by mistake. Only the current game's slots go; another engine's stay.
/// </summary>
public static class SceneSlots
{
    public static void Clear() => GameState.Current.ClearSceneSlots();
}
