/*
 * Tests how DesktopImagePicker falls back on a folder when FindCommand finds no chooser program,
 * using files with set dates in a temporary folder.
 */
namespace Pelloran.Engine.Desktop.Tests;

public sealed class ImagePickerTests : IDisposable
{
    private readonly TempDir _temp = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public async Task Without_a_file_chooser_the_newest_picture_of_the_folder_is_picked()
    {
        var old = _temp.Combine("old.png");
        var newer = _temp.Combine("new.JPG");
        File.WriteAllText(old, "a");
        File.WriteAllText(newer, "b");
        File.WriteAllText(_temp.Combine("notes.txt"), "c");
        File.SetLastWriteTimeUtc(old, DateTime.UtcNow.AddHours(-1));
        // The text file is the newest of all, so it would win if the picker went by date alone.
        // The upper-case JPG must still count as a picture.
        File.SetLastWriteTimeUtc(_temp.Combine("notes.txt"), DateTime.UtcNow.AddHours(1));
        var picker = new DesktopImagePicker { Folder = _temp.Path, FindCommand = _ => null };
        Assert.Equal(newer, await picker.PickAsync("t", "image/*"));

        var empty = Directory.CreateDirectory(_temp.Combine("empty")).FullName;
        // An empty folder gives null, not an exception.
        Assert.Null(await new DesktopImagePicker { Folder = empty, FindCommand = _ => null }.PickAsync("t", "image/*"));
    }

    [Theory]
    [InlineData(null, "install zenity")]
    [InlineData("/no/such/folder", "does not exist")]
    public void Without_a_chooser_or_a_usable_folder_the_message_says_what_to_do(string? folder, string says)
    {
        var picker = new DesktopImagePicker { Folder = folder, FindCommand = _ => null };
        // The task is discarded, so the exception must come from the call itself; one stored in
        // the task would go unseen here.
        var e = Assert.Throws<InvalidOperationException>(() => { _ = picker.PickAsync("t", "image/*"); });
        Assert.Contains(says, e.Message);
    }
}
