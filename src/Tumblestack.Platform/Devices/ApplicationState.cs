namespace Tumblestack.Platform.Devices;

/// <summary>What <see cref="Application"/> keeps per game: the addresses opened and the language resolved.</summary>
internal sealed class ApplicationState
{
    readonly List<string> openedUrls = new();

    internal ApplicationState(Engine engine)
    {
        Language = ResolveLanguage(engine.Options.Language);
        engine.StateProviders.Add(("openedUrls", () => openedUrls.ToArray()));
    }

    public static ApplicationState For(Engine engine)
    {
        var s = engine.GetService<ApplicationState>();
        if (s is null) engine.AddService(s = new ApplicationState(engine));
        return s;
    }

    /// <summary>Every address handed to the browser in this game, oldest first.</summary>
    public IReadOnlyList<string> OpenedUrls => openedUrls;

    public SystemLanguage Language { get; }

    internal void Opened(string url) => openedUrls.Add(url);

    static SystemLanguage ResolveLanguage(string? option)
    {
        if (option is not null)
        {
            if (Languages.TryParse(option, out var chosen)) return chosen;
            Debug.LogWarning($"unknown language '{option}'; using the system's");
        }
        return Languages.FromCultureName(System.Globalization.CultureInfo.CurrentUICulture.Name);
    }
}
