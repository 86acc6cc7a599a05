using System.Collections;
using Tarnwick.Engine;
using Tarnwick.Engine.Imaging;
using Tarnwick.Engine.UI;
using Tarnwick.Game;
using Tarnwick.Island.Language;

/// <summary>A letter found on the island, shown in the player's language for a while and then put away.</summary>
public sealed class LetterView : Component
{
    public const float ShowSeconds = 10f;

    public static LetterView? instance
    {
        get => SceneSlots.Slot<LetterView>();
        set => SceneSlots.SetSlot(value);
    }

    /// <summary>
    /// The two pictures, read when the letter is first wanted: decoded they are 15 MB and take a tenth
    /// of a second to read, and the letter shows once in the story, when most visits never see it.
    /// </summary>
    public Lazy<(Picture? Chinese, Picture? English)> Pictures = new((null, null));

    /// <summary>The letter written in Chinese.</summary>
    public Picture? CH => Pictures.Value.Chinese;

    /// <summary>The letter written in English.</summary>
    public Picture? EN => Pictures.Value.English;

    public Image? ImageDest;

    protected override void OnCreate()
    {
        gameObject.Engine.SetSlot<LetterView>(this);
        gameObject.SetActive(false);
    }

    /// <summary>Shows the letter for ten seconds; each call starts its own timer and the first to end hides it.</summary>
    public void Show()
    {
        if (ImageDest != null)
            ImageDest.sprite = PictureFor(gameObject.Engine.Slot<Language>()?.Syslang ?? SystemLanguage.Current);
        gameObject.SetActive(true);
        StartRoutine(HideLater());
    }

    /// <summary>The Chinese letter for the Chinese system languages (6, 40, 41), the English one for every other.</summary>
    public Picture? PictureFor(int systemLanguage) => Language.IsChinese(systemLanguage) ? CH : EN;

    private IEnumerator HideLater()
    {
        yield return new WaitSeconds(ShowSeconds);
        gameObject.SetActive(false);
    }
}
