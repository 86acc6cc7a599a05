using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Island.Language;

namespace Tarnwick.Game.Tests.Localization;

public sealed class URTextTests : LanguageScope
{
    private const string English = "langid 10\nTITLE=Island\nLINES=one\\ntwo {0}\nOTHER=Other";

    public URTextTests()
    {
        Language.UseTables(English);
        StartService(10);
    }

    private static (Text widget, URText translated) Widget(string shown, bool active = true)
    {
        var o = new GameObject("label");
        o.SetActive(active);
        var widget = o.AddComponent<Text>(w => w.text = shown);
        return (widget, o.AddComponent<URText>());
    }

    // what the scene put into the widget, what it must show after a frame
    [Theory]
    [InlineData("TITLE", "Island")]
    [InlineData("LINES", "one\\ntwo {0}")] // shown raw: neither escapes nor placeholders are expanded
    [InlineData("NOPE", "{NOPE}")]
    [InlineData("", "")]
    public void A_widget_holding_a_key_shows_its_text(string key, string shown)
    {
        var (widget, translated) = Widget(key);
        Host.RunFrame();

        Assert.Equal(key, translated.TextName);
        Assert.Equal(shown, widget.text);
    }

    [Fact]
    public void A_key_set_by_code_shows_from_the_next_frame()
    {
        var (widget, translated) = Widget("TITLE");
        Host.RunFrame();

        translated.EarlyAwakeSet("OTHER");
        Assert.Equal("OTHER", widget.text);
        Host.RunFrame();
        Assert.Equal("Other", widget.text);

        translated.EarlyAwakeSet(Color.Green);
        Assert.Equal(Color.Green, widget.color);
    }

    [Fact]
    public void A_key_set_before_creation_survives_creation()
    {
        // The lobby's tip: the story sets its key while the widget's object is not yet created.
        var (widget, translated) = Widget("TITLE", active: false);
        translated.EarlyAwakeSet("OTHER");
        widget.gameObject.SetActive(true);
        Host.RunFrame();

        Assert.Equal("OTHER", translated.TextName);
        Assert.Equal("Other", widget.text);
    }

    [Fact]
    public void A_hidden_widget_can_translate_at_once_and_keeps_its_key_when_shown()
    {
        var (widget, translated) = Widget("TITLE", active: false);
        translated.InitWithNotActive();
        Assert.Equal("Island", widget.text);

        // Created by the engine later, it must not take the translation for its key.
        widget.gameObject.SetActive(true);
        Host.RunFrame();
        Assert.Equal("TITLE", translated.TextName);
        Assert.Equal("Island", widget.text);
    }

    [Fact]
    public void Without_a_widget_the_translation_is_still_readable()
    {
        var translated = new GameObject("bare").AddComponent<URText>(u => u.TextName = "TITLE");
        Host.RunFrame();
        Assert.Equal("Island", translated.text);
    }
}
