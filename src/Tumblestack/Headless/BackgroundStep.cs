using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Tumblestack.Cli;

namespace Tumblestack.Headless;

internal sealed record BackgroundStep(int Frame, TimeSpan Span) : ScriptStep(Frame);
