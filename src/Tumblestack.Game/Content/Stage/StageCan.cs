namespace Tumblestack.Game.Content.Stage;

/// <summary>One can: where its centre starts, its turn (degrees), its size.</summary>
public sealed record StageCan(CanKind Kind, Vector3 Position, Vector3 Rotation, float Diameter, float Height);
