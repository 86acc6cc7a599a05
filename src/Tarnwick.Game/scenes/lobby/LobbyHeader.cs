using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Game.UI;
using Tarnwick.Island.Language;

namespace Tarnwick.Game.Scenes.Lobby;

/// <summary>The title and the chapter's tip at the top of the lobby.</summary>
internal static class LobbyHeader
{
    public static (URText Title, URText Tips) Build(Canvas canvas)
    {
        var plate = Widgets.Panel(canvas, "TitlePlate", new Color(1, 1, 1, 0.7f));
        plate.rectTransform.Top(new Vector2(560, 92), -22);
        plate.raycastTarget = false;
        var title = Look.Key(plate, "Title", "UI_LOBBY_TITLE", 60);
        title.rectTransform.Stretch();
        // The chapter sets the title's colour; the plate behind turns light or dark to keep it readable.
        plate.gameObject.AddComponent<ContrastPlate>(c => c.Subject = title);

        var tipsPlate = Widgets.Panel(canvas, "TipsPlate", new Color(1, 1, 1, 0.5f));
        tipsPlate.rectTransform.Top(new Vector2(1120, 52), -126);
        tipsPlate.raycastTarget = false;
        var tips = Look.Key(tipsPlate, "Tips", "ViewDetailStr", 22);
        tips.rectTransform.Stretch(12, 12, 2, 2);
        tips.color = new Color(0.1f, 0.12f, 0.16f);
        return (title.GetComponent<URText>()!, tips.GetComponent<URText>()!);
    }
}
