namespace Pelloran.Engine;

/// <summary>The device's picture gallery: lets the player choose one picture file.</summary>
public interface IImagePicker
{
    /// <summary>
    /// The chosen file's path, or null when the player chose none. May take as long as the player
    /// does; the result comes on a worker thread. Throws <see cref="InvalidOperationException"/>
    /// with a message for the player when no gallery can be shown.
    /// </summary>
    Task<string?> PickAsync(string title, string mime);
}
