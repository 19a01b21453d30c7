namespace Tumblestack.Platform.Core;

/// <summary>Ambient access to the running game's resources.</summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : class => Engine.Current.Resources.Load<T>(path);
}
