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
        /// <summary>The receipt of the last customer-service grants paid into <see cref="m_Gold"/> (0: none yet).</summary>
        public long m_CS_Receipt;
        /// <summary>The loaded localization table; never written to the file.</summary>
        [NonSerialized] public Dictionary<string, string>? m_localizedText;
    }

    /// <summary>Stage slots of the record; a loaded array shorter than this is widened to it, a longer one is kept whole.</summary>
    public const int StageSlots = 500;

    /// <summary>The best stars a stage can hold.</summary>
    public const int MaxStars = 3;

    public Game_Data game_Data = FirstStartRecord();
    public GameObject? termsPanel;
    public Toggle? termsBtn1;
    public Toggle? termsBtn2;
    public SystemLanguage devLanguage;

    /// <summary>
    /// True while GD.json is older than the record in memory because a save failed. Loads then keep the
    /// record in memory (after trying the save again) instead of going back to the stale file.
    /// </summary>
    public bool FileBehind { get; private set; }

    /// <summary>The record's file (its folder is the game's, fixed while it runs).</summary>
    string DataPath => dataPath ??= Path.Combine(Application.PersistentDataPath, FileName);
    string? dataPath;

    /// <summary>The record's text is written into the same buffer at every save.</summary>
    readonly JsonRecordBuffer recordText = new(prettyPrint: true);

    /// <summary>The record of a player who has never played: a new record, with the sound on.</summary>
    public static Game_Data FirstStartRecord() => new() { m_BGMSound = true };

    /// <summary>Replaces the base's creation step: the owner registers on the first lookup, not here.</summary>
    protected override void Awake()
    {
        devLanguage = Application.SystemLanguage;
        // Saves that a crash or a kill interrupted leave their temporary files; the files they meant to replace are whole.
        AtomicFile.RemoveLeftovers(Application.PersistentDataPath);
    }

    protected override void Start()
    {
        TermsToggle();
        Debug.Log("devLanguage :" + devLanguage);
        LoadData();
    }

    protected override void Update() => TermsToggle();

    /// <summary>A save that failed is tried once more as the game quits; what still fails is reported by the host.</summary>
    protected override void OnApplicationQuit()
    {
        if (FileBehind) SaveData();
        base.OnApplicationQuit();
    }

    /// <summary>
    /// Writes the record to GD.json. The write is atomic: a crash never leaves half a record. A save that fails
    /// (a full disk, say) keeps the previous file and is reported, so the player is told; the next save tries again.
    /// </summary>
    public void SaveData()
    {
        var unsaved = UnsavedData.For(Engine);
        try
        {
            AtomicFile.WriteAllBytes(DataPath, recordText.Write(game_Data));
            FileBehind = false;
            unsaved.Saved(DataPath);
        }
        catch (Exception e)
        {
            // The previous file stays as it was and the record in memory stays as it is; the next save tries again.
            FileBehind = true;
            Debug.LogError($"GD.json could not be saved ({StorageFault.Describe(e)}); the previous file is kept and the record stays in memory");
            unsaved.Failed(DataPath, e);
        }
    }

    /// <summary>Replaces the record from GD.json, then loads its language table and applies its sound switch.</summary>
    public void LoadData()
    {
        // A failed save left the file behind the record: going back to it would lose what the save carried.
        if (FileBehind) SaveData();
        if (FileBehind)
            Debug.LogWarning("GD.json is older than the record in memory (a save failed); the record in memory is kept");
        else
            ReadFile(DataPath);
        LoadLocalizedText(game_Data.m_Language);
        AudioListener.Volume = game_Data.m_BGMSound ? 1.0f : 0.0f;
    }

    void ReadFile(string filePath)
    {
        if (!File.Exists(filePath)) return;
        string dataAsJson;
        bool whole;
        try { dataAsJson = AtomicFile.ReadAllText(filePath, out whole); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Saving over a file that could not be read would lose it: move it aside first.
            Debug.LogError($"GD.json could not be read ({e.Message}); the record in memory is kept");
            SetAsideAndSave(filePath);
            return;
        }
        if (dataAsJson.Length == 0) return;

        var problems = new List<string>();
        var warnings = new List<string>();
        // Bytes that are not text read as U+FFFD: the values come through, but the file itself must be kept.
        if (!whole) problems.Add("some of its bytes are not UTF-8 text");
        Game_Data loaded;
        try { loaded = JsonUtility.FromJsonTolerant<Game_Data>(dataAsJson, problems, warnings); }
        catch (ArgumentException e)
        {
            Debug.LogError($"GD.json is not a saved record ({e.Message}); the record in memory is kept");
            SetAsideAndSave(filePath);
            return;
        }

        // Code that reads the record relies on texts and the stage array being present and the array holding every stage.
        loaded.m_Language ??= "";
        loaded.m_CS_ID ??= "";
        loaded.csid ??= "";
        bool widened = WidenStageSlots(loaded);
        Clamp(loaded, warnings);
        game_Data = loaded;
        Debug.Log("Data loaded, dictionary contains: " + game_Data.m_Language);
        // Values a save never writes, taken as near as they can be: the file's other values all stand.
        if (warnings.Count > 0) Debug.LogWarning("GD.json: " + string.Join("; ", warnings));
        if (problems.Count > 0)
        {
            Debug.LogError("GD.json has values that do not read; they take a new record's values and the rest is kept: " + string.Join("; ", problems));
            SetAsideAndSave(filePath);
        }
        else if (widened || warnings.Count > 0)
        {
            // The file is brought to what was read at once (a slot for every stage, each key once, values in range),
            // so the next load reads it without a word.
            SaveData();
        }
    }

    /// <summary>
    /// Gives the record a slot for every stage: an array shorter than <see cref="StageSlots"/> is widened, the stored
    /// entries where they were. A longer one (a record from a build with more stages) is kept whole: its slots past
    /// this build's stages go on being saved. True when the array changed.
    /// </summary>
    public bool WidenStageSlots() => WidenStageSlots(game_Data);

    static bool WidenStageSlots(Game_Data record)
    {
        var info = record.m_ClearStageInfo ?? Array.Empty<int>();
        if (info.Length >= StageSlots) return false;
        var widened = new int[StageSlots];
        Array.Copy(info, widened, info.Length);
        record.m_ClearStageInfo = widened;
        return true;
    }

    /// <summary>Brings values no save writes into their range (no debt, 0 to 3 stars), each named in <paramref name="warnings"/>.</summary>
    static void Clamp(Game_Data record, List<string> warnings)
    {
        if (record.m_Gold < 0)
        {
            warnings.Add($"'m_Gold' {record.m_Gold} is below 0; it is taken as 0");
            record.m_Gold = 0;
        }
        var stars = record.m_ClearStageInfo;
        int outside = 0;
        for (int i = 0; i < stars.Length; i++)
        {
            int v = stars[i];
            if (v is >= 0 and <= MaxStars) continue;
            stars[i] = Math.Clamp(v, 0, MaxStars);
            // The first few by name; a file with thousands of them would bury the log.
            if (++outside <= 5) warnings.Add($"'m_ClearStageInfo[{i}]' {v} is outside 0 to {MaxStars}; it is taken as {stars[i]}");
        }
        if (outside > 5) warnings.Add($"and {outside - 5} more stars outside 0 to {MaxStars}");
    }

    /// <summary>
    /// Keeps a file that did not read as it was (GD.json.bad, older ones numbered) and writes the record in
    /// memory in its place, so that the next start finds a record and not a first start.
    /// </summary>
    void SetAsideAndSave(string path)
    {
        try
        {
            var kept = AtomicFile.SetAside(path);
            Debug.LogError($"GD.json is set aside as {Path.GetFileName(kept)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left where it is, it is read (and refused) again at the next load rather than overwritten now.
            Debug.LogError($"GD.json could not be set aside ({e.Message})");
            return;
        }
        SaveData();
    }

    /// <summary>
    /// Credits <paramref name="amount"/> gold (every reward goes through here): the balance stops at
    /// <see cref="int.MaxValue"/> rather than wrapping round to a debt.
    /// </summary>
    public void AddGold(int amount) => game_Data.m_Gold = Credited(game_Data.m_Gold, amount);

    /// <summary>The balance after a credit of <paramref name="amount"/>, saturating at <see cref="int.MaxValue"/>.</summary>
    public static int Credited(int balance, int amount) => (int)Math.Min((long)balance + Math.Max(amount, 0), int.MaxValue);

    /// <summary>Takes <paramref name="price"/> gold if the balance holds it; a payment never leaves less than nothing.</summary>
    public bool TryPay(int price)
    {
        if (price < 0 || game_Data.m_Gold < price) return false;
        game_Data.m_Gold -= price;
        return true;
    }

    /// <summary>Continue for 100 gold.</summary>
    public void GoldContinue()
    {
        if (TryPay(100))
        {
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
