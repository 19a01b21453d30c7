/*
 * Carries one scripted swipe as plain data: start frame, endpoints, length in frames.
 */
using System.Numerics;

namespace Tumblestack.Headless;

internal sealed record SwipeStep(int Frame, Vector2 From, Vector2 To, int Frames) : ScriptStep(Frame);
