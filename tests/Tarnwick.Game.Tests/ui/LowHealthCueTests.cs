using Tarnwick.Game.Tests.Items;
using Tarnwick.Game.UI;

namespace Tarnwick.Game.Tests.UI;

public sealed class LowHealthCueTests : ScreenHost
{
    [Theory]
    // health → whether the outline, the stripes and the larger number show
    [InlineData(100f, false)]
    [InlineData(31f, false)]
    [InlineData(30f, true)]
    [InlineData(5f, true)]
    [InlineData(0f, false)]    // fallen: the death question is on screen instead
    public void Low_health_is_shown_by_an_outline_stripes_and_a_larger_number_not_only_by_colour(float health, bool shown)
    {
        Enter();
        Island.player.HP = health;
        Host.RunFrames(2);
        var cue = Host.Scene.AllObjects().Select(o => o.GetComponent<LowHealthCue>()).OfType<LowHealthCue>().Single();
        Assert.Equal(shown, cue.Showing);
        Assert.Equal(shown, cue.Outline!.gameObject.activeSelf);
        Assert.Equal(shown, cue.Stripes!.gameObject.activeSelf);
        Assert.Equal(shown ? cue.LowSize : cue.NormalSize, cue.Number!.fontSize);
    }
}
