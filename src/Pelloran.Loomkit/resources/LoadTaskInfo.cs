namespace Pelloran.Loomkit;

/// <summary>A list of bundles read one after another under one id, with progress and an outcome.</summary>
public class LoadTaskInfo
{
    public string taskId;
    /// <summary>Canonical bundle names, in reading order.</summary>
    public string[] abNameList;
    public int loadedNum;
    public Action<int, int>? progressCallback;
    public Action? completeCallback;
    public Action? errorCallback;
    /// <summary>Called when the task is dropped unfinished; the owner's chance to let go of its state.</summary>
    internal Action? droppedCallback;

    public LoadTaskInfo(string taskId, string[] abNameList, Action<int, int>? progressCallback,
        Action? completeCallback, Action? errorCallback)
    {
        this.taskId = taskId;
        this.abNameList = abNameList;
        this.progressCallback = progressCallback;
        this.completeCallback = completeCallback;
        this.errorCallback = errorCallback;
    }

    public void Dispose()
    {
        completeCallback = null;
        errorCallback = null;
        droppedCallback = null;
    }
}
