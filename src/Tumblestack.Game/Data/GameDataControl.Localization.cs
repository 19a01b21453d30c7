namespace Tumblestack.Game.Data;

// The table loader and the first-run language choice of the saved-data owner.
public sealed partial class GameDataControl
{
    public const string KoreanTable = "localization_ko.json";
    public const string EnglishTable = "localization_en.json";

    /// <summary>Loads the localization table <paramref name="fileName"/> (empty: choose one from the device language first).</summary>
    public void LoadLocalizedText(string fileName)
    {
        if (string.IsNullOrEmpty(fileName))
        {
            DeviceLanguage();
            fileName = game_Data.m_Language;
        }

        game_Data.m_localizedText = new Dictionary<string, string>();

        var bytes = ReadTable(fileName);
        string dbPath = Application.PersistentDataPath + "/db";
        if (bytes != null)
        {
            try { File.WriteAllBytes(dbPath, bytes); }
            catch (IOException e) { Debug.LogError($"the table copy could not be written: {e.Message}"); }
        }

        if (bytes != null && File.Exists(dbPath))
        {
            string dataAsJson = File.ReadAllText(dbPath);
            LocalizationData? loadedData = null;
            try { loadedData = JsonUtility.FromJson<LocalizationData>(dataAsJson); }
            catch (ArgumentException e) { Debug.LogError($"the table {fileName} is not a localization table: {e.Message}"); }
            if (loadedData != null)
            {
                Debug.Log("-----laodedData = " + loadedData);
                foreach (var item in loadedData.items ?? Array.Empty<LocalizationItem>())
                {
                    if (item?.key is null) continue;
                    // A key given twice keeps its first text.
                    game_Data.m_localizedText.TryAdd(item.key, item.value ?? "");
                    if (item.key == "option") SetLabel("Text_Option", item.value);
                    else if (item.key == "stage") SetLabel("Text_Stage", item.value);
                }
            }
        }
        else
        {
            Debug.LogError("Cannot find file!");
        }

        game_Data.m_Language = fileName;
    }

    /// <summary>
    /// The table's bytes, or null. The name comes from the saved file, so it must name a file inside the
    /// streaming-assets folder: a path or ".." is refused rather than followed.
    /// </summary>
    static byte[]? ReadTable(string fileName)
    {
        if (fileName != Path.GetFileName(fileName) || fileName is "." or ".." || fileName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
        {
            Debug.LogError($"'{fileName}' is not a localization table name");
            return null;
        }
        string filePath = Path.Combine(Application.StreamingAssetsPath, fileName);
        var request = UrlLoader.Load(filePath);
        return request.Error is null ? request.Bytes : null;
    }

    static void SetLabel(string objectName, string? text)
    {
        var label = GameObject.Find(objectName)?.GetComponent<Text>();
        if (label != null) label.text = text ?? "";
    }

    /// <summary>The first-run language choice: Korean devices get the Korean table and the terms panel.</summary>
    void DeviceLanguage()
    {
        if (!string.IsNullOrEmpty(game_Data.m_Language)) return;
        if (devLanguage == SystemLanguage.Korean)
        {
            game_Data.m_Language = KoreanTable;
            if (termsPanel != null) termsPanel.SetActive(true);
        }
        else
        {
            game_Data.m_Language = EnglishTable;
            if (termsPanel != null) termsPanel.SetActive(false);
        }
        SaveData();
    }
}
