/*
 * Gives each instance its own GUID-named directory, created in the constructor and deleted with
 * its contents by Dispose, where an IOException is ignored so that a file still open does not fail
 * the test.
 */
namespace DevServerTests;

/// <summary>A fresh folder under the system temp folder, removed on dispose.</summary>
public sealed class TestFolder : IDisposable
{
    public TestFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "devservers-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string Combine(params string[] parts) => System.IO.Path.Combine([Path, .. parts]);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, true);
        }
        catch (IOException)
        {
        }
    }
}
