namespace Tumblestack.Game.Localization;

/// <summary>The lookup every localized label uses: the current table's text for a key, or the empty text.</summary>
public static class Localized
{
    public static string Lookup(string key)
    {
        var map = GameDataControl.Instance.game_Data.m_localizedText;
        if (map == null) return "";
        return map.TryGetValue(key, out var text) ? text : "";
    }

    /// <summary>The current table's text for a key; <paramref name="english"/> when the table lacks it (the code's own words).</summary>
    public static string Or(string key, string english)
    {
        var text = Lookup(key);
        return text.Length > 0 ? text : english;
    }
}
