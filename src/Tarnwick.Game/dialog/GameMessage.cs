using System.Collections;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Game;

/// <summary>The island screen's message log: one line per notice, each gone five seconds after it came.</summary>
public sealed class GameMessage : Component
{
    public const float NoticeSeconds = 5f;

    public static GameMessage? instance
    {
        get => SceneSlots.Slot<GameMessage>();
        set => SceneSlots.SetSlot(value);
    }

    public Text? uitext;

    protected override void OnCreate()
    {
        gameObject.Engine.SetSlot<GameMessage>(this);
        uitext ??= GetComponent<Text>();
    }

    /// <summary>Appends a notice (display text, already translated).</summary>
    public void println(string str)
    {
        if (uitext is null)
            return;
        uitext.text += str + "\n";
        StartRoutine(RemoveOldest());
    }

    private IEnumerator RemoveOldest()
    {
        yield return new WaitSeconds(NoticeSeconds);
        if (uitext is null)
            yield break;
        // A notice with its own line breaks takes several lines but removes only one.
        int cut = uitext.text.IndexOf('\n');
        if (cut >= 0)
            uitext.text = uitext.text[(cut + 1)..];
    }
}
