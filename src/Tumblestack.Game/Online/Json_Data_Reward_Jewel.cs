namespace Tumblestack.Game.Online;

/// <summary>One entry of a reward's list.</summary>
public sealed class Json_Data_Reward_Jewel
{
    public int jewel;
}
