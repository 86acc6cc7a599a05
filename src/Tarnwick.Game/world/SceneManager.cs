using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime;
using Tarnwick.Engine;
using Tarnwick.Engine.Audio;
using Tarnwick.Engine.Imaging;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.Terrain;
using Tarnwick.Game;
using Tarnwick.Game.Items;
using Tarnwick.Game.UI;
using Tarnwick.Game.World;
using Tarnwick.Island.Language;
using Tarnwick.Island.Player;
using Tarnwick.Island.Plot;
using Tarnwick.Island.Storage;

namespace TarnwickServer.Terrain.Gen;

/// <summary>
/// The island scene's controller, on the player's body (the main camera's parent): builds the island
/// from the opened save, places what lives on it, drives the story each frame and saves the island
/// when the player leaves or the window loses focus.
/// </summary>
public sealed partial class SceneManager : Component
{
    public static SceneManager? instance
    {
        get => SceneSlots.Slot<SceneManager>();
        set => SceneSlots.SetSlot(value);
    }

    public Picture[] Billboards = [];
    public Template[] Trees = [];
    public PlotDataStructure[] Plots = [];
    public Template? TreeTrunkTemplate;
    public Template? GodBoxTemplate;
    public Template? GroverTemplate;
    public Template? ZombieTemplate;
    public Template[] RealEndEntityTemplates = [];
    public ValueBar? HealthBar;
    public AudioClip? Audio_TreeCut;
    public CGManager? cgSystem;

    private StoragedScene _storage = null!;
    private TerrainScene _scene = null!;
    public PlayerInfo player = new();
    public ZombieManager zombies = new();
    public bool called;
    private bool _firstUpdate;

    public SceneManager()
    {
        Painting = new IslandPainting(this);
        Saving = new IslandSaving(this);
        Damage = new PlayerDamage(this);
    }

    /// <summary>The five paint layers of every terrain: middle heights, steep ground, shore, lowlands, heights.</summary>
    public TerrainLayer[] Layers = [];

    /// <summary>The island's terrains: built, painted and baked at the start, grass on the first frame.</summary>
    public IslandPainting Painting { get; }

    /// <summary>The island's highest painted point (the god box stands on it).</summary>
    public Vector3 HighestPoint => Painting.HighestPoint;

    /// <summary>Where a new player starts: the first shore sample between 17 and 18 units, else the origin.</summary>
    public Vector3 DefaultStartPoint => Painting.DefaultStartPoint;

    public IReadOnlyList<TerrainRenderer> Terrains => Painting.Terrains;

    /// <summary>The opened island's height grid of nine chunks.</summary>
    internal TerrainScene TerrainGrid => _scene;

    /// <summary>Saving the island: when the player leaves, at an autosave, when the window loses focus or closes.</summary>
    public IslandSaving Saving { get; }

    /// <summary>What a bite does to the player.</summary>
    public PlayerDamage Damage { get; }

    /// <summary>The running island's player; throws outside the island scene.</summary>
    internal static PlayerInfo IslandPlayer =>
        (instance is { IsDestroyed: false } island ? island : throw new InvalidOperationException("no island scene is running")).player;

    /// <summary>The running island player's inventory; throws outside the island scene or before it is loaded.</summary>
    internal static StorItems IslandItems =>
        IslandPlayer.Items ?? throw new InvalidOperationException("the island player has no inventory yet");

    /// <summary>The opened island this scene plays.</summary>
    public StoragedScene Storage => _storage;

    /// <summary>The god box placed on the highest point in chapter one, if any.</summary>
    public GameObject? GodBoxObject { get; private set; }

    protected override void OnCreate()
    {
        gameObject.Engine.SetSlot<SceneManager>(this);
        IslandSave.Opened();
        _storage = gameObject.Engine.OpenedIsland.Island ?? throw new InvalidOperationException("no island is open: the lobby fills the slot before the island scene loads");
        _scene = _storage.AllTerrainData;
        player = _storage.Player;
        Painting.GenerateTrees = player.Trees is null;
        if (Painting.GenerateTrees)
            player.Trees = new TreeInfo();
        zombies = ZombieManager.Open(_storage);

        var watch = Stopwatch.StartNew();
        for (int i = 0; i < _scene.GenSize; i++)
        {
            for (int j = 0; j < _scene.GenSize; j++)
                Painting.AddChunk(_scene.GetExistChunk(i, j));
        }
        Painting.FinishTerrains();
        double terrainMs = watch.Elapsed.TotalMilliseconds;
        player.Trees!.LoadAllTreesToScene(Trees);
        Log.Info($"island: terrain painted in {terrainMs:F0} ms, {player.Trees.Trees.Count} trees placed in {watch.Elapsed.TotalMilliseconds - terrainMs:F0} ms");
        // Reading and painting the chunks leaves some 75 MB of large scratch arrays behind; the first
        // frames then upload the ground's pictures and meshes on top. Handing the scratch back first
        // keeps the process's peak lower, and the island is still loading, so no frame waits for it.
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);

        if (PlotAllControl.StoragedState != 2)
            zombies.LoadAllZombiesToScene();
        zombies.inited = true;

        // A new visit looks over the island; a return faces where the player left.
        if (player.IsEmpty)
        {
            transform.position = DefaultStartPoint;
            player.Position = DefaultStartPoint;
            FaceIsland();
        }
        else
        {
            player.ApplyToScene(this);
        }
        if (SkyController is { } sky)
            sky.day = _storage.Day;

        if (PlotAllControl.StoragedState == 0 && GodBoxTemplate is { } box)
            GodBoxObject = box.Instantiate(HighestPoint + new Vector3(0, -1, 0), Quaternion.Identity, null, new Vector3(500f));

        if (player.Items is { } items)
        {
            items.InitOldItems();
        }
        else
        {
            player.Items = new StorItems();
            PlotAllControl.OnFirstLoadItems(player.Items);
        }
        PlotAllControl.OnGameSceneLoaded(GroverTemplate, Plots);
    }

    protected override void OnFrame()
    {
        if (!_firstUpdate)
        {
            _firstUpdate = true;
            Painting.ApplyGrass();
            IslandSave.ShowNotices(gameObject.Engine.Slot<GameMessage>());
        }
        if (Prefs.Get(Settings.FixedDay) && SkyController is { } sky)
        {
            sky.timeOfDay = 8f;
            sky.timeSpeed = 0f;
        }
        try
        {
            PlotAllControl.OnUpdate();
        }
        catch (Exception e)
        {
            Log.Error("story: the per-frame hook failed", e);
        }
        if (HealthBar != null)
            HealthBar.Value = player.HP;
        if (player.HP <= 0 && !called)
        {
            called = true;
            PlotAllControl.OnDied(player);
        }
    }

    protected override void OnDestroyed() => IslandSave.Closed();

    protected override void OnFocus(bool hasFocus)
    {
        if (!hasFocus)
            Saving.OnFocusLost();
    }

    /// <summary>Zombies bite through this; a revival item, when the player has one, turns a death into full health.</summary>
    public void DamagePlayer(float dmg) => Damage.Take(dmg);

    /// <summary>Takes the thumbnail, saves, and goes back to the lobby after this frame (see <see cref="IslandSaving"/>).</summary>
    public void BackToLobbyAndSave() => Saving.BackToLobby();

    /// <summary>Saves and ends the program; a save that fails asks whether to quit without saving.</summary>
    public void SaveAndQuit() => Saving.SaveAndQuit();

    /// <summary>The window's close button: saves, and answers whether the window may close now.</summary>
    public bool SaveBeforeClosing() => Saving.BeforeClosing();

    /// <summary>Why the last save failed (a language key for the player), or null when it went through.</summary>
    public string? SaveFailureKey => Saving.FailureKey;

    /// <summary>Raised after every save, with whether it went through (the autosave counts from here).</summary>
    public event Action<bool>? Saved
    {
        add => Saving.Saved += value;
        remove => Saving.Saved -= value;
    }

    /// <summary>Saves the island now; false when it could not (the player has been told).</summary>
    public bool TrySave() => Saving.TrySave();

    /// <summary>Saves the island as one moment; false when saving is off.</summary>
    /// <exception cref="IslandSaveException">Nothing was saved and nothing in memory was lost; try again later.</exception>
    public bool SaveIsland() => Saving.SaveIsland();

    /// <summary>The ground under world (x, z), read from the island's height grid.</summary>
    public Vector3 GetRealworldPosition(float x, float z)
    {
        float k = _scene.HeightMapResolution / _scene.ChunkRealSize;
        float half = _scene.ChunkRealSize * _scene.GenSize * 0.5f;
        int gx = (int)(k * (MathF.Truncate(x) + half));
        int gz = (int)(k * (MathF.Truncate(z) + half));
        // Off the grid there is no sample: the sea floor is the answer.
        float h = _scene.XZExists(gx, gz) ? _scene[gx, gz] : 0f;
        return new Vector3(x, 600f * h, z);
    }

    /// <summary>
    /// The saved angles are not restored: the player looks across the island instead, along the heading
    /// with the most open view over land (no hill right in front, some land in sight), else toward the peak.
    /// </summary>
    private void FaceIsland()
    {
        var feet = transform.position;
        float eye = feet.Y + (Camera.main?.transform.localPosition.Y ?? 0f);
        float sea = SkyController?.seaLevel ?? 0f;
        float bestAngle = float.MaxValue;
        Vector3? best = null;
        for (int k = 0; k < 16; k++)
        {
            float a = k * MathF.PI / 8f;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            float steepest = float.MinValue;
            int land = 0, samples = 0;
            for (float d = 25f; d <= 900f; d *= 1.25f, samples++)
            {
                var p = feet + dir * d;
                float h = GetRealworldPosition(p.X, p.Z).Y;
                steepest = MathF.Max(steepest, (h - eye) / d);
                if (h > sea)
                    land++;
            }
            if (land * 3 >= samples && steepest < bestAngle)
            {
                bestAngle = steepest;
                best = dir;
            }
        }
        var toPeak = HighestPoint - feet;
        toPeak.Y = 0;
        var heading = best ?? (toPeak.LengthSquared() > 1e-4f ? Vector3.Normalize(toPeak) : Vector3.UnitZ);
        transform.rotation = Euler.LookRotation(heading, Vector3.UnitY);
    }


    /// <summary>Creates <paramref name="count"/> trunk pieces, the first 3 units above <paramref name="pos"/>, each next one 1 unit higher.</summary>
    public void SpawnTreeChunk(Vector3 pos, int count)
    {
        if (TreeTrunkTemplate is null)
            return;
        for (int i = 0; i < count; i++)
            TreeTrunkTemplate.Instantiate(pos + new Vector3(0, 3 + i, 0), Quaternion.Identity);
    }
}
