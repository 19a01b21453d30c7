/*
 * Pairs a key with its text for LocalizationData's items; unset, both are empty, not null.
 */
namespace Tumblestack.Game.Localization;

public sealed class LocalizationItem
{
    public string key = "";
    public string value = "";

    public LocalizationItem() { }

    public LocalizationItem(string key, string value) { this.key = key; this.value = value; }
}
