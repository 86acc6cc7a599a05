using System.Collections;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Game.Lobby;
using Tarnwick.Island.Plot;
using Tarnwick.Island.Storage;

/// <summary>One island in the lobby's list: its picture and name, joining by a tap, and deleting (after a question).</summary>
public sealed class IslandButton : Component
{
    public const float DeleteDelaySeconds = 4f;
    public const float JoinDelaySeconds = 0.5f;

    public Text? Name;
    public Button? DeleteButton;

    /// <summary>Opens the island's other commands: earlier saves, export, duplicate.</summary>
    public Button? MoreButton;
    public Image? Image;
    public GameObject? DisableImage;

    /// <summary>The island directory; set by the list before the entry's first frame.</summary>
    public string Dir = "";

    private Button? _btn;
    private Dissolve? _dissolveEffect;

    /// <summary>The story has marked this island for deletion.</summary>
    public bool shouldDestroy => StorageManager.GetIsMarkedForDeletion(Dir);

    public bool CanUse
    {
        get => DisableImage is null || !DisableImage.activeSelf;
        set
        {
            DisableImage?.SetActive(!value);
            DeleteButton?.gameObject.SetActive(value);
            MoreButton?.gameObject.SetActive(value);
            if (_btn != null)
                _btn.interactable = value;
            if (value)
            {
                SetName(StorageManager.GetStoragedSceneName(Dir), Color.Black);
                return;
            }
            SetName(lstr.Translate("JoinIsland_DISABLE"), Color.Black);
            if (StorageManager.GetIsGodAcceptScene(Dir))
            {
                // The island where the box was opened is the one that can still be reached. A long
                // name is cut before the god-world words, which say why this card is open.
                string tag = lstr.Translate("REAL_ISLAND_ADD");
                SetName(StorageManager.GetStoragedSceneName(Dir) + tag, Color.Red, tag.Length);
                if (_btn != null)
                    _btn.interactable = true;
                DisableImage?.SetActive(false);
            }
        }
    }

    protected override void OnFirstFrame()
    {
        _dissolveEffect = GetComponent<Dissolve>();
        if (Image != null && StorageManager.GetStoragedSceneImage(Dir) is { } picture)
            Image.sprite = picture;
        _btn = GetComponent<Button>();
        _btn?.onClick.AddListener(Join);
        DeleteButton?.onClick.AddListener(Delete);
        MoreButton?.onClick.AddListener(() => gameObject.Engine.Slot<IslandActions>()?.Show(Dir));
        CanUse = PlotAllControl.CurrentPlotState.CanOpenAllScene;
        if (shouldDestroy)
        {
            // A card that is going takes no more taps: joining or deleting it now would race the deletion.
            if (_btn != null)
                _btn.interactable = false;
            DeleteButton?.gameObject.SetActive(false);
            MoreButton?.gameObject.SetActive(false);
            if (Image != null)
                GameObject.Destroy(Image.gameObject);
            if (Name != null)
                GameObject.Destroy(Name.gameObject);
            _dissolveEffect?.Play();
            StartRoutine(DelayedDelete());
        }
    }

    public void Remove() => GameObject.Destroy(gameObject);

    /// <param name="keepEnd">Characters at the end that a cut for a long name leaves whole.</param>
    private void SetName(string text, Color colour, int keepEnd = 0)
    {
        if (Name is null || Name.IsDestroyed)
            return;
        Name.text = text;
        Name.color = colour;
        Name.keepEnd = keepEnd;
    }

    private IEnumerator DelayedDelete()
    {
        yield return new WaitSeconds(DeleteDelaySeconds);
        Remove();
        DeleteDirectory();
        if (gameObject.Engine.Slot<GE_ResetButton>() is { IsDestroyed: false } reset)
            reset.gameObject.SetActive(true);
    }

    private void Delete()
    {
        if (gameObject.Engine.Slot<DeleteIslandDialog>() is { IsDestroyed: false } ask)
            ask.Ask(StorageManager.GetStoragedSceneName(Dir), DeleteNow);
        else
            DeleteNow();
    }

    private void DeleteNow()
    {
        DeleteDirectory();
        gameObject.Engine.Slot<IslandManager>()?.LoadAll();
    }

    private void DeleteDirectory()
    {
        try
        {
            if (Directory.Exists(Dir))
                Directory.Delete(Dir, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"lobby: could not delete the island in {Dir}: {e.Message}");
        }
    }

    /// <summary>The island's record that is there but does not read, or null when each reads or is missing.</summary>
    private string? DamagedRecord()
    {
        string player = Path.Combine(Dir, "player"), chunks = Path.Combine(Dir, "chunks");
        if (File.Exists(player) && !RecordFile.Reads<Tarnwick.Island.Player.PlayerInfo>(player))
            return "player";
        if (File.Exists(chunks) && !RecordFile.Reads<TarnwickServer.Terrain.Gen.Chunk[,]>(chunks))
            return "chunks";
        return null;
    }

    private void Join()
    {
        if (gameObject.Engine.Slot<LOADUI>() is { IsDestroyed: false } overlay)
            overlay.gameObject.SetActive(true);
        StartRoutine(DelayedJoin());
    }

    private IEnumerator DelayedJoin()
    {
        yield return new WaitSeconds(JoinDelaySeconds);
        StoragedScene island;
        try
        {
            island = new StoragedScene(Dir);
        }
        catch (Exception e)
        {
            // The slot keeps the island it held; the overlay goes and the player is told what is wrong.
            Log.Error($"lobby: could not open the island in {Dir}: {e.Message}");
            gameObject.Engine.Slot<LOADUI>()?.gameObject.SetActive(false);
            // A record that does not read is no dead end: the earlier saves that do are offered.
            if (DamagedRecord() is { } damaged && gameObject.Engine.Slot<EarlierSavesView>() is { IsDestroyed: false } earlier)
                earlier.Show(Dir, damaged);
            else
                gameObject.Engine.Slot<JoinFailedView>()?.Show(StorageManager.GetStoragedSceneName(Dir), e);
            yield break;
        }
        gameObject.Engine.OpenedIsland.Island = island;
        SceneLoader.LoadScene("GameScene");
    }
}
