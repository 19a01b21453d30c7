/*
 * Keeps a small progress record and a component that writes it as Base64 of its JSON text to one
 * file and reads it back by the reverse steps. Gold and jewels go through an XOR mask on the way
 * in and out of the record, so its raw fields hold masked numbers. The component also fills the
 * text label on its own object from the localization table that GameDataControl holds.
 */
using System.Text;

namespace Tumblestack.Game.Data;

/// <summary>
/// The older data manager's record: selections, switches and masked gold and jewels. Nothing starts its
/// saving or loading; it is kept because scenes may still carry the manager.
/// </summary>
public sealed class Game_Data
{
    public int m_Select_Car;
    /// <summary>
    /// Masked, like m_Gold: a plain 0 here reads as 90 through the accessor, since 0 ^ 0x5A is 90.
    /// Read and write both through Jewel and Gold.
    /// </summary>
    public int m_Jewel;
    public int m_Gold;
    public bool m_bMusic;
    public bool m_bSound;
    public int m_Select_Pic = 1;
    public bool m_bNoAD;

    /// <summary>The older data manager. Its file is legacy.dat in the data folder, never GD.json.</summary>
    public sealed class Game_MGR : Behaviour
    {
        /// <summary>Gold and jewels are stored combined with this mask; it must never change.</summary>
        public const int Mask = 0x5A;

        public const string LegacyFileName = "legacy.dat";

        public static string ADDRESS_MOREGAMES => Settings.Current.GetString("DeveloperPageUrl", "");
        public const int INTERSTITIAL_MAX = 3;
        // Never set: nothing registers this manager, so Instance stays empty.
        static readonly Game_MGR? m_Instance = null;

        public Game_Data m_GD = new();
        public string key = "";
        public object? m_JDS;
        public int m_JDS_Banner_Index;
        public int m_Interstitial_Count;

        public static Game_MGR? Instance => m_Instance;

        /// <summary>
        /// XOR with the same mask undoes itself: setting 100 stores 100 ^ 90 = 62, and reading
        /// gives 62 ^ 90 = 100.
        /// </summary>
        public int Gold { get => m_GD.m_Gold ^ Mask; set => m_GD.m_Gold = value ^ Mask; }
        public int Jewel { get => m_GD.m_Jewel ^ Mask; set => m_GD.m_Jewel = value ^ Mask; }
        public int Select_Pic { get => m_GD.m_Select_Pic; set => m_GD.m_Select_Pic = value; }
        public bool NoAD { get => m_GD.m_bNoAD; set => m_GD.m_bNoAD = value; }
        public int Interstitial_Count { get => m_Interstitial_Count; set => m_Interstitial_Count = value; }

        string FilePath => Path.Combine(Application.PersistentDataPath, LegacyFileName);

        protected override void Awake()
        {
            m_GD.m_Select_Car = 0;
            // Reset through the mask, so that the accessors read 0 after a reset.
            Gold = 0;
            Jewel = 0;
            m_GD.m_bMusic = true;
            m_GD.m_bSound = true;
        }

        protected override void Start()
        {
            var label = GetComponent<Text>();
            if (label != null) label.text = GetLocalizedValue(key);
        }

        /// <summary>
        /// A missing table or an unknown key gives an empty text, so the label goes blank rather
        /// than showing the key. With a table loaded, k must not be null, because the dictionary
        /// lookup throws on it.
        /// </summary>
        public string GetLocalizedValue(string k)
        {
            Debug.Log("=== 123 : " + k);
            var map = GameDataControl.Instance.game_Data.m_localizedText;
            if (map == null) return "";
            Debug.Log("=== 345 : " + k);
            if (map.TryGetValue(k, out var text))
            {
                Debug.Log("=== 678 : " + k);
                return text;
            }
            return "";
        }

        /// <summary>
        /// A failed write is only logged: the caller gets no sign of it, and m_GD stays as it was
        /// in memory.
        /// </summary>
        public void Save()
        {
            Debug.Log("===>> Save() : 저장함!!");
            string json = JsonUtility.ToJson(m_GD);
            string text = Convert.ToBase64String(Encoding.UTF8.GetBytes(json));
            try { AtomicFile.WriteAllText(FilePath, text); }
            catch (Exception e) { Debug.LogError($"{LegacyFileName} could not be saved: {e.Message}"); }
        }

        /// <summary>
        /// With no file yet, the current record is written as the first one. A file that is
        /// unreadable, empty or malformed leaves m_GD as it was and is not overwritten here.
        /// </summary>
        public void Load()
        {
            Debug.Log("===>> Load() : path : " + FilePath);
            if (!File.Exists(FilePath))
            {
                Debug.Log("게임 데이터 없음.");
                Save();
                return;
            }
            string text;
            try { text = File.ReadAllText(FilePath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError($"{LegacyFileName} could not be read: {e.Message}");
                return;
            }
            if (text.Length == 0) return;
            try
            {
                string json = Encoding.UTF8.GetString(Convert.FromBase64String(text));
                // JSON that yields no object keeps the current record, so m_GD never becomes null
                // here.
                m_GD = JsonUtility.FromJson<Game_Data>(json) ?? m_GD;
            }
            catch (Exception e) when (e is FormatException or ArgumentException or DecoderFallbackException)
            {
                Debug.LogError($"{LegacyFileName} is not a legacy record: {e.Message}");
                return;
            }
            Debug.Log("===>> Load() : m_Select_Car = " + m_GD.m_Select_Car);
            // This and the gold line log the masked numbers: 100 gold appears as 62.
            Debug.Log("===>> Load() : m_Jewel = " + m_GD.m_Jewel);
            Debug.Log("===>> Load() : m_Gold = " + m_GD.m_Gold);
        }
    }
}
