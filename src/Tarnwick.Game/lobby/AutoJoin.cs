using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Island.Storage;

namespace Tarnwick.Game.Lobby;

/// <summary>
/// Joins the island of a given name as soon as the lobby lists it, as a tap on its card would (for
/// scripts, tests and screenshots started with --join). The story's rules on which islands may be
/// joined hold as for a tap.
/// </summary>
public sealed class AutoJoin : Component
{
    public string IslandName = "";

    /// <summary>Set when the lobby has no such island, or the card takes no taps.</summary>
    public string? Failure { get; private set; }

    // Published for the window, which ends the run when the join cannot be done.
    protected override void OnCreate() => gameObject.Engine.SetSlot(this);

    protected override void OnFrame()
    {
        if (gameObject.Engine.Slot<IslandManager>() is not { IsDestroyed: false } list)
            return;
        foreach (var entry in list.Entries)
        {
            if (entry.IsDestroyed || !string.Equals(StorageManager.GetStoragedSceneName(entry.Dir), IslandName, StringComparison.Ordinal))
                continue;
            // The card takes taps once its first frame has wired it up.
            if (!entry.IsStarted)
                return;
            if (entry.GetComponent<Button>() is { } card && card.IsInteractable())
                card.onClick.Invoke();
            else
                Fail($"the island '{IslandName}' cannot be joined in this chapter");
            enabled = false;
            return;
        }
        if (list.Entries.Count > 0 || Time.frameCount > 3)
        {
            Fail($"there is no island named '{IslandName}'");
            enabled = false;
        }
    }

    private void Fail(string why)
    {
        Failure = why;
        Log.Error("--join: " + why);
    }
}
