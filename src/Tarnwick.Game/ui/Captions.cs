using System.Numerics;
using System.Text;
using Tarnwick.Engine;
using Tarnwick.Engine.Audio;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game.UI;

/// <summary>
/// Short lines at the bottom of the view for the sounds that mean something (a zombie growling, the
/// companion talking, a lost one calling), saying where the sound came from; each goes after a few
/// seconds. Off unless the player switches them on (<see cref="Settings.Captions"/>).
/// </summary>
public sealed class Captions : Component
{
    public static Captions? instance
    {
        get => SceneSlots.Slot<Captions>();
        set => SceneSlots.SetSlot(value);
    }

    /// <summary>How long a line stays, in real seconds; the same line again keeps it up.</summary>
    public const float ShownSeconds = 4f;

    /// <summary>At most this many lines at once; a new one pushes out the oldest.</summary>
    public const int MaxLines = 3;

    public Text? Label;

    /// <summary>The plate behind the lines; shown while there are any.</summary>
    public GameObject? Plate;

    private readonly List<(string Text, float Until)> _lines = [];
    private readonly StringBuilder _joined = new();

    /// <summary>The lines now shown, oldest first.</summary>
    public IEnumerable<string> Lines => _lines.Select(l => l.Text);

    public static bool On => GameEngine.HasCurrent && Prefs.Get(Settings.Captions);

    protected override void OnCreate()
    {
        gameObject.Engine.SetSlot<Captions>(this);
        Show(false);
    }

    /// <summary>
    /// Captions a sound made at <paramref name="from"/> with the text of <paramref name="key"/>, its "{0}"
    /// replaced by where that is from the player's view; nothing while captions are off.
    /// </summary>
    public static void Heard(string key, Vector3 from)
    {
        if (!On || instance is not { IsDestroyed: false } captions)
            return;
        var ears = AudioSystem.Current is { } audio ? AudioSource.Ears(audio) : null;
        string where = ears is null ? "" : lstr.Translate(SoundDirection.KeyOf(from - ears.position, ears.right, ears.forward));
        captions.Add(lstr.Translate(key, where));
    }

    /// <summary>Captions a sound with no place of its own (a voice that speaks to the player).</summary>
    public static void Heard(string key)
    {
        if (On && instance is { IsDestroyed: false } captions)
            captions.Add(lstr.Translate(key));
    }

    private void Add(string text)
    {
        float until = Time.unscaledTime + ShownSeconds;
        int same = _lines.FindIndex(l => l.Text == text);
        if (same >= 0)
            _lines.RemoveAt(same);
        else if (_lines.Count >= MaxLines)
            _lines.RemoveAt(0);
        _lines.Add((text, until));
        Refresh();
    }

    protected override void OnFrame()
    {
        if (_lines.Count == 0)
            return;
        float now = Time.unscaledTime;
        int before = _lines.Count;
        for (int i = _lines.Count - 1; i >= 0; i--)
        {
            if (_lines[i].Until <= now)
                _lines.RemoveAt(i);
        }
        if (_lines.Count != before)
            Refresh();
        // The closing view is kept clear of words; the lines wait under it.
        if (_lines.Count > 0 && Plate is { } plate && plate.activeSelf == CGManager.PlayingIn(gameObject.Engine))
            Show(!CGManager.PlayingIn(gameObject.Engine));
    }

    private void Refresh()
    {
        _joined.Clear();
        foreach (var (text, _) in _lines)
            _joined.Append(_joined.Length == 0 ? "" : "\n").Append(text);
        if (Label != null)
            Label.text = _joined.ToString();
        // The plate holds the lines it has, no more.
        if (Plate?.GetComponent<RectTransform>() is { } plate && _lines.Count > 0)
            plate.sizeDelta = new Vector2(plate.sizeDelta.X, 18f + 32f * _lines.Count);
        Show(_lines.Count > 0);
    }

    private void Show(bool shown)
    {
        Label?.gameObject.SetActive(shown);
        Plate?.SetActive(shown);
    }
}

/// <summary>Where a sound is from the player's view, in eight directions, as a caption's words.</summary>
public static class SoundDirection
{
    /// <summary>The language keys, clockwise from straight ahead.</summary>
    public static readonly string[] Keys =
    [
        "CAPTION_AHEAD", "CAPTION_AHEAD_RIGHT", "CAPTION_RIGHT", "CAPTION_BEHIND_RIGHT",
        "CAPTION_BEHIND", "CAPTION_BEHIND_LEFT", "CAPTION_LEFT", "CAPTION_AHEAD_LEFT",
    ];

    /// <summary>The key for a sound <paramref name="offset"/> away from ears whose right and forward are given; height does not count.</summary>
    public static string KeyOf(Vector3 offset, Vector3 right, Vector3 forward)
    {
        float x = Vector3.Dot(offset, Flat(right)), z = Vector3.Dot(offset, Flat(forward));
        if (x * x + z * z < 1e-8f)
            return Keys[0];
        // Clockwise from ahead: right is +90°, behind 180°.
        float degrees = MathF.Atan2(x, z) * (180f / MathF.PI);
        int sector = (int)MathF.Floor((degrees + 360f + 22.5f) / 45f) % 8;
        return Keys[sector];
    }

    private static Vector3 Flat(Vector3 v)
    {
        var flat = new Vector3(v.X, 0f, v.Z);
        return flat.LengthSquared() < 1e-8f ? flat : Vector3.Normalize(flat);
    }
}
