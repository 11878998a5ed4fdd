---@meta
-- Generated from the C# types registered with the script state; do not edit.

Pelloran = Pelloran or {}
Pelloran.Engine = Pelloran.Engine or {}
Pelloran.Loomkit = Pelloran.Loomkit or {}

---@class AppConst
---@field AppName string @static, rw
---@field AppVer string @static, rw
---@field DebugMode boolean @static, rw
---@field LuaBundleMode boolean @static, rw
---@field AssetDir string @static, rw
---@field ChannelId string @static, rw
---@field PackageVer string @static, rw
---@field CurrVer string @static, rw
---@field LoginIP string @static, rw
---@field LoginPort integer @static, rw
---@field LoginAuthURL string @static, rw
---@field PayURL string @static, rw
---@field CDNURL string @static, rw
---@field DesignWidth integer @static, rw
---@field DesignHeight number @static, rw
local AppConst = {}
AppConst = AppConst

---@class Pelloran.Engine.EngineObject
---@field Name string @rw
---@field IsDestroyed boolean @r
local EngineObject = {}
Pelloran.Engine.EngineObject = EngineObject

---@class Pelloran.Engine.Component : Pelloran.Engine.EngineObject
---@field SceneObject Pelloran.Engine.SceneObject @r
---@field Transform Pelloran.Engine.Transform @r
---@field Enabled boolean @rw
---@field IsActiveAndEnabled boolean @r
local Component = {}
---@param routine System.Collections.IEnumerator
---@return Pelloran.Engine.FrameTask
function Component:StartTask(routine) end
---@param task Pelloran.Engine.FrameTask
function Component:StopTask(task) end
function Component:StopAllTasks() end
Pelloran.Engine.Component = Component

---@class Pelloran.Loomkit.ComponentSingleton_Pelloran_Loomkit_StartupManager : Pelloran.Engine.Component
---@field Instance Pelloran.Loomkit.StartupManager @static, r
---@field HasInstance boolean @static, r
local ComponentSingleton_Pelloran_Loomkit_StartupManager = {}
Pelloran.Loomkit.ComponentSingleton_Pelloran_Loomkit_StartupManager = ComponentSingleton_Pelloran_Loomkit_StartupManager

---@class Pelloran.Loomkit.StartupManager : Pelloran.Loomkit.ComponentSingleton_Pelloran_Loomkit_StartupManager
local StartupManager = {}
function StartupManager:Init() end
---@param callback function
function StartupManager:Startup(callback) end
function StartupManager:Dispose() end
Pelloran.Loomkit.StartupManager = StartupManager

---@class Pelloran.Loomkit.StartupManagerEx : Pelloran.Loomkit.StartupManager
local StartupManagerEx = {}
Pelloran.Loomkit.StartupManagerEx = StartupManagerEx

---@class Pelloran.Loomkit.ComponentSingleton_Pelloran_Loomkit_DownloadManager : Pelloran.Engine.Component
---@field Instance Pelloran.Loomkit.DownloadManager @static, r
---@field HasInstance boolean @static, r
local ComponentSingleton_Pelloran_Loomkit_DownloadManager = {}
Pelloran.Loomkit.ComponentSingleton_Pelloran_Loomkit_DownloadManager = ComponentSingleton_Pelloran_Loomkit_DownloadManager

---@class Pelloran.Loomkit.DownloadManager : Pelloran.Loomkit.ComponentSingleton_Pelloran_Loomkit_DownloadManager
local DownloadManager = {}
function DownloadManager:Init() end
---@param url string
function DownloadManager:SetWebURL(url) end
function DownloadManager:Dispose() end
---@param item Pelloran.Loomkit.DownloadItem
---@param processCallback function
---@param completeCallback function
---@param errorCallback function
---@param maxErrorTime? integer
---@param isContinue? boolean
---@param unzipCallback? function
function DownloadManager:SingleDownload(item, processCallback, completeCallback, errorCallback, maxErrorTime, isContinue, unzipCallback) end
---@param itemList System.Collections.Generic.List_Pelloran_Loomkit_DownloadItem
---@param processCallback function
---@param completeCallback function
---@param errorCallback function
---@param maxErrorTime? integer
---@param isContinue? boolean
function DownloadManager:BatchDownload(itemList, processCallback, completeCallback, errorCallback, maxErrorTime, isContinue) end
---@param url string
---@return integer
function DownloadManager.GetWebFileLength(url) end
---@param file string
---@param unzipCallback function
---@return boolean
function DownloadManager.UnZip(file, unzipCallback) end
Pelloran.Loomkit.DownloadManager = DownloadManager

---@class Pelloran.Loomkit.ComponentSingleton_Pelloran_Loomkit_StoreManager : Pelloran.Engine.Component
---@field Instance Pelloran.Loomkit.StoreManager @static, r
---@field HasInstance boolean @static, r
local ComponentSingleton_Pelloran_Loomkit_StoreManager = {}
Pelloran.Loomkit.ComponentSingleton_Pelloran_Loomkit_StoreManager = ComponentSingleton_Pelloran_Loomkit_StoreManager

---@class Pelloran.Loomkit.StoreManager : Pelloran.Loomkit.ComponentSingleton_Pelloran_Loomkit_StoreManager
local StoreManager = {}
function StoreManager:Init() end
function StoreManager:Dispose() end
---@param key string
---@param value string
function StoreManager:SetData(key, value) end
---@param key string
---@return string
function StoreManager:GetData(key) end
function StoreManager:DeleteAll() end
---@param value string
---@return string
function StoreManager:Encrypt(value) end
---@param value string
---@return string
function StoreManager:Decrypt(value) end
Pelloran.Loomkit.StoreManager = StoreManager

---@class Pelloran.Loomkit.Singleton_Pelloran_Loomkit_DebugManager
---@field Instance Pelloran.Loomkit.DebugManager @static, r
local Singleton_Pelloran_Loomkit_DebugManager = {}
---@return Pelloran.Loomkit.Singleton_Pelloran_Loomkit_DebugManager
function Singleton_Pelloran_Loomkit_DebugManager.New() end
Pelloran.Loomkit.Singleton_Pelloran_Loomkit_DebugManager = Singleton_Pelloran_Loomkit_DebugManager

---@class Pelloran.Loomkit.DebugManager : Pelloran.Loomkit.Singleton_Pelloran_Loomkit_DebugManager
local DebugManager = {}
function DebugManager:Init() end
function DebugManager:StartThread() end
---@param message string
function DebugManager:Log(message) end
---@param message string
function DebugManager:LogWarning(message) end
---@param message string
function DebugManager:LogError(message) end
---@param log string
function DebugManager:AddLog(log) end
function DebugManager:WriteLog() end
function DebugManager:Dispose() end
---@return Pelloran.Loomkit.DebugManager
function DebugManager.New() end
Pelloran.Loomkit.DebugManager = DebugManager

---@class Pelloran.Loomkit.ComponentSingleton_Pelloran_Loomkit_NetworkManager : Pelloran.Engine.Component
---@field Instance Pelloran.Loomkit.NetworkManager @static, r
---@field HasInstance boolean @static, r
local ComponentSingleton_Pelloran_Loomkit_NetworkManager = {}
Pelloran.Loomkit.ComponentSingleton_Pelloran_Loomkit_NetworkManager = ComponentSingleton_Pelloran_Loomkit_NetworkManager

---@class Pelloran.Loomkit.NetworkManager : Pelloran.Loomkit.ComponentSingleton_Pelloran_Loomkit_NetworkManager
local NetworkManager = {}
function NetworkManager:Init() end
function NetworkManager:Dispose() end
Pelloran.Loomkit.NetworkManager = NetworkManager

---@class Pelloran.Loomkit.NetworkManagerEx : Pelloran.Loomkit.NetworkManager
local NetworkManagerEx = {}
Pelloran.Loomkit.NetworkManagerEx = NetworkManagerEx

---@class Pelloran.Loomkit.ComponentSingleton_Pelloran_Loomkit_SceneManager : Pelloran.Engine.Component
---@field Instance Pelloran.Loomkit.SceneManager @static, r
---@field HasInstance boolean @static, r
local ComponentSingleton_Pelloran_Loomkit_SceneManager = {}
Pelloran.Loomkit.ComponentSingleton_Pelloran_Loomkit_SceneManager = ComponentSingleton_Pelloran_Loomkit_SceneManager

---@class Pelloran.Loomkit.BaseManager_Pelloran_Loomkit_SceneManager : Pelloran.Loomkit.ComponentSingleton_Pelloran_Loomkit_SceneManager
local BaseManager_Pelloran_Loomkit_SceneManager = {}
Pelloran.Loomkit.BaseManager_Pelloran_Loomkit_SceneManager = BaseManager_Pelloran_Loomkit_SceneManager

---@class Pelloran.Loomkit.SceneManager : Pelloran.Loomkit.BaseManager_Pelloran_Loomkit_SceneManager
local SceneManager = {}
function SceneManager:Init() end
function SceneManager:Dispose() end
Pelloran.Loomkit.SceneManager = SceneManager

---@class Pelloran.Loomkit.SceneManagerEx : Pelloran.Loomkit.SceneManager
local SceneManagerEx = {}
Pelloran.Loomkit.SceneManagerEx = SceneManagerEx

---@class Pelloran.Loomkit.ComponentSingleton_Pelloran_Loomkit_TimerManager : Pelloran.Engine.Component
---@field Instance Pelloran.Loomkit.TimerManager @static, r
---@field HasInstance boolean @static, r
local ComponentSingleton_Pelloran_Loomkit_TimerManager = {}
Pelloran.Loomkit.ComponentSingleton_Pelloran_Loomkit_TimerManager = ComponentSingleton_Pelloran_Loomkit_TimerManager

---@class Pelloran.Loomkit.TimerManager : Pelloran.Loomkit.ComponentSingleton_Pelloran_Loomkit_TimerManager
local TimerManager = {}
function TimerManager:Init() end
function TimerManager:Dispose() end
---@param tid string
---@param interval number
---@param totalNum integer
---@param updateCallback function
---@param endCallback function
---@param isGlobal? boolean
function TimerManager:AddTimer(tid, interval, totalNum, updateCallback, endCallback, isGlobal) end
---@param tid string
function TimerManager:RemoveTimer(tid) end
---@param tid string
---@return Pelloran.Loomkit.ScriptTimer
function TimerManager:GetTimer(tid) end
Pelloran.Loomkit.TimerManager = TimerManager

---@class Pelloran.Loomkit.ComponentSingleton_Pelloran_Loomkit_ResourceManager : Pelloran.Engine.Component
---@field Instance Pelloran.Loomkit.ResourceManager @static, r
---@field HasInstance boolean @static, r
local ComponentSingleton_Pelloran_Loomkit_ResourceManager = {}
Pelloran.Loomkit.ComponentSingleton_Pelloran_Loomkit_ResourceManager = ComponentSingleton_Pelloran_Loomkit_ResourceManager

---@class Pelloran.Loomkit.BaseManager_Pelloran_Loomkit_ResourceManager : Pelloran.Loomkit.ComponentSingleton_Pelloran_Loomkit_ResourceManager
local BaseManager_Pelloran_Loomkit_ResourceManager = {}
Pelloran.Loomkit.BaseManager_Pelloran_Loomkit_ResourceManager = BaseManager_Pelloran_Loomkit_ResourceManager

---@class Pelloran.Loomkit.ResourceManager : Pelloran.Loomkit.BaseManager_Pelloran_Loomkit_ResourceManager
---@field BlurEnable integer @rw
---@field BlurKey string @rw
---@field AssetDir string @r
---@field ManifestBundleName string @static, r
local ResourceManager = {}
---@param assetRootDir string
function ResourceManager:Init(assetRootDir) end
function ResourceManager:Dispose() end
function ResourceManager:InitPackgeFiles() end
---@param path string
---@return boolean
function ResourceManager:FileExistsInPackage(path) end
---@param abName string
---@return string
function ResourceManager:GetFullAssetPath(abName) end
---@param manifestName string
---@param initCallback function
function ResourceManager:LoadManifest(manifestName, initCallback) end
---@param viewId string
---@param abName string
---@param assetName string
---@param func function
function ResourceManager:LoadPrefab(viewId, abName, assetName, func) end
---@param viewId string
---@param abName string
---@param assetNames System.String[]
---@param func function
function ResourceManager:LoadPrefab(viewId, abName, assetNames, func) end
---@param viewId string
---@param abName string
---@return Pelloran.Engine.AssetBundle
function ResourceManager:LoadAssetBundle(viewId, abName) end
---@param abName string
---@param assetName string
---@param assetBundleInfo Pelloran.Loomkit.AssetBundleInfo
---@return Pelloran.Engine.EngineObject
function ResourceManager:GetAsset(abName, assetName, assetBundleInfo) end
---@param abName string
---@return Pelloran.Loomkit.AssetBundleInfo
function ResourceManager:GetLoadedAssetBundle(abName) end
---@param abName string
---@return System.String[]
function ResourceManager:GetAssetBundleDepencies(abName) end
---@param bundleInfo Pelloran.Loomkit.AssetBundleInfo
---@param viewId string
function ResourceManager:AddAssetBundleReferenced(bundleInfo, viewId) end
function ResourceManager:InitLanguageText() end
---@param go Pelloran.Engine.SceneObject
---@param assetName string
function ResourceManager:ChangeLanguageText(go, assetName) end
function ResourceManager:RefreshLanguageText() end
---@param viewId string
---@param removeNow boolean
function ResourceManager:RemoveReference(viewId, removeNow) end
---@param viewId string
---@param abName string
---@param removeNow boolean
function ResourceManager:RemoveReference(viewId, abName, removeNow) end
---@param abName string
---@return boolean
function ResourceManager:IsInRemoveQueue(abName) end
---@param bundleInfo Pelloran.Loomkit.AssetBundleInfo
---@return boolean
function ResourceManager:CheckRemoveAssetBundle(bundleInfo) end
---@param abName string
function ResourceManager:RemoveWaitDel(abName) end
---@param count integer
function ResourceManager:DoWaitDel(count) end
---@param tick integer
function ResourceManager:SetUpdateTick(tick) end
---@param removeNow boolean
function ResourceManager:UnloadUnusedAssets(removeNow) end
---@param abName string
---@param unloadAllLoadedObjects boolean
function ResourceManager:UnloadAssetBundle(abName, unloadAllLoadedObjects) end
---@param abName string
---@param unloadAllLoadedObjects boolean
function ResourceManager:UnloadAssetBundleInternal(abName, unloadAllLoadedObjects) end
---@param abName string
---@param unloadAllLoadedObjects boolean
function ResourceManager:UnloadDependencies(abName, unloadAllLoadedObjects) end
---@param taskId string
---@param abNameList System.String[]
---@param progressCallback function
---@param completeCallback function
---@param errorCallback function
function ResourceManager:LoadTask(taskId, abNameList, progressCallback, completeCallback, errorCallback) end
---@param taskId string
---@param results System.Object[]
function ResourceManager:LoadTaskItemCallback(taskId, results) end
function ResourceManager:LoadNextTask() end
function ResourceManager:RemoveTask() end
Pelloran.Loomkit.ResourceManager = ResourceManager

---@class Pelloran.Loomkit.ComponentSingleton_Pelloran_Loomkit_AudioManager : Pelloran.Engine.Component
---@field Instance Pelloran.Loomkit.AudioManager @static, r
---@field HasInstance boolean @static, r
local ComponentSingleton_Pelloran_Loomkit_AudioManager = {}
Pelloran.Loomkit.ComponentSingleton_Pelloran_Loomkit_AudioManager = ComponentSingleton_Pelloran_Loomkit_AudioManager

---@class Pelloran.Loomkit.AudioManager : Pelloran.Loomkit.ComponentSingleton_Pelloran_Loomkit_AudioManager
local AudioManager = {}
function AudioManager:Init() end
function AudioManager:Dispose() end
Pelloran.Loomkit.AudioManager = AudioManager

---@class Pelloran.Loomkit.ComponentSingleton_Pelloran_Loomkit_PlatformManager : Pelloran.Engine.Component
---@field Instance Pelloran.Loomkit.PlatformManager @static, r
---@field HasInstance boolean @static, r
local ComponentSingleton_Pelloran_Loomkit_PlatformManager = {}
Pelloran.Loomkit.ComponentSingleton_Pelloran_Loomkit_PlatformManager = ComponentSingleton_Pelloran_Loomkit_PlatformManager

---@class Pelloran.Loomkit.PlatformManager : Pelloran.Loomkit.ComponentSingleton_Pelloran_Loomkit_PlatformManager
local PlatformManager = {}
function PlatformManager:Init() end
function PlatformManager:Dispose() end
Pelloran.Loomkit.PlatformManager = PlatformManager

---@class Pelloran.Loomkit.PlatformManagerEx : Pelloran.Loomkit.PlatformManager
local PlatformManagerEx = {}
Pelloran.Loomkit.PlatformManagerEx = PlatformManagerEx

---@class Pelloran.Loomkit.ComponentSingleton_Pelloran_Loomkit_EventManager : Pelloran.Engine.Component
---@field Instance Pelloran.Loomkit.EventManager @static, r
---@field HasInstance boolean @static, r
local ComponentSingleton_Pelloran_Loomkit_EventManager = {}
Pelloran.Loomkit.ComponentSingleton_Pelloran_Loomkit_EventManager = ComponentSingleton_Pelloran_Loomkit_EventManager

---@class Pelloran.Loomkit.EventManager : Pelloran.Loomkit.ComponentSingleton_Pelloran_Loomkit_EventManager
local EventManager = {}
function EventManager:Init() end
---@param id string
---@param handler function
function EventManager:AddEventListener(id, handler) end
---@param id string
---@param handler function
function EventManager:RemoveEventListener(id, handler) end
---@param sender any
---@param e Pelloran.Loomkit.GameEventArgs
function EventManager:Dispatch(sender, e) end
---@param sender any
---@param e Pelloran.Loomkit.GameEventArgs
function EventManager:HandleEvent(sender, e) end
function EventManager:ClearAllEvent() end
function EventManager:Dispose() end
---@param del function
function EventManager:SetReturnDelegate(del) end
---@param del function
function EventManager:SetTouchDelegate(del) end
---@param fn function
---@return Pelloran.Loomkit.EventManager_ReturnDelegate
function EventManager.ReturnDelegate(fn) end
---@param fn function
---@return Pelloran.Loomkit.EventManager_TouchDelegate
function EventManager.TouchDelegate(fn) end
Pelloran.Loomkit.EventManager = EventManager

---@class Pelloran.Loomkit.Util
local Util = {}
---@param file string
---@return string
function Util.GetFileMd5(file) end
---@param srcPath string
function Util.RemoveDirectory(srcPath) end
---@param srcPath string
---@param destPath string
function Util.CopyDirectory(srcPath, destPath) end
---@param filePath string
---@return string
function Util.ReadTxtFile(filePath) end
---@param filePath string
---@return string
function Util.ReadFile(filePath) end
function Util.ClearMemory() end
function Util.GoGC() end
---@param date System.DateTime
---@return number
function Util.ToUnixTime(date) end
---@return number
function Util.ToUnixTime() end
Pelloran.Loomkit.Util = Util

---@class Pelloran.Loomkit.Singleton_Pelloran_Loomkit_FileUtil
---@field Instance Pelloran.Loomkit.FileUtil @static, r
local Singleton_Pelloran_Loomkit_FileUtil = {}
---@return Pelloran.Loomkit.Singleton_Pelloran_Loomkit_FileUtil
function Singleton_Pelloran_Loomkit_FileUtil.New() end
Pelloran.Loomkit.Singleton_Pelloran_Loomkit_FileUtil = Singleton_Pelloran_Loomkit_FileUtil

---@class Pelloran.Loomkit.FileUtil : Pelloran.Loomkit.Singleton_Pelloran_Loomkit_FileUtil
---@field BundleFromMemory function @static, rw
---@field BundleFromFile function @static, rw
---@field SavePath string @r
---@field AppContentPath string @r
local FileUtil = {}
---@param path string
---@param isSeek boolean
---@return string
function FileUtil:GetFilePath(path, isSeek) end
---@param path string
---@return string
function FileUtil:GetPackageFilePath(path) end
---@param path string
---@param isSeek boolean
---@return string
function FileUtil:GetWWWFilePath(path, isSeek) end
---@param path string
---@return string
function FileUtil:GetWWWPackageFilePath(path) end
---@param path string
---@return string
function FileUtil:GetScriptFilePath(path) end
---@param path string
---@return string
function FileUtil:GetPackageName(path) end
---@param path string
---@return string
function FileUtil:GetHashName(path) end
---@param path string
---@param blurKey string
---@return string
function FileUtil.GetHashName(path, blurKey) end
---@param path string
---@return any
function FileUtil:LoadAssetBundleFromFile(path) end
---@param path string
---@return string
function FileUtil:ReadBlurredBundleFromFile(path) end
---@param path string
---@return string
function FileUtil:LoadAssetBundleBytes(path) end
---@param filebytes string
---@return any
function FileUtil:LoadAssetBundle(filebytes) end
---@param filebytes string
---@return string
function FileUtil:UnblurBundleBytes(filebytes) end
---@param minNum integer
---@param maxNum integer
---@param outPath string
function FileUtil:MakeRandomFiles(minNum, maxNum, outPath) end
---@return Pelloran.Loomkit.FileUtil
function FileUtil.New() end
Pelloran.Loomkit.FileUtil = FileUtil

---@class Pelloran.Loomkit.ComponentSingleton_Pelloran_Loomkit_GamePoolManager : Pelloran.Engine.Component
---@field Instance Pelloran.Loomkit.GamePoolManager @static, r
---@field HasInstance boolean @static, r
local ComponentSingleton_Pelloran_Loomkit_GamePoolManager = {}
Pelloran.Loomkit.ComponentSingleton_Pelloran_Loomkit_GamePoolManager = ComponentSingleton_Pelloran_Loomkit_GamePoolManager

---@class Pelloran.Loomkit.GamePoolManager : Pelloran.Loomkit.ComponentSingleton_Pelloran_Loomkit_GamePoolManager
local GamePoolManager = {}
function GamePoolManager:Init() end
---@param id string
---@param pool Pelloran.Loomkit.GameObjectPool
function GamePoolManager:AddPool(id, pool) end
---@param id string
---@return Pelloran.Loomkit.GameObjectPool
function GamePoolManager:GetPool(id) end
---@param id string
function GamePoolManager:RemovePool(id) end
function GamePoolManager:Dispose() end
Pelloran.Loomkit.GamePoolManager = GamePoolManager

---@class Pelloran.Loomkit.GameObjectPool
---@field MaxSize integer @r
---@field AvailableCount integer @r
local GameObjectPool = {}
---@param parent Pelloran.Engine.Transform
function GameObjectPool:SetParent(parent) end
---@return Pelloran.Engine.SceneObject
function GameObjectPool:Pop() end
---@param obj Pelloran.Engine.SceneObject
function GameObjectPool:Push(obj) end
function GameObjectPool:Reset() end
function GameObjectPool:Dispose() end
---@param poolName string
---@param poolObjectPrefab Pelloran.Engine.ObjectTemplate
---@param initCount integer
---@param maxSize integer
---@param pool Pelloran.Engine.Transform
---@return Pelloran.Loomkit.GameObjectPool
function GameObjectPool.New(poolName, poolObjectPrefab, initCount, maxSize, pool) end
Pelloran.Loomkit.GameObjectPool = GameObjectPool

---@class Pelloran.Loomkit.ComponentSingleton_Pelloran_Loomkit_LuaManager : Pelloran.Engine.Component
---@field Instance Pelloran.Loomkit.LuaManager @static, r
---@field HasInstance boolean @static, r
local ComponentSingleton_Pelloran_Loomkit_LuaManager = {}
Pelloran.Loomkit.ComponentSingleton_Pelloran_Loomkit_LuaManager = ComponentSingleton_Pelloran_Loomkit_LuaManager

---@class Pelloran.Loomkit.BaseManager_Pelloran_Loomkit_LuaManager : Pelloran.Loomkit.ComponentSingleton_Pelloran_Loomkit_LuaManager
local BaseManager_Pelloran_Loomkit_LuaManager = {}
Pelloran.Loomkit.BaseManager_Pelloran_Loomkit_LuaManager = BaseManager_Pelloran_Loomkit_LuaManager

---@class Pelloran.Loomkit.LuaManager : Pelloran.Loomkit.BaseManager_Pelloran_Loomkit_LuaManager
---@field profiler table @rw
local LuaManager = {}
function LuaManager:Init() end
function LuaManager:Startup() end
function LuaManager:InitLuaPath() end
function LuaManager:InitLuaBundle() end
---@param path string
---@param bundleName string
function LuaManager:AddBundle(path, bundleName) end
function LuaManager:StartLooper() end
function LuaManager:StartMain() end
---@param filename string
function LuaManager:DoFile(filename) end
---@param funcName string
---@param args System.Object[]
---@return System.Object[]
function LuaManager:CallFunction(funcName, args) end
function LuaManager:LuaGC() end
function LuaManager:OpenLuaSocket() end
function LuaManager:Close() end
function LuaManager:Dispose() end
Pelloran.Loomkit.LuaManager = LuaManager

