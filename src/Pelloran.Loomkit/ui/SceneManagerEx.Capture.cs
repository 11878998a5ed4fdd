using System.Collections;
using Pelloran.Bramble;
using Pelloran.Engine;

namespace Pelloran.Loomkit;

// The script side of screen capture, gallery picking and image upload.
public partial class SceneManagerEx
{
    public void ScreenCapture(string fileName, int imgType, [ScriptCallback("")] LuaFunction? callback, Rect rect = default) =>
        ScreenCapture(fileName, imgType, () =>
        {
            try { callback?.Call(); }
            catch (LuaException) { /* an error in the script function is ignored */ }
            finally { callback?.Dispose(); }
        }, rect);

    /// <summary>Capturing a camera's own view is not offered; scripts capture the screen.</summary>
    public void CameraCapture(string fileName, int imgType, [ScriptCallback("")] LuaFunction? callback) { }

    public void UploadImage([ScriptCallback("code: integer")] LuaFunction? callback, string fileName, string filePath, string uphost, int targetWidth, int targetHeight) =>
        UploadImage(Once(callback), fileName, filePath, uphost, targetWidth, targetHeight);

    /// <summary>Lets the player pick a picture from the gallery, then uploads it as the file form does.</summary>
    public void UploadImage([ScriptCallback("code: integer")] LuaFunction? callback, string fileName, string uphost, int targetWidth, int targetHeight,
        string title = "", int maxSize = -1, string mime = "image/*") =>
        UploadImage(Once(callback), fileName, uphost, targetWidth, targetHeight, title, maxSize, mime);

    // The script function is called once with the result code and released.
    private static Action<int> Once(LuaFunction? callback) => code =>
    {
        if (callback == null) return;
        try { callback.Call(code); }
        catch (LuaException e) { DebugManager.Instance.LogError("UploadImage Error:" + e.Message); }
        finally { callback.Dispose(); }
    };
}
