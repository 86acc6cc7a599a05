using Tarnwick.Engine;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game.Dialogs;

/// <summary>Passes a tap on a dialog panel's box to its player, which completes the text.</summary>
public sealed class PlotPanelTap : Component, IPointerClickHandler
{
    public PlotPlayer? Player;

    public void OnPointerClick(PointerEventData eventData) => Player?.OnPointerClick(eventData);
}
