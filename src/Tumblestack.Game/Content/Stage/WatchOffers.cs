using Tumblestack.Game.Stage;

namespace Tumblestack.Game.Content.Stage;

/// <summary>
/// On an outcome card: as it shows, offers what there is to watch of its stage — the attempt just played and, on the
/// result card or from the second loss of the stage in a row, its stored solution — side by side, or one alone in the
/// middle. A game with no way to watch (a re-play, a watched run) keeps both as they are.
/// </summary>
public sealed class WatchOffers : Behaviour
{
    public Button? watchReplay;
    public Button? showSolution;
    public int stage;
    /// <summary>True on the fail card: the solution waits for the second loss in a row.</summary>
    public bool afterLosses;
    /// <summary>Where each button sits when both show.</summary>
    public float spread;

    /// <summary>The losses in a row from which the fail card offers the solution.</summary>
    public const int LossesBeforeSolution = 2;

    protected override void OnEnable()
    {
        if (Engine.GetService<IReplayWatch>() is not { } watch || watchReplay == null || showSolution == null) return;
        bool attempt = watch.Has(WatchSource.Attempt, stage);
        bool solution = watch.Has(WatchSource.Solution, stage) && (!afterLosses || StageAttempts.For(Engine).LostInRow >= LossesBeforeSolution);
        watchReplay.GameObject.SetActive(attempt);
        showSolution.GameObject.SetActive(solution);
        Place(watchReplay, attempt && solution ? -spread : 0);
        Place(showSolution, attempt && solution ? spread : 0);
    }

    static void Place(Button b, float x)
    {
        var rt = b.GameObject.GetComponent<RectTransform>()!;
        rt.AnchoredPosition = new Vector2(x, rt.AnchoredPosition.Y);
    }
}
