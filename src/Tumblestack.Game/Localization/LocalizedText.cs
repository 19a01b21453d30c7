namespace Tumblestack.Game.Localization;

/// <summary>A label that shows the text of its key once, when its scene starts.</summary>
public sealed class LocalizedText : Behaviour
{
    public string key = "";

    protected override void Start()
    {
        var text = GetComponent<Text>();
        if (text != null) text.text = GetLocalizedValue(key);
    }

    public string GetLocalizedValue(string k) => Localized.Lookup(k);
}
