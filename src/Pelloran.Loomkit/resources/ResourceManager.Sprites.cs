using System.Collections;
using System.Numerics;
using Pelloran.Engine;

namespace Pelloran.Loomkit;

// Pictures of the data folder or of an address as sprites, cached per view.
public partial class ResourceManager
{
    /// <summary>
    /// The sprite of data-folder file <paramref name="fileName"/>, downloaded from
    /// <paramref name="urlHost"/> first when the file is not there; null when neither works.
    /// Cached per view until the view releases its resources.
    /// </summary>
    public void LoadJPGToSprite(string viewId, string fileName, string urlHost, Action<Sprite?>? callback) =>
        StartTask(_LoadJPGToSprite(viewId, fileName, urlHost, callback));

    private IEnumerator _LoadJPGToSprite(string viewId, string fileName, string urlHost, Action<Sprite?>? callback)
    {
        yield return WaitForEndOfFrame.Instance;
        if (!_spriteDic.TryGetValue(viewId, out var cache))
        {
            cache = new Dictionary<string, Sprite>(StringComparer.Ordinal);
            _spriteDic[viewId] = cache;
        }
        if (cache.TryGetValue(fileName, out var cached) && !cached.IsDestroyed)
        {
            Reply(callback, cached);
            yield break;
        }
        var path = FileUtil.Instance.SavePath + fileName;
        if (!File.Exists(path))
        {
            bool? ok = null;
            DownloadManager.Instance.SingleDownload(new DownloadItem(urlHost, 0, path), null, _ => ok = true, _ => ok ??= false);
            yield return new WaitUntil(() => ok != null);
            if (ok != true)
            {
                Reply(callback, null);
                yield break;
            }
        }
        Reply(callback, MakeSprite(cache, fileName, path));
    }

    private static Sprite? MakeSprite(Dictionary<string, Sprite> cache, string fileName, string path)
    {
        try
        {
            var texture = new Texture(fileName, ImageCodec.Decode(File.ReadAllBytes(path)));
            var sprite = new Sprite(fileName, texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));
            cache[fileName] = sprite;
            return sprite;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            DebugManager.Instance.LogError("LoadJPGToSprite Error:" + fileName + " " + e.Message);
            return null;
        }
    }

    private static void Reply(Action<Sprite?>? callback, Sprite? sprite)
    {
        try { callback?.Invoke(sprite); } catch (Exception) { /* the caller's failure is its own */ }
    }
}
