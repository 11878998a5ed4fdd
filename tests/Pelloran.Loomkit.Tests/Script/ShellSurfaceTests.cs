/*
 * Compares a written list of the shell's script classes with what the binder registered in a live
 * state. Shell holds one Row per class, whose short strings Row splits into names and access
 * kinds; Bases and Additions hold what does not fit there. The script function in Probe finds out
 * from inside Lua how a name behaves, while ScriptSurface gives the registered names from the C#
 * side. The two longer tests collect differences in a list and assert once at the end. A change to
 * the registered classes has to be made in these tables too.
 */
using Pelloran.Bramble.Binding;
using Pelloran.Engine;

namespace Pelloran.Loomkit.Tests.Script;

/// <summary>
/// The shell's classes as scripts must see them, walked against a live state made by the real host:
/// each class under its script name, in its place in the registration order, with exactly these
/// members and access kinds.
/// </summary>
[Collection("static-state")]
public sealed class ShellSurfaceTests : IDisposable
{
    // Entry points carry the engine's handler names (OnPointerDown, OnBeginDrag, ...). The engine's own
    // hooks (a component's set-up and per-frame steps, a singleton's creation hook) are run by the engine
    // and stay out of scripts' reach; MapObject's per-frame step is a public Update that Map drives.
    private static readonly Row[] Shell =
    [
        new("AppConst", true, "", "AppName AppVer DebugMode LuaBundleMode AssetDir ChannelId PackageVer CurrVer LoginIP LoginPort LoginAuthURL PayURL CDNURL DesignWidth DesignHeight:rw"),
        new("LuaComponent", false, "New UpdateControlBind"),
        new("ButtonEx", false, "SetCallback OnPointerDown OnPointerUp"),
        new("DragButton", false, "SetCallback OnBeginDrag OnDrag OnEndDrag"),
        new("UITableView", false, "CreateTableView SetItemSkin SetItemCount SetItemHeight OnEndDrag ResetScrollPosition UpdateRow UpdateView Clear setTableCellWithShowedDelegate getTableCellWithShowedDelegate setNewLoadingDelegate SetNewLoadingState",
            "useLoopItems:rw; GetScrollRect:r; verticalPos:rw; horizonPos:rw", "TableCellWithShowedDelegate NewLoadingDelegate"),
        new("UITableViewCell", false, "Dispose AddClickEvent GetChild", "CellIndex:rw"),
        new("PanelMouseEvent", false, "SetCallback OnPointerUp OnPointerDown"),
        new("AnimationEventEx", false, "AddEvent OnEvent"),
        new("ByteBuffer", true, "Close WriteByte WriteInt WriteShort WriteLong WriteFloat WriteDouble WriteString WriteBytes WriteBuffer ReadByte ReadInt ReadShort ReadLong ReadFloat ReadDouble ReadString ReadBytes ReadBuffer ToBytes Flush"),
        new("StartupManagerEx", false, "StartUpdate ResetUpdate"),
        new("DownloadManager", false, "Init SetWebURL Dispose SingleDownload BatchDownload UnZip"),
        new("StoreManager", false, "Init Dispose SetData GetData DeleteAll"),
        new("DebugManager", true, "Init Dispose Log LogError LogWarning"),
        new("NetworkManagerEx", false, "Connect OnConnectCallback OnDisconnect OnReceiveMessage SendCommand RegisterPB HttpRequest"),
        new("SceneManagerEx", false, "EnterScene OnSceneUnloaded StartPreload AddSysPopup GetSysPopup RemoveSysPopup RemoveAllSysPopup AddPopup GetPopup RemovePopup RemoveAllPopup AddUI RemoveUI GetUI ShowUI HideUI AddModule RemoveModule GetModule AddTip AddTxtTip RemoveTip RemoveAllTip ShowGuide RemoveGuide DispatchEvent AddEvent RemoveEvent RemoveChildEvent OnViewDispose OnViewChildDispose SetPadAdapt ScreenCapture CameraCapture UploadImage"),
        new("TimerManager", false, "Init Dispose AddTimer RemoveTimer GetTimer"),
        new("ResourceManager", false, "Init InitPackgeFiles Dispose SetUpdateTick LoadManifest LoadTask RemoveTask LoadPrefab LoadAssetBundle RemoveReference UnloadUnusedAssets UnloadAssetBundle LoadJPGToSprite GetAsset ChangeLanguageText RefreshLanguageText FileExistsInPackage",
            "BlurEnable BlurKey:rw"),
        new("AudioManager", false, "Init Dispose Play Stop SetVolume GetVolume IsPlaying PlayEffect StopEffect SetEffectVolume GetEffectVolume"),
        new("PlatformManagerEx", false, "Init Dispose CallFunctionNoneReturn CallFunction CallbackFunction ReleaseFunction"),
        new("EventManager", false, "Init Dispose ClearAllEvent AddEventListener RemoveEventListener Dispatch SetReturnDelegate SetTouchDelegate", "", "ReturnDelegate TouchDelegate"),
        new("BaseScene", true, "OnInit Dispose AddModule GetModule RemoveModule RemoveAllModule AddUI GetUI RemoveUI RemoveAllUI HideUI ShowUI AddSysPopup GetSysPopup RemoveAllSysPopup RemoveSysPopup AddPopup GetPopup RemoveAllPopup RemovePopup ShowGuide RemoveGuide GetTopWindow SetTopWindow IsTopWindow AddTip AddTxtTip RemoveTip RemoveAllTip",
            "LoadingId SceneCamera UICamera UILayer PopupLayer GuideLayer TipLayer ModalLayer SysLayer CompleteCallback:rw; ProgressCallback:r"),
        new("BasePopup", true, "", "IsModal IsClickExit:rw"),
        new("BaseUI", true, ""),
        new("BaseModule", true, ""),
        new("BaseGuide", true, "Dispose ShowTransition HideTransition ShowModal HideModal SetMaskTarget RemoveMasktarget setClickDelegate", "", "ClickDelegate"),
        new("ScriptFunc", true, "LoadTask LoadPrefab AddTimer RemoveTimer TextureToSprite ReadTextFile ReadFile NewSkeletonAni NewUISkeletonAni ChangeUISkeletonAni SetSkeletonEvent FileExists DownloadFile GetCommonPrefabsList ConvertToEaseType TweenTo SetSkeletonGray TweenShake ClearClipEvents EnterScene AddSysPopup RemoveSysPopup AddPopup RemoveAllPopup GetPopup GetTopWindow IsTopWindow AddTip FindChild AddUI RemoveUI GetUI ShowUI HideUI RemovePopup AddModule RemoveModule GetModule ShowGuide RemoveGuide AddEvent RemoveEvent GetAsset LoadAssetBundle GetLocalData SetLocalData PlayMusic StopMusic SetMusicVolume GetMusicVolume IsMusicPlaying PlayEffect StopEffect SetEffectVolume GetEffectVolume SendCommand Connect Disconnect SetUpdateTick ResRemoveReference SetPadAdapt StartPreload EnterWaitScene ScreenCapture AddGameObjectPool GetScreenSize ClearMemory GetFilePath GetScriptFilePath CreateByteBuffer SetReturnDelegate Log LogError LogWarning UploadImage LoadJPGToSprite SetTouchDelegate",
            "CurrScene:r"),
        new("Util", true, "ToUnixTime RemoveDirectory CopyDirectory HexToColor Child FindChild Peer ClearMemory GoGC SliceBytes ReadString ReadInt ReadShort ReadFloat ReadTxtFile ReadFile GetFileMd5 WorldToScenePosition SceneToWorldPosition GetScreenSize ClearEvents"),
        new("FileUtil", true, "GetFilePath GetPackageFilePath GetWWWFilePath GetWWWPackageFilePath GetScriptFilePath LoadAssetBundleFromFile LoadAssetBundleBytes LoadAssetBundle MakeRandomFiles", "SavePath AppContentPath:r"),
        new("GamePoolManager", false, "Init Dispose AddPool GetPool RemovePool"),
        new("GameObjectPool", true, "Dispose Reset SetParent Pop Push"),
        new("VideoPlayerEx", false, "New Init Dispose Play Pause Stop SetVolume"),
        new("SceneCamera", false, "Shake ZoomTo"),
        new("Map", false, "Init Dispose SetMapData SetHero FindPath AddTile RemoveTile AddMapBuilding RemoveMapBuilding AddMapObject RemoveMapObject TileToWorldPosX TileToWorldPosY GetTileNode GetTileMask GetBuildingList GetDirection",
            "MapWidth MapHeight RowNum ColNum:r"),
        new("MapHero", true, "Init Dispose Update SetTouch SetSkin GetSkin AddTitle GetTitle SetSkeletonEvent PlayAction ChangeAction"),
        new("MapNPC", true, "Init Dispose RandomRun StartRun"),
        new("Tiles", true, "GetNode", "NumCols NumRows:r"),
        new("DrawGrid", false, "Init"),
        new("MapBuilding", true, "", "Id X Y ResPath:rw"),
        new("BaseBehaviour", false, "UpdateControlBind"),
        new("StartupManager", false, "Init Dispose Startup InitBlueState ExtractZipFile IsShowUpateWindow ResetUpdate GetSysConfig", "IsSmallPackage:r"),
        new("NetworkManager", false, "Init Dispose PushEvent PopEvent Connect Disconnect OnConnectCallback OnDisconnect Reconnect OnReceiveMessage SendMessage OnKeepAlive HttpRequest"),
        new("SceneManager", false, "Init Dispose EnterScene OnSceneUnloaded StartPreload EnterWaitScene AddChild RemoveChild ScreenCapture _UploadImage UploadImg OnViewDispose DispatchEvent OnViewChildDispose", "CurrScene:rw"),
        new("BaseView", true, "Dispose SetUIRoot AddChild RemoveChild RemoveAllChild GetChild", "Id IsCache PreloadList IsActive LuaBehaviour:rw; UiRoot ControlList:r"),
        new("BaseCamera", false, "LockAtFocus SetCenter ZoomTo GetCamera", "ZoomMax ZoomTarget:r; ZoomSize IsInZoom:rw"),
        new("MapObject", true, "Init Dispose Update SetSkin AddChild SetTilePos MoveTo ChangeAction SetSortingOrder ClearMoveTask GetView", "Id TileX TileY:r; TimeStay:w"),
    ];

    // Generic bases under their flattened names; the BaseManager ones have no members.
    private static readonly string[] Bases =
    [
        "ComponentSingleton_Pelloran_Loomkit_StartupManager", "ComponentSingleton_Pelloran_Loomkit_DownloadManager", "ComponentSingleton_Pelloran_Loomkit_StoreManager",
        "Singleton_Pelloran_Loomkit_DebugManager", "ComponentSingleton_Pelloran_Loomkit_NetworkManager", "BaseManager_Pelloran_Loomkit_SceneManager",
        "ComponentSingleton_Pelloran_Loomkit_SceneManager", "ComponentSingleton_Pelloran_Loomkit_TimerManager", "BaseManager_Pelloran_Loomkit_ResourceManager",
        "ComponentSingleton_Pelloran_Loomkit_ResourceManager", "ComponentSingleton_Pelloran_Loomkit_AudioManager", "ComponentSingleton_Pelloran_Loomkit_PlatformManagerEx",
        "ComponentSingleton_Pelloran_Loomkit_EventManager", "Singleton_Pelloran_Loomkit_ScriptFunc", "Singleton_Pelloran_Loomkit_FileUtil",
        "ComponentSingleton_Pelloran_Loomkit_GamePoolManager", "ComponentSingleton_Pelloran_Loomkit_Map",
    ];

    // Ours beyond the list: what the sample game calls on the map, and what its playthrough reads of the hero.
    private static readonly Dictionary<string, string[]> Additions = new()
    {
        ["Map"] = ["DrawGridOverlay", "Hero", "TouchMoveFloyd"],
        ["MapHero"] = ["ApplySkin"],
        ["MapObject"] = ["State"],
    };

    /// <summary>
    /// These classes are global names in Lua; the rest live under Pelloran.Loomkit. A global class
    /// left out here would be looked up under the wrong name and reported as missing.
    /// </summary>
    private static readonly string[] RootClasses = ["AppConst", "LuaComponent", "ButtonEx", "DragButton", "UITableView", "UITableViewCell", "PanelMouseEvent", "AnimationEventEx"];

    /// <summary>
    /// Methods and Delegates are names split by spaces. Properties is a set of groups split by
    /// semicolons, each a run of names, a colon and the access they share. New says that the class
    /// table must have a New function beside the listed methods; LuaComponent names it among its
    /// methods instead, which comes to the same.
    /// </summary>
    private sealed record Row(string Class, bool New, string Methods, string Properties = "", string Delegates = "")
    {
        /// <summary>
        /// "Map" becomes "Pelloran.Loomkit.Map", while "ButtonEx" stays as it is.
        /// </summary>
        public string Script => RootClasses.Contains(Class) ? Class : "Pelloran.Loomkit." + Class;
        public IEnumerable<string> MethodNames => Split(Methods);
        public IEnumerable<string> DelegateNames => Split(Delegates);

        /// <summary>
        /// "Id TileX TileY:r; TimeStay:w" gives Id, TileX and TileY with "r" and then TimeStay with
        /// "w". An empty string gives no pairs.
        /// </summary>
        public IEnumerable<(string Name, string Access)> PropertyAccess =>
            Properties.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                .SelectMany(group =>
                {
                    // Each group needs its colon. Without one there is no second part, and reading
                    // the access throws when the names are walked.
                    var parts = group.Split(':');
                    return Split(parts[0]).Select(n => (n, parts[1]));
                });

        /// <summary>
        /// Dropping empty entries lets a class without methods be written as "" and yield no names,
        /// where a plain split would yield one empty name.
        /// </summary>
        private static IEnumerable<string> Split(string s) => s.Split(' ', StringSplitOptions.RemoveEmptyEntries);
    }

    // What a name is on a class table (static) or an object, told apart by the errors the binding raises:
    // "fn", "r", "w", "rw" or "missing". Writes use a coroutine, which no listed setter accepts, so nothing changes.
    private const string Probe = """
        local function probe(owner, name, isClass)
          local ok, v = pcall(function() return owner[name] end)
          if ok and type(v) == "function" then return "fn" end
          local readable = ok or not tostring(v):find("is write-only", 1, true)
          local bad = coroutine.create(function() end)
          local wok, e = pcall(function() owner[name] = bad end)
          local writable
          if wok then
            if isClass and rawget(owner, name) == bad then rawset(owner, name, nil) return "missing" end
            writable = true
          else
            e = tostring(e)
            if e:find("does not exist", 1, true) then return "missing" end
            writable = not e:find("is read-only", 1, true)
          end
          return (readable and "r" or "") .. (writable and "w" or "")
        end
        return probe
        """;

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each gets a fresh host, and
    /// globals or objects left by one test do not reach another.
    /// </summary>
    private readonly LuaHostScope _scope = new();

    public void Dispose() => _scope.Dispose();

    private Pelloran.Bramble.LuaState Lua => _scope.Host.State!;

    /// <summary>
    /// Asks Lua for the C# type behind a class table. A name that holds no table gives null, and so
    /// does a plain namespace table on which typeof fails, because pcall catches the error. Callers
    /// can therefore report a missing class instead of ending on an exception.
    /// </summary>
    private Type? TypeOf(string script) =>
        Lua.DoString("local c = " + script + " if type(c) ~= 'table' then return nil end local ok, t = pcall(typeof, c) return ok and t or nil")[0] as Type;

    [Fact]
    public void The_shell_classes_are_registered_under_their_script_names_in_the_listed_order()
    {
        // Looked at first because a binder error in the log says more about the cause than the
        // missing classes it leads to.
        Assert.DoesNotContain(_scope.Lines, l => l.Contains("LuaBinder Error", StringComparison.Ordinal));
        // Keeps the order of the table, with null where a class was not found, so it can be paired
        // with the rows below and compared with the binder's order.
        var types = Shell.Select(r => TypeOf(r.Script)).ToList();
        // A class must have a type and that type must be registered in this state; either failing
        // puts its name on the list.
        var missing = Shell.Zip(types).Where(p => p.Second == null || !Lua.IsRegistered(p.Second)).Select(p => p.First.Class);
        Assert.Empty(missing);
        // The text form of a class table is its full script name, so this catches a class that is
        // reachable under the right name but registered under another.
        foreach (var row in Shell) Assert.Equal(row.Script, Lua.DoString("return tostring(" + row.Script + ")")[0]);
        // Takes the binder's list in its own order and keeps just the types from the table, so
        // other registered types in between do not matter. The order of the rows in Shell is thus
        // part of the test: moving a row without moving the registration fails it.
        var order = LuaBinder.Types.Where(types.Contains).ToList();
        Assert.Equal<Type?>(types, order);
        // enumerations scripts name, as numbers
        Assert.Equal(1.0, Lua.DoString("return Pelloran.Engine.KeyCode.Escape")[0]);
        // Lua hands enumeration values back as doubles, hence the cast.
        Assert.Equal((double)MapObjectDirection.Down_Left, Lua.DoString("return Pelloran.Loomkit.MapObjectDirection.Down_Left")[0]);
    }

    [Fact]
    public void Generic_bases_carry_flattened_names_and_serve_Instance_to_the_classes_deriving_from_them()
    {
        // StartupManagerEx reaches Instance through two registered bases
        var startup = new SceneObject("Startup").AddComponent<StartupManagerEx>();
        // Same, not Equal: the script must get the very component that was added, not another one
        // or a copy.
        Assert.Same(startup, Lua.DoString("return Pelloran.Loomkit.StartupManagerEx.Instance")[0]);
        Assert.Same(DebugManager.Instance, Lua.DoString("return Pelloran.Loomkit.DebugManager.Instance")[0]);
        // The chunk defines the probe and returns it, so the one function can be called for many
        // names.
        var probe = (Pelloran.Bramble.LuaFunction)Lua.DoString(Probe)[0]!;
        // Collects the generic bases the listed classes really have, by walking each class up to
        // its root. Several classes can share a base, so TryAdd keeps the first and passes over
        // the rest. The names come from ClassNaming, so they can be compared with those in Bases.
        var derivedFrom = new Dictionary<string, Type>();
        foreach (var row in Shell)
            for (var t = TypeOf(row.Script)?.BaseType; t != null; t = t.BaseType)
                if (t.IsGenericType) derivedFrom.TryAdd(ClassNaming.Name(t), t);
        var problems = new List<string>();
        foreach (var name in Bases)
        {
            var script = "Pelloran.Loomkit." + name;
            // Without a table the later checks have nothing to look at, so this base is noted and
            // the loop goes on to the next.
            if (Lua.DoString("return type(" + script + ")")[0] as string != "table") { problems.Add(name + ": no class table"); continue; }
            var t = TypeOf(script);
            // The flattened name must stand for the constructed generic type itself; a plain class
            // bound under that name is a problem.
            if (t == null || !t.IsGenericType) { problems.Add(name + ": stands for " + t); continue; }
            // Keeps Bases from holding entries that no class in Shell needs any longer.
            if (!derivedFrom.ContainsKey(name)) problems.Add(name + ": no listed class derives from it");
            // Single picks the entry for the type itself and throws if there is none or more than
            // one.
            var members = ScriptSurface.Of([t]).Single(c => c.Type == t).Members.Select(m => m.Name).ToList();
            // The singleton bases offer Instance and nothing else, and the BaseManager ones are
            // expected to be bare. SequenceEqual makes an extra member fail just as a missing one
            // does.
            var expected = name.StartsWith("BaseManager_", StringComparison.Ordinal) ? Array.Empty<string>() : ["Instance"];
            if (!members.SequenceEqual(expected)) problems.Add(name + ": members " + string.Join(",", members));
            // The "r" answer means the read worked and the write was turned down as read-only.
            // "rw" would mean that scripts could replace the singleton.
            if (expected.Length > 0 && probe.Call(Lua.DoString("return " + script)[0], "Instance", true)![0] as string != "r")
                problems.Add(name + ": Instance is not read-only");
        }
        Assert.Empty(problems);
    }

    [Fact]
    public void Every_listed_member_has_its_access_kind_and_nothing_else_is_registered()
    {
        var probe = (Pelloran.Bramble.LuaFunction)Lua.DoString(Probe)[0]!;
        var problems = new List<string>();
        foreach (var row in Shell)
        {
            var t = TypeOf(row.Script);
            if (t == null) { problems.Add(row.Class + ": not registered"); continue; }
            var cls = Lua.DoString("return " + row.Script)[0];
            // Null for a static class, which can have no object; the checks that need one are then
            // passed over.
            var instance = MakeInstance(t);
            // Instance methods are asked for on the class table as well, since they are functions
            // there too. Delegate makers and New, where the row says so, are expected in the same
            // place.
            foreach (var m in row.MethodNames.Concat(row.DelegateNames).Concat(row.New ? ["New"] : []))
                if (probe.Call(cls, m, true)![0] as string != "fn") problems.Add(row.Class + "." + m + ": no function");
            foreach (var d in row.DelegateNames)
            {
                // Calls the maker with an empty function and expects a C# delegate whose type has
                // the listed name. If the call fails, d holds the error text, which is no delegate
                // and so ends up in the message after "made".
                var made = Lua.DoString("local ok, d = pcall(" + row.Script + "." + d + ", function() end) return d")[0];
                if (made is not Delegate del || del.GetType().Name != d) problems.Add(row.Class + "." + d + ": made " + made);
            }
            foreach (var (name, access) in row.PropertyAccess)
            {
                // A static property answers on the class table. An instance one is "missing" there
                // and is asked for again on an object; if there is no object, "missing" stands and
                // is reported against the listed access.
                var kind = probe.Call(cls, name, true)![0] as string;
                if (kind == "missing" && instance != null) kind = probe.Call(instance, name, false)![0] as string;
                if (kind != access) problems.Add(row.Class + "." + name + ": " + kind + ", listed " + access);
            }
            if (instance != null)
            {
                // The object is put in a global so the next chunk can reach its metatable. The
                // text form must work even on an object whose constructor has not run.
                Lua["subject"] = instance;
                var eqText = Lua.DoString("local mt = getmetatable(subject) return mt.__eq ~= nil and mt.__tostring ~= nil and subject == subject and type(tostring(subject)) == 'string'")[0];
                if (eqText is not true) problems.Add(row.Class + ": no equality or string form");
            }
            // All names the class may have, in one set, so a New that is both flagged and listed
            // counts once. Names from Additions join here only: they must be registered, but their
            // access is not probed.
            var listed = row.MethodNames.Concat(row.DelegateNames).Concat(row.PropertyAccess.Select(p => p.Name)).Concat(row.New ? ["New"] : [])
                .Concat(Additions.GetValueOrDefault(row.Class, [])).ToHashSet();
            var registered = ScriptSurface.Of([t]).Single(c => c.Type == t).Members.Select(m => m.Name).ToHashSet();
            // The two loops compare in both directions, so a newly registered member fails until
            // it is listed, and a listed one fails if it goes away. Sorting keeps the report the
            // same from run to run.
            foreach (var extra in registered.Except(listed).Order()) problems.Add(row.Class + "." + extra + ": registered, not listed");
            foreach (var missing in listed.Except(registered).Order()) problems.Add(row.Class + "." + missing + ": listed, not registered");
        }
        // The joined list is the failure message, so one run shows the differences of all classes
        // together.
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Makes something to probe instance members on, by whichever way the type allows.
    /// </summary>
    private static object? MakeInstance(Type t)
    {
        // A C# static class is both abstract and sealed in its metadata, and that pair is how it
        // is recognised here.
        if (t.IsAbstract && t.IsSealed) return null;
        // A component cannot stand alone, so it is added to a new object named after its type.
        if (typeof(Component).IsAssignableFrom(t)) return new SceneObject(t.Name).AddComponent(t);
        // Skips the constructor, so no arguments have to be found and nothing is started. The
        // fields are then all at their defaults, which is enough for looking at names and access.
        return System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(t);
    }
}
