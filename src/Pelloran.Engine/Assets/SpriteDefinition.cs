using System.Text.Json.Serialization;

namespace Pelloran.Engine;

/// <summary>One sprite cut from a texture, as the bundle index and the sprite sidecar files write it.</summary>
public sealed class SpriteDefinition
{
    [JsonPropertyName("name")] public string Name { get; set; } = "";
    /// <summary>x, y, width, height in texture pixels, origin top-left.</summary>
    [JsonPropertyName("rect")] public float[] Rect { get; set; } = [];
    /// <summary>x, y from 0 to 1, (0, 0) top-left; the middle when absent.</summary>
    [JsonPropertyName("pivot")] public float[]? Pivot { get; set; }
    /// <summary>left, top, right, bottom nine-slice borders in pixels; none when absent.</summary>
    [JsonPropertyName("border")] public float[]? Border { get; set; }

    /// <summary>Throws <see cref="InvalidDataException"/> when the values cannot make a sprite of a texture of that size.</summary>
    public void Validate(int textureWidth, int textureHeight, string where)
    {
        if (string.IsNullOrEmpty(Name)) throw new InvalidDataException($"{where}: a sprite has no name");
        if (Rect.Length != 4) throw new InvalidDataException($"{where}: sprite '{Name}': \"rect\" must be [x, y, width, height]");
        if (Pivot is { Length: not 2 }) throw new InvalidDataException($"{where}: sprite '{Name}': \"pivot\" must be [x, y]");
        if (Border is { Length: not 4 }) throw new InvalidDataException($"{where}: sprite '{Name}': \"border\" must be [left, top, right, bottom]");
        float x = Rect[0], y = Rect[1], w = Rect[2], h = Rect[3];
        if (x < 0 || y < 0 || w <= 0 || h <= 0 || x + w > textureWidth || y + h > textureHeight)
            throw new InvalidDataException($"{where}: sprite '{Name}': rect [{x}, {y}, {w}, {h}] does not lie inside the {textureWidth}x{textureHeight} image");
    }
}
