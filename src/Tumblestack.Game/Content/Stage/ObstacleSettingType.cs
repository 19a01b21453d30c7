namespace Tumblestack.Game.Content.Stage;

/// <summary>What a stage file writes for an obstacle's setting: true/false, a whole number, a number, or one of a few words.</summary>
public enum ObstacleSettingType { Flag, Whole, Number, Choice }
