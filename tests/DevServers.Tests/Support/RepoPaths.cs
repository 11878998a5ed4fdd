namespace DevServerTests;

public static class RepoPaths
{
    /// <summary>The repository root: the folder above the test binaries that holds Brackwater.slnx.</summary>
    public static string Root
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Brackwater.slnx"))) dir = dir.Parent;
            return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
        }
    }

    public static string DevPrivateKey => Path.Combine(Root, "game", "keys", "dev-update-signing.private.pem");
}
