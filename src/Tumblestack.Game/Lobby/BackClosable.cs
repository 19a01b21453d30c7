namespace Tumblestack.Game.Lobby;

/// <summary>
/// On a panel's root: while the panel shows, the Back key closes it with <see cref="close"/> (the panel's own close
/// button's action) when it is the panel on top. A panel without a close action holds: Back does nothing while it
/// is on top (the first-run terms, which only their boxes close). While a panel that <see cref="stopsClock"/> shows,
/// the game clock stands still.
/// </summary>
public sealed class BackClosable : Behaviour
{
    public Action? close;
    public bool stopsClock;

    protected override void OnEnable() => BackStack.For(Engine).Opened(this);

    protected override void OnDisable() => BackStack.For(Engine).Closed(this);
}
