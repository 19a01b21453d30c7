namespace Tumblestack.Platform.Ads;

/// <summary>What a rewarded video pays, as set up for its ad unit: a kind of reward and an amount.</summary>
public sealed class AdReward(string type, double amount) : EventArgs
{
    public string Type { get; } = type;
    public double Amount { get; } = amount;
}
