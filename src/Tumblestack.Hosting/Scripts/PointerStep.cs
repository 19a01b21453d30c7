/*
 * Holds one pointer event; the recorder writes "down", "up" or "move".
 */
using System.Numerics;

namespace Tumblestack.Hosting.Scripts;

public sealed record PointerStep(int Frame, string Action, Vector2 Position) : ScriptStep(Frame);
