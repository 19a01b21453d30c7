/*
 * Creates a uniquely named temp folder on construction and deletes it recursively on Dispose,
 * where an IOException leaves it behind without failing the test.
 */
namespace Tumblestack.Tests.Support;

/// <summary>A throw-away data folder for one test.</summary>
internal sealed class TempDir : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("ts-test-").FullName;
    public string File(string name) => System.IO.Path.Combine(Path, name);
    public void Dispose() { try { Directory.Delete(Path, recursive: true); } catch (IOException) { } }
}
