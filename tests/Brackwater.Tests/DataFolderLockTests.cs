/*
 * Checks the two ways TryAcquire can withhold a lock: null while another holder has it, and an
 * IOException naming the folder when the lock file cannot be written.
 */
namespace Brackwater.Tests;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly TempDir _tmp = new();

    public void Dispose() => _tmp.Dispose();

    [Fact]
    public void A_held_lock_is_refused_and_a_folder_that_cannot_be_written_is_an_error_naming_it_not_another_client()
    {
        var folder = _tmp.Combine("held");
        using (var first = DataFolderLock.TryAcquire(folder))
        {
            Assert.NotNull(first);
            Assert.Null(DataFolderLock.TryAcquire(folder));
        }
        // Disposing the first holder at the end of its using block frees the folder, so the same
        // call succeeds now.
        using (var again = DataFolderLock.TryAcquire(folder)) Assert.NotNull(again);

        // the lock file is a link into a folder that does not exist: no write can succeed there
        var broken = _tmp.Combine("broken");
        Directory.CreateDirectory(broken);
        File.CreateSymbolicLink(Path.Combine(broken, DataFolderLock.FileName), _tmp.Combine("gone", "client.lock"));
        var e = Assert.ThrowsAny<IOException>(() => DataFolderLock.TryAcquire(broken));
        Assert.Contains($"cannot write the data folder '{broken}'", e.Message);
    }
}
