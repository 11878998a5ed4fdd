using Pelloran.Bramble;
using System.Collections;
using Pelloran.Engine;

namespace Pelloran.Loomkit;

// Screen capture and image upload, as frame tasks.
public partial class SceneManager
{
    [ScriptHidden]
    public const int UploadAttempts = 5;

    /// <summary>Writes the screen (or <paramref name="rect"/> of it; all zero: the whole) to the data folder, then calls <paramref name="onDone"/>, also after a failure.</summary>
    public void ScreenCapture(string fileName, int imgType, Action? onDone, Rect rect = default) =>
        StartTask(_ScreenCapture(fileName, imgType, onDone, rect));

    private IEnumerator _ScreenCapture(string fileName, int imgType, Action? onDone, Rect rect)
    {
        // Reading waits for the end of the frame, when drawing is done and the screen holds a
        // whole picture.
        yield return WaitForEndOfFrame.Instance;
        try
        {
            var screen = SceneObject.World?.ReadScreen() ?? throw new InvalidOperationException("nothing has been drawn yet");
            if (rect.X == 0 && rect.Y == 0 && rect.Width == 0 && rect.Height == 0) rect = new Rect(0, 0, screen.Width, screen.Height);
            // Rows count from the top, as the screen is drawn.
            int x = Math.Clamp((int)rect.X, 0, screen.Width - 1), y = Math.Clamp((int)rect.Y, 0, screen.Height - 1);
            // The size is cut to what is left beside the start point and is at least one pixel. On
            // a screen 1280 wide, X 1200 with width 200 gives x = 1200 and w = 80.
            int w = Math.Clamp((int)rect.Width, 1, screen.Width - x), h = Math.Clamp((int)rect.Height, 1, screen.Height - y);
            var block = x == 0 && y == 0 && w == screen.Width && h == screen.Height ? screen : ImageOps.Crop(screen, x, y, w, h);
            // Only 0 means PNG; any other imgType gives a JPEG of quality 75.
            var bytes = imgType == 0 ? ImageCodec.EncodePng(block) : ImageCodec.EncodeJpeg(block, 75);
            WriteDataFile(fileName, bytes);
        }
        catch (Exception e)
        {
            // Any failure, from an undrawn screen to a full disk, ends as a log line, so the
            // callback below still runs.
            DebugManager.Instance.LogError("ScreenCapture Error:" + e.Message);
        }
        try { onDone?.Invoke(); } catch (Exception) { /* the caller's failure is its own */ }
    }

    private static void WriteDataFile(string fileName, byte[] bytes)
    {
        // The name is appended to SavePath as it stands, so it may contain subfolders; they are
        // created first because WriteAllBytes does not create them.
        var path = FileUtil.Instance.SavePath + fileName;
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// The centred square of <paramref name="source"/>, shrunk to the target size when the target
    /// is narrower than the square (only the width decides), else unchanged.
    /// </summary>
    [ScriptHidden]
    public static Image SquareAndShrink(Image source, int targetWidth, int targetHeight)
    {
        int w = source.Width, h = source.Height;
        // 1920×1080 is cropped from x = 420 to 1080×1080, and 1080×1920 from y = 420. A square
        // source takes the second branch with offset 0.
        var square = h < w ? ImageOps.Crop(source, (w - h) / 2, 0, h, h) : ImageOps.Crop(source, 0, (h - w) / 2, w, w);
        int s = square.Width;
        // A 1080 square with target 512×512 is resized; with target 2048×2048, or a target side of
        // zero or less, it stays at 1080.
        return targetWidth < s && targetWidth > 0 && targetHeight > 0 ? ImageOps.ResizeBilinear(square, targetWidth, targetHeight) : square;
    }

    /// <summary>Uploads a picture file of the data folder, squared and shrunk; <paramref name="callback"/> gets 1 or 24.</summary>
    [ScriptHidden]
    public void UploadImage(Action<int>? callback, string fileName, string filePath, string uphost, int targetWidth, int targetHeight) =>
        StartTask(_UploadImage(callback, fileName, filePath, uphost, targetWidth, targetHeight));

    /// <summary>
    /// filePath names the source to read, while fileName is the name sent to the host and the one
    /// the squared copy is stored under.
    /// </summary>
    public IEnumerator _UploadImage(Action<int>? callback, string fileName, string filePath, string uphost, int targetWidth, int targetHeight)
    {
        yield return WaitForEndOfFrame.Instance;
        byte[] jpeg;
        try
        {
            var picture = ImageCodec.Decode(File.ReadAllBytes(FileUtil.Instance.SavePath + filePath));
            DebugManager.Instance.Log("PickImage Loaded:" + filePath);
            jpeg = ImageCodec.EncodeJpeg(SquareAndShrink(picture, targetWidth, targetHeight), 75);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            // An unreadable file is not in the result table; it fails as an upload would.
            DebugManager.Instance.LogError("PickImage Load Error:" + filePath + " " + e.Message);
            Report(callback, 24);
            yield break;
        }
        yield return UploadAndKeep(callback, jpeg, fileName, uphost);
    }

    /// <summary>Lets the player pick a picture from the device's gallery, then uploads it; 1, 4, 14 or 24.</summary>
    [ScriptHidden]
    public void UploadImage(Action<int>? callback, string fileName, string uphost, int targetWidth, int targetHeight,
        string title, int maxSize, string mime) =>
        StartTask(PickAndUpload(code => Report(callback, code), fileName, uphost, targetWidth, targetHeight, title, maxSize, mime));

    /// <summary>
    /// Codes reported: 14 when no picture was obtained from the gallery, 4 when the picked file
    /// cannot be read, then 1 or 24 from the upload.
    /// </summary>
    private IEnumerator PickAndUpload(Action<int> report, string fileName, string uphost, int targetWidth, int targetHeight,
        string title, int maxSize, string mime)
    {
        // Declared outside the try because C# does not allow yield return in a try block with a
        // catch; the wait has to follow it.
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
        // Covers a cancelled task as well as a failed one; a cancelled task has no Exception, so
        // its log line has an empty message.
        if (!pick.IsCompletedSuccessfully)
        {
            DebugManager.Instance.LogError("PickImage Error:" + pick.Exception?.GetBaseException().Message);
            report(14);
            yield break;
        }
        var path = pick.Result;
        // A pick that ends without a path gives the same code as a failed one, but nothing is
        // logged.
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


    /// <summary>
    /// Takes over the texture: it is destroyed here, so the caller must not use it afterwards.
    /// </summary>
    public IEnumerator _UploadImage(Action<int>? callback, Texture texture, string fileName, string uphost, int targetWidth, int targetHeight)
    {
        yield return WaitForEndOfFrame.Instance;
        // The copy must come before the Destroy, since it reads the pixels of the texture that is
        // about to go.
        var readable = DuplicateTexture(texture);
        SceneObject.Destroy(texture);
        var jpeg = ImageCodec.EncodeJpeg(SquareAndShrink(readable.Image, targetWidth, targetHeight), 75);
        yield return UploadAndKeep(callback, jpeg, fileName, uphost);
    }

    private IEnumerator UploadAndKeep(Action<int>? callback, byte[] jpeg, string fileName, string uphost)
    {
        bool ok = false;
        // UploadImg answers through its callback, so ok is only meaningful once this wait is over.
        yield return UploadImg(jpeg, fileName, uphost, r => ok = r);
        if (ok)
        {
            // The upload has already succeeded, so a failed local write is logged and the code
            // stays 1.
            try { WriteDataFile(fileName, jpeg); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { DebugManager.Instance.LogError("UploadImage Error:" + e.Message); }
        }
        Report(callback, ok ? 1 : 24);
    }

    private static void Report(Action<int>? callback, int code)
    {
        try { callback?.Invoke(code); } catch (Exception) { /* the caller's failure is its own */ }
    }

    /// <summary>
    /// POSTs <paramref name="jpeg"/> as the form field "file"; up to five attempts in a row. Only the
    /// answer's status counts, so at most <see cref="ClientSettings.UploadAnswerMaxBytes"/> of its body is read.
    /// </summary>
    public IEnumerator UploadImg(byte[] jpeg, string fileName, string uphost, Action<bool> done)
    {
        var form = new WebForm().AddBinaryData("file", jpeg, string.IsNullOrEmpty(fileName) ? "image.jpg" : fileName, "image/jpg");
        for (int attempt = 1; attempt <= UploadAttempts; attempt++)
        {
            using var request = WebRequest.Post(uphost, form, null, ClientSettings.UploadAnswerMaxBytes);
            yield return request;
            if (request.Result == WebRequestResult.Success)
            {
                done(true);
                yield break;
            }
            DebugManager.Instance.LogError("UploadImg Error:" + (request.Error ?? ("HTTP " + request.StatusCode)));
        }
        done(false);
    }

    /// <summary>A copy of <paramref name="texture"/> whose pixels this side may read and change.</summary>
    [ScriptHidden]
    public Texture DuplicateTexture(Texture texture)
    {
        var copy = new Image(texture.Width, texture.Height);
        // The length comes from the new image, so the source must hold at least as many bytes or
        // BlockCopy throws.
        Buffer.BlockCopy(texture.Image.Pixels, 0, copy.Pixels, 0, copy.Pixels.Length);
        return new Texture(texture.Name, copy);
    }
}
