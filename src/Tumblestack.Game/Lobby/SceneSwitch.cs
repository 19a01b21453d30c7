using Tumblestack.Game.SceneFlow;

namespace Tumblestack.Game.Lobby;

/// <summary>
/// The two ways the lobby and the stage interface change scenes: through the loader's fade, or at once.
/// Kept in one place so the menus never care how a scene change is carried out. They act on the game in this
/// context (see <see cref="EngineContext"/>).
/// </summary>
public static class SceneSwitch
{
    /// <summary>Goes to scene <paramref name="sceneNum"/> behind the loader's fade and progress bar.</summary>
    public static void ViaLoader(int sceneNum)
    {
        if (!Exists(sceneNum))
        {
            // A stage past the last shipped one: the lobby is where the player can go on from.
            bool inLobby = ActiveSceneNum == 0;
            Debug.LogError($"scene {sceneNum} is not in the scene list; {(inLobby ? "staying in" : "going to")} the lobby");
            if (inLobby) return;
            sceneNum = 0;
        }
        SceneLoader.Instance.LoadSceneNum(sceneNum);
    }

    /// <summary>Switches to scene <paramref name="sceneNum"/> at the end of this frame, with no fade.</summary>
    public static void Immediate(int sceneNum) => EngineContext.Current.Scenes.LoadScene(sceneNum);

    public static bool Exists(int sceneNum) => sceneNum >= 0 && EngineContext.Current.Scenes.Has(sceneNum);

    /// <summary>The build index of the scene now shown (stage N is scene N).</summary>
    public static int ActiveSceneNum => EngineContext.Current.Scenes.Active.BuildIndex;

    /// <summary>How many stages ship: scenes 1, 2, … up to the first number the scene list lacks.</summary>
    public static int ShippedStages(Engine engine)
    {
        int n = 0;
        while (engine.Scenes.Has(n + 1)) n++;
        return n;
    }
}
