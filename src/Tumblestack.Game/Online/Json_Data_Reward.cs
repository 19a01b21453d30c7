namespace Tumblestack.Game.Online;

/// <summary>One entry of an answer's "items". Its "reward" list is not read from the answer (a property, not a field).</summary>
public sealed class Json_Data_Reward
{
    public Json_Data_Reward_Jewel[] reward { get; set; } = [];
}
