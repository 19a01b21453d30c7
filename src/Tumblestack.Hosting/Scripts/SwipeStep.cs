/*
 * Carries one scripted swipe from parser to player.
 */
using System.Numerics;

namespace Tumblestack.Hosting.Scripts;

/// <summary>
/// Ends at Frame + Frames: 10 + 5 gives 15.
/// </summary>
public sealed record SwipeStep(int Frame, Vector2 From, Vector2 To, int Frames) : ScriptStep(Frame);
