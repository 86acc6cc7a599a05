using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Imaging;
using Tarnwick.Engine.UI;
using Tarnwick.Game.UI;
using TarnwickServer.Terrain.Gen;
using Camera = Tarnwick.Engine.Rendering.Camera;

namespace Tarnwick.Game.World;

/// <summary>
/// The mark in the middle of the view, where a click acts. It is a small cross while nothing a click
/// would act on is in reach; on a tree with the axe in hand, a zombie within the sword's reach, the
/// companion, a figure of the real world or the god box it opens into a ring (red for a zombie) and the
/// thing itself lights up. The ring's mark says what a click will do without leaning on colour: an axe
/// on a tree, a blade on a zombie, a hand on someone to talk to and on the box. It shows only while the player may act, no cut-scene plays and the scene
/// wants it (the island's: while the mouse is held for looking).
/// </summary>
public sealed class Crosshair : Component
{
    public static readonly Color Idle = new(1f, 1f, 1f, 0.85f);
    public static readonly Color Ready = new(1f, 0.9f, 0.35f, 1f);
    public static readonly Color Strike = new(1f, 0.3f, 0.25f, 1f);

    public const float IdleSize = 22f;
    public const float ReadySize = 46f;

    public Image? Mark;
    public Picture? Cross;
    public Picture? Ring;

    /// <summary>The ring with what a click does drawn in it: fell (a tree), strike (a zombie), talk or open (the companion, a figure, the box).</summary>
    public Picture? AxeRing, BladeRing, HandRing;

    /// <summary>Whether the crosshair is wanted at all (the pointer is held for looking); always, when not set.</summary>
    public Func<bool>? Wanted;

    /// <summary>What the middle of the view met this frame.</summary>
    public Aim Current { get; private set; } = Aim.Nothing;

    private Tint? _lit;

    protected override void OnFrame()
    {
        bool show = gameObject.Engine.Slot<SceneManager>() is { IsDestroyed: false } && CanControl.AllowedIn(gameObject.Engine) && !CGManager.PlayingIn(gameObject.Engine)
            && (Wanted?.Invoke() ?? true) && Camera.main is not null;
        Current = show ? AttackManager.AimAt(gameObject.Engine, Camera.main!.pixelRect.center) : Aim.Nothing;
        Light(Current.InReach ? Lit(Current) : null);
        if (Mark is null)
            return;
        if (Mark.gameObject.activeSelf != show)
            Mark.gameObject.SetActive(show);
        if (!show)
            return;
        bool ready = Current.InReach;
        Mark.sprite = ready ? ShapeOf(Current.Kind) : Cross;
        Mark.color = !ready ? Idle : Current.Kind == AimKind.Zombie ? Palette.Pair(Strike) : Ready;
        float size = (ready ? ReadySize : IdleSize) * Prefs.Get(Settings.CrosshairSize) / 100f;
        if (Mark.rectTransform.sizeDelta.X != size)
            Mark.rectTransform.sizeDelta = new Vector2(size, size);
    }

    protected override void OnDestroyed() => Light(null);

    /// <summary>The ring's picture for what the view is on; the plain ring where no mark is drawn.</summary>
    public Picture? ShapeOf(AimKind kind) => (kind switch
    {
        AimKind.Tree => AxeRing,
        AimKind.Zombie => BladeRing,
        AimKind.Companion or AimKind.StoryFigure or AimKind.GodBox => HandRing,
        _ => null,
    }) ?? Ring;

    /// <summary>The object whose drawing lights up: a tree as a whole, not only the trunk the ray met.</summary>
    private static GameObject Lit(in Aim aim) => aim.Kind == AimKind.Tree ? aim.Target!.transform.parent!.gameObject : aim.Target!;

    private void Light(GameObject? target)
    {
        if (_lit is { IsDestroyed: false } old && old.gameObject == target)
            return;
        if (_lit is { IsDestroyed: false } was)
            was.Glow = false;
        _lit = target is null ? null : Tint.On(target);
        if (_lit != null)
            _lit.Glow = true;
    }
}
