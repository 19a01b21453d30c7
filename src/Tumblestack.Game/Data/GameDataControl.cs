using System.Text;

namespace Tumblestack.Game.Data;

/// <summary>
/// Owns the saved record and its file GD.json: saves it whole on request, reloads it on request,
/// applies the sound switch, loads the chosen localization table and closes the first-run terms panel.
/// </summary>
public sealed partial class GameDataControl : Singleton<GameDataControl>
{
    public const string FileName = "GD.json";

    /// <summary>The saved record. Field order is the key order of GD.json: keep it.</summary>
    public sealed class Game_Data
    {
        public int m_LangToggleChk;
        public int m_Gold;
        public string m_Language = "";
        public string m_CS_ID = "";
        public int review;
        public int result;
        public string csid = "";
        public int noad;
        public int jewel;
        public bool m_BGMSound;
        public bool m_bNoAD;
        public int[] m_ClearStageInfo = new int[500];
        /// <summary>The loaded localization table; never written to the file.</summary>
        [NonSerialized] public Dictionary<string, string>? m_localizedText;
    }

    public Game_Data game_Data = new();
    public GameObject? termsPanel;
    public Toggle? termsBtn1;
    public Toggle? termsBtn2;
    public SystemLanguage devLanguage;

    static string DataPath => Path.Combine(Application.PersistentDataPath, FileName);

    /// <summary>Replaces the base's creation step: the owner registers on the first lookup, not here.</summary>
    protected override void Awake()
    {
        devLanguage = Application.SystemLanguage;
    }

    protected override void Start()
    {
        TermsToggle();
        Debug.Log("devLanguage :" + devLanguage);
        LoadData();
    }

    protected override void Update() => TermsToggle();

    /// <summary>Writes the record to GD.json. The write is atomic: a crash never leaves half a record.</summary>
    public void SaveData()
    {
        string json = JsonUtility.ToJson(game_Data, true);
        try
        {
            AtomicFile.WriteAllText(DataPath, json);
        }
        catch (Exception e)
        {
            // The previous file stays as it was; there is nothing better to do than say so.
            Debug.LogError($"GD.json could not be saved ({e.Message}); the previous file is kept");
        }
    }

    /// <summary>Replaces the record from GD.json, then loads its language table and applies its sound switch.</summary>
    public void LoadData()
    {
        string filePath = DataPath;
        if (File.Exists(filePath))
        {
            string dataAsJson = ReadText(filePath);
            if (dataAsJson.Length > 0)
            {
                var loaded = Parse(dataAsJson);
                if (loaded != null)
                {
                    game_Data = loaded;
                    Debug.Log("Data loaded, dictionary contains: " + game_Data.m_Language);
                }
                else
                {
                    SetAside(filePath);
                }
            }
        }
        LoadLocalizedText(game_Data.m_Language);
        AudioListener.Volume = game_Data.m_BGMSound ? 1.0f : 0.0f;
    }

    static string ReadText(string path)
    {
        try { return File.ReadAllText(path, Encoding.UTF8); }
        catch (IOException e)
        {
            Debug.LogError($"GD.json could not be read ({e.Message}); the record in memory is kept");
            return "";
        }
    }

    /// <summary>The record in the text, or null when it is not a record (the caller keeps the one it has).</summary>
    static Game_Data? Parse(string json)
    {
        Game_Data? data;
        try { data = JsonUtility.FromJson<Game_Data>(json); }
        catch (ArgumentException e)
        {
            Debug.LogError($"GD.json is not a saved record ({e.Message}); it is set aside as GD.json.bad and the record in memory is kept");
            return null;
        }
        if (data is null)
        {
            Debug.LogError("GD.json holds no record; it is set aside as GD.json.bad and the record in memory is kept");
            return null;
        }
        // Code that reads the record relies on texts and the stage array being present.
        data.m_Language ??= "";
        data.m_CS_ID ??= "";
        data.csid ??= "";
        data.m_ClearStageInfo ??= Array.Empty<int>();
        return data;
    }

    /// <summary>Moves an unreadable GD.json aside (the newest bad one is kept) so the next save cannot lose it silently.</summary>
    static void SetAside(string path)
    {
        try { File.Move(path, path + ".bad", overwrite: true); }
        catch (IOException e) { Debug.LogError($"GD.json could not be set aside: {e.Message}"); }
    }

    /// <summary>Continue for 100 gold.</summary>
    public void GoldContinue()
    {
        if (game_Data.m_Gold >= 100)
        {
            game_Data.m_Gold -= 100;
            SaveData();
        }
        else
        {
            Debug.Log("U r not enough money!!");
        }
    }

    /// <summary>Closes the terms panel once both of its check boxes are ticked.</summary>
    public void TermsToggle()
    {
        if (termsPanel == null) return;
        if (!termsPanel.ActiveSelf) return;
        if (termsBtn1 != null && termsBtn2 != null && termsBtn1.IsOn && termsBtn2.IsOn)
            termsPanel.SetActive(false);
    }
}
