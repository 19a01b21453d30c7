namespace Tumblestack.Game.Online;

/// <summary>The backend's answer to a customer-service request, as JSON.</summary>
public sealed class Json_Data_CS
{
    /// <summary>100: a new id in <see cref="csid"/>; 200: a reward answer; anything else: the backend does not know the game.</summary>
    public int result;
    public string csid = "";
    /// <summary>Read; changes nothing.</summary>
    public int noad;
    public int gold;
    /// <summary>Read; nothing uses it.</summary>
    public Json_Data_Reward[] items = [];
    /// <summary>The receipt of the grants that <see cref="gold"/> pays; 0 from a service that does not acknowledge.</summary>
    public long receipt;
}
