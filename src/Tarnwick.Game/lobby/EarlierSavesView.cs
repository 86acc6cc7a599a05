using System.Globalization;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Island.Storage;

namespace Tarnwick.Game.Lobby;

/// <summary>
/// An island's earlier saves, newest first, each with its time and the island's day, and "Go back to this
/// save", which asks first. Opened from the card, or by an island whose player or terrain does not read:
/// then a line names the damaged file and only the saves that read are offered, the newest first.
/// </summary>
public sealed class EarlierSavesView : Component
{
    public static EarlierSavesView? instance
    {
        get => SceneSlots.Slot<EarlierSavesView>();
        set => SceneSlots.SetSlot(value);
    }

    public Text? Title;
    public Text? Damage;
    public Text? Empty;
    public GameObject[] Rows = [];
    public Text[] RowTexts = [];
    public Button[] GoBack = [];
    public Button? Close;

    /// <summary>The question before going back, shown over the list.</summary>
    public GameObject? Ask;
    public Text? AskText;
    public Button? AskConfirm;
    public Button? AskCancel;

    private string _dir = "";
    private IReadOnlyList<EarlierSave> _saves = [];
    private EarlierSave? _chosen;

    public bool IsOpen => gameObject.activeSelf;

    /// <summary>The saves the list offers now, in its order.</summary>
    public IReadOnlyList<EarlierSave> Offered => _saves;

    protected override void OnCreate()
    {
        gameObject.Engine.SetSlot<EarlierSavesView>(this);
        for (int i = 0; i < GoBack.Length; i++)
        {
            int row = i;
            GoBack[i].onClick.AddListener(() => Choose(row));
        }
        Close?.onClick.AddListener(() => gameObject.SetActive(false));
        AskConfirm?.onClick.AddListener(GoBackNow);
        AskCancel?.onClick.AddListener(() => Ask?.SetActive(false));
        Ask?.SetActive(false);
        gameObject.SetActive(false);
    }

    /// <summary>Lists the saves of the island in <paramref name="islandDir"/>; with <paramref name="damagedFile"/>, only those that read.</summary>
    public void Show(string islandDir, string? damagedFile = null)
    {
        _dir = islandDir;
        string name = StorageManager.GetStoragedSceneName(islandDir);
        var all = EarlierSaves.List(islandDir);
        _saves = damagedFile is null ? all : [.. all.Where(Reads)];
        if (Title != null)
            Title.text = lstr.Translate("UI_EARLIER_TITLE", name);
        Damage?.gameObject.SetActive(damagedFile is not null);
        if (damagedFile is not null && Damage != null)
            Damage.text = lstr.Translate(_saves.Count > 0 ? "UI_EARLIER_DAMAGED" : "UI_EARLIER_DAMAGED_NONE", name, damagedFile);
        Empty?.gameObject.SetActive(_saves.Count == 0 && damagedFile is null);
        for (int i = 0; i < Rows.Length; i++)
        {
            bool shown = i < _saves.Count;
            Rows[i].SetActive(shown);
            if (shown)
                RowTexts[i].text = Describe(_saves[i]);
        }
        Ask?.SetActive(false);
        gameObject.SetActive(true);
    }

    private static bool Reads(EarlierSave save) =>
        RecordFile.Reads<Island.Player.PlayerInfo>(Path.Combine(save.Folder, "player"))
        && RecordFile.Reads<TarnwickServer.Terrain.Gen.Chunk[,]>(Path.Combine(save.Folder, "chunks"));

    /// <summary>"4 Jan 23:41 · day 3, 14:20": when it was saved, and where the island's clock stood.</summary>
    public static string Describe(EarlierSave save)
    {
        string when = save.SavedAt.ToString(lstr.Translate("UI_EARLIER_TIME_FORMAT"), CultureInfo.InvariantCulture);
        int minutes = (int)(save.Hour * 60) % (24 * 60);
        string clock = $"{minutes / 60:00}:{minutes % 60:00}";
        return lstr.Translate("UI_EARLIER_ROW", when, (save.Day + 1).ToString(CultureInfo.InvariantCulture), clock);
    }

    private void Choose(int row)
    {
        if (row >= _saves.Count)
            return;
        _chosen = _saves[row];
        if (AskText != null)
            AskText.text = lstr.Translate("UI_EARLIER_ASK", Describe(_chosen));
        Ask?.SetActive(true);
    }

    private void GoBackNow()
    {
        Ask?.SetActive(false);
        if (_chosen is not { } save)
            return;
        string name = StorageManager.GetStoragedSceneName(_dir);
        try
        {
            EarlierSaves.Restore(_dir, save, gameObject.Engine.Preferences, DataDirectory.Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"lobby: could not go back on {_dir}: {e.Message}");
            gameObject.SetActive(false);
            LobbyNotice.Tell("UI_EARLIER_FAILED", name, e.Message);
            return;
        }
        gameObject.SetActive(false);
        gameObject.Engine.Slot<IslandManager>()?.LoadAll();
        gameObject.Engine.Slot<IslandManager>()?.Reveal(_dir);
        LobbyNotice.Tell("UI_EARLIER_DONE", name, Describe(save));
    }

    protected override void OnHidden() => _chosen = null;
}
