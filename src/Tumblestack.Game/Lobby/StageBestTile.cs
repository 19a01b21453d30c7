using Tumblestack.Game.Content.Stage;
using Tumblestack.Game.Stage;

namespace Tumblestack.Game.Lobby;

/// <summary>
/// On a stage's tile in the lobby: once the stage is cleared, its best — the stars (the tile's picture) and the balls
/// it took, from the kept best run — and a long press on the tile opens that run in the replay viewer.
/// </summary>
public sealed class StageBestTile : Behaviour
{
    /// <summary>How long the pointer stays down on the tile, and how little it moves, for a long press.</summary>
    public const float HoldSeconds = 0.6f, HoldSlop = 24f;

    public int stage;
    /// <summary>The badge with the best's balls, and its count.</summary>
    public GameObject? badge;
    public Text? balls;

    float heldFor = -1;
    Vector2 pressedAt;

    protected override void Start() => Refresh();

    /// <summary>Shows the best's balls while the stage is cleared and its best is kept.</summary>
    public void Refresh()
    {
        var info = GameDataControl.Instance.game_Data.m_ClearStageInfo;
        bool cleared = stage - 1 < info.Length && info[stage - 1] >= 1;
        var best = cleared ? Engine.GetService<IReplayWatch>()?.Best(stage) : null;
        if (badge != null) badge.SetActive(best is not null);
        if (balls != null && best is { } b) balls.text = b.Balls.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    protected override void Update()
    {
        var input = Input;
        if (input.PointerDown && !input.GamePointerBlocked && Over(input.PointerPosition))
        {
            heldFor = 0;
            pressedAt = input.PointerPosition;
        }
        if (heldFor < 0) return;
        if (!input.PointerHeld || Vector2.Distance(input.PointerPosition, pressedAt) > HoldSlop * Screen.Width / 720f)
        {
            heldFor = -1;
            return;
        }
        heldFor += Time.UnscaledDeltaTime;
        if (heldFor < HoldSeconds) return;
        heldFor = -1;
        if (badge != null && badge.ActiveSelf) ReplayViewer.Open(WatchSource.Best, stage);
    }

    /// <summary>Whether the press lands on this tile (nothing over it).</summary>
    bool Over(Vector2 at)
    {
        var hit = Engine.GetService<UiSystem>()?.HitTest(at);
        for (var t = hit?.Transform; t is not null; t = t.Parent)
            if (t == Transform) return true;
        return false;
    }
}
