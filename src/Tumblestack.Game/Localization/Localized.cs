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
}
