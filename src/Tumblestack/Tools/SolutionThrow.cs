using System.Globalization;
using System.Numerics;

namespace Tumblestack.Tools;

/// <summary>One throw of a solution: a straight swipe pressed in <see cref="Frame"/> and released <see cref="Frames"/> frames later.</summary>
internal sealed record SolutionThrow(int Frame, Vector2 From, Vector2 To, int Frames)
{
    /// <summary>The throw as a step of a script file (whole pixels, so the file replays what was tried).</summary>
    public string ToScriptStep() => string.Create(CultureInfo.InvariantCulture,
        $"{{\"frame\": {Frame}, \"swipe\": {{\"from\": [{From.X:0}, {From.Y:0}], \"to\": [{To.X:0}, {To.Y:0}], \"frames\": {Frames}}}}}");

    /// <summary>The same throw at whole pixels, as a script file holds it.</summary>
    public SolutionThrow Rounded() => this with { From = Round(From), To = Round(To) };

    static Vector2 Round(Vector2 v) => new(MathF.Round(v.X), MathF.Round(v.Y));
}
