namespace Pelloran.Engine.Desktop.Tests;

public sealed class ImagePickerTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gallery-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public async Task Without_a_file_chooser_the_newest_picture_of_the_folder_is_picked()
    {
        var old = Path.Combine(_dir, "old.png");
        var newer = Path.Combine(_dir, "new.JPG");
        File.WriteAllText(old, "a");
        File.WriteAllText(newer, "b");
        File.WriteAllText(Path.Combine(_dir, "notes.txt"), "c");
        File.SetLastWriteTimeUtc(old, DateTime.UtcNow.AddHours(-1));
        File.SetLastWriteTimeUtc(Path.Combine(_dir, "notes.txt"), DateTime.UtcNow.AddHours(1));
        var picker = new DesktopImagePicker { Folder = _dir, FindCommand = _ => null };
        Assert.Equal(newer, await picker.PickAsync("t", "image/*"));

        var empty = Directory.CreateDirectory(Path.Combine(_dir, "empty")).FullName;
        Assert.Null(await new DesktopImagePicker { Folder = empty, FindCommand = _ => null }.PickAsync("t", "image/*"));
    }

    [Theory]
    [InlineData(null, "install zenity")]
    [InlineData("/no/such/folder", "does not exist")]
    public void Without_a_chooser_or_a_usable_folder_the_message_says_what_to_do(string? folder, string says)
    {
        var picker = new DesktopImagePicker { Folder = folder, FindCommand = _ => null };
        var e = Assert.Throws<InvalidOperationException>(() => { _ = picker.PickAsync("t", "image/*"); });
        Assert.Contains(says, e.Message);
    }
}
