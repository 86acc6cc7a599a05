using Tarnwick.Engine;

/// <summary>
/// One dialogue script of a scene, found by the chapters through its <see cref="Name"/>. Its entries
/// and the player that runs them come with the dialogs.
/// </summary>
public sealed class PlotDataStructure : Component
{
    public string Name = "";
}
