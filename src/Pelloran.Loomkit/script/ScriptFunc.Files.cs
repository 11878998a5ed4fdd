using Pelloran.Bramble;
using Pelloran.Engine;

namespace Pelloran.Loomkit;

// Downloads, files, local storage, logging, pools, memory and screen capture.
public partial class ScriptFunc
{
    /// <summary>One download: processCallback(current, total) as it goes, then completeCallback() or errorCallback().</summary>
    public void DownloadFile(string url, [ScriptCallback("current: integer, total: integer")] LuaFunction? processCallback,
        [ScriptCallback("")] LuaFunction? completeCallback, [ScriptCallback("")] LuaFunction? errorCallback, string? savePath = null)
    {
        var record = new OutcomeRecord("DownloadFile", processCallback, completeCallback, errorCallback);
        var item = new DownloadItem(url, 0, savePath);
        DownloadManager.Instance.SingleDownload(item, record.Progress, _ => record.Complete(), _ => record.Error(), 5, false, null);
    }

    /// <summary>The whole file as text; a missing file is a script error.</summary>
    public string ReadTextFile(string filePath) => File.ReadAllText(filePath);

    /// <summary>A buffer for reading over the whole file; a missing file is a script error.</summary>
    public ByteBuffer ReadFile(string filePath) => new(File.ReadAllBytes(filePath));

    public string GetFilePath(string path, bool isSeek = false) => FileUtil.Instance.GetFilePath(path, isSeek);

    public string GetScriptFilePath(string path) => FileUtil.Instance.GetScriptFilePath(path);

    /// <summary>
    /// The text stored under <paramref name="key"/> in the encrypted preference store (kept across runs);
    /// "" when the key was never set, nil when the stored value cannot be decrypted (logged).
    /// </summary>
    public string? GetLocalData(string key) => StoreManager.Instance.GetData(key);

    /// <summary>
    /// Stores the text <paramref name="value"/> under <paramref name="key"/>, encrypted, in the preference
    /// store's one small file (rewritten on every change: keep to settings of a few kilobytes). The shell
    /// uses the key "Language" (the language code, such as "cn" or "tw").
    /// </summary>
    public void SetLocalData(string key, string value) => StoreManager.Instance.SetData(key, value);

    public void Log(string str) => DebugManager.Instance.Log(str);

    public void LogWarning(string str) => DebugManager.Instance.LogWarning(str);

    public void LogError(string str) => DebugManager.Instance.LogError(str);

    /// <summary>A new pool registered with the pool manager under <paramref name="poolName"/>.</summary>
    public GameObjectPool AddGameObjectPool(string poolName, ObjectTemplate poolObjectPrefab, int initCount, int maxSize, Transform? root)
    {
        var pool = new GameObjectPool(poolName, poolObjectPrefab, initCount, maxSize, root);
        GamePoolManager.Instance.AddPool(poolName, pool);
        return pool;
    }

    /// <summary>Unloads unused assets and collects garbage.</summary>
    public void ClearMemory() => Util.ClearMemory();

    public void ScreenCapture(string fileName, int imgType, [ScriptCallback("")] LuaFunction? callback, Rect rect = default) =>
        Scenes.ScreenCapture(fileName, imgType, callback, rect);

    /// <summary>Uploads a picture file; callback(code) once with the result.</summary>
    public void UploadImage([ScriptCallback("code: integer")] LuaFunction? callback, string fileName, string filePath, string uphost, int targetWidth, int targetHeight) =>
        Scenes.UploadImage(callback, fileName, filePath, uphost, targetWidth, targetHeight);

    /// <summary>Lets the player pick a picture from the gallery and uploads it; callback(code) once.</summary>
    public void UploadImage([ScriptCallback("code: integer")] LuaFunction? callback, string fileName, string uphost, int targetWidth, int targetHeight,
        string title = "", int maxSize = -1, string mime = "image/*") =>
        Scenes.UploadImage(callback, fileName, uphost, targetWidth, targetHeight, title, maxSize, mime);
}
