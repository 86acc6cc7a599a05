using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Physics;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.UI;
using EntityType = Tarnwick.Island.Plot.StorSaveableEntity.EntityType;

namespace Tarnwick.Game.Scenes.Island;

/// <summary>
/// What the story brings into the island scene: the figures of the real world (a lost one and three
/// kinds of survivor), the god world's end bar and the closing viewpoint of the cut-scene mode.
/// </summary>
public static class StoryScenery
{
    /// <summary>Four templates indexed by the figure's kind: the lost one first, then the three survivors.</summary>
    public static Template[] RealEndEntities() =>
    [
        Figure(EntityType.Zombie, -1),
        Figure(EntityType.People0, 0),
        Figure(EntityType.People1, 1),
        Figure(EntityType.People2, 2),
    ];

    private static Template Figure(EntityType kind, int survivor) =>
        CreatureTemplates.RealWorldFigure("RealEnd" + kind, survivor, root =>
        {
            root.AddComponent<RealEndEntity>(e => e.CurrentEntityType = kind);
            root.AddComponent<LostOneCall>(c => c.Calls = VoiceClips.Calls);
        });

    /// <summary>
    /// The god world's end: a large red vial in the middle of the screen that drains, then a pale veil
    /// that gathers over everything until the view is put away. Hidden until shown.
    /// </summary>
    public static GE_End EndBar(Canvas canvas)
    {
        var root = Widgets.Element(canvas, "GE_End");
        root.Stretch();
        var veil = Widgets.Panel(root, "Veil", new Color(0.95f, 0.93f, 0.9f));
        veil.rectTransform.Stretch();
        veil.raycastTarget = false;
        var dissolve = veil.gameObject.AddComponent<Dissolve>(d => d.factor = 1f);
        // The health vial's shape, six times its size: the fill is 26.905 units at full.
        var vial = Widgets.Panel(root, "Vial", new Color(0.1f, 0.02f, 0.02f, 0.8f));
        vial.rectTransform.Place(RectTransform.Anchor.Center, new Vector2(12, ValueBar.FullHeight), Vector2.Zero);
        vial.transform.localScale = new Vector3(6f, 6f, 1f);
        vial.raycastTarget = false;
        var fill = Widgets.Panel(vial, "Fill", Color.Red);
        fill.rectTransform.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, Vector2.Zero);
        fill.raycastTarget = false;
        var bar = vial.gameObject.AddComponent<ValueBar>(b =>
        {
            b.Inner = fill.gameObject;
            b.Value = 100f;
            b.StartColor = Color.Red;
            b.EndColor = Color.Red;
        });
        return root.gameObject.AddComponent<GE_End>(e =>
        {
            e.hpbar = bar;
            e.hpbard = dissolve;
        });
    }

    /// <summary>The closing view: from high over the island's north-west, looking across it toward the south-east, in the early evening light.</summary>
    public static void CutScene(CGManager cg)
    {
        cg.FixedPosition = new Vector3(-1500f, 520f, 1500f);
        cg.FixedDay = 1;
        cg.FixedHour = 18.3f;
    }
}
