using Pelloran.Engine;
using Pelloran.Loomkit;

/// <summary>The entry component of the start scene: starts the application and ends it when destroyed.</summary>
public class Main : Component
{
    protected override void Awake()
    {
        bool debugMode = Application.Platform == RuntimePlatform.WindowsEditor;
        bool luaBundleMode = !debugMode;
        GameApp.Instance.Init("Brackwater", "0.0.1", 60, 1334, 750, Application.RawAssetsFolderName, debugMode, luaBundleMode);
    }

    protected override void Start()
    {
        // Desktop players get a window at 70 % of the design size; the products are cut, not rounded.
        if (IsDesktopPlayer(Application.Platform))
        {
            var screen = SceneObject.World!.Screen;
            screen.SetResolution((int)(AppConst.DesignWidth * 0.7f), (int)(AppConst.DesignHeight * 0.7f), false);
        }
        Application.SleepTimeout = SleepTimeoutNeverSleep;
        GameApp.Instance.StartUp();
    }

    protected override void OnDestroy()
    {
        GameApp.Instance.Dispose();
    }

    public const int SleepTimeoutNeverSleep = -1;

    private static bool IsDesktopPlayer(RuntimePlatform p) =>
        p is RuntimePlatform.WindowsPlayer or RuntimePlatform.LinuxPlayer or RuntimePlatform.OSXPlayer;
}
