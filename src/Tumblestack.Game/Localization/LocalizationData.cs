namespace Tumblestack.Game.Localization;

/// <summary>A localization table as read from its file: {"items": [{"key": …, "value": …}, …]}.</summary>
public sealed class LocalizationData
{
    public LocalizationItem[] items = Array.Empty<LocalizationItem>();

    public override string ToString() => nameof(LocalizationData);
}
