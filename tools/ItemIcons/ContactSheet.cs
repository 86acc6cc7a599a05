using Tarnwick.Engine;
using Tarnwick.Engine.Imaging;

namespace Tarnwick.Tools.ItemIcons;

/// <summary>All icons side by side at twice their size, on a light row and a dark row of tiles.</summary>
internal static class ContactSheet
{
    private const int Scale = 2;

    public static Picture Build(IReadOnlyList<Picture> icons)
    {
        int cell = Icons.Size * Scale;
        var sheet = new Picture(cell * icons.Count, cell * 2);
        var light = Icons.Hex(0xEDE6D6);
        var dark = Icons.Hex(0x2E3440);
        for (int i = 0; i < icons.Count; i++)
        {
            for (int row = 0; row < 2; row++)
            {
                var background = row == 0 ? light : dark;
                for (int y = 0; y < cell; y++)
                {
                    for (int x = 0; x < cell; x++)
                    {
                        var c = icons[i].GetPixel(x / Scale, y / Scale);
                        var mixed = Color.Lerp(background, c with { A = 1 }, c.A);
                        // the light row is the upper one; picture rows count from the bottom
                        sheet.SetPixel(i * cell + x, (1 - row) * cell + y, mixed);
                    }
                }
            }
        }
        return sheet;
    }
}
