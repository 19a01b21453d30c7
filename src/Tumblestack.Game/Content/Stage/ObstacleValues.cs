namespace Tumblestack.Game.Content.Stage;

/// <summary>An obstacle's settings as its stage file gives them, read through the setting list of its kind (which supplies the defaults).</summary>
public sealed class ObstacleValues(IReadOnlyList<ObstacleSetting> settings, IReadOnlyDictionary<string, object> given)
{
    /// <summary>The settings the file gives, by name: true/false, whole numbers, numbers and words.</summary>
    public IReadOnlyDictionary<string, object> Given { get; } = given;

    public bool Has(string name) => Given.ContainsKey(Known(name).Name);

    public bool Flag(string name) => (bool)Value(name);

    public int Whole(string name) => (int)Value(name);

    public float Number(string name) => (float)Value(name);

    public string Choice(string name) => (string)Value(name);

    object Value(string name)
    {
        var setting = Known(name);
        return Given.TryGetValue(name, out var v) ? v
            : setting.Default ?? throw new InvalidOperationException($"the obstacle setting '{name}' is unset and has no default");
    }

    ObstacleSetting Known(string name)
    {
        foreach (var s in settings)
            if (s.Name == name) return s;
        throw new InvalidOperationException($"no obstacle setting '{name}' here");
    }
}
