namespace Tumblestack.Game.SceneFlow;

/// <summary>Development aid: the space key sends the loader to the lobby.</summary>
public sealed class SceneLoadTester : Behaviour
{
    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Space)) SceneLoader.Instance.LoadSceneNum(0);
    }
}
