/*
 * Checks where DataFolder.Default puts data on each system, with the environment and home folder
 * passed in, so the machine's own are not used.
 */
namespace Tumblestack.Tests.Services;

public class DataFolderTests
{
    [Theory]
    [InlineData("Linux", null, null, "/home/p/.local/share/Tumblestack")]
    [InlineData("Linux", "/data/xdg", null, "/data/xdg/Tumblestack")]
    [InlineData("Linux", "relative/xdg", null, "/home/p/.local/share/Tumblestack")]
    [InlineData("MacOS", "/data/xdg", null, "/home/p/Library/Application Support/Tumblestack")]
    [InlineData("Windows", null, "/roaming", "/roaming/Tumblestack")]
    public void The_default_folder_follows_the_conventions_of_each_system(string os, string? xdg, string? appData, string expected)
    {
        string? Env(string name) => name switch { "XDG_DATA_HOME" => xdg, "APPDATA" => appData, _ => null };
        // Path.Combine uses the separator of the machine running the test, so both sides are
        // brought to it and every row can run anywhere.
        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), Path.Combine(DataFolder.Default(Enum.Parse<DataFolder.Os>(os), Env, "/home/p"), "Tumblestack").Replace('/', Path.DirectorySeparatorChar));
    }
}
