namespace Tumblestack.Game.Lobby;

/// <summary>
/// The panels open now, in the order they opened: the Back key closes the last one opened (the one on top) with
/// that panel's own close action, and the game clock stands still while one that stops it shows. One per game; every
/// panel that Back may close takes part through <see cref="BackClosable"/>.
/// </summary>
public sealed class BackStack
{
    readonly Engine engine;
    readonly List<BackClosable> open = new();

    BackStack(Engine engine) => this.engine = engine;

    public static BackStack For(Engine engine)
    {
        var s = engine.GetService<BackStack>();
        if (s is null) engine.AddService(s = new BackStack(engine));
        return s;
    }

    internal void Opened(BackClosable panel)
    {
        open.Remove(panel);
        open.Add(panel);
        Clock();
    }

    internal void Closed(BackClosable panel)
    {
        open.Remove(panel);
        Clock();
    }

    /// <summary>Stops the game clock while a panel that stops it shows, and sets it going once none does.</summary>
    void Clock()
    {
        bool stopped = false;
        foreach (var p in open) stopped |= p.stopsClock && !p.IsDestroyed && p.GameObject.ActiveInHierarchy;
        engine.Time.TimeScale = stopped ? 0 : 1;
    }

    /// <summary>The panel on top: the one opened last of those still showing, or null when none shows.</summary>
    public BackClosable? Top
    {
        get
        {
            // The list is in the order the panels opened; one gone without closing (its scene unloaded) drops out.
            for (int i = open.Count - 1; i >= 0; i--)
            {
                var p = open[i];
                if (!p.IsDestroyed && p.GameObject.ActiveInHierarchy) return p;
                open.RemoveAt(i);
            }
            return null;
        }
    }

    /// <summary>Back was pressed: the panel on top closes (or holds, when it cannot be closed so). False when no panel shows.</summary>
    public bool Back()
    {
        if (Top is not { } top) return false;
        top.close?.Invoke();
        return true;
    }
}
