using System.Collections;
using Pelloran.Bramble;
using Pelloran.Engine;

namespace Pelloran.Loomkit;

// The script side of screen capture, gallery picking and image upload.
public partial class SceneManagerEx
{
    public void ScreenCapture(string fileName, int imgType, LuaFunction? callback, Rect rect = default) =>
        ScreenCapture(fileName, imgType, () =>
        {
            try { callback?.Call(); }
            catch (LuaException) { /* an error in the script function is ignored */ }
            finally { callback?.Dispose(); }
        }, rect);

    /// <summary>Capturing a camera's own view is not offered; scripts capture the screen.</summary>
    public void CameraCapture(string fileName, int imgType, LuaFunction? callback) { }

    public void UploadImage(LuaFunction? callback, string fileName, string filePath, string uphost, int targetWidth, int targetHeight) =>
        UploadImage(Once(callback), fileName, filePath, uphost, targetWidth, targetHeight);

    /// <summary>Lets the player pick a picture from the gallery, then uploads it as the file form does.</summary>
    public void UploadImage(LuaFunction? callback, string fileName, string uphost, int targetWidth, int targetHeight,
        string title = "", int maxSize = -1, string mime = "image/*") =>
        StartTask(PickAndUpload(Once(callback), fileName, uphost, targetWidth, targetHeight, title, maxSize, mime));

    private IEnumerator PickAndUpload(Action<int> report, string fileName, string uphost, int targetWidth, int targetHeight,
        string title, int maxSize, string mime)
    {
        Task<string?> pick;
        try
        {
            var picker = SceneObject.World?.ImagePicker
                ?? throw new InvalidOperationException("this device has no picture gallery");
            pick = picker.PickAsync(title, mime);
        }
        catch (InvalidOperationException e)
        {
            DebugManager.Instance.LogError("PickImage Error:" + e.Message);
            report(14);
            yield break;
        }
        yield return new WaitUntil(() => pick.IsCompleted);
        if (!pick.IsCompletedSuccessfully)
        {
            DebugManager.Instance.LogError("PickImage Error:" + pick.Exception?.GetBaseException().Message);
            report(14);
            yield break;
        }
        var path = pick.Result;
        if (string.IsNullOrEmpty(path))
        {
            report(14);
            yield break;
        }
        Texture texture;
        try
        {
            texture = new Texture(Path.GetFileName(path), ImageOps.FitWithin(ImageCodec.Decode(File.ReadAllBytes(path)), maxSize));
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            DebugManager.Instance.LogError("PickImage Load Error:" + path);
            report(4);
            yield break;
        }
        DebugManager.Instance.Log("PickImage Loaded:" + path);
        yield return _UploadImage(code => report(code), texture, fileName, uphost, targetWidth, targetHeight);
    }

    // The script function is called once with the result code and released.
    private static Action<int> Once(LuaFunction? callback) => code =>
    {
        if (callback == null) return;
        try { callback.Call(code); }
        catch (LuaException e) { DebugManager.Instance.LogError("UploadImage Error:" + e.Message); }
        finally { callback.Dispose(); }
    };
}
