using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime;
using Tarnwick.Engine;
using Tarnwick.Engine.Audio;
using Tarnwick.Engine.Imaging;
using Tarnwick.Engine.Rendering;
using Tarnwick.Game;
using Tarnwick.Game.UI;
using Tarnwick.Island.Language;
using Tarnwick.Island.Player;
using Tarnwick.Island.Plot;
using Tarnwick.Island.Storage;
using Tarnwick.Game.Items;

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

    private StoragedScene storage = null!;
    private TerrainScene scene = null!;
    public PlayerInfo player = new();
    public ZombieManager zombies = new();
    public bool called;
    private bool firstUpdate;
    private bool leaving;

    /// <summary>The running island's player; throws outside the island scene.</summary>
    internal static PlayerInfo IslandPlayer =>
        (instance is { IsDestroyed: false } island ? island : throw new InvalidOperationException("no island scene is running")).player;

    /// <summary>The running island player's inventory; throws outside the island scene or before it is loaded.</summary>
    internal static StorItems IslandItems =>
        IslandPlayer.Items ?? throw new InvalidOperationException("the island player has no inventory yet");

    /// <summary>The opened island this scene plays.</summary>
    public StoragedScene Storage => storage;

    /// <summary>The god box placed on the highest point in chapter one, if any.</summary>
    public GameObject? GodBoxObject { get; private set; }

    protected override void OnCreate()
    {
        instance = this;
        IslandSave.Opened();
        TerrainDataWithDetails = [];
        storage = StorageManager.OpenedStoragedScene ?? throw new InvalidOperationException("no island is open: the lobby fills the slot before the island scene loads");
        scene = storage.AllTerrainData;
        player = storage.Player;
        needGenTree = player.Trees is null;
        if (needGenTree)
            player.Trees = new TreeInfo();
        zombies = ZombieManager.Open(storage);

        var watch = Stopwatch.StartNew();
        for (int i = 0; i < scene.GenSize; i++)
        {
            for (int j = 0; j < scene.GenSize; j++)
                AddChunk(scene.GetExistChunk(i, j));
        }
        FinishTerrains();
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
            transform.position = oriPos;
            player.Position = oriPos;
            FaceIsland();
        }
        else
        {
            player.ApplyToScene(this);
        }

        if (PlotAllControl.StoragedState == 0 && GodBoxTemplate is { } box)
            GodBoxObject = box.Instantiate(height_max_pt + new Vector3(0, -1, 0), Quaternion.Identity, null, new Vector3(500f));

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
        if (!firstUpdate)
        {
            firstUpdate = true;
            ApplyGrass();
            IslandSave.ShowNotices(GameMessage.instance);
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
        // Once the player has chosen to leave (saved, or told to go without), closing saves nothing more.
        if (!hasFocus && !leaving)
            TrySave();
    }

    /// <summary>Zombies bite through this; a revival item, when the player has one, turns a death into full health.</summary>
    public void DamagePlayer(float dmg)
    {
        // A fallen player takes no more harm, and breaks no charm, while the death question waits.
        if (player.HP <= 0)
            return;
        player.HP -= dmg;
        if (player.HP > 0)
            return;
        // Health stops at nothing: a save taken now keeps 0, never a debt of bites.
        player.HP = 0;
        if (new TypeNeeds(ItemIds.RevivalCharm, 1, false, 0).Remove())
        {
            player.HP = 100;
            GameMessage.instance?.println(lstr.Translate("XMW_USE"));
        }
    }

    /// <summary>
    /// Takes the thumbnail, saves, and goes back to the lobby after this frame. A save that fails keeps
    /// the player on the island and asks whether to leave without saving.
    /// </summary>
    public void BackToLobbyAndSave()
    {
        GameScreenShot.instance?.ScreenShot();
        if (TrySave())
            GoToLobby();
        else
            UnsavedLeaveDialog.instance?.Ask(UnsavedLeaveDialog.Leaving.ToLobby, SaveFailureKey!, GoToLobby);
    }

    /// <summary>Saves and ends the program; a save that fails asks whether to quit without saving.</summary>
    public void SaveAndQuit()
    {
        if (TrySave())
            Quit();
        else
            UnsavedLeaveDialog.instance?.Ask(UnsavedLeaveDialog.Leaving.Quit, SaveFailureKey!, Quit);
    }

    /// <summary>
    /// The window's close button: saves, and answers whether the window may close now. When the save
    /// fails it asks whether to quit without saving and answers false; "quit" then ends the program.
    /// </summary>
    public bool SaveBeforeClosing()
    {
        if (leaving || TrySave())
        {
            leaving = true;
            return true;
        }
        if (UnsavedLeaveDialog.instance is not { IsDestroyed: false } ask)
            return true;
        ask.Ask(UnsavedLeaveDialog.Leaving.Quit, SaveFailureKey!, Quit);
        return false;
    }

    /// <summary>
    /// Why the last save failed (a language key for the player), or null when it went through. While it
    /// is set the island in memory is newer than the one on disk.
    /// </summary>
    public string? SaveFailureKey { get; private set; }

    /// <summary>Raised after every save, with whether it went through (the autosave counts from here).</summary>
    public event Action<bool>? Saved;

    /// <summary>
    /// Saves the island now: on focus loss, at an autosave and when leaving. A save that cannot write
    /// changes nothing in memory; the player is told on screen, and the next occasion tries again.
    /// </summary>
    public bool TrySave()
    {
        bool written;
        try
        {
            written = SaveIsland();
        }
        catch (IslandSaveException e)
        {
            SaveFailureKey = e.ReasonKey;
            Log.Error("island: the save failed, the island stays as it is in memory", e);
            SaveNotice.instance?.Failed(SaveFailureKey);
            Saved?.Invoke(false);
            return false;
        }
        if (SaveFailureKey != null)
            Log.Info("island: saved again after a failed save");
        SaveFailureKey = null;
        // With saving off (a data folder that cannot be written) the lobby has said so: no word here.
        if (written)
            SaveNotice.instance?.Succeeded();
        Saved?.Invoke(true);
        return true;
    }

    private void GoToLobby()
    {
        leaving = true;
        SceneLoader.LoadScene("MainScene");
    }

    private void Quit()
    {
        leaving = true;
        gameObject.Engine.RequestQuit();
    }

    /// <summary>The ground under world (x, z), read from the island's height grid.</summary>
    public Vector3 GetRealworldPosition(float x, float z)
    {
        float k = scene.HeightMapResolution / scene.ChunkRealSize;
        float half = scene.ChunkRealSize * scene.GenSize * 0.5f;
        int gx = (int)(k * (MathF.Truncate(x) + half));
        int gz = (int)(k * (MathF.Truncate(z) + half));
        // Off the grid there is no sample: the sea floor is the answer.
        float h = scene.XZExists(gx, gz) ? scene[gx, gz] : 0f;
        return new Vector3(x, 600f * h, z);
    }

    /// <summary>
    /// Saves the island as one moment: the player, the zombies, the chapter's record, a waiting thumbnail
    /// and the device values changed since the last save all reach the disk together, or none does.
    /// Returns false when saving is off (the data folder cannot be written).
    /// </summary>
    /// <exception cref="IslandSaveException">Nothing was saved and nothing in memory was lost; try again later.</exception>
    public bool SaveIsland() => IslandSave.Save(storage, () =>
    {
        player.GetFromScene(this);
        storage.SaveAll();
        zombies.Save(storage);
        PlotAllControl.OnGameSceneSave();
    });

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
        var toPeak = height_max_pt - feet;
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
