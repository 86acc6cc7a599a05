using Tarnwick.Engine;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game.UI;

/// <summary>
/// Rebinding: every action with its two key slots and its pad slot. A click on a slot waits for the
/// next key, mouse button or pad button (Escape, or B for a pad slot, cancels); a key another action
/// holds is named and swapped only once the player confirms. Each change is stored at once.
/// </summary>
public sealed class BindingList : Component
{
    /// <summary>One action's row: its slots' buttons and their labels.</summary>
    public sealed record Line(string Action, Button[] Keys, Text[] KeyLabels, Button Pad, Text PadLabel);

    public Line[] Lines = [];
    public Button? ResetAll;

    /// <summary>Covers the panel while a key is awaited or a swap asked.</summary>
    public GameObject? Overlay;
    public Text? Prompt;
    public Button? Swap;
    public Button? Cancel;

    private enum Wait
    {
        None,
        Key,
        Pad,
        Confirm,
    }

    private Wait _wait;
    private string _action = "";
    private int _slot;
    private Key _key;
    private PadButton _pad;
    private long _since = -1, _cancelled = -1, _released = -1;
    private int _shownVersion = -1;
    private object? _shownTable;

    /// <summary>Whether Escape belongs to the list in this frame (a key is awaited, a swap asked, or one was just cancelled).</summary>
    public bool TookCancel => _wait != Wait.None || _cancelled == Time.frameCount;

    public bool Waiting => _wait != Wait.None;

    private static ActionMap? Map => InputSystem.Current?.Actions;

    protected override void OnFirstFrame()
    {
        foreach (var line in Lines)
        {
            for (int i = 0; i < line.Keys.Length; i++)
            {
                int slot = i;
                line.Keys[i].onClick.AddListener(() => Await(line.Action, Wait.Key, slot));
            }
            line.Pad.onClick.AddListener(() => Await(line.Action, Wait.Pad, 0));
        }
        ResetAll?.onClick.AddListener(() =>
        {
            Map?.ResetAll();
            Store();
        });
        Swap?.onClick.AddListener(() => Bind());
        Cancel?.onClick.AddListener(Stop);
        Overlay?.SetActive(false);
    }

    protected override void OnHidden()
    {
        Stop();
        if (Map is { } map)
            map.Suspended = false;
    }

    private void Await(string action, Wait kind, int slot)
    {
        _action = action;
        _wait = kind;
        _slot = slot;
        _since = Time.frameCount;
        Overlay?.SetActive(true);
        Swap?.gameObject.SetActive(false);
        Cancel?.gameObject.SetActive(false);
        if (Prompt != null)
            Prompt.text = lstr.Translate(kind == Wait.Pad ? "UI_BIND_PRESS_PAD" : "UI_BIND_PRESS", ActionName(action));
    }

    protected override void OnFrame()
    {
        Relabel();
        if (InputSystem.Current is not { } input)
            return;
        // The key that chose stays swallowed for the rest of its frame; the actions answer again after.
        input.Actions.Suspended = _wait is Wait.Key or Wait.Pad || _released == Time.frameCount;
        if (_wait is not (Wait.Key or Wait.Pad) || _since == Time.frameCount)
        {
            if (_wait == Wait.Confirm && input.GetKeyDown(Key.Escape))
                Stop();
            return;
        }
        if (input.GetKeyDown(Key.Escape) || (_wait == Wait.Pad && input.LastPadPressed == PadButton.B))
        {
            Stop();
            return;
        }
        if (_wait == Wait.Key && input.LastKeyPressed != Key.None)
            Offer(input.LastKeyPressed, PadButton.None);
        else if (_wait == Wait.Pad && input.LastPadPressed != PadButton.None)
            Offer(Key.None, input.LastPadPressed);
    }

    private void Offer(Key key, PadButton pad)
    {
        if (Map is not { } map)
            return;
        (_key, _pad) = (key, pad);
        _released = Time.frameCount;
        string? holder = key != Key.None ? map.HolderOf(key, _action) : map.HolderOf(pad, _action);
        if (holder is null)
        {
            Bind();
            return;
        }
        _wait = Wait.Confirm;
        Swap?.gameObject.SetActive(true);
        Cancel?.gameObject.SetActive(true);
        if (Prompt != null)
            Prompt.text = lstr.Translate("UI_BIND_CONFLICT", key != Key.None ? KeyNames.Of(key) : KeyNames.Of(pad), ActionName(holder));
    }

    private void Bind()
    {
        if (Map is { } map)
        {
            if (_key != Key.None)
                map.BindKey(_action, _slot, _key);
            else if (_pad != PadButton.None)
                map.BindPad(_action, _pad);
            Store();
        }
        Finish();
    }

    private void Stop()
    {
        if (_wait != Wait.None)
            _cancelled = Time.frameCount;
        Finish();
    }

    private void Finish()
    {
        _wait = Wait.None;
        _key = Key.None;
        _pad = PadButton.None;
        Overlay?.SetActive(false);
    }

    private static void Store()
    {
        if (Map is { } map && GameEngine.HasCurrent)
            map.Save(GameEngine.Current.Preferences);
    }

    private static string ActionName(string action) => lstr.Translate("UI_ACTION_" + action.ToUpperInvariant());

    // Slot labels follow the bindings and the language.
    private void Relabel()
    {
        if (Map is not { } map)
            return;
        var table = Tarnwick.Island.Language.Language.CurrentIn(gameObject.Engine);
        if (map.Version == _shownVersion && ReferenceEquals(table, _shownTable))
            return;
        _shownVersion = map.Version;
        _shownTable = table;
        foreach (var line in Lines)
        {
            var keys = map.KeysOf(line.Action);
            for (int i = 0; i < line.KeyLabels.Length; i++)
                line.KeyLabels[i].text = i < keys.Count ? KeyNames.Of(keys[i]) : "—";
            var pad = map.PadOf(line.Action);
            line.PadLabel.text = pad.Count == 0 ? "—" : string.Join(" / ", pad.Select(KeyNames.Of));
        }
    }
}
