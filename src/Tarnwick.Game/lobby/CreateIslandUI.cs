using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Game;
using Tarnwick.Game.Lobby;
using Tarnwick.Island.Language;
using Tarnwick.Island.Storage;

/// <summary>
/// The new-island dialog: a name and a difficulty, then the waiting view while the island is made.
/// The generation runs on a worker thread so the window keeps drawing and the progress bar moves;
/// everything the player sees changes on the main thread.
/// </summary>
public sealed class CreateIslandUI : Component
{
    public static CreateIslandUI? instance
    {
        get => SceneSlots.Slot<CreateIslandUI>();
        set => SceneSlots.SetSlot(value);
    }

    public InputField? NameInput;
    public Slider? Difficulty;
    public Button? Create;
    public Button? Cancel;
    public GameObject? InformationView;
    public GameObject? WaitingView;
    public URText? GeneratingText;

    /// <summary>The waiting view's bar (0..1) and its percentage line.</summary>
    public Slider? Progress;
    public Text? ProgressText;

    /// <summary>The form's line for a creation that failed.</summary>
    public Text? ErrorText;

    /// <summary>How many characters the name holds, of how many it may.</summary>
    public Text? NameCount;

    private Shakeable? _inputs;
    private bool _nextnextframeCreate;
    private bool _nextframeCreate;
    private IslandCreation? _job;
    private int _shownPercent = -1;

    /// <summary>The running creation; null once its result has been taken.</summary>
    public IslandCreation? CreationJob => _job;

    private bool Generating
    {
        get => WaitingView?.activeSelf ?? false;
        set
        {
            WaitingView?.SetActive(value);
            InformationView?.SetActive(!value);
        }
    }

    protected override void OnCreate() => gameObject.Engine.SetSlot<CreateIslandUI>(this);

    /// <summary>
    /// The dialog opens empty (a name typed and then cancelled is not offered again) with the name field
    /// taking the keys, so typing goes straight in.
    /// </summary>
    protected override void OnShown()
    {
        if (!IsStarted || Generating)
            return;
        if (ErrorText != null)
            ErrorText.text = "";
        if (NameInput != null)
        {
            NameInput.text = "";
            NameInput.ActivateInputField();
        }
    }

    protected override void OnFirstFrame()
    {
        _inputs = NameInput?.GetComponent<Shakeable>();
        Create?.onClick.AddListener(OnCreateClicked);
        Cancel?.onClick.AddListener(() => gameObject.SetActive(false));
        Generating = false;
        gameObject.SetActive(false);
        _nextnextframeCreate = false;
        _nextframeCreate = false;
        GeneratingText?.InitWithNotActive();
    }

    private void OnCreateClicked()
    {
        if (_job != null)
            return;
        if (ErrorText != null)
            ErrorText.text = "";
        if ((NameInput?.text ?? "") == "")
        {
            _inputs?.Shake();
            return;
        }
        Generating = true;
        ShowProgress(0f);
        _nextnextframeCreate = true;
    }

    protected override void OnFrame()
    {
        if (_nextframeCreate)
        {
            _nextframeCreate = false;
            StartCreation(NameInput?.text ?? "", (int)Math.Truncate(Difficulty?.value ?? 0));
        }
        if (_nextnextframeCreate)
        {
            _nextnextframeCreate = false;
            _nextframeCreate = true;
        }
        if (_job != null)
            FollowCreation();
        ShowCount();
    }

    private int _shownCount = -1;

    private void ShowCount()
    {
        if (NameCount is null || NameInput is null)
            return;
        int count = NameInput.characterCount;
        if (count == _shownCount)
            return;
        _shownCount = count;
        NameCount.text = lstr.Translate("UI_CREATE_NAME_COUNT", count.ToString(), NameInput.characterLimit.ToString());
        // At the limit the count turns red: the field takes nothing more.
        NameCount.color = NameInput.characterLimit > 0 && count >= NameInput.characterLimit ? NameCountFullColour : NameCountColour;
    }

    public static readonly Color NameCountColour = new(0.45f, 0.47f, 0.5f);
    public static readonly Color NameCountFullColour = new(0.82f, 0.26f, 0.22f);

    protected override void OnDestroyed()
    {
        // The window may close while an island is being made: let it finish, so it is whole on disk.
        if (_job is { IsDone: false } job)
        {
            Log.Info("lobby: finishing the island being made before leaving");
            job.Finish(gameObject.Engine);
        }
    }

    private void StartCreation(string name, int difficulty)
    {
        // The stamps are built here, on the main thread, and handed over with the store's place: the
        // worker reads nothing of the running game.
        gameObject.Engine.Slot<StorageManager>()?.LoadNoisemaps();
        _job = IslandCreation.Start(gameObject.Engine, StorageManager.StoreDirectoryPath, name, difficulty, gameObject.Engine.OpenedIsland.Noisemaps);
    }

    private void FollowCreation()
    {
        var job = _job!;
        if (!job.IsDone)
        {
            ShowProgress(job.Progress.Fraction);
            return;
        }
        _job = null;
        Generating = false;
        if (job.Result is { } made)
        {
            gameObject.Engine.OpenedIsland.Island = made;
            gameObject.SetActive(false);
            // The next island starts from an empty name, not a second copy of this one.
            if (NameInput != null)
                NameInput.text = "";
        }
        else
        {
            var error = job.Error;
            Log.Error($"lobby: creating an island failed: {error}");
            // The form comes back with the name as typed, so the player can try again.
            if (ErrorText != null)
                ErrorText.text = lstr.Translate(FailureKey(error));
        }
        gameObject.Engine.Slot<IslandManager>()?.LoadAll();
        if (job.Result is { } island)
            gameObject.Engine.Slot<IslandManager>()?.Reveal(island.DirToSave);
    }

    /// <summary>
    /// The sentence for a creation that failed: the disk is full, the islands folder cannot be
    /// written, or something else went wrong (the details go to the log).
    /// </summary>
    public static string FailureKey(Exception? error)
    {
        if (error is IOException io && IsDiskFull(io))
            return "UI_CREATE_FAILED_DISK";
        if (error is UnauthorizedAccessException || error is IOException { HResult: ReadOnlyFileSystem } || IslandFolder.Check() != IslandFolder.Fault.None)
            return "UI_CREATE_FAILED_FOLDER";
        return "UI_CREATE_FAILED_OTHER";
    }

    // The platform's error numbers: no space or quota left (ENOSPC, EDQUOT; ERROR_DISK_FULL,
    // ERROR_HANDLE_DISK_FULL), and a file system mounted read-only (EROFS).
    private const int ReadOnlyFileSystem = 30;

    private static bool IsDiskFull(IOException e) => OperatingSystem.IsWindows()
        ? (e.HResult & 0xFFFF) is 0x70 or 0x27
        : e.HResult is 28 or 122;

    private void ShowProgress(float fraction)
    {
        if (Progress != null)
            Progress.SetValueWithoutNotify(fraction);
        int percent = (int)(fraction * 100);
        if (ProgressText != null && (percent != _shownPercent || ProgressText.text == ""))
            ProgressText.text = lstr.Translate("UI_GENERATING_PROGRESS", percent.ToString());
        _shownPercent = percent;
    }
}
