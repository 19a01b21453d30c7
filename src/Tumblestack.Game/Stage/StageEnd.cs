namespace Tumblestack.Game.Stage;

/// <summary>How an attempt at a stage ended: the result card, the fail card, or the stage left before either.</summary>
public enum StageEnd
{
    Cleared,
    Lost,
    Left,
}
