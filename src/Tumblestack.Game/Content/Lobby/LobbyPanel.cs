using Tumblestack.Game.Lobby;

namespace Tumblestack.Game.Content.Lobby;

/// <summary>
/// One of the lobby's panels, as data: the round button on the bottom bar that opens it (<see cref="Name"/>, after its
/// action, with its <see cref="Icon"/> and caption), what the button does, and the builder of the pop-up. The lobby
/// builds every panel of its list the same way (<see cref="LobbyPanels.Build"/>): the pop-up, then its button; Back
/// closes the pop-up with its close button, and the game clock stands still while a panel that
/// <see cref="StopsClock"/> shows.
/// </summary>
/// <param name="Name">The object name of the button that opens the panel (after its action), or of the pop-up where
/// the game opens it.</param>
/// <param name="Icon">The bar button's picture; null for a panel opened elsewhere (the options from the top bar, the
/// first-run terms and customer service's answer by the game).</param>
/// <param name="Key">The caption's table key (null: <paramref name="Text"/> stays).</param>
/// <param name="Press">What the button does; null: it opens the pop-up (<see cref="LobbyManager.Open"/>).</param>
/// <param name="Build">Builds the pop-up, hidden, under the lobby; null for a button that opens none (More games).</param>
public sealed record LobbyPanel(string Name, string? Icon, string? Key, string Text, Func<LobbyManager, Action>? Press,
    Func<LobbyPanelSite, LobbyPanel.Built>? Build, bool StopsClock = false)
{
    /// <summary>What a builder made: the pop-up's root and the button that closes it (none: Back holds while it shows).</summary>
    public sealed record Built(GameObject Root, Button? Close);
}
