using Tarnwick.Engine.Imaging;

namespace Tarnwick.Desktop.Tests;

/// <summary>The widget gallery drawn by the real window: it shows, it answers scripted input, it reads the screen.</summary>
public sealed class GalleryTests : WindowTest
{
    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Gallery_draws_its_widgets_at_both_sizes(int w, int h)
    {
        var shot = Path.Combine(Dir, "gallery.png");
        var run = Run("--scene", "Gallery", "--size", $"{w}x{h}", "--frames", "20", "--screenshot", shot);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        var picture = Png.TryLoad(shot)!;
        Assert.Equal((w, h), (picture.Width, picture.Height));
        Assert.True(Colours(picture, 0, 0, w, h) > 50, "the gallery came out (nearly) one colour");
        // The grid's first cell (opaque green) scales with the screen: 774..832 × 578..636 at 1280 × 720.
        float s = w / 1280f;
        var cell = picture.GetPixel((int)(800 * s), (int)(600 * s));
        Assert.Equal((0x4C, 0xB2, 0x66), (cell.R8, cell.G8, cell.B8));
    }

    [WindowFact]
    public void Scripted_input_clicks_toggles_and_types()
    {
        var run = Run("--scene", "Gallery", "--frames", "40", "--script",
            "print:ClickMe@3; click:ClickMe@5; click:ClickMe@8; print:ClickMe@11; click:DayToggle@13; print:DayToggle@16;" +
            "click:NameInput@18; type:岛 Ok@21; key:Enter@23; print:NameInput@26; print:NameEcho@26");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        var lines = run.Output.Split('\n').Where(l => l.StartsWith("widget ")).ToArray();
        Assert.Equal(5, lines.Length);
        Assert.Contains("text=\"Click me · 点我\"", lines[0]);
        Assert.Contains("text=\"Clicked 2 · 已点 2 次\"", lines[1]);
        Assert.Contains("isOn=True", lines[2]);
        Assert.Contains("field=\"岛 Ok\"", lines[3]);
        Assert.Contains("text=\"Typed: 岛 Ok\"", lines[4]);
    }

    [WindowFact]
    public void A_rectangle_read_from_the_screen_has_its_size_and_colours()
    {
        var run = Run("--scene", "Gallery", "--frames", "12", "--script",
            "read:780,590,40,40@5; read:770,570,20,20@6");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        var reads = run.Output.Split('\n').Where(l => l.StartsWith("read ")).ToArray();
        Assert.Equal(2, reads.Length);
        // Inside the first grid cell: one colour.
        Assert.Contains("picture 40x40 colours 1 lower-left #4CB266 upper-right #4CB266", reads[0]);
        // Across the cell's lower-left corner: the cell at the upper right, the panel at the lower left.
        Assert.Contains("picture 20x20 colours", reads[1]);
        Assert.Contains("upper-right #4CB266", reads[1]);
        Assert.DoesNotContain("lower-left #4CB266", reads[1]);
    }

    [Fact]
    public void Chinese_and_Latin_letters_on_one_line_stand_in_the_same_em()
    {
        // "Difficulty · 难度: 7": the ideographs, set in the Latin face's em, stand about a quarter taller
        // than the capital D (a tenth, when both faces were loaded at one size), on the same baseline.
        var shot = Path.Combine(Dir, "mixed.png");
        var run = Run("--scene", "Gallery", "--size", "1920x1080", "--frames", "12", "--screenshot", shot, "--script", "print:DifficultyLabel@5");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        var rect = System.Text.RegularExpressions.Regex.Match(run.Output, @"DifficultyLabel: rect=\(x:([\d.]+), y:([\d.]+), w:([\d.]+), h:([\d.]+)\)");
        Assert.True(rect.Success, run.Output);
        int[] r = [.. Enumerable.Range(1, 4).Select(i => (int)float.Parse(rect.Groups[i].Value, System.Globalization.CultureInfo.InvariantCulture))];
        var glyphs = InkRuns(Png.TryLoad(shot)!, r[0], r[1], r[2], r[3]);
        // The D comes first; the middle dot is the flattest mark; the two ideographs come after it,
        // before the colon and the 7.
        var capital = glyphs[0];
        int dot = glyphs.IndexOf(glyphs.MinBy(g => g.Top - g.Bottom));
        var ideographs = glyphs.Skip(dot + 1).SkipLast(2).ToArray();
        Assert.NotEmpty(ideographs);
        int top = ideographs.Max(g => g.Top), bottom = ideographs.Min(g => g.Bottom);
        float ratio = (top - bottom + 1f) / (capital.Top - capital.Bottom + 1f);
        string seen = $"ideographs {bottom}..{top} against the capital {capital.Bottom}..{capital.Top}: {ratio} ({string.Join(" ", glyphs)})";
        Assert.True(ratio is >= 1.17f and <= 1.35f, seen);
        Assert.True(capital.Bottom - bottom is >= 0 and <= 4, seen); // a little below the baseline, as the face draws them
    }

    /// <summary>Runs of columns with dark ink in a screen rectangle (y from the bottom), with their ink's lowest and highest rows.</summary>
    private static List<(int Left, int Right, int Bottom, int Top)> InkRuns(Picture p, int x0, int y0, int w, int h)
    {
        var runs = new List<(int, int, int, int)>();
        int start = -1, bottom = int.MaxValue, top = int.MinValue;
        for (int x = x0; x <= x0 + w; x++)
        {
            bool any = false;
            for (int y = y0; y < y0 + h && x < x0 + w; y++)
            {
                var c = p.GetPixel(x, y);
                if (0.3f * c.R8 + 0.59f * c.G8 + 0.11f * c.B8 < 110)
                {
                    any = true;
                    bottom = Math.Min(bottom, y);
                    top = Math.Max(top, y);
                }
            }
            if (any && start < 0)
                start = x;
            else if (!any && start >= 0)
            {
                runs.Add((start, x - 1, bottom, top));
                start = -1;
                bottom = int.MaxValue;
                top = int.MinValue;
            }
        }
        return runs;
    }

    private static int Colours(Picture p, int x0, int y0, int w, int h)
    {
        var set = new HashSet<int>();
        for (int y = y0; y < y0 + h; y += 5)
        {
            for (int x = x0; x < x0 + w; x += 5)
            {
                var c = p.GetPixel(x, y);
                set.Add(c.R8 << 16 | c.G8 << 8 | c.B8);
            }
        }
        return set.Count;
    }
}
