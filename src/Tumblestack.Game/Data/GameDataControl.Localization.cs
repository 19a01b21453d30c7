namespace Tumblestack.Game.Data;

// The table loader and the first-run language choice of the saved-data owner.
public sealed partial class GameDataControl
{
    public const string KoreanTable = "localization_ko.json";
    public const string EnglishTable = "localization_en.json";

    /// <summary>The scratch copy of the loaded table in the data folder.</summary>
    public const string TableCopyFileName = "db";

    /// <summary>The options panel's toggles of the two tables the first-run choice picks.</summary>
    public const int KoreanToggle = 0;
    public const int EnglishToggle = 13;

    /// <summary>The bytes this run last wrote to the table copy.</summary>
    byte[]? dbWritten;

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
        if (bytes is null && !Ships(fileName) && fileName != FirstRunTable)
        {
            // A saved name that names no shipped table would leave every label empty on every start from now on:
            // go back to the table the first-run choice picks and keep that name instead.
            Debug.LogError($"the saved table name '{fileName}' names no table; going back to the first-run language choice");
            game_Data.m_Language = "";
            DeviceLanguage();
            fileName = game_Data.m_Language;
            bytes = ReadTable(fileName);
        }

        // The copy is written like GD.json: whole or not at all, and never through a link planted in its place.
        string dbPath = Application.PersistentDataPath + "/" + TableCopyFileName;
        string? dataAsJson = null;
        if (bytes != null)
        {
            try
            {
                // A copy this run wrote with exactly these bytes and that still holds them (a stage's start loads the
                // table twice) is read, not written again: a whole write waits for the disk. Which writes a run makes
                // depends on the run alone, not on what an earlier one left in the folder.
                if (dbWritten is not null && dbWritten.AsSpan().SequenceEqual(bytes) && HeldCopy(dbPath, bytes) is { } held)
                {
                    dataAsJson = Decoded(held);
                }
                else
                {
                    dbWritten = null;
                    AtomicFile.WriteAllBytes(dbPath, bytes);
                    dbWritten = bytes;
                    dataAsJson = Decoded(AtomicFile.ReadAllBytes(dbPath));
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The table is read all the same: the copy is only a scratch file.
                Debug.LogError($"the table copy could not be written: {e.Message}");
                dataAsJson = System.Text.Encoding.UTF8.GetString(bytes);
            }
        }

        if (dataAsJson != null)
        {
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

    /// <summary>A table's text: UTF-8, or UTF-16 or UTF-32 where a byte-order mark says so.</summary>
    static string Decoded(byte[] bytes)
    {
        using var reader = new StreamReader(new MemoryStream(bytes), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>The copy's bytes when it is a plain file holding exactly <paramref name="bytes"/> (a link planted in its place is replaced as ever); else null.</summary>
    static byte[]? HeldCopy(string path, byte[] bytes)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.LinkTarget is not null || info.Length != bytes.Length) return null;
            var held = AtomicFile.ReadAllBytes(path);
            return held.AsSpan().SequenceEqual(bytes) ? held : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The table the first-run choice picks on this device.</summary>
    string FirstRunTable => devLanguage == SystemLanguage.Korean ? KoreanTable : EnglishTable;

    /// <summary>True when <paramref name="fileName"/> is a table in the streaming-assets folder (one that exists but cannot be read now still counts).</summary>
    bool Ships(string fileName) => IsTableName(fileName) && File.Exists(Path.Combine(Application.StreamingAssetsPath, fileName));

    static bool IsTableName(string fileName)
        => fileName == Path.GetFileName(fileName) && fileName is not ("." or "..") && fileName.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;

    /// <summary>
    /// The table's bytes, or null. The name comes from the saved file, so it must name a file inside the
    /// streaming-assets folder: a path or ".." is refused rather than followed.
    /// </summary>
    byte[]? ReadTable(string fileName)
    {
        if (!IsTableName(fileName))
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

    /// <summary>
    /// The first-run language choice: Korean devices get the Korean table and the terms panel. The options
    /// panel's toggle follows the choice, so a new player sees the language they got ticked.
    /// </summary>
    void DeviceLanguage()
    {
        if (!string.IsNullOrEmpty(game_Data.m_Language)) return;
        if (devLanguage == SystemLanguage.Korean)
        {
            game_Data.m_Language = KoreanTable;
            game_Data.m_LangToggleChk = KoreanToggle;
            if (termsPanel != null) termsPanel.SetActive(true);
        }
        else
        {
            game_Data.m_Language = EnglishTable;
            game_Data.m_LangToggleChk = EnglishToggle;
            if (termsPanel != null) termsPanel.SetActive(false);
        }
        SaveData();
    }
}
