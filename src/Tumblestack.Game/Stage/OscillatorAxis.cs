namespace Tumblestack.Game.Stage;

/// <summary>The world axis an oscillating obstacle swings along.</summary>
public enum OscillatorAxis { X, Y, Z }
