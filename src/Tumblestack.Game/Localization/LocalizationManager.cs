namespace Tumblestack.Game.Localization;

/// <summary>A registered lookup point for localized texts (the customer-service popup uses it).</summary>
public sealed class LocalizationManager : Behaviour
{
    /// <summary>The registered one of the game in this context, or null (kept in the game's instance slots).</summary>
    public static LocalizationManager? instance => EngineContext.Current.Instances.Get<LocalizationManager>();

    protected override void Awake()
    {
        if (Engine.Instances.Get<LocalizationManager>() == null) Engine.Instances.Set(this);
    }

    public string GetLocalizedValue(string key) => Localized.Lookup(key);

    /// <summary>Only saves the record; the argument is not used.</summary>
    public void LoadLocalizedText(string fileName) => GameDataControl.Instance.SaveData();
}
