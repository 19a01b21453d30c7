namespace Tumblestack.Game.Online;

/// <summary>
/// Runs the customer-service requests for the whole run. The backend marks a grant paid as it answers, so an
/// answer must be handled even when the player has left the lobby (and its panels) in the meantime: the
/// request routines live here, on an object that outlasts every scene, not on the panel that started them.
/// </summary>
public sealed class CsRequestKeeper : Singleton<CsRequestKeeper>
{
}
