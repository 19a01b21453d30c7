using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Tumblestack.Cli;

namespace Tumblestack.Headless;

internal sealed record ClickStep(int Frame, string Target) : ScriptStep(Frame);
