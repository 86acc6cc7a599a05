using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;

/// <summary>A scrolled grid's content, kept as tall as its rows of cells, so the view scrolls to the last one.</summary>
public sealed class GridContentFit : Component
{
    private RectTransform? _rect;
    private GridLayout? _grid;

    protected override void OnFirstFrame()
    {
        _rect = RectTransform.Of(gameObject);
        _grid = GetComponent<GridLayout>();
    }

    protected override void OnFrame()
    {
        if (_rect is null || _grid is null)
            return;
        int n = 0;
        for (int i = 0; i < transform.childCount; i++)
        {
            if (transform.GetChild(i).gameObject.activeSelf)
                n++;
        }
        int cols = _grid.Columns(n, _rect.size.X);
        int rows = (n + cols - 1) / cols;
        float height = _grid.padding.vertical + rows * _grid.cellSize.Y + Math.Max(0, rows - 1) * _grid.spacing.Y;
        _rect.sizeDelta = new Vector2(_rect.sizeDelta.X, height);
    }
}
