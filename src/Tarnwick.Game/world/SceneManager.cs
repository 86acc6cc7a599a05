using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Audio;
using Tarnwick.Engine.Imaging;
using Tarnwick.Island.Player;
using Tarnwick.Island.Storage;

namespace TarnwickServer.Terrain.Gen;

/// <summary>
/// The island scene's controller: builds the island from the opened save, places what lives on it,
/// drives the story each frame and saves the island when the player leaves or the window loses focus.
/// </summary>
public sealed partial class SceneManager : Component
{
    public static SceneManager? instance;

    public Picture[] Billboards = [];
    public Template[] Trees = [];
    public Template? TreeTrunkTemplate;
    public Template? GodBoxTemplate;
    public Template? GroverTemplate;
    public Template? ZombieTemplate;
    public Template[] RealEndEntityTemplates = [];
    public AudioClip? Audio_TreeCut;

    public PlayerInfo player = new();
    public ZombieManager zombies = new();
    public bool called;


    /// <summary>Creates <paramref name="count"/> trunk pieces, the first 3 units above <paramref name="pos"/>, each next one 1 unit higher.</summary>
    public void SpawnTreeChunk(Vector3 pos, int count)
    {
        if (TreeTrunkTemplate is null)
            return;
        for (int i = 0; i < count; i++)
            TreeTrunkTemplate.Instantiate(pos + new Vector3(0, 3 + i, 0), Quaternion.Identity);
    }
}
