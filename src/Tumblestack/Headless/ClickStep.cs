using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Tumblestack.Cli;

namespace Tumblestack.Headless;

public sealed record ClickStep(int Frame, string Target) : ScriptStep(Frame);
