namespace Pelloran.TestSupport;

/// <summary>A fresh folder of its own under the system temp folder, removed with everything in it on dispose.</summary>
public sealed class TempDir : IDisposable
{
    /// <param name="group">The folder under the temp folder that holds this kind of test's folders.</param>
    public TempDir(string group = "brackwater-tests")
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), group, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    /// <summary>The folder, without a trailing separator.</summary>
    public string Path { get; }

    public string Combine(params string[] parts) => System.IO.Path.Combine([Path, .. parts]);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A child process may still hold a file for a moment; the temp folder is cleaned by the system.
        }
    }
}
