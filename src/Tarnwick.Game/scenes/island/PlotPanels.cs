using System.Globalization;
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Game.Dialogs;
using Tarnwick.Game.UI;

namespace Tarnwick.Game.Scenes.Island;

/// <summary>
/// The island's two dialog panels and its dialogue scripts. The in-game box sits over the lower part of
/// the view; the dark panel covers everything above it. Both are built shown, so their players start
/// on the first frame and then hide them until something is queued.
/// </summary>
public static class PlotPanels
{
    private static readonly Color Box = new(0.05f, 0.07f, 0.1f, 0.78f);
    private static readonly Color BoxEdge = new(0.97f, 0.96f, 0.92f, 0.18f);
    private static readonly Color Answer = new(0.16f, 0.19f, 0.24f, 0.94f);
    private static readonly Color AnswerInk = new(0.97f, 0.96f, 0.92f);
    private static readonly Color NumberInk = new(0.98f, 0.82f, 0.35f);

    /// <summary>Builds both panels on the canvas and one script component per shipped script file.</summary>
    public static PlotDataStructure[] Build(Canvas canvas)
    {
        Ingame(canvas);
        Dark(canvas);
        var host = new GameObject("Plots");
        return [.. PlotScript.Shipped.Select(s => s.AddTo(host))];
    }

    public static IngamePlotUI Ingame(Canvas canvas)
    {
        var root = Widgets.Element(canvas, "IngamePlot");
        root.Stretch();

        var edge = Widgets.Panel(root, "Edge", BoxEdge);
        edge.rectTransform.Place(RectTransform.Anchor.Bottom, new Vector2(964, 164), new Vector2(0, 34));
        var box = Widgets.Panel(edge, "Box", Box);
        box.rectTransform.Stretch(2, 2, 2, 2);
        var text = Widgets.Label(box, "Text", "", 27, TextAnchor.UpperLeft);
        text.rectTransform.Stretch(30, 30, 22, 18);
        text.color = Color.White;
        text.lineSpacing = 1.15f;

        // The answers stand in a row just above the box, so the text above them stays in view.
        var row = Widgets.Element(root, "Answers");
        row.Place(RectTransform.Anchor.Bottom, new Vector2(964, 52), new Vector2(0, 210));
        row.gameObject.AddComponent<HorizontalLayout>(l =>
        {
            l.spacing = 14;
            l.childAlignment = TextAnchor.MiddleRight;
        });
        var player = root.gameObject.AddComponent<IngamePlotUI>(p =>
        {
            p.UIText = text;
            FillButtons(p, row, new Vector2(226, 52), 22);
        });
        edge.gameObject.AddComponent<PlotPanelTap>(t => t.Player = player);
        // Words still queued from the last shouts would type over the closing view.
        canvas.gameObject.AddComponent<CutSceneHidden>(h => h.Target = edge.gameObject);
        return player;
    }

    public static DarkPlotUI Dark(Canvas canvas)
    {
        var backdrop = Widgets.Panel(canvas, "DarkPlot", Color.Black);
        backdrop.rectTransform.Stretch();
        var text = Widgets.Label(backdrop, "Text", "", 29, TextAnchor.MiddleCenter);
        // The text fills the upper part and the answers the lower, with a gap between them: a long
        // text of many lines ends above the first answer, however many answers there are.
        text.rectTransform.Place(RectTransform.Anchor.Center, new Vector2(940, 380), new Vector2(0, 150));
        text.color = Color.White;
        text.lineSpacing = 1.3f;

        var column = Widgets.Element(backdrop, "Answers");
        column.Place(RectTransform.Anchor.Center, new Vector2(460, 4 * 56 + 3 * 12), new Vector2(0, -190));
        column.gameObject.AddComponent<VerticalLayout>(l =>
        {
            l.spacing = 12;
            l.childAlignment = TextAnchor.UpperCenter;
        });
        return backdrop.gameObject.AddComponent<DarkPlotUI>(p =>
        {
            p.UIText = text;
            p.image = backdrop;
            FillButtons(p, column, new Vector2(460, 56), 24);
        });
    }

    /// <summary>Four answer buttons with their number key beside the label.</summary>
    private static void FillButtons(PlotPlayer player, RectTransform parent, Vector2 size, int fontSize)
    {
        for (int id = 1; id <= 4; id++)
        {
            var b = Widgets.Button(parent, "Answer" + id.ToString(CultureInfo.InvariantCulture), "", out var label, fontSize);
            b.GetComponent<Image>()!.color = Answer;
            b.GetComponent<RectTransform>()!.sizeDelta = size;
            label.color = AnswerInk;
            label.rectTransform.Stretch(40, 12, 0, 0);
            var number = Widgets.Label(b, "Key", id.ToString(CultureInfo.InvariantCulture), fontSize - 4);
            number.color = NumberInk;
            number.rectTransform.Set(RectTransform.Anchor.Left, RectTransform.Anchor.Left, RectTransform.Anchor.Left, new Vector2(34, size.Y), new Vector2(8, 0));
            switch (id)
            {
                case 1:
                    (player.btn01, player.txt01) = (b, label);
                    break;
                case 2:
                    (player.btn02, player.txt02) = (b, label);
                    break;
                case 3:
                    (player.btn03, player.txt03) = (b, label);
                    break;
                default:
                    (player.btn04, player.txt04) = (b, label);
                    break;
            }
        }
    }
}
