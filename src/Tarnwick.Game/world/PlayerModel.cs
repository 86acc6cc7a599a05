using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Animation;
using Tarnwick.Game.Items;
using Tarnwick.Game.UI;

/// <summary>
/// What the player holds, in the lower right of the view: the sword for the two sword types, the axe for
/// the axe, nothing otherwise. It sways while the body walks and swings when a tap strikes.
/// </summary>
public sealed class PlayerModel : Component
{
    public const int Walking = 10;
    public const int Standing = 1;

    public GameObject? Sword;
    public GameObject? Axe;
    public int AnimId;
    public int HandholdItemStaticId;

    private Animator? _anim;
    private Vector3 _rest;
    private float _walkTime, _swing;

    protected override void OnFirstFrame()
    {
        _anim = GetComponent<Animator>();
        _rest = transform.localPosition;
    }

    /// <summary>A quick chop of the held item, for a tap that did something.</summary>
    public void Swing() => _swing = 1f;

    protected override void OnFrame()
    {
        AnimId = gameObject.Engine.Slot<FirstPersonMovement>() is { IsMoving: true } ? Walking : Standing;
        _anim?.SetInteger("animation", AnimId);
        HandholdItemStaticId = gameObject.Engine.OpenedIsland.EquippedItem?.ItemType ?? 0;

        // Each model is set once a frame: hiding and showing again would re-register its drawing every frame.
        Sword?.SetActive(HandholdItemStaticId is ItemIds.IronSword or ItemIds.StarsteelSword);
        Axe?.SetActive(HandholdItemStaticId == ItemIds.Axe);

        float dt = Time.deltaTime;
        _walkTime = AnimId == Walking ? _walkTime + dt : 0f;
        // The player's "comfort_motion" calms the bob of the hand as it does the knock-back.
        float calm = Prefs.Get(Settings.ComfortMotion) / 100f;
        var bob = new Vector3(MathF.Sin(_walkTime * 9f) * 0.025f, -MathF.Abs(MathF.Cos(_walkTime * 9f)) * 0.03f, 0f) * calm;
        transform.localPosition = _rest + bob;
        _swing = MathF.Max(0f, _swing - dt * 4f);
        // Down and back in a quarter of a second: the blade falls fast and rises slower.
        float chop = MathF.Sin(_swing * MathF.PI) * 55f;
        transform.localRotation = Euler.FromDegrees(chop, -12f, 8f * _swing);
    }
}
