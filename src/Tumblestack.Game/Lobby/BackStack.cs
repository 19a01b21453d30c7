namespace Tumblestack.Game.Lobby;

/// <summary>
/// The panels open now, in the order they opened: the Back key closes the last one opened (the one on top) with
/// that panel's own close action. One per game; every panel that Back may close takes part through
/// <see cref="BackClosable"/>.
/// </summary>
public sealed class BackStack
{
    readonly List<BackClosable> open = new();

    public static BackStack For(Engine engine)
    {
        var s = engine.GetService<BackStack>();
        if (s is null) engine.AddService(s = new BackStack());
        return s;
    }

    internal void Opened(BackClosable panel)
    {
        open.Remove(panel);
        open.Add(panel);
    }

    internal void Closed(BackClosable panel) => open.Remove(panel);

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
