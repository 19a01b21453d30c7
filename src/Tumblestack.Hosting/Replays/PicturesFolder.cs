namespace Tumblestack.Hosting.Replays;

/// <summary>
/// The folder the player keeps pictures in: <see cref="OverrideVariable"/> when it names an absolute folder (tests and
/// players who want another), else the desktop's pictures folder (on Linux the XDG user folder, as
/// <c>xdg-user-dir PICTURES</c> gives it), else the home folder.
/// </summary>
public static class PicturesFolder
{
    public const string OverrideVariable = "TUMBLESTACK_PICTURES_DIR";

    public static string Find() => Find(Environment.GetEnvironmentVariable,
        Environment.GetFolderPath(Environment.SpecialFolder.MyPictures),
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <param name="pictures">The desktop's pictures folder; empty when it has none.</param>
    public static string Find(Func<string, string?> env, string pictures, string home)
    {
        if (env(OverrideVariable) is { Length: > 0 } chosen && Path.IsPathRooted(chosen)) return chosen;
        if (pictures.Length > 0 && Directory.Exists(pictures)) return pictures;
        return home;
    }
}
