namespace Tumblestack.Game.Lobby;

/// <summary>Scrolls the stage list so that the next stage to play is in view when the lobby opens.</summary>
public sealed class ScrollPositionMove : Behaviour
{
    /// <summary>Height of one row of four stage buttons, and the list's fixed offset above the first row.</summary>
    public const float RowHeight = 163.8f;
    public const float TopOffset = 436f + 830f;

    public ScrollRect? scrollRect;
    public int lobbyStageNum2;
    public float preValueY;
    public float scrollValue;
    /// <summary>
    /// Where the lobby scene wants the view for a next stage and a view height: how far below the list's top the
    /// view's bottom edge goes. Set by the scene, which knows where its headings and rows are; without it the
    /// list is taken as rows of four alone.
    /// </summary>
    public Func<int, float, float>? placeView;

    float placedViewHeight;

    protected override void Start()
    {
        GameDataControl.Instance.LoadData();
        scrollRect = GetComponent<ScrollRect>();
        LobbyStageNow2();
        ViewPositionY();
    }

    /// <summary>The next stage to play, counted like the lobby does but from 0 when nothing is cleared.</summary>
    public void LobbyStageNow2()
    {
        var info = GameDataControl.Instance.game_Data.m_ClearStageInfo;
        for (int k = 0; k < info.Length; k++)
        {
            if (info[k] < 1) continue;
            lobbyStageNum2 = k + 2;
            if (lobbyStageNum2 > info.Length) lobbyStageNum2 = info.Length;
        }
        Debug.Log("===== lobbyStageNum2 : " + lobbyStageNum2);
    }

    public void ViewPositionY()
    {
        bool measured = scrollRect != null && scrollRect.Content != null;
        float viewHeight = measured ? scrollRect!.RectTransform.Rect.Height : 0f;
        preValueY = placeView?.Invoke(lobbyStageNum2, viewHeight) ?? PreValueY(lobbyStageNum2);
        if (!measured) return;
        float contentHeight = scrollRect!.Content!.Rect.Height;
        scrollValue = ScrollValue(preValueY, contentHeight, viewHeight);
        scrollRect.VerticalNormalizedPosition = scrollValue;
        placedViewHeight = viewHeight;
    }

    /// <summary>
    /// The view can change size after the list was placed (a banner arriving takes a strip off the top, the
    /// window is resized): the next stage is placed in view again.
    /// </summary>
    protected override void Update()
    {
        if (scrollRect == null || placedViewHeight <= 0) return;
        if (MathF.Abs(scrollRect.RectTransform.Rect.Height - placedViewHeight) > 0.5f) ViewPositionY();
    }

    /// <summary>How far below the top of the list the view's bottom edge goes for this next stage.</summary>
    public static float PreValueY(int nextStage) => nextStage / 4 * RowHeight + 436f + 830f;

    /// <summary>
    /// The vertical position that puts <paramref name="fromTop"/> at the bottom of the view. A list no taller
    /// than its view cannot scroll: it stays at the top instead of dividing by nothing.
    /// </summary>
    public static float ScrollValue(float fromTop, float contentHeight, float viewHeight)
    {
        float range = contentHeight - viewHeight;
        if (range <= 0) return 1f;
        return (contentHeight - fromTop) / range;
    }
}
