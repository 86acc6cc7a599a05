/*
 * Makes one finished PNG per entry in letters. Each round builds the paper, rasterises the
 * characters the text uses, lets Hand fill an ink layer, softens it in Bleed, tints the paper with
 * it in Compose and writes the encoded file. Paper and ink share one size and a top-row-first
 * layout, and only Compose turns the rows over. A character that neither font has stops the run
 * before that letter's file is written, while files from earlier rounds remain.
 */
using Tarnwick.Engine;
using Tarnwick.Engine.Imaging;
using Tarnwick.Tools.LetterPictures;

// Writes the two pictures of the letter found on the island (letter_ch.png, letter_en.png) into
// src/Tarnwick.Game/assets/letters. Run from anywhere inside the repository:
//   dotnet run --project tools/LetterPictures [-- OUTPUT_DIR]
// The text is rasterised from the game's own fonts; no window is opened.

const int Width = 720, Height = 960;

// Needed even when an output directory is given, because the fonts are found from the root.
string root = FindRepositoryRoot();
string outDir = args.Length > 0 ? args[0] : Path.Combine(root, "src", "Tarnwick.Game", "assets", "letters");
string fonts = Path.Combine(root, "src", "Tarnwick.Game", "assets", "fonts");
Directory.CreateDirectory(outDir);

// Seed drives both the paper and the handwriting, so changing it alters stains and blotches as
// well as the letters' sway. Within paragraphs, ~ switches striking out on and off and is not
// drawn.
var letters = new (string File, LetterText Text)[]
{
    ("letter_en.png", new LetterText(
        Header: "Day 41 — or is it 42?",
        Paragraphs:
        [
            "To whoever finds this,",
            "I have lost count of the ~weeks~ days. The tide turns at the same minute every evening, the gulls cry the same three notes, and the trees I cut down grow back where no seed ever fell.",
            "Last night the stars went out one by one. By morning they were back, as if nothing had happened.",
            "This island is too kind to be true. Keep your sword close and your eyes open, and do not stop asking why.",
            "If you meet the others, tell them I went to look for the end of the sea.",
        ],
        Signature: "— a friend",
        FontSize: 27,
        Slant: 0.2f,
        WrapAtSpaces: true,
        Indent: 28,
        Seed: 41)),
    ("letter_ch.png", new LetterText(
        Header: "第四十一天——还是四十二天？",
        Paragraphs:
        [
            "致拾到这封信的人：",
            "我已记不清过了多少~周~天。潮水每晚都在同一分钟转向，海鸥总是叫着同样的三声，我砍倒的树，又在从没落过种子的地方长了回来。",
            "昨夜，星星一颗接一颗地熄灭了。天亮时它们又都回来了，仿佛什么也没有发生。",
            "这座岛太过温柔，温柔得不像真的。握紧你的剑，睁大你的眼睛，别停止追问为什么。",
            "如果你遇见其他人，告诉他们：我去寻找大海的尽头了。",
        ],
        Signature: "一位朋友 留",
        FontSize: 33,
        Slant: 0.07f,
        WrapAtSpaces: false,
        Indent: 66,
        Seed: 42)),
};

foreach (var (file, text) in letters)
{
    var paper = new Paper(Width, Height, text.Seed);
    // Hand looks glyphs up without a fallback, so whatever it measures or draws must be in this
    // set. Runes keep a character outside the basic plane as one code point.
    var chars = (text.Header + string.Concat(text.Paragraphs) + text.Signature + " ").EnumerateRunes().Select(r => r.Value);
    var glyphs = Glyphs.Load(Path.Combine(fonts, "DejaVuSans.ttf"), Path.Combine(fonts, "DroidSansFallbackFull.ttf"), chars, text.FontSize);
    var ink = new float[Width * Height];
    // Write fills the ink array in place; the Hand itself is not needed afterwards.
    new Hand(glyphs, ink, Width, Height, text).Write(left: 78, right: 70, top: 104);
    var picture = Compose(paper, Bleed(ink, Width, Height));
    File.WriteAllBytes(Path.Combine(outDir, file), PngFile.Encode(picture));
    Console.WriteLine($"{file}: {Width} x {Height}");
}

// Iron-gall ink soaks a little into old paper: a soft halo around every stroke.
static float[] Bleed(float[] ink, int w, int h)
{
    // Two passes reach two pixels out from a stroke. Taking the larger value below keeps the
    // stroke at full strength and limits the halo to 0.35.
    var blur = Blur(Blur(ink, w, h), w, h);
    var result = new float[ink.Length];
    for (int i = 0; i < ink.Length; i++)
        result[i] = MathF.Max(ink[i], blur[i] * 0.35f);
    return result;
}

static float[] Blur(float[] src, int w, int h)
{
    var dst = new float[src.Length];
    for (int y = 0; y < h; y++)
    {
        for (int x = 0; x < w; x++)
        {
            float sum = 0;
            int n = 0;
            for (int dy = -1; dy <= 1; dy++)
            {
                for (int dx = -1; dx <= 1; dx++)
                {
                    int sx = x + dx, sy = y + dy;
                    // A negative coordinate becomes a huge unsigned number, so one comparison
                    // covers both ends.
                    if ((uint)sx < (uint)w && (uint)sy < (uint)h)
                    {
                        sum += src[sy * w + sx];
                        n++;
                    }
                }
            }
            // Dividing by the pixels actually found (9 inside, 6 on an edge, 4 in a corner) keeps
            // the borders from fading.
            dst[y * w + x] = sum / n;
        }
    }
    return dst;
}

static Picture Compose(Paper paper, float[] ink)
{
    var picture = new Picture(paper.Width, paper.Height);
    for (int y = 0; y < paper.Height; y++)
    {
        for (int x = 0; x < paper.Width; x++)
        {
            int i = y * paper.Width + x;
            // Strokes thin out where the paper's grain is high, as a nib skips over fibres.
            float a = Math.Clamp(ink[i] * (0.82f + 0.2f * paper.Grain[i]) * 1.05f, 0f, 0.96f);
            // Full ink gives a = 0.861 at grain 0 and meets the 0.96 cap by grain 0.5, so a little
            // paper colour shows through even the darkest stroke. Opacity comes from the paper
            // alone, so ink cannot extend the ragged outline.
            float r = paper.R[i] + (0.15f - paper.R[i]) * a;
            float g = paper.G[i] + (0.09f - paper.G[i]) * a;
            float b = paper.B[i] + (0.06f - paper.B[i]) * a;
            // Pictures keep the bottom row first; the page was drawn top row first.
            picture.SetPixel(x, paper.Height - 1 - y, new Color(Math.Clamp(r, 0, 1), Math.Clamp(g, 0, 1), Math.Clamp(b, 0, 1), paper.A[i]));
        }
    }
    picture.Apply();
    return picture;
}

static string FindRepositoryRoot()
{
    // Climbs from the working directory, not from where the program lies; Parent is null above the
    // drive's root, which ends the search.
    for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Tarnwick.slnx")))
            return dir.FullName;
    throw new InvalidOperationException("run inside the repository");
}
