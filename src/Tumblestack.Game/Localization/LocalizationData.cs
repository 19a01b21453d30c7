namespace Tumblestack.Game.Localization;

/// <summary>A localization table as read from its file: {"items": [{"key": …, "value": …}, …]}.</summary>
public sealed class LocalizationData
{
    public LocalizationItem[] items = Array.Empty<LocalizationItem>();

    public override string ToString() => nameof(LocalizationData);
}

public sealed class LocalizationItem
{
    public string key = "";
    public string value = "";

    public LocalizationItem() { }

    public LocalizationItem(string key, string value) { this.key = key; this.value = value; }
}
