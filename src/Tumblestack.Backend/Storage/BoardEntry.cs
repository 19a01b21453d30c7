namespace Tumblestack.Backend.Storage;

/// <summary>A player's best verified run of a day, with its place on the board; <see cref="Name"/> is empty when staff hid it.</summary>
public sealed record BoardEntry(string Name, bool Cleared, int Balls, int Frames, int Rank, bool Hidden);
