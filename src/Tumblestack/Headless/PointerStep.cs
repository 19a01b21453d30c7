using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Tumblestack.Cli;

namespace Tumblestack.Headless;

internal sealed record PointerStep(int Frame, string Action, Vector2 Position) : ScriptStep(Frame);
