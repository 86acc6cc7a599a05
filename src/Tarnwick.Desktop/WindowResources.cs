using Tarnwick.Desktop.Rendering;

namespace Tarnwick.Desktop;

/// <summary>
/// What the window holds on the game's behalf, counted: GPU textures and meshes, terrains, loaded sounds
/// and streamed loops, the glyphs of the font atlas. Long play should leave these where the scene needs
/// them; a count that climbs with the minutes is something kept that should have gone.
/// </summary>
internal sealed class WindowResources
{
    private readonly Func<Counts> _count;

    internal WindowResources(Func<Counts> count) => _count = count;

    internal readonly record struct Counts(int InterfaceTextures, int SceneTextures, int Meshes, int Terrains, int Sounds, int Loops, int Glyphs)
    {
        public override string ToString() =>
            $"ui-tex {InterfaceTextures} scene-tex {SceneTextures} meshes {Meshes} terrains {Terrains} sounds {Sounds} loops {Loops} glyphs {Glyphs}";
    }

    public Counts Now => _count();
}
