/*
 * Holds client-wide settings as static properties that store nothing themselves: each read or
 * write goes through Current to the Values object of the engine state in force at that moment. The
 * same property can therefore give another value once the current world changes, so a setting
 * meant for later worlds has to be assigned while no world is current.
 */
using Pelloran.Engine;

namespace Pelloran.Loomkit;

/// <summary>The static settings record shared by the whole client and visible to scripts.</summary>
/// <remarks>The values belong to the current world (a new world starts from the values set with no world), so two worlds in one process never see each other's.</remarks>
[Pelloran.Bramble.Binding.ScriptModule("")]
public sealed class AppConst
{
    private sealed class Values
    {
        /// <summary>
        /// Text starts empty rather than null, so a read before any assignment still yields a
        /// usable string; numbers start at 0 and flags at false.
        /// </summary>
        public string AppName = "";
        public string AppVer = "";
        public bool DebugMode;
        public bool LuaBundleMode;
        public string AssetDir = "";
        public string ChannelId = "";
        public string PackageVer = "";
        public string CurrVer = "";
        public string LoginIP = "";
        public int LoginPort;
        public string LoginAuthURL = "";
        public string PayURL = "";
        public string CDNURL = "";
        public int DesignWidth;
        public float DesignHeight;

        /// <summary>
        /// A shallow clone is enough while the fields are strings and plain values; a mutable
        /// object added here would be shared between worlds.
        /// </summary>
        public Values Copy() => (Values)MemberwiseClone();
    }

    /// <summary>
    /// The callback builds a missing layer from the process-wide values, or from defaults when
    /// there are none. With LoginPort 9000 set outside any world, a new layer starts at 9000, and
    /// setting 9001 there leaves the process at 9000.
    /// </summary>
    private static Values Current => EngineState.Current.Layer<Values>(process => process?.Copy() ?? new Values());

    public static string AppName { get => Current.AppName; set => Current.AppName = value; }
    public static string AppVer { get => Current.AppVer; set => Current.AppVer = value; }
    public static bool DebugMode { get => Current.DebugMode; set => Current.DebugMode = value; }
    public static bool LuaBundleMode { get => Current.LuaBundleMode; set => Current.LuaBundleMode = value; }
    public static string AssetDir { get => Current.AssetDir; set => Current.AssetDir = value; }
    public static string ChannelId { get => Current.ChannelId; set => Current.ChannelId = value; }
    public static string PackageVer { get => Current.PackageVer; set => Current.PackageVer = value; }
    public static string CurrVer { get => Current.CurrVer; set => Current.CurrVer = value; }
    public static string LoginIP { get => Current.LoginIP; set => Current.LoginIP = value; }
    public static int LoginPort { get => Current.LoginPort; set => Current.LoginPort = value; }
    public static string LoginAuthURL { get => Current.LoginAuthURL; set => Current.LoginAuthURL = value; }
    public static string PayURL { get => Current.PayURL; set => Current.PayURL = value; }
    public static string CDNURL { get => Current.CDNURL; set => Current.CDNURL = value; }
    public static int DesignWidth { get => Current.DesignWidth; set => Current.DesignWidth = value; }
    public static float DesignHeight { get => Current.DesignHeight; set => Current.DesignHeight = value; }
}
