using Tarnwick.Engine;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game.Lobby;

/// <summary>A plain message over the lobby with one button: what an island command did, or what happened last time.</summary>
public sealed class LobbyNotice : Component
{
    public static LobbyNotice? instance
    {
        get => SceneSlots.Slot<LobbyNotice>();
        set => SceneSlots.SetSlot(value);
    }

    public Text? Message;
    public Button? Ok;

    public bool IsOpen => gameObject.activeSelf;

    protected override void OnCreate()
    {
        gameObject.Engine.SetSlot<LobbyNotice>(this);
        Ok?.onClick.AddListener(() => gameObject.SetActive(false));
        gameObject.SetActive(false);
        // The last run ended in a crash: the first lobby of this run says so, once.
        if (gameObject.Engine.TryService<LastCrash>() is { Told: false } crash)
        {
            crash.Told = true;
            Show("UI_LAST_CRASH", crash.ReportPath);
        }
    }

    /// <summary>Shows the translated words of <paramref name="key"/>; a notice still open gets the new words under its own.</summary>
    public void Show(string key, params string[] args)
    {
        string text = lstr.Translate(key, args);
        if (Message != null)
            Message.text = IsOpen && Message.text.Length > 0 ? Message.text + "\n" + text : text;
        gameObject.SetActive(true);
    }

    /// <summary>Shows the notice on whatever lobby is up, or only logs it when there is none.</summary>
    public static void Tell(string key, params string[] args)
    {
        if (instance is { IsDestroyed: false } notice)
            notice.Show(key, args);
        else
            Log.Info("lobby: " + lstr.Translate(key, args));
    }
}
