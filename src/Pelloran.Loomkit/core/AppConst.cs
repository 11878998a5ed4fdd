namespace Pelloran.Loomkit;

/// <summary>The static settings record shared by the whole client and visible to scripts.</summary>
public sealed class AppConst
{
    public static string AppName = "";
    public static string AppVer = "";
    public static bool DebugMode;
    public static bool LuaBundleMode;
    public static string AssetDir = "";
    public static string ChannelId = "";
    public static string PackageVer = "";
    public static string CurrVer = "";
    public static string LoginIP = "";
    public static int LoginPort;
    public static string LoginAuthURL = "";
    public static string PayURL = "";
    public static string CDNURL = "";
    public static int DesignWidth;
    public static float DesignHeight;
}
