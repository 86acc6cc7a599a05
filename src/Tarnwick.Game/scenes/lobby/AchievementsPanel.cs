/*
 * Builds the lobby's achievements dialog in code, with one tile for each entry of a JSON list.
 * Build lays out the modal, reads the entries through LoadTiles and passes them one by one to
 * Tile, in file order. The summary, titles, descriptions and progress labels start blank: they are
 * handed to the AchievementUI on the modal and the ACHVGrid on each tile, along with the data
 * those need.
 */
using System.Numerics;
using System.Text.Json;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Game.UI;

namespace Tarnwick.Game.Scenes.Lobby;

/// <summary>The achievements panel: a tile per achievement of assets/achievements/tiles.json.</summary>
internal static class AchievementsPanel
{
    /// <summary>
    /// Four tiles and three gaps take 4 * 218 + 3 * 14 = 914 of the grid's 920 (the panel's 960
    /// less 40), so a tile even 2 wider no longer fits four to a row.
    /// </summary>
    public static readonly Vector2 TileSize = new(218, 112);

    public sealed record TileData(string ACHVName, int ProgressMax, string Color, bool HideDesc);

    /// <summary>
    /// Reads and parses the file anew on each call. With the serializer's default options the JSON
    /// keys must match TileData's names, case included. An empty array gives a panel without tiles;
    /// the JSON literal null ends in the exception here, and malformed text throws from the
    /// serializer.
    /// </summary>
    public static IReadOnlyList<TileData> LoadTiles() =>
        JsonSerializer.Deserialize<TileData[]>(Assets.ReadText("achievements/tiles.json"))
        ?? throw new InvalidDataException("achievements/tiles.json holds no tiles");

    public static void Build(Canvas canvas, Button open)
    {
        var dim = Look.Modal(canvas, "Achievements", new Vector2(960, 600), out var panel);
        Look.Key(panel, "Title", "UI_ACHIEVEMENTS_TITLE", 34).rectTransform.Top(new Vector2(700, 50), -16);
        var summary = Widgets.Label(panel, "Summary", "", 22);
        summary.rectTransform.Top(new Vector2(700, 30), -66);
        summary.color = new Color(0.35f, 0.37f, 0.4f);

        var grid = Widgets.Element(panel, "Tiles");
        // The grid starts 106 below the panel's top and is 410 tall, ending 84 above the bottom,
        // where the Close button reaches up to 72. Three rows take 360, so a thirteenth tile would
        // run past the grid.
        grid.Set(new Vector2(0, 0), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(-40, -190), new Vector2(0, -106));
        grid.gameObject.AddComponent<GridLayout>(g =>
        {
            g.cellSize = TileSize;
            g.spacing = new Vector2(14, 12);
            g.constraint = GridConstraint.FixedColumnCount;
            g.constraintCount = 4;
            g.childAlignment = TextAnchor.UpperCenter;
        });
        foreach (var tile in LoadTiles())
            Tile(grid, tile);

        var close = Look.KeyButton(panel, "Close", "UI_CLOSE", Look.Plain, Look.Ink, new Vector2(180, 52), 24);
        close.GetComponent<RectTransform>()!.Place(RectTransform.Anchor.Bottom, new Vector2(180, 52), new Vector2(0, 20));

        dim.gameObject.AddComponent<AchievementUI>(a =>
        {
            a.Open = open;
            a.Close = close;
            a.UIDesc = summary;
        });
        dim.gameObject.AddComponent<CloseOnCancel>();
    }

    private static void Tile(RectTransform grid, TileData data)
    {
        var bg = Widgets.Panel(grid, "Tile " + data.ACHVName, Color.White);
        bg.rectTransform.sizeDelta = TileSize;
        var band = Widgets.Panel(bg, "Band", new Color(0, 0, 0, 0.12f));
        band.rectTransform.Set(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(8, 0), Vector2.Zero);
        band.raycastTarget = false;
        // The title has the tile's whole width on one line; the progress sits in the bottom corner
        // under the description, so neither runs into the other.
        var title = Widgets.Label(bg, "Title", "", 19, TextAnchor.UpperLeft);
        // Measured from the tile's top, title, description and progress take 8 to 36, 38 to 84 and
        // 86 to 106 of its 112, so a change to one inset moves into its neighbour.
        title.rectTransform.Stretch(16, 8, 8, 76);
        title.horizontalOverflow = TextOverflow.Ellipsis;
        title.color = Look.Ink;
        var desc = Widgets.Label(bg, "Desc", "", 15, TextAnchor.UpperLeft);
        desc.rectTransform.Stretch(16, 8, 38, 28);
        desc.color = new Color(0.3f, 0.32f, 0.36f);
        var progress = Widgets.Label(bg, "Progress", "", 17, TextAnchor.LowerRight);
        progress.rectTransform.Stretch(16, 8, 86, 6);
        progress.color = Look.Accent;
        bg.gameObject.AddComponent<ACHVGrid>(g =>
        {
            g.ACHVName = data.ACHVName;
            g.ProgressMax = data.ProgressMax;
            g.HideDesc = data.HideDesc;
            g.Color = ParseColour(data.Color);
            g.UITitle = title;
            g.UIDesc = desc;
            g.UIProgress = progress;
        });
    }

    /// <summary>
    /// Takes two hex digits per channel after any leading '#': "#4CAF50" gives 76, 175, 80. Digits
    /// past the sixth are ignored; fewer than six, or a non-hex character, throw and stop Build.
    /// </summary>
    private static Color ParseColour(string hex)
    {
        var h = hex.TrimStart('#');
        return Color.FromBytes(Convert.ToByte(h[..2], 16), Convert.ToByte(h[2..4], 16), Convert.ToByte(h[4..6], 16));
    }
}
