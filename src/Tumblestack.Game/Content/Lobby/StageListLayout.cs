using Tumblestack.Game.Content.Areas;
using Tumblestack.Game.Lobby;

namespace Tumblestack.Game.Content.Lobby;

/// <summary>
/// Where the lobby's stage list puts things, measured down from the top of the list: each area's heading, then
/// its stages in rows of four (the row height the scroll position counts with), the next area's heading under
/// its last row.
/// </summary>
public sealed class StageListLayout
{
    public const int Columns = 4;
    public const float HeadingHeight = 96f;
    public const float Cell = 150f;
    public const float Gap = 20f;

    public sealed record Heading(StageArea Area, int First, int Last, float Top);

    readonly float[] tops;
    readonly int[] columns;

    public IReadOnlyList<Heading> Headings { get; }

    /// <summary>From the list's top to the bottom of its last button.</summary>
    public float Height { get; }

    StageListLayout(float[] tops, int[] columns, IReadOnlyList<Heading> headings, float height)
    {
        this.tops = tops;
        this.columns = columns;
        Headings = headings;
        Height = height;
    }

    public static StageListLayout For(int stages)
    {
        var tops = new float[stages];
        var columns = new int[stages];
        var headings = new List<Heading>();
        float y = 0, height = 0;
        int n = 1;
        while (n <= stages)
        {
            var area = StageAreas.For(n);
            // Stages past the last area's end stay under the last heading.
            int first = n, last = area == StageAreas.All[^1] ? stages : Math.Min(stages, area.LastStage);
            headings.Add(new Heading(area, first, last, y));
            for (; n <= last; n++)
            {
                int k = n - first;
                tops[n - 1] = y + HeadingHeight + k / Columns * ScrollPositionMove.RowHeight;
                columns[n - 1] = k % Columns;
            }
            height = tops[last - 1] + Cell;
            y = tops[last - 1] + ScrollPositionMove.RowHeight;
        }
        return new StageListLayout(tops, columns, headings, height);
    }

    /// <summary>How far below the list's top the button of <paramref name="stage"/> starts.</summary>
    public float Top(int stage) => tops[stage - 1];

    /// <summary>The button's left edge within the 720-wide list; the four columns are centred.</summary>
    public float Left(int stage) => (720f - Columns * Cell - (Columns - 1) * Gap) / 2f + columns[stage - 1] * (Cell + Gap);

    /// <summary>
    /// How far below the list's top the view's top edge goes so that the next stage (0: none cleared yet, the
    /// first) shows whole with what leads to it: from <paramref name="openingStop"/> (the top of the list's own
    /// heading) while the stage fits under it, else from its area's heading, else from the row above its own. The
    /// view's edge then never cuts a heading or a row of buttons in two.
    /// </summary>
    /// <param name="listTop">Where the list's first heading starts below the top of the scrolled content.</param>
    public float ViewTop(int nextStage, float viewHeight, float listTop, float openingStop)
    {
        if (tops.Length == 0) return 0;
        int s = Math.Clamp(nextStage, 1, tops.Length);
        float rowTop = listTop + tops[s - 1], rowBottom = rowTop + Cell;
        // Some room under the row, so the next stage does not sit on the view's edge.
        float room = viewHeight - Gap;
        if (rowBottom - openingStop <= room) return openingStop;
        var heading = Headings.Last(h => h.First <= s);
        float headingTop = listTop + heading.Top;
        if (rowBottom - headingTop <= room) return headingTop;
        float above = s - heading.First >= Columns ? rowTop - ScrollPositionMove.RowHeight : headingTop;
        return MathF.Max(0, (rowBottom - above <= room ? above : rowTop) - Gap / 2);
    }
}
