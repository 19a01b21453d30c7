namespace Tumblestack.Game.Lobby;

/// <summary>
/// The lobby's option and language panels: the sound check box (ticked = sound off), the fourteen language
/// toggles and the user-id label. Every change goes into the saved record and is saved at once; a new
/// language shows when the lobby is loaded again.
/// </summary>
public sealed partial class OptionManager : Singleton<OptionManager>
{
    public const int LanguageCount = 14;
    /// <summary>The toggle ticked when a language action names no table.</summary>
    public const int EnglishToggle = GameDataControl.EnglishToggle;

    public LobbyManager? lbMGR;
    public Toggle? soundOnOff;
    public Toggle?[] langChk = new Toggle?[LanguageCount];
    public Text? m_Text_CS_ID;
    public GameObject? m_PP_CS_Result;
    public Text? m_Text_CS_Result;
    /// <summary>How the result popup shows an answer: a message, or a grant in the "You got" card.</summary>
    public CsResultView? csResultView;

    protected override void Awake()
    {
        // The controller outlives the lobby, but each lobby load brings its own panels. A newcomer hands
        // them to the one that stays (which shows the record on them again) before the base removes it.
        if (Exists && Instance != this)
        {
            Instance.Adopt(this);
            Instance.ShowRecord();
        }
        base.Awake();
    }

    protected override void Start() => ShowRecord();

    void Adopt(OptionManager newcomer)
    {
        lbMGR = newcomer.lbMGR;
        soundOnOff = newcomer.soundOnOff;
        langChk = newcomer.langChk;
        m_Text_CS_ID = newcomer.m_Text_CS_ID;
        m_PP_CS_Result = newcomer.m_PP_CS_Result;
        m_Text_CS_Result = newcomer.m_Text_CS_Result;
        csResultView = newcomer.csResultView;
    }

    /// <summary>Puts the saved language and sound choice on the panel's controls.</summary>
    void ShowRecord()
    {
        var data = GameDataControl.Instance.game_Data;
        // Without notifying: setting the panel's state is not the player choosing a language.
        for (int i = 0; i < LanguageCount; i++) Tick(i, false);
        Tick(data.m_LangToggleChk, true);

        if (data.m_BGMSound)
        {
            AudioListener.Volume = 1.0f;
            if (soundOnOff != null) soundOnOff.SetIsOnWithoutNotify(false);
        }
        else
        {
            AudioListener.Volume = 0.0f;
            if (soundOnOff != null) soundOnOff.SetIsOnWithoutNotify(true);
        }
    }

    void Tick(int index, bool on)
    {
        if (index < 0 || index >= langChk.Length) return;
        var t = langChk[index];
        if (t != null) t.SetIsOnWithoutNotify(on);
    }

    /// <summary>A language toggle was used; <paramref name="fileName"/> is its table's file name.</summary>
    public void B_Language(string fileName)
    {
        var gdc = GameDataControl.Instance;
        var data = gdc.game_Data;
        if (string.IsNullOrEmpty(fileName))
        {
            data.m_LangToggleChk = EnglishToggle;
            data.m_Language = GameDataControl.EnglishTable;
            Tick(EnglishToggle, true);
            fileName = GameDataControl.EnglishTable;
        }

        for (int i = 0; i < LanguageCount && i < langChk.Length; i++)
        {
            var t = langChk[i];
            if (t != null && t.IsOn) data.m_LangToggleChk = i;
        }

        data.m_Language = fileName;
        gdc.SaveData();
    }

    /// <summary>The sound check box was used: ticked means sound off.</summary>
    public void B_BGM_OnOff()
    {
        var gdc = GameDataControl.Instance;
        if (soundOnOff != null && soundOnOff.IsOn)
        {
            gdc.game_Data.m_BGMSound = false;
            AudioListener.Volume = 0.0f;
        }
        else
        {
            gdc.game_Data.m_BGMSound = true;
            AudioListener.Volume = 1.0f;
        }
        gdc.SaveData();
    }
}
