namespace Tumblestack.Tests.Ui;

public class LayoutTests
{
    static (GridLayoutGroup Grid, RectTransform Content) MakeGrid(UiScene ui, int children)
    {
        // Content hanging from the top of a 720-wide area, as a scroll view's content does.
        var content = RectTransform.Create("Levels", ui.Canvas.Transform);
        content.SetAnchors(new(0, 1), Vector2.One);
        content.Pivot = new(0.5f, 1);
        content.SizeDelta = new(0, 10);
        var grid = content.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new(150, 150);
        grid.Spacing = new(10, 20);
        grid.Padding = new RectOffset(15, 15, 25, 5);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 4;
        for (int i = 0; i < children; i++) RectTransform.Create("Level" + (i + 1), content.Transform);
        return (grid, content);
    }

    static Rect CellAt(int col, int row) => new(15 + col * 160, 1280 - 25 - row * 170 - 150, 150, 150);

    [Fact]
    public void A_four_column_grid_places_active_children_row_by_row_from_the_upper_left()
    {
        using var ui = new UiScene();
        var (grid, content) = MakeGrid(ui, 7);
        var kids = content.Transform.Children.Select(c => c.GameObject.GetComponent<RectTransform>()!).ToArray();
        for (int i = 0; i < 7; i++) Assert.Equal(CellAt(i % 4, i / 4), kids[i].GetWorldRect());

        // A child switched off is left out: the next one takes its cell.
        kids[1].GameObject.SetActive(false);
        Assert.Equal(CellAt(1, 0), kids[2].GetWorldRect());
        Assert.Equal(CellAt(1, 1), kids[6].GetWorldRect());

        // Changing the cell size re-lays the grid before the next read.
        grid.CellSize = new(100, 100);
        Assert.Equal(new Rect(15 + 110, 1280 - 25 - 100, 100, 100), kids[2].GetWorldRect());
    }

    [Fact]
    public void A_size_fitter_makes_the_content_as_tall_as_its_rows_at_once()
    {
        using var ui = new UiScene();
        var (_, content) = MakeGrid(ui, 6);
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        Assert.Equal(25 + 150 + 20 + 150 + 5, content.Rect.Height);

        // Cells added later (as the daily panel does) grow it before anything else runs.
        for (int i = 0; i < 3; i++) RectTransform.Create("extra", content.Transform);
        Assert.Equal(25 + 3 * 150 + 2 * 20 + 5, content.Rect.Height);
        Assert.Equal(1280 - (25 + 3 * 150 + 2 * 20 + 5), content.GetWorldRect().Y);
    }
}
