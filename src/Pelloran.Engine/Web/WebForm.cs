using System.Net.Http.Headers;

namespace Pelloran.Engine;

/// <summary>Fields of a multipart form POST; the form keeps its data so a request can be sent again.</summary>
public sealed class WebForm
{
    private readonly List<(string name, string? value, byte[]? data, string? fileName, string? mimeType)> _fields = new();

    public int Count => _fields.Count;

    public WebForm AddField(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(value);
        _fields.Add((name, value, null, null, null));
        return this;
    }

    public WebForm AddBinaryData(string name, byte[] data, string fileName, string mimeType = "application/octet-stream")
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(data);
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        ArgumentException.ThrowIfNullOrEmpty(mimeType);
        _fields.Add((name, null, data, fileName, mimeType));
        return this;
    }

    /// <summary>A fresh content for one send (HTTP contents are consumed by sending).</summary>
    internal HttpContent BuildContent()
    {
        var content = new MultipartFormDataContent();
        foreach (var f in _fields)
        {
            if (f.data == null)
            {
                content.Add(new StringContent(f.value!), f.name);
                continue;
            }
            var part = new ByteArrayContent(f.data);
            part.Headers.ContentType = MediaTypeHeaderValue.Parse(f.mimeType!);
            content.Add(part, f.name, f.fileName!);
        }
        return content;
    }
}
