/*
 * ScriptPlayer plays an Action besides "down" and "up" as move.
 */
using System.Numerics;

namespace Tumblestack.Headless;

internal sealed record PointerStep(int Frame, string Action, Vector2 Position) : ScriptStep(Frame);
