/*
 * Hides itself on creation but stays reachable through its slot; after Show, each frame advances
 * one stage: drain the bar, lower the dissolve factor, then hide again.
 */
using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Game;

/// <summary>The end of the god world: a bar drains over the scene, then dissolves away.</summary>
public sealed class GE_End : Component
{
    public const float DrainPerSecond = 20f;
    public const float DissolvePerSecond = 0.2f;

    public static GE_End? instance
    {
        get => SceneSlots.Slot<GE_End>();
        set => SceneSlots.SetSlot(value);
    }

    public ValueBar? hpbar;
    public Dissolve? hpbard;

    protected override void OnCreate()
    {
        gameObject.Engine.SetSlot<GE_End>(this);
        gameObject.SetActive(false);
    }

    public void Show() => gameObject.SetActive(true);

    protected override void OnFrame()
    {
        if (!gameObject.activeInHierarchy)
            return;
        // Zero still counts as draining, so the dissolve waits until the value reads below zero; a
        // missing bar skips this stage.
        if (hpbar != null && hpbar.Value >= 0)
        {
            hpbar.Value -= Time.deltaTime * DrainPerSecond;
            return;
        }
        if (hpbard != null && hpbard.factor > 0)
        {
            // From a factor of 1 this takes about 5 seconds (1 / 0.2); reaching exactly 0 lets the
            // next frame hide the object.
            hpbard.factor = MathF.Max(0f, hpbard.factor - Time.deltaTime * DissolvePerSecond);
            return;
        }
        gameObject.SetActive(false);
    }
}
