using Tumblestack.Reliability.Backend;

namespace Tumblestack.Reliability;

/// <summary>Every mode the program runs, by name. A new mode is one class and one line here.</summary>
public static class ModeRegistry
{
    public static IReadOnlyList<ReliabilityMode> All { get; } =
    [
        new Kill.KillMode(),
        new Fuzz.FuzzMode(),
        new Soak.SoakMode(),
        new Events.EventsMode(),
        new BackendMode(),
    ];

    public static ReliabilityMode? Find(string name) => All.FirstOrDefault(m => m.Name == name);
}
