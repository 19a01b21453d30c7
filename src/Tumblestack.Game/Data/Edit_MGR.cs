namespace Tumblestack.Game.Data;

/// <summary>A hand-written one-instance component; nothing in the game uses it.</summary>
public sealed class Edit_MGR : Behaviour
{
    /// <summary>The registered instance of the game in this context, or null; never creates one.</summary>
    public static Edit_MGR? Instance => EngineContext.Current.Instances.Get<Edit_MGR>();

    protected override void Awake()
    {
        if (Engine.Instances.Get<Edit_MGR>() != null) return;
        Engine.Instances.Set(this);
        DontDestroyOnLoad(GameObject);
    }
}
