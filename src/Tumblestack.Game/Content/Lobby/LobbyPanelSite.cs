using Tumblestack.Game.Lobby;

namespace Tumblestack.Game.Content.Lobby;

/// <summary>Where a lobby panel is built: the lobby's safe area, and the lobby's controllers the panel binds to.</summary>
public sealed record LobbyPanelSite(RectTransform Safe, LobbyManager Lobby, OptionManager Options, GameDataControl Data);
