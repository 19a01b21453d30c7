/*
 * Tells SceneLoaded handlers how a scene was loaded; LoadNow passes Single.
 */
namespace Tumblestack.Platform.Core;

public enum LoadSceneMode { Single, Additive }
