using System.Numerics;
using Tarnwick.Engine.Hosting;
using Tarnwick.Engine.UI;

namespace Tarnwick.Engine.Tests.UI;

/// <summary>A test host with one canvas at the reference resolution, built straight into the empty scene.</summary>
public sealed class UiFixture : IDisposable
{
    public UiFixture(float screenW = 1280, float screenH = 720)
    {
        Log.ConsoleLevel = LogLevel.Error;
        Host = new HeadlessHost();
        Host.ScreenSize = new Vector2(screenW, screenH);
        Canvas = Widgets.Canvas();
    }

    public HeadlessHost Host { get; }
    public Canvas Canvas { get; }

    /// <summary>A coloured box at a canvas position (centre anchors and pivot), size in canvas units.</summary>
    public Image Box(string name, float x, float y, float w, float h, Component? parent = null)
    {
        var img = Widgets.Panel(parent ?? Canvas, name, Color.White);
        img.rectTransform.Place(RectTransform.Anchor.Center, new Vector2(w, h), new Vector2(x, y));
        return img;
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Writes every pointer notification it gets into a shared journal, as "name:kind".</summary>
public sealed class PointerRecorder : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler
{
    public List<string> Journal = [];

    private void Note(string kind) => Journal.Add($"{name}:{kind}");

    public void OnPointerEnter(PointerEventData eventData) => Note("enter");
    public void OnPointerExit(PointerEventData eventData) => Note("exit");
    public void OnPointerDown(PointerEventData eventData) => Note("down");
    public void OnPointerUp(PointerEventData eventData) => Note("up");
    public void OnPointerClick(PointerEventData eventData) => Note("click");
}
