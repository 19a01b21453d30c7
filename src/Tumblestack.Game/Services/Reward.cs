namespace Tumblestack.Game.Services;

/// <summary>One prize of the daily check-in calendar.</summary>
public sealed class Reward
{
    /// <summary>Name of the prize's unit.</summary>
    public string unit = "";
    /// <summary>Amount; the check-in panel pays amounts of 1 or more as gold, whatever the unit says.</summary>
    public int reward;
    public Sprite? sprite;

    public Reward() { }

    public Reward(string unit, int reward, Sprite? sprite)
    {
        this.unit = unit;
        this.reward = reward;
        this.sprite = sprite;
    }

    public override string ToString() => $"unit: {unit}, reward: {reward}, sprite: {sprite?.Name ?? "none"}";
}
