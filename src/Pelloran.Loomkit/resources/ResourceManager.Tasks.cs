using Pelloran.Bramble;
using Pelloran.Engine;

namespace Pelloran.Loomkit;

// Load tasks: lists of bundles read one after another, one task at a time, the rest queued.
public partial class ResourceManager
{
    internal LoadTaskInfo? CurrentTask => _currentTaskInfo;

    internal int WaitingTaskCount => _taskList.Count;

    /// <summary>Starts or queues a task; the caller's name array is rewritten to canonical names.</summary>
    public void LoadTask(string taskId, string[]? abNameList, Action<int, int>? progressCallback,
        Action? completeCallback, Action? errorCallback) =>
        LoadTask(taskId, abNameList, progressCallback, completeCallback, errorCallback, null);

    /// <summary>As above; <paramref name="droppedCallback"/> hears when <see cref="RemoveTask"/> drops the task unfinished.</summary>
    internal void LoadTask(string taskId, string[]? abNameList, Action<int, int>? progressCallback,
        Action? completeCallback, Action? errorCallback, Action? droppedCallback)
    {
        if (_currentTaskInfo?.taskId == taskId || _taskList.Any(t => t.taskId == taskId))
        {
            DebugManager.Instance.LogError("LoadTask Error.已存在相同的加载任务." + taskId);
            errorCallback?.Invoke();
            return;
        }
        if (abNameList == null || abNameList.Length == 0)
        {
            completeCallback?.Invoke();
            return;
        }
        for (int i = 0; i < abNameList.Length; i++)
        {
            abNameList[i] = GetFullAssetPath(abNameList[i]);
        }

        var task = new LoadTaskInfo(taskId, abNameList, progressCallback, completeCallback, errorCallback)
        {
            droppedCallback = droppedCallback,
        };
        if (_currentTaskInfo != null)
        {
            _taskList.Enqueue(task);
            return;
        }
        _currentTaskInfo = task;
        LoadTaskBundle(task);
    }

    // Each read answers for the task that asked, not for whichever task has its id by then: a task
    // dropped and started again under the same id must not take the old read's completion.
    private void LoadTaskBundle(LoadTaskInfo task) =>
        LoadAssetBundle<ObjectTemplate>(task.taskId, task.abNameList[task.loadedNum], null, (taskId, results) =>
        {
            if (!ReferenceEquals(_currentTaskInfo, task))
            {
                DebugManager.Instance.LogWarning("LoadTaskItemCallback:加载任务已变更或被取消！" + taskId);
                LoadNextTask();
                return;
            }
            LoadTaskItemCallback(taskId, results);
        });

    /// <summary>The end of one bundle read of a task: progress and the next bundle, or the task's outcome.</summary>
    [ScriptHidden]
    public void LoadTaskItemCallback(string taskId, object?[]? results)
    {
        var task = _currentTaskInfo;
        if (task == null || task.taskId != taskId)
        {
            DebugManager.Instance.LogWarning("LoadTaskItemCallback:加载任务已变更或被取消！" + taskId);
            LoadNextTask();
            return;
        }

        if (results != null)
        {
            task.loadedNum++;
            task.progressCallback?.Invoke(task.loadedNum, task.abNameList.Length);
            if (task.loadedNum < task.abNameList.Length)
            {
                LoadTaskBundle(task);
                return;
            }
            try
            {
                task.completeCallback?.Invoke();
            }
            catch (Exception)
            {
                // The task is over either way.
            }
        }
        else
        {
            try
            {
                task.errorCallback?.Invoke();
            }
            catch (Exception)
            {
                // The task is over either way.
            }
        }

        task.Dispose();
        // An outcome callback may have dropped this task and started another; leave that one running.
        if (ReferenceEquals(_currentTaskInfo, task)) _currentTaskInfo = null;
        LoadNextTask();
    }

    [ScriptHidden]
    public void LoadNextTask()
    {
        if (_currentTaskInfo != null || _taskList.Count == 0) return;
        var task = _taskList.Dequeue();
        _currentTaskInfo = task;
        LoadTaskBundle(task);
    }

    /// <summary>
    /// Drops the running task and every waiting one; a read under way finishes unheard. Their
    /// owners hear of it through the dropped callback (never the complete or error one), so that
    /// whatever they hold while loading is let go.
    /// </summary>
    public void RemoveTask()
    {
        var dropped = new List<LoadTaskInfo>();
        if (_currentTaskInfo != null) dropped.Add(_currentTaskInfo);
        dropped.AddRange(_taskList);
        _currentTaskInfo = null;
        _taskList.Clear();
        _prefabDownQueue.Clear();
        foreach (var task in dropped)
        {
            var notice = task.droppedCallback;
            task.Dispose();
            try
            {
                notice?.Invoke();
            }
            catch (Exception)
            {
                // The task is gone either way.
            }
        }
    }
}
