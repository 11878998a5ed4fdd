using System.Globalization;
using Pelloran.Engine;

namespace Brackwater;

/// <summary>
/// Opens the widget gallery (the scene "Gallery" of the bundle "gallery.bundle") from the installed
/// package in place of the start scene: every widget of the toolkit on one screen, to look at and
/// to test against. The game's scripts do not start.
/// </summary>
public static class GalleryMode
{
    public const string SceneName = "Gallery";
    public const string BundleName = "gallery.bundle";
    private const string ManifestBundleFile = "res";

    /// <summary>
    /// Opens the gallery from the package the player installed for the current platform; what
    /// its widgets do is written to standard output, one "gallery: " line each.
    /// </summary>
    public static void Open(World world) => ReportChanges(Open(world, InstalledPackageFolder()), Console.Out);

    /// <summary>Writes a line for each click, toggle, edit, slide, choice and scroll of the scene's widgets.</summary>
    public static void ReportChanges(Scene scene, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(output);
        void Say(string line)
        {
            output.WriteLine("gallery: " + line);
            output.Flush();
        }
        foreach (var root in scene.GetRootObjects())
        {
            foreach (var b in root.GetComponentsInChildren<Button>(true)) b.OnClick.AddListener(() => Say(b.SceneObject.Name + " clicked"));
            foreach (var t in root.GetComponentsInChildren<Toggle>(true)) t.OnValueChanged.AddListener(on => Say(t.SceneObject.Name + (on ? " on" : " off")));
            foreach (var f in root.GetComponentsInChildren<InputField>(true)) f.OnValueChanged.AddListener(text => Say(f.SceneObject.Name + " text " + text));
            foreach (var s in root.GetComponentsInChildren<Slider>(true)) s.OnValueChanged.AddListener(v => Say(s.SceneObject.Name + " value " + v.ToString("0.00", CultureInfo.InvariantCulture)));
            foreach (var d in root.GetComponentsInChildren<Dropdown>(true)) d.OnValueChanged.AddListener(i => Say(d.SceneObject.Name + " choice " + i));
            foreach (var r in root.GetComponentsInChildren<ScrollRect>(true))
                r.OnValueChanged.AddListener(p => Say(r.SceneObject.Name + " scrolled " + p.Y.ToString("0.00", CultureInfo.InvariantCulture)));
        }
        Say("open");
    }

    /// <summary>
    /// Opens the gallery bundle and its dependencies (in the manifest's order) from a package
    /// folder and loads the gallery scene into <paramref name="world"/>. Bundles already open under
    /// the same names are used as they are.
    /// </summary>
    public static Scene Open(World world, string packageFolder)
    {
        ArgumentNullException.ThrowIfNull(world);
        LoadBundle(packageFolder, BundleName, "the gallery", "res/gallery/ holds the gallery");

        world.Scenes.AddSource(new AssetBundleSceneSource());
        world.Scenes.Assets = new BundleAssetResolver();
        return world.Scenes.Load(SceneName);
    }

    /// <summary>
    /// Opens <paramref name="bundleName"/> and its dependencies (in the manifest's order) from a
    /// package folder; bundles already open under the same names are used as they are.
    /// </summary>
    internal static void LoadBundle(string packageFolder, string bundleName, string what, string hint)
    {
        var res = Path.Combine(packageFolder, "res");
        var manifestFile = Path.Combine(res, ManifestBundleFile);
        if (!File.Exists(manifestFile))
            throw new InvalidOperationException($"'{packageFolder}' holds no bundle manifest (res/res): {what} needs a package packed by loomkit pack at blur level 0");
        // This package's own manifest, only for the dependency order: closed again at once.
        var manifestBundle = AssetBundle.LoadFromFile(manifestFile);
        AssetBundleManifest? manifest;
        try { manifest = manifestBundle.LoadAsset<AssetBundleManifest>(AssetBundleManifest.ObjectName); }
        finally { manifestBundle.Unload(false); }
        if (manifest == null) throw new InvalidOperationException($"'{manifestFile}' has no {AssetBundleManifest.ObjectName}");
        if (!manifest.GetAllAssetBundles().Contains(bundleName))
            throw new InvalidOperationException($"the package in '{packageFolder}' has no {bundleName}: pack a game whose {hint}");

        foreach (var name in manifest.GetAllDependencies(bundleName).Append(bundleName))
            if (AssetBundle.FindLoaded(name) == null) AssetBundle.LoadFromFile(Path.Combine(res, name));
    }

    /// <summary>Where <see cref="PackageInstaller"/> put the package for the current platform.</summary>
    public static string InstalledPackageFolder() => Application.Platform switch
    {
        RuntimePlatform.Android => throw new InvalidOperationException("the gallery reads bundles from a folder; on android the package is an archive: use --platform desktop"),
        RuntimePlatform.IPhonePlayer => Path.Combine(Application.DataPath, "Raw"),
        _ => Path.Combine(Application.DataPath, Application.RawAssetsFolderName),
    };
}
