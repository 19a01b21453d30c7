namespace Tumblestack.Game.Stage;

/// <summary>Sizes the cells of the grid layout on its object so that <see cref="col"/> × <see cref="row"/> cells fill its rectangle.</summary>
public sealed class DynamicGrid : Behaviour
{
    public int col;
    public int row;

    protected override void Update()
    {
        var grid = GetComponent<GridLayoutGroup>();
        var rect = GetComponent<RectTransform>();
        if (grid == null || rect == null) return;
        var r = rect.Rect;
        grid.CellSize = new Vector2(r.Width / col, r.Height / row);
    }
}
