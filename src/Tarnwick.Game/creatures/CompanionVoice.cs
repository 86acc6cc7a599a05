using Tarnwick.Engine;
using Tarnwick.Engine.Audio;
using Tarnwick.Game.UI;

/// <summary>
/// The companion's voice: while a remark of its own types out, a syllable of chatter every few
/// characters, from where it stands; a skipped remark ends with one. The first characters of each
/// remark caption it as speaking.
/// </summary>
public sealed class CompanionVoice : Component
{
    /// <summary>Characters typed for each syllable heard.</summary>
    public int CharactersPerSyllable = 2;

    public float Volume = 0.9f;

    /// <summary>Its mouth above its feet.</summary>
    public float MouthHeight = 1.5f;

    public AudioClip[] Syllables = [];

    private Dialog? _dialog;
    private int _heardUpTo, _syllable;

    /// <summary>Syllables it has said.</summary>
    public int SyllableCount { get; private set; }

    protected override void OnFrame()
    {
        var player = gameObject.Engine.Slot<IngamePlotUI>();
        var dialog = player?.Current;
        if (dialog is null || dialog.Speaker != transform || player!.UIText is not { } label || !ReferenceEquals(label.Source, dialog.Text))
        {
            if (dialog != _dialog)
                _dialog = null;
            return;
        }
        if (dialog != _dialog)
        {
            _dialog = dialog;
            _heardUpTo = 0;
            Captions.Heard("CAPTION_GROVER_SPEAKS");
        }
        int shown = label.ShownLength;
        if (shown < _heardUpTo + CharactersPerSyllable || Syllables.Length == 0)
            return;
        _heardUpTo = shown;
        _syllable = (_syllable + 1 + shown % 3) % Syllables.Length;
        SyllableCount++;
        AudioSource.PlayClipAtPoint(Syllables[_syllable], transform.position + new System.Numerics.Vector3(0f, MouthHeight, 0f), Volume);
    }
}
