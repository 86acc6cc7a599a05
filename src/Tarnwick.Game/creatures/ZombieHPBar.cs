using System.Globalization;
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Game;

/// <summary>
/// The one zombie health bar of the screen: shown for two seconds after each hit, with the health and
/// the maximum, or in reverse mode the health already lost.
/// </summary>
public sealed class ZombieHPBar : Component
{
    /// <summary>The bar the fill stretches across is this many units wide.</summary>
    public const float BarWidth = 400f;

    public static ZombieHPBar? instance
    {
        get => SceneSlots.Slot<ZombieHPBar>();
        set => SceneSlots.SetSlot(value);
    }

    /// <summary>What is shown and hidden: the bar with its fill and text.</summary>
    public GameObject? Bar;
    public RectTransform? Inner;
    public float Value;
    public Text? uitext;
    public bool IsReverse;
    public DateTime cstime;

    protected override void OnCreate()
    {
        gameObject.Engine.SetSlot<ZombieHPBar>(this);
        cstime = Time.Now;
        Bar?.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        gameObject.Engine.ClearSlot<ZombieHPBar>(this);
    }

    public void SetHealth(float health, float max)
    {
        Bar?.SetActive(true);
        health = MathF.Max(health, 0f);
        if (IsReverse)
            health = max - health;
        if (uitext != null)
            uitext.text = Shown(health) + "/" + Shown(max);
        Value = health / max * 100f;
        cstime = Time.Now.AddSeconds(2);
        Fill();
    }

    /// <summary>Two decimals at most, ties to even, in the shortest form: 37.5, 120, 0.33.</summary>
    public static string Shown(float v) =>
        ((double)Math.Round((decimal)v, 2, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture);

    protected override void OnFrame()
    {
        if (Bar is { activeSelf: false })
            return;
        Fill();
        if (Time.Now >= cstime)
            Bar?.SetActive(false);
    }

    private void Fill()
    {
        if (Inner != null)
            Inner.sizeDelta = new Vector2(Value * 4f - BarWidth, 0);
    }
}
