/*
 * Checks where interface elements land on the screen: single rectangles from anchors, pivot, size
 * and position, whole canvases under different scale modes, and children arranged by grid and line
 * layouts. The tests build a UiFixture that lives until the test ends, add elements to its canvas
 * and compare screenRect with numbers worked out by hand. Screen y grows upwards, so the top of a
 * 720-pixel screen is y = 720. A changed scale mode, screen size or layout takes effect through
 * RunFrame, while an element's own anchors, size and position show in screenRect without one.
 */
using System.Numerics;
using Tarnwick.Engine.UI;

namespace Tarnwick.Engine.Tests.UI;

public class LayoutTests
{
    // Parent: a 400 × 200 box centred on a 1280 × 720 canvas, so its lower-left corner is at (440, 260).
    [Theory]
    //          anchorMin  anchorMax  pivot      size      position     expected screen rect
    [InlineData(.5f, .5f, .5f, .5f, .5f, .5f, 100, 50, 0, 0, 590, 335, 100, 50)]        // centred
    [InlineData(.5f, .5f, .5f, .5f, .5f, .5f, 100, 50, 30, -20, 620, 315, 100, 50)]     // moved
    [InlineData(0, 0, 0, 0, 0, 0, 100, 50, 10, 10, 450, 270, 100, 50)]                  // bottom-left corner
    [InlineData(1, 1, 1, 1, 1, 1, 100, 50, -10, -10, 730, 400, 100, 50)]                // top-right corner, pivot top-right
    [InlineData(0, 1, 0, 1, 0, 1, 100, 50, 0, 0, 440, 410, 100, 50)]                    // top-left, pivot top-left
    [InlineData(0, 0, 1, 1, .5f, .5f, 0, 0, 0, 0, 440, 260, 400, 200)]                  // stretched over the parent
    [InlineData(0, 0, 1, 1, .5f, .5f, -20, -40, 0, 0, 450, 280, 380, 160)]              // stretched, inset by the size offset
    [InlineData(0, 0, 1, 0, .5f, 0, -300, 95, -150, 47.6f, 440, 307.6f, 100, 95)]       // bottom strip, offsets as a screen sets them
    [InlineData(0, 0, 0, 1, 0, .5f, 50, 0, 0, 0, 440, 260, 50, 200)]                    // left column of fixed width
    [InlineData(.25f, .5f, .75f, .5f, .5f, 0, 0, 20, 0, 0, 540, 360, 200, 20)]           // partial anchors, pivot at the bottom
    public void RectangleFollowsAnchorsPivotSizeAndPosition(float minX, float minY, float maxX, float maxY, float pivX, float pivY,
        float sizeX, float sizeY, float posX, float posY, float x, float y, float w, float h)
    {
        using var ui = new UiFixture();
        var parent = ui.Box("Parent", 0, 0, 400, 200);
        // Size is added to the span between the anchors, and position moves the pivot from its
        // point within that span. For the bottom strip: width 400 - 300 = 100, pivot x = 440 + 200
        // - 150 = 490, left edge 490 - 50 = 440.
        var child = Widgets.Element(parent, "Child").Set(new(minX, minY), new(maxX, maxY), new(pivX, pivY), new(sizeX, sizeY), new(posX, posY));
        Assert.Equal(new Rect(x, y, w, h), Round(child.screenRect));
    }

    [Theory]
    // screen           match  scale
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(1920, 1080, 0.5f, 1.5f)]
    [InlineData(640, 360, 0f, 0.5f)]
    [InlineData(2560, 720, 0f, 2f)]       // wide screen following the width
    [InlineData(2560, 720, 1f, 1f)]       // ... or the height
    [InlineData(2560, 720, 0.5f, 1.4142f)] // halfway on the logarithmic scale
    public void CanvasScalesFromTheReferenceResolution(float w, float h, float match, float scale)
    {
        using var ui = new UiFixture(w, h);
        // The match value blends the logarithms of the width and height ratios: 2560 / 1280 = 2
        // and 720 / 720 = 1 give 2^0.5 = 1.4142 at one half, where a plain average would give 1.5.
        ui.Canvas.matchWidthOrHeight = match;
        ui.Host.RunFrame();
        Assert.Equal(scale, ui.Canvas.scaleFactor, 3);
        // A 100-unit box in the top-right corner keeps its share of the screen.
        var box = ui.Box("Corner", 0, 0, 100, 100);
        box.rectTransform.Place(RectTransform.Anchor.TopRight, new Vector2(100, 100), Vector2.Zero);
        var r = box.rectTransform.screenRect;
        // With a zero offset the box touches the screen's right and top edges only if the preset
        // puts the pivot in that corner as well as the anchors.
        Assert.Equal(w, r.xMax, 2);
        Assert.Equal(h, r.yMax, 2);
        Assert.Equal(100 * scale, r.width, 2);
    }

    [Theory]
    // screen             scale  canvas units
    [InlineData(1024, 600, 0.8f, 1280, 750)]
    [InlineData(2560, 1080, 1.5f, 1706.67f, 720)]
    [InlineData(1600, 600, 0.8333f, 1920, 720)]
    [InlineData(1024, 768, 0.8f, 1280, 960)]   // 4:3
    [InlineData(3840, 1080, 1.5f, 2560, 720)]  // 32:9
    [InlineData(3840, 2160, 3f, 1280, 720)]
    public void AnExpandingCanvasIsNeverSmallerThanItsReference(float w, float h, float scale, float unitsX, float unitsY)
    {
        using var ui = new UiFixture(w, h);
        // Expand takes the smaller of the two ratios. For 1024 × 600 these are 0.8 and 0.833, so
        // the scale is 0.8 and the canvas measures 1280 × 750 units: the spare room goes to the
        // height.
        ui.Canvas.scaleMode = CanvasScaleMode.Expand;
        ui.Host.RunFrame();
        Assert.Equal(scale, ui.Canvas.scaleFactor, 3);
        var size = RectTransform.Of(ui.Canvas.gameObject).size;
        Assert.Equal(unitsX, size.X, 1);
        Assert.Equal(unitsY, size.Y, 1);
    }

    [Fact]
    public void Anchored_position_survives_a_screen_resize_and_stretched_elements_grow()
    {
        using var ui = new UiFixture();
        // One canvas unit stays one pixel at both screen sizes, so a changed rectangle can come
        // only from the anchors.
        ui.Canvas.scaleMode = CanvasScaleMode.ConstantPixelSize;
        var bar = Widgets.Element(ui.Canvas, "Bar").Set(new(0, 1), new(1, 1), new(0.5f, 1), new(-20, 40), new(0, -10));
        var dot = ui.Box("Dot", 0, 0, 10, 10);
        dot.rectTransform.Place(RectTransform.Anchor.TopRight, new(10, 10), new(-5, -5));
        // A frame at the first size makes the next one a real resize rather than the first layout.
        ui.Host.RunFrame();
        ui.Host.ScreenSize = new Vector2(800, 600);
        ui.Host.RunFrame();
        // Width 800 - 20 = 780, centred on x = 400; the top edge is 600 - 10 = 590 and the bottom
        // 590 - 40 = 550.
        Assert.Equal(new Rect(10, 550, 780, 40), Round(bar.screenRect));
        Assert.Equal(new Vector2(0, -10), bar.anchoredPosition);
        Assert.Equal(new Rect(785, 585, 10, 10), Round(dot.rectTransform.screenRect));
    }

    [Fact]
    public void Moving_the_transform_moves_the_widget_in_screen_pixels()
    {
        using var ui = new UiFixture(1920, 1080); // scale 1.5: world units of widgets are screen pixels
        var box = ui.Box("Box", 0, 0, 20, 20);
        Assert.Equal(new Vector3(960, 540, 0), box.transform.position);
        box.transform.position += new Vector3(15, -30, 0);
        // The position is kept in canvas units, so the pixel offset is divided by the scale: 15 /
        // 1.5 = 10 and -30 / 1.5 = -20.
        Assert.Equal(new Vector2(10, -20), box.rectTransform.anchoredPosition);
        box.transform.position = new Vector3(100, 200, 0); // a marker put at a screen point
        Assert.Equal(new Vector2(100, 200), Round(box.rectTransform.screenRect).center);
    }

    [Fact]
    public void Grid_places_cells_in_rows_in_child_order_and_skips_hidden_children()
    {
        using var ui = new UiFixture();
        ui.Canvas.scaleMode = CanvasScaleMode.ConstantPixelSize;
        var grid = Widgets.Element(ui.Canvas, "Grid").Place(RectTransform.Anchor.TopLeft, new(250, 300), Vector2.Zero);
        grid.gameObject.AddComponent<GridLayout>(g =>
        {
            g.cellSize = new(50, 40);
            g.spacing = new(10, 5);
            g.padding = new Padding(5, 5, 8, 0);
        });
        // ToList creates the cells once, in order; a lazy query would add new elements whenever it
        // was enumerated again.
        var cells = Enumerable.Range(0, 6).Select(i => Widgets.Element(grid, "Cell" + i)).ToList();
        cells[1].gameObject.SetActive(false);
        ui.Host.RunFrame();
        // Flexible columns: floor((250 - 10 + 10) / 60) = 4; hidden cell 1 takes no place.
        var expected = new (float X, float Y)[] { (5, 720 - 8), (65, 712), (125, 712), (185, 712), (5, 712 - 45) };
        var shown = cells.Where(c => c.gameObject.activeSelf).ToList();
        for (int i = 0; i < shown.Count; i++)
        {
            var r = Round(shown[i].screenRect);
            // Compares top-left corners: columns step by 50 + 10 = 60 from the left padding of 5,
            // rows by 40 + 5 = 45 down from 720 - 8 = 712.
            Assert.Equal((expected[i].X, expected[i].Y), (r.xMin, r.yMax));
            Assert.Equal(new Vector2(50, 40), r.size);
        }
    }

    [Theory]
    // cells  stretched  height: padding 8 + rows × 40 + gaps × 5 (four columns fit 250 units)
    [InlineData(0, false, 8)]      // no cells: the padding alone
    [InlineData(4, false, 48)]     // one full row
    [InlineData(5, false, 93)]     // a second row for the fifth cell
    [InlineData(9, true, 138)]     // anchors spanning the parent's height still end at the rows
    public void GridFittingItsContentIsAsTallAsItsRows(int cells, bool stretched, float height)
    {
        using var ui = new UiFixture();
        ui.Canvas.scaleMode = CanvasScaleMode.ConstantPixelSize;
        var grid = Widgets.Element(ui.Canvas, "Grid");
        // Without fitting, these anchors would make the grid 720 high; nine cells need three rows,
        // 8 + 3 × 40 + 2 × 5 = 138.
        if (stretched)
            grid.Set(new(0, 0), new(0, 1), new(0, 1), new(250, 0), Vector2.Zero);
        else
            grid.Place(RectTransform.Anchor.TopLeft, new(250, 300), Vector2.Zero);
        grid.gameObject.AddComponent<GridLayout>(g =>
        {
            g.cellSize = new(50, 40);
            g.spacing = new(10, 5);
            g.padding = new Padding(5, 5, 8, 0);
            g.fitContent = true;
        });
        for (int i = 0; i < cells; i++)
            Widgets.Element(grid, "Cell" + i);
        ui.Host.RunFrame();
        Assert.Equal(height, grid.screenRect.height, 3);
        // The pivot is at the top in both set-ups, so a change of height moves the bottom edge and
        // leaves the top in place.
        Assert.Equal(720, grid.screenRect.yMax, 3);
    }

    [Theory]
    [InlineData(true, TextAnchor.UpperLeft, new float[] { 10, 40, 100 })]
    [InlineData(true, TextAnchor.UpperRight, new float[] { 130, 160, 220 })]
    [InlineData(false, TextAnchor.UpperLeft, new float[] { 10, 40, 100 })]
    public void LineLayoutsStackChildrenWithSpacing(bool horizontal, TextAnchor align, float[] starts)
    {
        using var ui = new UiFixture();
        ui.Canvas.scaleMode = CanvasScaleMode.ConstantPixelSize;
        var row = Widgets.Element(ui.Canvas, "Row").Place(RectTransform.Anchor.BottomLeft, new(300, 300), Vector2.Zero);
        LineLayout layout = horizontal ? row.gameObject.AddComponent<HorizontalLayout>() : row.gameObject.AddComponent<VerticalLayout>();
        layout.spacing = 10;
        layout.padding = new Padding(10, 10, 10, 10);
        layout.childAlignment = align;
        // Unequal sizes make a wrong order or a missed gap visible. From the left: 10, 10 + 20 +
        // 10 = 40, 40 + 50 + 10 = 100. From the right, the children and gaps take 160, so the
        // first starts at 300 - 10 - 160 = 130.
        var sizes = new[] { 20f, 50f, 70f };
        var kids = sizes.Select((s, i) => Widgets.Element(row, "K" + i, new Vector2(s, s))).ToList();
        ui.Host.RunFrame();
        for (int i = 0; i < kids.Count; i++)
        {
            var r = kids[i].screenRect;
            // The column fills from the top of a 300-high box standing on y = 0, so its starts are
            // measured downwards from 300.
            Assert.Equal(starts[i], horizontal ? r.xMin : 300 - r.yMax, 3);
        }
    }

    /// <summary>
    /// Rect equality is exact, so float noise from scaling and anchor fractions is rounded off
    /// before comparing.
    /// </summary>
    private static Rect Round(Rect r) =>
        new(MathF.Round(r.x, 2), MathF.Round(r.y, 2), MathF.Round(r.width, 2), MathF.Round(r.height, 2));
}
