namespace Tumblestack.Game.Data;

/// <summary>A hand-written one-instance component; nothing in the game uses it.</summary>
public sealed class Edit_MGR : Behaviour
{
    static Edit_MGR? m_Instance;

    /// <summary>The registered instance, or null; never creates one.</summary>
    public static Edit_MGR? Instance => m_Instance;

    protected override void Awake()
    {
        if (m_Instance != null) return;
        m_Instance = this;
        DontDestroyOnLoad(GameObject);
    }
}
