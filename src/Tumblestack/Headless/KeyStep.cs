using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Tumblestack.Cli;

namespace Tumblestack.Headless;

public sealed record KeyStep(int Frame, string Key) : ScriptStep(Frame);
