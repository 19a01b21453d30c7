namespace Tumblestack.Game.Localization;

/// <summary>A registered lookup point for localized texts (the customer-service popup uses it).</summary>
public sealed class LocalizationManager : Behaviour
{
    public static LocalizationManager? instance;

    protected override void Awake()
    {
        if (instance == null) instance = this;
    }

    public string GetLocalizedValue(string key) => Localized.Lookup(key);

    /// <summary>Only saves the record; the argument is not used.</summary>
    public void LoadLocalizedText(string fileName) => GameDataControl.Instance.SaveData();
}
