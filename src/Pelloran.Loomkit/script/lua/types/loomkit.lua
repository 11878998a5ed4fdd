---@meta
-- Generated from the C# types registered with the script state; do not edit.

Pelloran = Pelloran or {}
Pelloran.Engine = Pelloran.Engine or {}
Pelloran.Loomkit = Pelloran.Loomkit or {}
System = System or {}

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

---@class Pelloran.Loomkit.ByteBuffer
local ByteBuffer = {}
function ByteBuffer:Close() end
---@param v integer
function ByteBuffer:WriteByte(v) end
---@param v number
function ByteBuffer:WriteShort(v) end
---@param v integer
function ByteBuffer:WriteInt(v) end
---@param v integer
function ByteBuffer:WriteLong(v) end
---@param v number
function ByteBuffer:WriteFloat(v) end
---@param v number
function ByteBuffer:WriteDouble(v) end
---@param v string
function ByteBuffer:WriteString(v) end
---@param v string
function ByteBuffer:WriteBytes(v) end
---@param strBuffer string
function ByteBuffer:WriteBuffer(strBuffer) end
---@return string
function ByteBuffer:ToBytes() end
function ByteBuffer:Flush() end
---@return integer
function ByteBuffer:ReadByte() end
---@return number
function ByteBuffer:ReadShort() end
---@return integer
function ByteBuffer:ReadInt() end
---@return integer
function ByteBuffer:ReadLong() end
---@return number
function ByteBuffer:ReadFloat() end
---@return number
function ByteBuffer:ReadDouble() end
---@return string
function ByteBuffer:ReadString() end
---@return string
function ByteBuffer:ReadBytes() end
---@return string
function ByteBuffer:ReadBuffer() end
---@param isLittleEndian boolean
---@return Pelloran.Loomkit.ByteBuffer
function ByteBuffer.New(isLittleEndian) end
Pelloran.Loomkit.ByteBuffer = ByteBuffer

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
---@field IsSmallPackage boolean @r
local StartupManager = {}
function StartupManager:Init() end
function StartupManager:Dispose() end
---@param callback function
function StartupManager:Startup(callback) end
function StartupManager:ReadRemoteConfig() end
function StartupManager:InitBlueState() end
function StartupManager:CheckExtract() end
---@param zipList string[]
function StartupManager:ExtractZipFile(zipList) end
function StartupManager:CheckUpdate() end
function StartupManager:LoadManifest() end
---@return boolean
function StartupManager:IsShowUpateWindow() end
---@return Pelloran.Loomkit.SysConfig
function StartupManager:GetSysConfig() end
---@param callback function
function StartupManager:ResetUpdate(callback) end
Pelloran.Loomkit.StartupManager = StartupManager

---@class Pelloran.Loomkit.StartupManagerEx : Pelloran.Loomkit.StartupManager
---@field ViewFactory function @static, rw
---@field View Pelloran.Loomkit.IStartupView @rw
---@field TxtList table<integer, string> @r
---@field ViewId string @static, r
---@field TimerId string @static, r
local StartupManagerEx = {}
function StartupManagerEx:DoStartup() end
---@param bytes integer
---@return string
function StartupManagerEx.SizeText(bytes) end
function StartupManagerEx:ReadTxt() end
function StartupManagerEx:SmallPacketUpdate() end
function StartupManagerEx:StartUpdate() end
function StartupManagerEx:GoEnter() end
---@param txt string
---@param okCallback function
---@param cancelCallback function
function StartupManagerEx:Alert(txt, okCallback, cancelCallback) end
function StartupManagerEx:ResetUpdate() end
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
---@param itemList Pelloran.Loomkit.DownloadItem[]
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
---@field PendingEvents integer @r
---@field KeepAliveTimerName string @static, r
---@field ReceiveBufferSize integer @static, r
---@field ReconnectDelaySeconds number @static, r
---@field HttpTimeoutSeconds integer @static, r
---@field MaxPendingEvents integer @static, r
---@field MaxPendingBytes integer @static, r
local NetworkManager = {}
function NetworkManager:Init() end
function NetworkManager:Dispose() end
---@param socketEvent Pelloran.Loomkit.SocketEvent
function NetworkManager:PushEvent(socketEvent) end
---@return Pelloran.Loomkit.SocketEvent
function NetworkManager:PopEvent() end
---@param id integer
---@param ip string
---@param port integer
---@param isReconnect boolean
---@param keepAlive integer
---@param keepAliveSCommandId integer
---@param keepAliveRCommandId integer
function NetworkManager:Connect(id, ip, port, isReconnect, keepAlive, keepAliveSCommandId, keepAliveRCommandId) end
function NetworkManager:Disconnect() end
function NetworkManager:Reconnect() end
---@param commandId number
---@param bytes string
function NetworkManager:SendMessage(commandId, bytes) end
---@param bytes string
function NetworkManager:SendMessage(bytes) end
---@param socketEvent Pelloran.Loomkit.SocketEvent
function NetworkManager:OnConnectCallback(socketEvent) end
---@param socketEvent Pelloran.Loomkit.SocketEvent
function NetworkManager:OnDisconnect(socketEvent) end
---@param commandId integer
---@param bytes string
function NetworkManager:OnReceiveMessage(commandId, bytes) end
---@param count integer
function NetworkManager:OnKeepAlive(count) end
---@param url string
---@param callback function
---@param errorCallback function
---@param maxTryTimes integer
function NetworkManager:HttpRequest(url, callback, errorCallback, maxTryTimes) end
Pelloran.Loomkit.NetworkManager = NetworkManager

---@class Pelloran.Loomkit.NetworkManagerEx : Pelloran.Loomkit.NetworkManager
local NetworkManagerEx = {}
---@param id integer
---@param ip string
---@param port integer
---@param isReconnect boolean
---@param onConnectedCallback function
---@param onConnectErrotCallback function
---@param onDisconnectCallback function
---@param onReceiveMessageCallback function
---@param keepAlive? integer
---@param keepAliveSCommandId? integer
---@param keepAliveRCommandId? integer
---@param keepAliveCallback? function
function NetworkManagerEx:Connect(id, ip, port, isReconnect, onConnectedCallback, onConnectErrotCallback, onDisconnectCallback, onReceiveMessageCallback, keepAlive, keepAliveSCommandId, keepAliveRCommandId, keepAliveCallback) end
function NetworkManagerEx:Dispose() end
---@param commandId number
---@param buffer Pelloran.Loomkit.ByteBuffer
function NetworkManagerEx:SendCommand(commandId, buffer) end
---@param socketEvent Pelloran.Loomkit.SocketEvent
function NetworkManagerEx:OnConnectCallback(socketEvent) end
---@param socketEvent Pelloran.Loomkit.SocketEvent
function NetworkManagerEx:OnDisconnect(socketEvent) end
---@param commandId integer
---@param bytes string
function NetworkManagerEx:OnReceiveMessage(commandId, bytes) end
---@param processCallback function
---@param completeCallback function
function NetworkManagerEx:RegisterPB(processCallback, completeCallback) end
---@param url string
---@param callback function
---@param errorCallback function
---@param maxTryTimes integer
function NetworkManagerEx:HttpRequest(url, callback, errorCallback, maxTryTimes) end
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
---@field CurrScene Pelloran.Loomkit.BaseScene @rw
---@field UploadAttempts integer @static, r
---@field LoadingSceneId string @static, r
local SceneManager = {}
---@param fileName string
---@param imgType integer
---@param onDone function
---@param rect? Rect
function SceneManager:ScreenCapture(fileName, imgType, onDone, rect) end
---@param source Pelloran.Engine.Image
---@param targetWidth integer
---@param targetHeight integer
---@return Pelloran.Engine.Image
function SceneManager.SquareAndShrink(source, targetWidth, targetHeight) end
---@param callback function
---@param fileName string
---@param filePath string
---@param uphost string
---@param targetWidth integer
---@param targetHeight integer
function SceneManager:UploadImage(callback, fileName, filePath, uphost, targetWidth, targetHeight) end
---@param callback function
---@param fileName string
---@param uphost string
---@param targetWidth integer
---@param targetHeight integer
---@param title string
---@param maxSize integer
---@param mime string
function SceneManager:UploadImage(callback, fileName, uphost, targetWidth, targetHeight, title, maxSize, mime) end
---@param jpeg string
---@param fileName string
---@param uphost string
---@param done function
---@return System.Collections.IEnumerator
function SceneManager:UploadImg(jpeg, fileName, uphost, done) end
---@param texture Pelloran.Engine.Texture
---@return Pelloran.Engine.Texture
function SceneManager:DuplicateTexture(texture) end
function SceneManager:Dispose() end
function SceneManager:Init() end
---@param id string
function SceneManager:OnSceneUnloaded(id) end
---@param id string
function SceneManager:OnViewDispose(id) end
---@param viewId string
---@param eventId integer
---@param targetName string
---@param data any
function SceneManager:DispatchEvent(viewId, eventId, targetName, data) end
---@param viewId string
---@param go Pelloran.Engine.SceneObject
function SceneManager:OnViewChildDispose(viewId, go) end
---@param id string
---@param preloadList string[]
---@param completeCallback function
---@param progressCallback function
---@param loadingId string
---@param loadingPreloadList string[]
---@param isCache boolean
function SceneManager:EnterScene(id, preloadList, completeCallback, progressCallback, loadingId, loadingPreloadList, isCache) end
---@param progressCallback function
---@param completeCallback function
function SceneManager:StartPreload(progressCallback, completeCallback) end
function SceneManager:EnterWaitScene() end
---@param parent Pelloran.Engine.SceneObject
---@param go Pelloran.Engine.SceneObject
---@return Pelloran.Engine.SceneObject
function SceneManager:AddChild(parent, go) end
---@param go Pelloran.Engine.SceneObject
function SceneManager:RemoveChild(go) end
Pelloran.Loomkit.SceneManager = SceneManager

---@class Pelloran.Loomkit.SceneManagerEx : Pelloran.Loomkit.SceneManager
local SceneManagerEx = {}
---@param fileName string
---@param imgType integer
---@param callback function
---@param rect? Rect
function SceneManagerEx:ScreenCapture(fileName, imgType, callback, rect) end
---@param fileName string
---@param imgType integer
---@param callback function
function SceneManagerEx:CameraCapture(fileName, imgType, callback) end
---@param callback function
---@param fileName string
---@param filePath string
---@param uphost string
---@param targetWidth integer
---@param targetHeight integer
function SceneManagerEx:UploadImage(callback, fileName, filePath, uphost, targetWidth, targetHeight) end
---@param callback function
---@param fileName string
---@param uphost string
---@param targetWidth integer
---@param targetHeight integer
---@param title? string
---@param maxSize? integer
---@param mime? string
function SceneManagerEx:UploadImage(callback, fileName, uphost, targetWidth, targetHeight, title, maxSize, mime) end
---@param id string
---@param preloadList string[]
---@param luaSceneClass table
---@param progressCallback function
---@param luaLoadingClass table
---@param loadingPreloadList string[]
---@param isCache boolean
function SceneManagerEx:EnterScene(id, preloadList, luaSceneClass, progressCallback, luaLoadingClass, loadingPreloadList, isCache) end
---@param progressCallback function
---@param completeCallback function
function SceneManagerEx:StartPreload(progressCallback, completeCallback) end
---@param id string
---@param abName string
---@param assetName string
---@param luaUIClass table
---@param visible boolean
function SceneManagerEx:AddUI(id, abName, assetName, luaUIClass, visible) end
---@param id string
function SceneManagerEx:RemoveUI(id) end
---@param id string
---@return Pelloran.Loomkit.BaseUI
function SceneManagerEx:GetUI(id) end
---@param id string
function SceneManagerEx:ShowUI(id) end
---@param id string
function SceneManagerEx:HideUI(id) end
---@param parent Pelloran.Engine.SceneObject
---@param id string
---@param abName string
---@param assetName string
---@param luaModuleClass table
function SceneManagerEx:AddModule(parent, id, abName, assetName, luaModuleClass) end
---@param id string
function SceneManagerEx:RemoveModule(id) end
---@param id string
---@return Pelloran.Loomkit.BaseModule
function SceneManagerEx:GetModule(id) end
---@param id string
---@param abName string
---@param assetName string
---@param preloadList string[]
---@param isModal boolean
---@param luaPopupClass table
---@param progressCallback function
---@param isClickExit boolean
---@param isCache boolean
function SceneManagerEx:AddPopup(id, abName, assetName, preloadList, isModal, luaPopupClass, progressCallback, isClickExit, isCache) end
---@param id string
---@param abName string
---@param assetName string
---@param preloadList string[]
---@param isModal boolean
---@param luaPopupClass table
---@param progressCallback function
---@param isClickExit boolean
---@param isCache boolean
function SceneManagerEx:AddSysPopup(id, abName, assetName, preloadList, isModal, luaPopupClass, progressCallback, isClickExit, isCache) end
---@param id string
---@return Pelloran.Loomkit.BasePopup
function SceneManagerEx:GetPopup(id) end
---@param id string
function SceneManagerEx:RemovePopup(id) end
function SceneManagerEx:RemoveAllPopup() end
---@param id string
---@return Pelloran.Loomkit.BasePopup
function SceneManagerEx:GetSysPopup(id) end
---@param id string
function SceneManagerEx:RemoveSysPopup(id) end
function SceneManagerEx:RemoveAllSysPopup() end
---@param go Pelloran.Engine.SceneObject
---@return Pelloran.Engine.SceneObject
function SceneManagerEx:AddTip(go) end
---@param title string
---@return Pelloran.Engine.SceneObject
function SceneManagerEx:AddTxtTip(title) end
---@param go Pelloran.Engine.SceneObject
function SceneManagerEx:RemoveTip(go) end
function SceneManagerEx:RemoveAllTip() end
---@param luaGuideClass table
function SceneManagerEx:ShowGuide(luaGuideClass) end
function SceneManagerEx:RemoveGuide() end
---@param viewId string
---@param eventId integer
---@param target Pelloran.Engine.SceneObject
---@param callback function
---@param fullEventId string
function SceneManagerEx:AddEvent(viewId, eventId, target, callback, fullEventId) end
---@param viewId string
---@param eventId integer
---@param target Pelloran.Engine.SceneObject
---@param fullEventId string
function SceneManagerEx:RemoveEvent(viewId, eventId, target, fullEventId) end
---@param viewId string
---@param childName string
function SceneManagerEx:RemoveChildEvent(viewId, childName) end
---@param viewId string
function SceneManagerEx:RemoveViewAllEvent(viewId) end
function SceneManagerEx:RemoveAllEvent() end
---@param id string
function SceneManagerEx:OnSceneUnloaded(id) end
---@param id string
function SceneManagerEx:OnViewDispose(id) end
---@param viewId string
---@param go Pelloran.Engine.SceneObject
function SceneManagerEx:OnViewChildDispose(viewId, go) end
---@param viewId string
---@param eventId integer
---@param targetName string
---@param data any
function SceneManagerEx:DispatchEvent(viewId, eventId, targetName, data) end
---@param mainCameraFV number
---@param uiCameraSize number
function SceneManagerEx:SetPadAdapt(mainCameraFV, uiCameraSize) end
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
---@param assetNames string[]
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
---@return string[]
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
---@param viewId string
---@param fileName string
---@param urlHost string
---@param callback function
function ResourceManager:LoadJPGToSprite(viewId, fileName, urlHost, callback) end
---@param taskId string
---@param abNameList string[]
---@param progressCallback function
---@param completeCallback function
---@param errorCallback function
function ResourceManager:LoadTask(taskId, abNameList, progressCallback, completeCallback, errorCallback) end
---@param taskId string
---@param results any[]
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
---@param url string
---@param isLoop boolean
function AudioManager:Play(url, isLoop) end
function AudioManager:Stop() end
---@param value number
function AudioManager:SetVolume(value) end
---@return number
function AudioManager:GetVolume() end
---@param url string
---@param isLoop boolean
---@param isBreak boolean
function AudioManager:PlayEffect(url, isLoop, isBreak) end
function AudioManager:StopEffect() end
---@param value number
function AudioManager:SetEffectVolume(value) end
---@return number
function AudioManager:GetEffectVolume() end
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
function PlatformManagerEx:Init() end
function PlatformManagerEx:Dispose() end
---@param className string
---@param functionName string
---@return string
function PlatformManagerEx:CallFunction(className, functionName) end
---@param className string
---@param functionName string
---@param p1 any
---@return string
function PlatformManagerEx:CallFunction(className, functionName, p1) end
---@param className string
---@param functionName string
---@param p1 any
---@param p2 any
---@return string
function PlatformManagerEx:CallFunction(className, functionName, p1, p2) end
---@param className string
---@param functionName string
---@param p1 any
---@param p2 any
---@param p3 any
---@return string
function PlatformManagerEx:CallFunction(className, functionName, p1, p2, p3) end
---@param className string
---@param functionName string
---@param p1 any
---@param p2 any
---@param p3 any
---@param p4 any
---@return string
function PlatformManagerEx:CallFunction(className, functionName, p1, p2, p3, p4) end
---@param className string
---@param functionName string
---@param p1 any
---@param p2 any
---@param p3 any
---@param p4 any
---@param p5 any
---@return string
function PlatformManagerEx:CallFunction(className, functionName, p1, p2, p3, p4, p5) end
---@param className string
---@param functionName string
---@param p1 any
---@param p2 any
---@param p3 any
---@param p4 any
---@param p5 any
---@param p6 any
---@return string
function PlatformManagerEx:CallFunction(className, functionName, p1, p2, p3, p4, p5, p6) end
---@param className string
---@param functionName string
---@param p1 any
---@param p2 any
---@param p3 any
---@param p4 any
---@param p5 any
---@param p6 any
---@param p7 any
---@return string
function PlatformManagerEx:CallFunction(className, functionName, p1, p2, p3, p4, p5, p6, p7) end
---@param className string
---@param functionName string
---@param p1 any
---@param p2 any
---@param p3 any
---@param p4 any
---@param p5 any
---@param p6 any
---@param p7 any
---@param p8 any
---@return string
function PlatformManagerEx:CallFunction(className, functionName, p1, p2, p3, p4, p5, p6, p7, p8) end
---@param className string
---@param functionName string
---@param parameters any[]
---@return string
function PlatformManagerEx:CallFunction(className, functionName, parameters) end
---@param className string
---@param functionName string
function PlatformManagerEx:CallFunctionNoneReturn(className, functionName) end
---@param className string
---@param functionName string
---@param p1 any
function PlatformManagerEx:CallFunctionNoneReturn(className, functionName, p1) end
---@param className string
---@param functionName string
---@param p1 any
---@param p2 any
function PlatformManagerEx:CallFunctionNoneReturn(className, functionName, p1, p2) end
---@param className string
---@param functionName string
---@param p1 any
---@param p2 any
---@param p3 any
function PlatformManagerEx:CallFunctionNoneReturn(className, functionName, p1, p2, p3) end
---@param className string
---@param functionName string
---@param p1 any
---@param p2 any
---@param p3 any
---@param p4 any
function PlatformManagerEx:CallFunctionNoneReturn(className, functionName, p1, p2, p3, p4) end
---@param className string
---@param functionName string
---@param p1 any
---@param p2 any
---@param p3 any
---@param p4 any
---@param p5 any
function PlatformManagerEx:CallFunctionNoneReturn(className, functionName, p1, p2, p3, p4, p5) end
---@param className string
---@param functionName string
---@param p1 any
---@param p2 any
---@param p3 any
---@param p4 any
---@param p5 any
---@param p6 any
function PlatformManagerEx:CallFunctionNoneReturn(className, functionName, p1, p2, p3, p4, p5, p6) end
---@param className string
---@param functionName string
---@param p1 any
---@param p2 any
---@param p3 any
---@param p4 any
---@param p5 any
---@param p6 any
---@param p7 any
function PlatformManagerEx:CallFunctionNoneReturn(className, functionName, p1, p2, p3, p4, p5, p6, p7) end
---@param className string
---@param functionName string
---@param p1 any
---@param p2 any
---@param p3 any
---@param p4 any
---@param p5 any
---@param p6 any
---@param p7 any
---@param p8 any
function PlatformManagerEx:CallFunctionNoneReturn(className, functionName, p1, p2, p3, p4, p5, p6, p7, p8) end
---@param className string
---@param functionName string
---@param parameters any[]
function PlatformManagerEx:CallFunctionNoneReturn(className, functionName, parameters) end
---@param result string
function PlatformManagerEx:CallbackFunction(result) end
---@param result string
function PlatformManagerEx:ReleaseFunction(result) end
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

---@class Pelloran.Loomkit.Singleton_Pelloran_Loomkit_ScriptFunc
---@field Instance Pelloran.Loomkit.ScriptFunc @static, r
local Singleton_Pelloran_Loomkit_ScriptFunc = {}
---@return Pelloran.Loomkit.Singleton_Pelloran_Loomkit_ScriptFunc
function Singleton_Pelloran_Loomkit_ScriptFunc.New() end
Pelloran.Loomkit.Singleton_Pelloran_Loomkit_ScriptFunc = Singleton_Pelloran_Loomkit_ScriptFunc

---@class Pelloran.Loomkit.ScriptFunc : Pelloran.Loomkit.Singleton_Pelloran_Loomkit_ScriptFunc
---@field CurrScene Pelloran.Loomkit.BaseScene @r
local ScriptFunc = {}
---@param taskId string
---@param abNameList string[]
---@param progressCallback function
---@param completeCallback function
---@param errorCallback function
function ScriptFunc:LoadTask(taskId, abNameList, progressCallback, completeCallback, errorCallback) end
---@param viewId string
---@param abName string
---@param assetNames string[]
---@param func function
function ScriptFunc:LoadPrefab(viewId, abName, assetNames, func) end
---@param abName string
---@param assetName string
---@return Pelloran.Engine.EngineObject
function ScriptFunc:GetAsset(abName, assetName) end
---@param viewId string
---@param abName string
function ScriptFunc:LoadAssetBundle(viewId, abName) end
---@param viewId string
---@param abName string
---@param removeNow? boolean
function ScriptFunc:ResRemoveReference(viewId, abName, removeNow) end
---@param tick integer
function ScriptFunc:SetUpdateTick(tick) end
---@param path string
---@return boolean
function ScriptFunc:FileExists(path) end
---@return string[]
function ScriptFunc:GetCommonPrefabsList() end
---@param texture Pelloran.Engine.Texture
---@return Pelloran.Engine.Sprite
function ScriptFunc:TextureToSprite(texture) end
---@param viewId string
---@param fileName string
---@param urlHost string
---@param callback function
function ScriptFunc:LoadJPGToSprite(viewId, fileName, urlHost, callback) end
---@param url string
---@param processCallback function
---@param completeCallback function
---@param errorCallback function
---@param savePath? string
function ScriptFunc:DownloadFile(url, processCallback, completeCallback, errorCallback, savePath) end
---@param filePath string
---@return string
function ScriptFunc:ReadTextFile(filePath) end
---@param filePath string
---@return Pelloran.Loomkit.ByteBuffer
function ScriptFunc:ReadFile(filePath) end
---@param path string
---@param isSeek? boolean
---@return string
function ScriptFunc:GetFilePath(path, isSeek) end
---@param path string
---@return string
function ScriptFunc:GetScriptFilePath(path) end
---@param key string
---@return string
function ScriptFunc:GetLocalData(key) end
---@param key string
---@param value string
function ScriptFunc:SetLocalData(key, value) end
---@param str string
function ScriptFunc:Log(str) end
---@param str string
function ScriptFunc:LogWarning(str) end
---@param str string
function ScriptFunc:LogError(str) end
---@param poolName string
---@param poolObjectPrefab Pelloran.Engine.ObjectTemplate
---@param initCount integer
---@param maxSize integer
---@param root Pelloran.Engine.Transform
---@return Pelloran.Loomkit.GameObjectPool
function ScriptFunc:AddGameObjectPool(poolName, poolObjectPrefab, initCount, maxSize, root) end
function ScriptFunc:ClearMemory() end
---@param fileName string
---@param imgType integer
---@param callback function
---@param rect? Rect
function ScriptFunc:ScreenCapture(fileName, imgType, callback, rect) end
---@param callback function
---@param fileName string
---@param filePath string
---@param uphost string
---@param targetWidth integer
---@param targetHeight integer
function ScriptFunc:UploadImage(callback, fileName, filePath, uphost, targetWidth, targetHeight) end
---@param callback function
---@param fileName string
---@param uphost string
---@param targetWidth integer
---@param targetHeight integer
---@param title? string
---@param maxSize? integer
---@param mime? string
function ScriptFunc:UploadImage(callback, fileName, uphost, targetWidth, targetHeight, title, maxSize, mime) end
---@param tid string
---@param interval number
---@param totalNum integer
---@param updateCallback function
---@param endCallback function
---@param isGlobal? boolean
function ScriptFunc:AddTimer(tid, interval, totalNum, updateCallback, endCallback, isGlobal) end
---@param tid string
function ScriptFunc:RemoveTimer(tid) end
---@param callback function
---@param startVaule number
---@param endValue number
---@param duration number
---@return Pelloran.Engine.Tween
function ScriptFunc:TweenTo(callback, startVaule, endValue, duration) end
---@param getter Vector3
---@param callback function
---@param duration number
---@param strength number
---@param vibrato integer
---@param randomness number
---@param ignoreZAxis boolean
---@return Pelloran.Engine.Tween
function ScriptFunc:TweenShake(getter, callback, duration, strength, vibrato, randomness, ignoreZAxis) end
---@param type integer
---@return number
function ScriptFunc:ConvertToEaseType(type) end
---@param viewId string
---@param parent Pelloran.Engine.SceneObject
---@param abName string
---@param assetName string
---@param callback function
---@param actionName? string
---@param isLoop? boolean
function ScriptFunc:NewSkeletonAni(viewId, parent, abName, assetName, callback, actionName, isLoop) end
---@param viewId string
---@param parent Pelloran.Engine.SceneObject
---@param abName string
---@param assetName string
---@param callback function
---@param actionName? string
---@param isLoop? boolean
---@param hasButton? boolean
---@param name? string
function ScriptFunc:NewUISkeletonAni(viewId, parent, abName, assetName, callback, actionName, isLoop, hasButton, name) end
---@param graphic Pelloran.Engine.SkeletonGraphic
---@param data Pelloran.Engine.SkeletonDataAsset
function ScriptFunc:ChangeUISkeletonAni(graphic, data) end
---@param state Pelloran.Engine.AnimationState
---@param eventType integer
---@param callback function
function ScriptFunc:SetSkeletonEvent(state, eventType, callback) end
---@param ani Pelloran.Engine.SkeletonAnimation
---@param isGray boolean
---@param grayScale number
function ScriptFunc:SetSkeletonGray(ani, isGray, grayScale) end
---@param clip Pelloran.Engine.AnimationClip
function ScriptFunc:ClearClipEvents(clip) end
---@param url string
---@param isLoop boolean
function ScriptFunc:PlayMusic(url, isLoop) end
function ScriptFunc:StopMusic() end
---@param value number
function ScriptFunc:SetMusicVolume(value) end
---@return number
function ScriptFunc:GetMusicVolume() end
---@param url string
---@param isLoop? boolean
---@param isBreak? boolean
function ScriptFunc:PlayEffect(url, isLoop, isBreak) end
function ScriptFunc:StopEffect() end
---@param value number
function ScriptFunc:SetEffectVolume(value) end
---@return number
function ScriptFunc:GetEffectVolume() end
---@param id integer
---@param ip string
---@param port integer
---@param isReconnect boolean
---@param onConnectedCallback function
---@param onConnectErrotCallback function
---@param onDisconnectCallback function
---@param onReceiveMessageCallback function
---@param keepAlive? integer
---@param keepAliveSCommandId? integer
---@param keepAliveRCommandId? integer
---@param keepAliveCallback? function
function ScriptFunc:Connect(id, ip, port, isReconnect, onConnectedCallback, onConnectErrotCallback, onDisconnectCallback, onReceiveMessageCallback, keepAlive, keepAliveSCommandId, keepAliveRCommandId, keepAliveCallback) end
function ScriptFunc:Disconnect() end
---@param commandId number
---@param buffer Pelloran.Loomkit.ByteBuffer
function ScriptFunc:SendCommand(commandId, buffer) end
---@param isLittleEndian? boolean
---@return Pelloran.Loomkit.ByteBuffer
function ScriptFunc:CreateByteBuffer(isLittleEndian) end
---@param id string
---@param preloadList string[]
---@param luaSceneClass table
---@param progressCallback function
---@param luaLoadingClass? table
---@param loadingPreloadList? string[]
---@param isCache? boolean
function ScriptFunc:EnterScene(id, preloadList, luaSceneClass, progressCallback, luaLoadingClass, loadingPreloadList, isCache) end
function ScriptFunc:EnterWaitScene() end
---@param progressCallback function
---@param completeCallback function
function ScriptFunc:StartPreload(progressCallback, completeCallback) end
---@param mainCameraFV number
---@param uiCameraSize number
function ScriptFunc:SetPadAdapt(mainCameraFV, uiCameraSize) end
---@param id string
---@param abName string
---@param assetName string
---@param preloadList string[]
---@param isModal boolean
---@param luaPopupClass table
---@param progressCallback function
---@param isClickExit boolean
---@param isCache? boolean
function ScriptFunc:AddSysPopup(id, abName, assetName, preloadList, isModal, luaPopupClass, progressCallback, isClickExit, isCache) end
---@param id string
function ScriptFunc:RemoveSysPopup(id) end
---@param id string
---@param abName string
---@param assetName string
---@param preloadList string[]
---@param isModal boolean
---@param luaPopupClass table
---@param progressCallback function
---@param isClickExit boolean
---@param isCache? boolean
function ScriptFunc:AddPopup(id, abName, assetName, preloadList, isModal, luaPopupClass, progressCallback, isClickExit, isCache) end
---@param id string
function ScriptFunc:RemovePopup(id) end
function ScriptFunc:RemoveAllPopup() end
---@param id string
---@return Pelloran.Loomkit.BasePopup
function ScriptFunc:GetPopup(id) end
---@param isSys? boolean
---@return Pelloran.Loomkit.BasePopup
function ScriptFunc:GetTopWindow(isSys) end
---@param id string
---@return boolean
function ScriptFunc:IsTopWindow(id) end
---@param go Pelloran.Engine.SceneObject
function ScriptFunc:AddTip(go) end
---@param id string
---@param abName string
---@param assetName string
---@param luaUIClass table
---@param visible? boolean
function ScriptFunc:AddUI(id, abName, assetName, luaUIClass, visible) end
---@param id string
function ScriptFunc:RemoveUI(id) end
---@param id string
---@return Pelloran.Loomkit.BaseUI
function ScriptFunc:GetUI(id) end
---@param id string
function ScriptFunc:ShowUI(id) end
---@param id string
function ScriptFunc:HideUI(id) end
---@param parent Pelloran.Engine.SceneObject
---@param id string
---@param abName string
---@param assetName string
---@param luaModuleClass table
function ScriptFunc:AddModule(parent, id, abName, assetName, luaModuleClass) end
---@param id string
function ScriptFunc:RemoveModule(id) end
---@param id string
---@return Pelloran.Loomkit.BaseModule
function ScriptFunc:GetModule(id) end
---@param luaGuideClass table
function ScriptFunc:ShowGuide(luaGuideClass) end
function ScriptFunc:RemoveGuide() end
---@param viewId string
---@param eventId integer
---@param target Pelloran.Engine.SceneObject
---@param callback function
---@param fullEventId? string
function ScriptFunc:AddEvent(viewId, eventId, target, callback, fullEventId) end
---@param viewId string
---@param eventId integer
---@param target Pelloran.Engine.SceneObject
---@param fullEventId? string
function ScriptFunc:RemoveEvent(viewId, eventId, target, fullEventId) end
---@param del function
function ScriptFunc:SetReturnDelegate(del) end
---@param del function
function ScriptFunc:SetTouchDelegate(del) end
---@param go Pelloran.Engine.SceneObject
---@param childName string
---@return Pelloran.Engine.SceneObject
function ScriptFunc:FindChild(go, childName) end
---@return Vector2
function ScriptFunc:GetScreenSize() end
---@return Pelloran.Loomkit.ScriptFunc
function ScriptFunc.New() end
Pelloran.Loomkit.ScriptFunc = ScriptFunc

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
---@param bytes string
---@param startIndex integer
---@param isLittleEndian boolean
---@return integer
function Util.ReadInt(bytes, startIndex, isLittleEndian) end
---@param bytes string
---@param startIndex integer
---@param isLittleEndian boolean
---@return integer
function Util.ReadShort(bytes, startIndex, isLittleEndian) end
---@param bytes string
---@param startIndex integer
---@param isLittleEndian boolean
---@return number
function Util.ReadFloat(bytes, startIndex, isLittleEndian) end
---@param bytes string
---@param startIndex integer
---@param endIndex integer
---@param isLittleEndian boolean
---@return string
function Util.ReadString(bytes, startIndex, endIndex, isLittleEndian) end
---@param bytes string
---@param startIndex integer
---@param len integer
---@return string
function Util.SliceBytes(bytes, startIndex, len) end
function Util.ClearMemory() end
function Util.GoGC() end
---@param hex string
---@return Color
function Util.HexToColor(hex) end
---@param go Pelloran.Engine.SceneObject
---@param subnode string
---@return Pelloran.Engine.SceneObject
function Util.Child(go, subnode) end
---@param go Pelloran.Engine.Transform
---@param subnode string
---@return Pelloran.Engine.SceneObject
function Util.Child(go, subnode) end
---@param go Pelloran.Engine.SceneObject
---@param childName string
---@return Pelloran.Engine.SceneObject
function Util.FindChild(go, childName) end
---@param go Pelloran.Engine.SceneObject
---@param subnode string
---@return Pelloran.Engine.SceneObject
function Util.Peer(go, subnode) end
---@param go Pelloran.Engine.Transform
---@param subnode string
---@return Pelloran.Engine.SceneObject
function Util.Peer(go, subnode) end
---@param worldPosition Vector2
---@return Vector2
function Util.WorldToScenePosition(worldPosition) end
---@param scenePosition Vector2
---@return Vector3
function Util.SceneToWorldPosition(scenePosition) end
---@return Vector2
function Util.GetScreenSize() end
---@param target any
---@param eventName string
function Util.ClearEvents(target, eventName) end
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
---@return Pelloran.Engine.AssetBundle
function FileUtil:LoadAssetBundleFromFile(path) end
---@param path string
---@return string
function FileUtil:ReadBlurredBundleFromFile(path) end
---@param path string
---@return string
function FileUtil:LoadAssetBundleBytes(path) end
---@param bytes string
---@param source? string
---@return string
function FileUtil:UnblurPackagedBytes(bytes, source) end
---@param filebytes string
---@return Pelloran.Engine.AssetBundle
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
---@param args any[]
---@return any[]
function LuaManager:CallFunction(funcName, args) end
function LuaManager:LuaGC() end
function LuaManager:OpenLuaSocket() end
function LuaManager:Close() end
function LuaManager:Dispose() end
Pelloran.Loomkit.LuaManager = LuaManager

---@class Pelloran.Loomkit.BaseView
---@field Id string @rw
---@field IsCache boolean @rw
---@field IsActive boolean @rw
---@field PreloadList string[] @rw
---@field UiRoot Pelloran.Engine.SceneObject @r
---@field ControlList table<string, Pelloran.Engine.SceneObject> @r
---@field LuaBehaviour Pelloran.Loomkit.BaseBehaviour @rw
local BaseView = {}
function BaseView:Dispose() end
---@param go Pelloran.Engine.SceneObject
---@param goName string
---@return Pelloran.Engine.SceneObject
function BaseView:AddChild(go, goName) end
---@param parent Pelloran.Engine.SceneObject
---@param go Pelloran.Engine.SceneObject
---@param goName string
---@return Pelloran.Engine.SceneObject
function BaseView:AddChild(parent, go, goName) end
---@param go Pelloran.Engine.SceneObject
function BaseView:RemoveChild(go) end
---@param parent Pelloran.Engine.SceneObject
function BaseView:RemoveAllChild(parent) end
---@param go Pelloran.Engine.SceneObject
function BaseView:SetUIRoot(go) end
---@param id string
---@return Pelloran.Engine.SceneObject
function BaseView:GetChild(id) end
---@param go Pelloran.Engine.SceneObject
---@param pName string
function BaseView:BindControls(go, pName) end
---@param go Pelloran.Engine.SceneObject
function BaseView:UnBindControls(go) end
---@param id string
---@param preloadList string[]
---@param isCache boolean
---@param go Pelloran.Engine.SceneObject
---@return Pelloran.Loomkit.BaseView
function BaseView.New(id, preloadList, isCache, go) end
Pelloran.Loomkit.BaseView = BaseView

---@class Pelloran.Loomkit.BaseUI : Pelloran.Loomkit.BaseView
local BaseUI = {}
---@param id string
---@param go Pelloran.Engine.SceneObject
---@return Pelloran.Loomkit.BaseUI
function BaseUI.New(id, go) end
Pelloran.Loomkit.BaseUI = BaseUI

---@class Pelloran.Loomkit.BaseModule : Pelloran.Loomkit.BaseView
local BaseModule = {}
---@param id string
---@param go Pelloran.Engine.SceneObject
---@return Pelloran.Loomkit.BaseModule
function BaseModule.New(id, go) end
Pelloran.Loomkit.BaseModule = BaseModule

---@class Pelloran.Loomkit.BasePopup : Pelloran.Loomkit.BaseView
---@field IsModal boolean @rw
---@field IsClickExit boolean @rw
local BasePopup = {}
---@param id string
---@param isModal boolean
---@param preloadList string[]
---@param isCache boolean
---@param isClickExit boolean
---@param go Pelloran.Engine.SceneObject
---@return Pelloran.Loomkit.BasePopup
function BasePopup.New(id, isModal, preloadList, isCache, isClickExit, go) end
Pelloran.Loomkit.BasePopup = BasePopup

---@class Pelloran.Loomkit.BaseScene : Pelloran.Loomkit.BaseView
---@field LoadingId string @rw
---@field SceneCamera Pelloran.Engine.SceneObject @rw
---@field UICamera Pelloran.Engine.SceneObject @rw
---@field UILayer Pelloran.Engine.SceneObject @rw
---@field PopupLayer Pelloran.Engine.SceneObject @rw
---@field SysLayer Pelloran.Engine.SceneObject @rw
---@field GuideLayer Pelloran.Engine.SceneObject @rw
---@field TipLayer Pelloran.Engine.SceneObject @rw
---@field ModalLayer Pelloran.Engine.SceneObject @rw
---@field CompleteCallback function @rw
---@field ProgressCallback function @r
local BaseScene = {}
function BaseScene:OnInit() end
---@param id string
---@param abName string
---@param assetName string
---@param completeCallback function
function BaseScene:AddUI(id, abName, assetName, completeCallback) end
---@param id string
---@return Pelloran.Loomkit.BaseUI
function BaseScene:GetUI(id) end
---@param id string
---@param removeNow boolean
function BaseScene:RemoveUI(id, removeNow) end
---@param removeNow boolean
function BaseScene:RemoveAllUI(removeNow) end
---@param id string
function BaseScene:ShowUI(id) end
---@param id string
function BaseScene:HideUI(id) end
---@param parent Pelloran.Engine.SceneObject
---@param id string
---@param abName string
---@param assetName string
---@param completeCallback function
function BaseScene:AddModule(parent, id, abName, assetName, completeCallback) end
---@param id string
---@return Pelloran.Loomkit.BaseModule
function BaseScene:GetModule(id) end
---@param id string
---@param removeNow boolean
function BaseScene:RemoveModule(id, removeNow) end
---@param removeNow boolean
function BaseScene:RemoveAllModule(removeNow) end
---@param id string
---@param abName string
---@param assetName string
---@param preloadList string[]
---@param isModal boolean
---@param isCache boolean
---@param isClickExit boolean
---@param completeCallback function
---@param progressCallback function
function BaseScene:AddPopup(id, abName, assetName, preloadList, isModal, isCache, isClickExit, completeCallback, progressCallback) end
---@param id string
---@param abName string
---@param assetName string
---@param preloadList string[]
---@param isModal boolean
---@param isCache boolean
---@param isClickExit boolean
---@param completeCallback function
---@param progressCallback function
function BaseScene:AddSysPopup(id, abName, assetName, preloadList, isModal, isCache, isClickExit, completeCallback, progressCallback) end
---@param id string
---@return Pelloran.Loomkit.BasePopup
function BaseScene:GetPopup(id) end
---@param id string
---@return Pelloran.Loomkit.BasePopup
function BaseScene:GetSysPopup(id) end
---@param id string
---@param removeNow boolean
function BaseScene:RemovePopup(id, removeNow) end
---@param id string
---@param removeNow boolean
function BaseScene:RemoveSysPopup(id, removeNow) end
---@param removeNow boolean
function BaseScene:RemoveAllPopup(removeNow) end
---@param removeNow boolean
function BaseScene:RemoveAllSysPopup(removeNow) end
---@param isSys boolean
---@return Pelloran.Loomkit.BasePopup
function BaseScene:GetTopWindow(isSys) end
---@param popup Pelloran.Loomkit.BasePopup
function BaseScene:SetTopWindow(popup) end
---@param id string
---@return boolean
function BaseScene:IsTopWindow(id) end
---@param go Pelloran.Engine.SceneObject
---@return Pelloran.Engine.SceneObject
function BaseScene:AddTip(go) end
---@param title string
---@return Pelloran.Engine.SceneObject
function BaseScene:AddTxtTip(title) end
---@param go Pelloran.Engine.SceneObject
function BaseScene:RemoveTip(go) end
function BaseScene:RemoveAllTip() end
---@return Pelloran.Loomkit.BaseGuide
function BaseScene:ShowGuide() end
---@param removeNow boolean
function BaseScene:RemoveGuide(removeNow) end
function BaseScene:Dispose() end
---@param id string
---@param preloadList string[]
---@param completeCallback function
---@param progressCallback function
---@param isCache boolean
---@return Pelloran.Loomkit.BaseScene
function BaseScene.New(id, preloadList, completeCallback, progressCallback, isCache) end
Pelloran.Loomkit.BaseScene = BaseScene

---@class Pelloran.Loomkit.BaseGuide : Pelloran.Loomkit.BaseView
local BaseGuide = {}
---@param alpha? number
function BaseGuide:ShowModal(alpha) end
function BaseGuide:HideModal() end
---@param color Color
---@return Pelloran.Engine.SceneObject
function BaseGuide:ShowTransition(color) end
function BaseGuide:HideTransition() end
---@param viewId string
---@param target Pelloran.Engine.SceneObject
---@return Pelloran.Engine.SceneObject
function BaseGuide:SetMaskTarget(viewId, target) end
function BaseGuide:RemoveMasktarget() end
---@param callback function
function BaseGuide:setClickDelegate(callback) end
function BaseGuide:Dispose() end
---@param id string
---@param go Pelloran.Engine.SceneObject
---@return Pelloran.Loomkit.BaseGuide
function BaseGuide.New(id, go) end
Pelloran.Loomkit.BaseGuide = BaseGuide

---@class Pelloran.Loomkit.BaseBehaviour : Pelloran.Engine.Component
local BaseBehaviour = {}
function BaseBehaviour:UpdateControlBind() end
Pelloran.Loomkit.BaseBehaviour = BaseBehaviour

---@class LuaComponent : Pelloran.Loomkit.BaseBehaviour
local LuaComponent = {}
---@param table table
---@param baseView Pelloran.Loomkit.BaseView
function LuaComponent:New(table, baseView) end
function LuaComponent:UpdateControlBind() end
LuaComponent = LuaComponent

---@class Pelloran.Loomkit.BaseCamera : Pelloran.Engine.Component
---@field ZoomMax number @r
---@field ZoomTarget number @r
---@field ZoomSize number @rw
---@field IsInZoom boolean @rw
local BaseCamera = {}
---@param height number
---@param z number
---@return number
function BaseCamera.Fov(height, z) end
---@param go Pelloran.Engine.SceneObject
---@param lockCenter? boolean
---@param maxRectWidth? integer
---@param maxRectHeight? integer
function BaseCamera:LockAtFocus(go, lockCenter, maxRectWidth, maxRectHeight) end
function BaseCamera:SetCenter() end
---@param ratio number
---@param duration number
function BaseCamera:ZoomTo(ratio, duration) end
---@return Pelloran.Engine.Camera
function BaseCamera:GetCamera() end
Pelloran.Loomkit.BaseCamera = BaseCamera

---@class Pelloran.Loomkit.SceneCamera : Pelloran.Loomkit.BaseCamera
local SceneCamera = {}
---@param duration number
---@param strength number
---@param vibrato integer
---@param randomness number
---@param snapping boolean
---@param fadeOut boolean
---@param callback? function
function SceneCamera:Shake(duration, strength, vibrato, randomness, snapping, fadeOut, callback) end
---@param ratio number
---@param duration number
---@param moveTarget Vector3
---@param callback? function
function SceneCamera:ZoomTo(ratio, duration, moveTarget, callback) end
Pelloran.Loomkit.SceneCamera = SceneCamera

---@class Pelloran.Engine.Selectable : Pelloran.Engine.Component
---@field Interactable boolean @rw
---@field IsPointerInside boolean @r
---@field IsPointerDown boolean @r
---@field HasSelection boolean @r
---@field RectTransform Pelloran.Engine.RectTransform @r
---@field CurrentState number @r
---@field Transition number @rw
---@field TargetGraphic Pelloran.Engine.Graphic @rw
---@field Colors Pelloran.Engine.ColorBlock @rw
local Selectable = {}
---@return boolean
function Selectable:IsInteractable() end
---@param eventData Pelloran.Engine.PointerEventData
function Selectable:OnPointerEnter(eventData) end
---@param eventData Pelloran.Engine.PointerEventData
function Selectable:OnPointerExit(eventData) end
---@param eventData Pelloran.Engine.PointerEventData
function Selectable:OnPointerDown(eventData) end
---@param eventData Pelloran.Engine.PointerEventData
function Selectable:OnPointerUp(eventData) end
---@param eventData Pelloran.Engine.BaseEventData
function Selectable:OnSelect(eventData) end
---@param eventData Pelloran.Engine.BaseEventData
function Selectable:OnDeselect(eventData) end
Pelloran.Engine.Selectable = Selectable

---@class Pelloran.Engine.Button : Pelloran.Engine.Selectable
---@field OnClick Pelloran.Engine.UIEvent @r
local Button = {}
---@param eventData Pelloran.Engine.PointerEventData
function Button:OnPointerClick(eventData) end
Pelloran.Engine.Button = Button

---@class ButtonEx : Pelloran.Engine.Button
local ButtonEx = {}
---@param onDownCallback function
---@param onUpCallback function
function ButtonEx:SetCallback(onDownCallback, onUpCallback) end
---@param eventData Pelloran.Engine.PointerEventData
function ButtonEx:OnPointerDown(eventData) end
---@param eventData Pelloran.Engine.PointerEventData
function ButtonEx:OnPointerUp(eventData) end
ButtonEx = ButtonEx

---@class AnimationEventEx : Pelloran.Engine.Component
local AnimationEventEx = {}
---@param target Pelloran.Engine.SceneObject
---@param clip Pelloran.Engine.AnimationClip
---@param time number
---@param param string
---@param callback function
function AnimationEventEx:AddEvent(target, clip, time, param, callback) end
---@param param string
function AnimationEventEx:OnEvent(param) end
AnimationEventEx = AnimationEventEx

---@class Pelloran.Engine.AnimationClip : Pelloran.Engine.EngineObject
---@field Length number @rw
---@field Loop boolean @rw
---@field Events Pelloran.Engine.AnimationEvent[] @r
local AnimationClip = {}
---@param e Pelloran.Engine.AnimationEvent
function AnimationClip:AddEvent(e) end
function AnimationClip:RemoveAllEvents() end
---@param name string
---@param length number
---@param loop? boolean
---@return Pelloran.Engine.AnimationClip
function AnimationClip.New(name, length, loop) end
Pelloran.Engine.AnimationClip = AnimationClip

---@class DragButton : Pelloran.Engine.Component
local DragButton = {}
---@param onBeginDragCallback function
---@param onDragCallback function
---@param onEndDragCallback function
function DragButton:SetCallback(onBeginDragCallback, onDragCallback, onEndDragCallback) end
---@param eventData Pelloran.Engine.PointerEventData
function DragButton:OnBeginDrag(eventData) end
---@param eventData Pelloran.Engine.PointerEventData
function DragButton:OnDrag(eventData) end
---@param eventData Pelloran.Engine.PointerEventData
function DragButton:OnEndDrag(eventData) end
DragButton = DragButton

---@class PanelMouseEvent : Pelloran.Engine.Selectable
local PanelMouseEvent = {}
---@param onDownCallback function
---@param onUpCallback function
---@param onMoveCallback function
function PanelMouseEvent:SetCallback(onDownCallback, onUpCallback, onMoveCallback) end
---@param eventData Pelloran.Engine.PointerEventData
function PanelMouseEvent:OnPointerDown(eventData) end
---@param eventData Pelloran.Engine.PointerEventData
function PanelMouseEvent:OnPointerUp(eventData) end
PanelMouseEvent = PanelMouseEvent

---@class Pelloran.Loomkit.ComponentSingleton_Pelloran_Loomkit_Map : Pelloran.Engine.Component
---@field Instance Pelloran.Loomkit.Map @static, r
---@field HasInstance boolean @static, r
local ComponentSingleton_Pelloran_Loomkit_Map = {}
Pelloran.Loomkit.ComponentSingleton_Pelloran_Loomkit_Map = ComponentSingleton_Pelloran_Loomkit_Map

---@class Pelloran.Loomkit.Map : Pelloran.Loomkit.ComponentSingleton_Pelloran_Loomkit_Map
---@field DrawGridOverlay boolean @static, rw
---@field MapWidth number @r
---@field MapHeight number @r
---@field RowNum integer @r
---@field ColNum integer @r
---@field MapObjects Pelloran.Loomkit.MapObject[] @r
---@field Hero Pelloran.Loomkit.MapObject @r
---@field GridLayer Pelloran.Engine.SceneObject @r
---@field ElementLayer Pelloran.Engine.SceneObject @r
---@field TileLayer Pelloran.Engine.SceneObject @r
---@field TouchMoveEnable boolean @rw
local Map = {}
---@param camera Pelloran.Loomkit.ICamera
---@param mapLayer Pelloran.Engine.SceneObject
---@param gridLayer Pelloran.Engine.SceneObject
---@param elementLayer Pelloran.Engine.SceneObject
---@param tileLayer Pelloran.Engine.SceneObject
---@param touchMoveEnable boolean
function Map:Init(camera, mapLayer, gridLayer, elementLayer, tileLayer, touchMoveEnable) end
---@param mapId integer
---@param mapAsset string
---@param tileWidth number
---@param tileHeight number
function Map:SetMapData(mapId, mapAsset, tileWidth, tileHeight) end
---@param hero Pelloran.Loomkit.MapObject
function Map:SetHero(hero) end
---@param obj Pelloran.Loomkit.MapObject
function Map:AddMapObject(obj) end
---@param obj Pelloran.Loomkit.MapObject
function Map:RemoveMapObject(obj) end
---@param go Pelloran.Engine.SceneObject
function Map:AddTile(go) end
---@param go Pelloran.Engine.SceneObject
function Map:RemoveTile(go) end
---@param go Pelloran.Engine.SceneObject
---@return Pelloran.Engine.SceneObject
function Map:AddMapBuilding(go) end
---@param go Pelloran.Engine.SceneObject
function Map:RemoveMapBuilding(go) end
---@param tileX integer
---@param tileY integer
---@param targetTileX integer
---@param targetTileY integer
---@param isFloyd boolean
---@return Pelloran.Loomkit.Node[]
function Map:FindPath(tileX, tileY, targetTileX, targetTileY, isFloyd) end
---@param tileX number
---@return number
function Map:TileToWorldPosX(tileX) end
---@param tileY number
---@return number
function Map:TileToWorldPosY(tileY) end
---@param posX number
---@return number
function Map:WorldPosToTileX(posX) end
---@param posY number
---@return number
function Map:WorldPosToTileY(posY) end
---@param x integer
---@param y integer
---@return Pelloran.Loomkit.Node
function Map:GetTileNode(x, y) end
---@param x integer
---@param y integer
---@return integer
function Map:GetTileMask(x, y) end
---@return Pelloran.Loomkit.MapBuilding[]
function Map:GetBuildingList() end
---@param p1X number
---@param p1Y number
---@param p2X number
---@param p2Y number
---@return number
function Map:GetDirection(p1X, p1Y, p2X, p2Y) end
function Map:Dispose() end
Pelloran.Loomkit.Map = Map

---@class Pelloran.Loomkit.MapObject
---@field Id string @r
---@field TileX integer @r
---@field TileY integer @r
---@field TargetTileX integer @r
---@field TargetTileY integer @r
---@field State number @r
---@field Direction number @r
---@field ActionName string @r
---@field WorldPos Vector2 @r
---@field MoveSpeed number @r
---@field TimeStay number @w
---@field RemainingCells integer @r
local MapObject = {}
---@param id string
function MapObject:Init(id) end
function MapObject:Dispose() end
---@return Pelloran.Engine.SceneObject
function MapObject:GetView() end
---@param tileX integer
---@param tileY integer
function MapObject:SetTilePos(tileX, tileY) end
---@param targetTileX integer
---@param targetTileY integer
---@param isFindPath boolean
---@param isFloyd boolean
---@param actionName string
---@return boolean
function MapObject:MoveTo(targetTileX, targetTileY, isFindPath, isFloyd, actionName) end
function MapObject:ClearMoveTask() end
function MapObject:Update() end
---@param viewId string
---@param abName string
---@param assetName string
---@param actionName string
---@param isLoop boolean
---@param direction number
function MapObject:SetSkin(viewId, abName, assetName, actionName, isLoop, direction) end
---@param child Pelloran.Engine.SceneObject
function MapObject:AddChild(child) end
---@param state number
---@param direction number
---@param flag boolean
function MapObject:ChangeAction(state, direction, flag) end
---@param order integer
function MapObject:SetSortingOrder(order) end
function MapObject:OnMoveTileArrived() end
function MapObject:OnMoveArrived() end
---@param mask integer
function MapObject:DoNodeMask(mask) end
---@return Pelloran.Loomkit.MapObject
function MapObject.New() end
Pelloran.Loomkit.MapObject = MapObject

---@class Pelloran.Loomkit.MapHero : Pelloran.Loomkit.MapObject
---@field SkeletonAni Pelloran.Engine.SkeletonAnimation @r
---@field WalkAction string @static, r
---@field StandAction string @static, r
---@field ShadowAlpha number @static, r
local MapHero = {}
---@param id string
function MapHero:Init(id) end
---@param direction number
---@return string
function MapHero.DirectionPrefix(direction) end
---@param state number
---@param direction number
---@return string
function MapHero:AnimationName(state, direction) end
function MapHero:Update() end
---@param state number
---@param direction number
---@param flag boolean
function MapHero:ChangeAction(state, direction, flag) end
---@param mask integer
function MapHero:DoNodeMask(mask) end
function MapHero:Dispose() end
---@param viewId string
---@param abName string
---@param assetName string
---@param actionName string
---@param isLoop boolean
---@param direction number
---@param callback function
function MapHero:SetSkin(viewId, abName, assetName, actionName, isLoop, direction, callback) end
---@param viewId string
---@param abName string
---@param assetName string
---@param actionName string
---@param isLoop boolean
---@param direction number
function MapHero:SetSkin(viewId, abName, assetName, actionName, isLoop, direction) end
---@param data Pelloran.Engine.SkeletonDataAsset
---@param actionName string
---@param direction number
function MapHero:ApplySkin(data, actionName, direction) end
---@return Pelloran.Engine.SceneObject
function MapHero:GetSkin() end
---@param tileObj Pelloran.Engine.SceneObject
---@param tileOffsetPos Vector3
---@return Pelloran.Engine.SceneObject
function MapHero:AddTitle(tileObj, tileOffsetPos) end
---@return Pelloran.Engine.SceneObject
function MapHero:GetTitle() end
---@param callback function
---@param offset Vector2
---@param size Vector2
function MapHero:SetTouch(callback, offset, size) end
---@param eventCallback function
---@param endCallback function
function MapHero:SetSkeletonEvent(eventCallback, endCallback) end
---@param actionName string
function MapHero:PlayAction(actionName) end
---@return Pelloran.Loomkit.MapHero
function MapHero.New() end
Pelloran.Loomkit.MapHero = MapHero

---@class Pelloran.Loomkit.MapNPC : Pelloran.Loomkit.MapHero
---@field Arrived integer @static, r
---@field CannotStart integer @static, r
local MapNPC = {}
---@param id string
---@param arrivedCallback function
function MapNPC:Init(id, arrivedCallback) end
---@param targetTileX integer
---@param targetTileY integer
function MapNPC:RandomRun(targetTileX, targetTileY) end
---@param targetTileX integer
---@param targetTileY integer
---@param actionName string
function MapNPC:StartRun(targetTileX, targetTileY, actionName) end
function MapNPC:OnMoveArrived() end
function MapNPC:Dispose() end
---@return Pelloran.Loomkit.MapNPC
function MapNPC.New() end
Pelloran.Loomkit.MapNPC = MapNPC

---@class Pelloran.Loomkit.MapBuilding
---@field Id integer @rw
---@field X integer @rw
---@field Y integer @rw
---@field ResPath string @rw
local MapBuilding = {}
---@return Pelloran.Loomkit.MapBuilding
function MapBuilding.New() end
Pelloran.Loomkit.MapBuilding = MapBuilding

---@class Pelloran.Loomkit.Node
---@field x integer @rw
---@field y integer @rw
---@field mask integer @rw
---@field F number @rw
---@field G number @rw
---@field H number @rw
---@field parent Pelloran.Loomkit.Node @rw
---@field links Pelloran.Loomkit.Link[] @rw
---@field version integer @rw
local Node = {}
---@param x integer
---@param y integer
---@param mask integer
---@return Pelloran.Loomkit.Node
function Node.New(x, y, mask) end
Pelloran.Loomkit.Node = Node

---@class System.Enum
local Enum = {}
---@param enumType System.Type
---@param value any
---@return string
function Enum.GetName(enumType, value) end
---@param enumType System.Type
---@return string[]
function Enum.GetNames(enumType) end
---@param enumType System.Type
---@return System.Type
function Enum.GetUnderlyingType(enumType) end
---@param enumType System.Type
---@return System.Array
function Enum.GetValues(enumType) end
---@param enumType System.Type
---@return System.Array
function Enum.GetValuesAsUnderlyingType(enumType) end
---@param flag System.Enum
---@return boolean
function Enum:HasFlag(flag) end
---@param enumType System.Type
---@param value any
---@return boolean
function Enum.IsDefined(enumType, value) end
---@param enumType System.Type
---@param value string
---@return any
function Enum.Parse(enumType, value) end
---@param enumType System.Type
---@param value string
---@param ignoreCase boolean
---@return any
function Enum.Parse(enumType, value, ignoreCase) end
---@param target any
---@return integer
function Enum:CompareTo(target) end
---@param enumType System.Type
---@param value any
---@param format string
---@return string
function Enum.Format(enumType, value, format) end
---@return number
function Enum:GetTypeCode() end
---@param enumType System.Type
---@param value any
---@return any
function Enum.ToObject(enumType, value) end
---@param enumType System.Type
---@param value number
---@return any
function Enum.ToObject(enumType, value) end
---@param enumType System.Type
---@param value integer
---@return any
function Enum.ToObject(enumType, value) end
---@param enumType System.Type
---@param value integer
---@return any
function Enum.ToObject(enumType, value) end
---@param enumType System.Type
---@param value integer
---@return any
function Enum.ToObject(enumType, value) end
---@param enumType System.Type
---@param value number
---@return any
function Enum.ToObject(enumType, value) end
---@param enumType System.Type
---@param value number
---@return any
function Enum.ToObject(enumType, value) end
---@param enumType System.Type
---@param value integer
---@return any
function Enum.ToObject(enumType, value) end
---@param enumType System.Type
---@param value number
---@return any
function Enum.ToObject(enumType, value) end
System.Enum = Enum

---@class Pelloran.Loomkit.MapObjectDirection : System.Enum
---@field Up number @static, r
---@field Up_Right number @static, r
---@field Right number @static, r
---@field Down_Right number @static, r
---@field Down number @static, r
---@field Up_Left number @static, r
---@field Left number @static, r
---@field Down_Left number @static, r
local MapObjectDirection = {}
---@return Pelloran.Loomkit.MapObjectDirection
function MapObjectDirection.New() end
Pelloran.Loomkit.MapObjectDirection = MapObjectDirection

---@class Pelloran.Loomkit.MapObjectState : System.Enum
---@field Stand number @static, r
---@field Run number @static, r
local MapObjectState = {}
---@return Pelloran.Loomkit.MapObjectState
function MapObjectState.New() end
Pelloran.Loomkit.MapObjectState = MapObjectState

---@class Pelloran.Engine.Drawable : Pelloran.Engine.Component
---@field SortingOrder integer @rw
local Drawable = {}
Pelloran.Engine.Drawable = Drawable

---@class Pelloran.Engine.WorldDrawable : Pelloran.Engine.Drawable
local WorldDrawable = {}
Pelloran.Engine.WorldDrawable = WorldDrawable

---@class Pelloran.Loomkit.DrawGrid : Pelloran.Engine.WorldDrawable
---@field Columns integer @r
---@field Rows integer @r
---@field LineColor Color @static, r
local DrawGrid = {}
---@param width number
---@param height number
---@param cellWidth number
---@param cellHeight number
function DrawGrid:Init(width, height, cellWidth, cellHeight) end
Pelloran.Loomkit.DrawGrid = DrawGrid

---@class Pelloran.Engine.SkeletonAnimation : Pelloran.Engine.WorldDrawable
---@field Skeleton Pelloran.Engine.Skeleton @r
---@field AnimationState Pelloran.Engine.AnimationState @r
---@field SkeletonDataAsset Pelloran.Engine.SkeletonDataAsset @rw
---@field PixelsPerUnit number @rw
---@field Alpha number @rw
---@field Color Color @rw
---@field FlipX boolean @rw
---@field GreyScale number @rw
local SkeletonAnimation = {}
---@param asset Pelloran.Engine.SkeletonDataAsset
---@return Pelloran.Engine.SkeletonAnimation
function SkeletonAnimation.NewSkeletonAnimationObject(asset) end
---@param overwrite boolean
function SkeletonAnimation:Initialize(overwrite) end
---@param isGray boolean
---@param grayScale number
function SkeletonAnimation:SetGray(isGray, grayScale) end
---@param seconds number
function SkeletonAnimation:Advance(seconds) end
Pelloran.Engine.SkeletonAnimation = SkeletonAnimation

---@class Pelloran.Engine.Graphic : Pelloran.Engine.Component
---@field RectTransform Pelloran.Engine.RectTransform @r
---@field DrawColor Color @r
---@field Canvas Pelloran.Engine.Canvas @r
---@field Color Color @rw
---@field RaycastTarget boolean @rw
local Graphic = {}
---@param localPoint Vector2
---@return boolean
function Graphic:IsRaycastLocationValid(localPoint) end
Pelloran.Engine.Graphic = Graphic

---@class Pelloran.Engine.SkeletonGraphic : Pelloran.Engine.Graphic
---@field Skeleton Pelloran.Engine.Skeleton @r
---@field AnimationState Pelloran.Engine.AnimationState @r
---@field SkeletonDataAsset Pelloran.Engine.SkeletonDataAsset @rw
---@field Scale number @rw
---@field FlipX boolean @rw
---@field GreyScale number @rw
local SkeletonGraphic = {}
---@param asset Pelloran.Engine.SkeletonDataAsset
---@param parent Pelloran.Engine.Transform
---@return Pelloran.Engine.SkeletonGraphic
function SkeletonGraphic.NewSkeletonGraphicObject(asset, parent) end
---@param overwrite boolean
function SkeletonGraphic:Initialize(overwrite) end
---@param seconds number
function SkeletonGraphic:Advance(seconds) end
Pelloran.Engine.SkeletonGraphic = SkeletonGraphic

---@class Pelloran.Engine.SkeletonDataAsset : Pelloran.Engine.EngineObject
---@field Data Pelloran.Engine.SkeletonData @r
local SkeletonDataAsset = {}
---@param name string
---@param json string
---@param regions Pelloran.Engine.Sprite[]
---@return Pelloran.Engine.SkeletonDataAsset
function SkeletonDataAsset.FromJson(name, json, regions) end
---@param name string
---@param data Pelloran.Engine.SkeletonData
---@return Pelloran.Engine.SkeletonDataAsset
function SkeletonDataAsset.New(name, data) end
Pelloran.Engine.SkeletonDataAsset = SkeletonDataAsset

---@class Pelloran.Engine.AnimationState
---@field Data Pelloran.Engine.SkeletonData @r
---@field TimeScale number @rw
---@field Tracks Pelloran.Engine.TrackEntry[] @r
local AnimationState = {}
---@param trackIndex integer
---@return Pelloran.Engine.TrackEntry
function AnimationState:GetCurrent(trackIndex) end
---@param trackIndex integer
---@param animationName string
---@param loop boolean
---@return Pelloran.Engine.TrackEntry
function AnimationState:SetAnimation(trackIndex, animationName, loop) end
---@param trackIndex integer
---@param animation Pelloran.Engine.SkeletonMotion
---@param loop boolean
---@return Pelloran.Engine.TrackEntry
function AnimationState:SetAnimation(trackIndex, animation, loop) end
---@param trackIndex integer
function AnimationState:ClearTrack(trackIndex) end
function AnimationState:ClearTracks() end
---@param delta number
function AnimationState:Update(delta) end
---@param skeleton Pelloran.Engine.Skeleton
function AnimationState:Apply(skeleton) end
---@param data Pelloran.Engine.SkeletonData
---@return Pelloran.Engine.AnimationState
function AnimationState.New(data) end
Pelloran.Engine.AnimationState = AnimationState

---@class Pelloran.Engine.TrackEntry
---@field TrackIndex integer @r
---@field Animation Pelloran.Engine.SkeletonMotion @r
---@field Loop boolean @rw
---@field TrackTime number @rw
---@field TimeScale number @rw
---@field CompletedLoops integer @r
---@field AnimationTime number @r
local TrackEntry = {}
Pelloran.Engine.TrackEntry = TrackEntry

---@class Pelloran.Engine.SkeletonEvent
---@field Data Pelloran.Engine.EventData @r
---@field Time number @r
---@field Int integer @rw
---@field Float number @rw
---@field String string @rw
---@field Name string @r
local SkeletonEvent = {}
---@param data Pelloran.Engine.EventData
---@param time number
---@return Pelloran.Engine.SkeletonEvent
function SkeletonEvent.New(data, time) end
Pelloran.Engine.SkeletonEvent = SkeletonEvent

---@class UITableView : Pelloran.Engine.Component
---@field GetScrollRect Pelloran.Engine.ScrollRect @r
---@field verticalPos number @rw
---@field horizonPos number @rw
---@field useLoopItems boolean @rw
local UITableView = {}
---@param scrollView Pelloran.Engine.SceneObject
---@param itemHeight number
---@param newLoadingLen? number
---@param useLoopItems? boolean
---@return UITableView
function UITableView.CreateTableView(scrollView, itemHeight, newLoadingLen, useLoopItems) end
---@param go Pelloran.Engine.SceneObject
function UITableView:SetItemSkin(go) end
---@param count integer
function UITableView:SetItemCount(count) end
---@param itemHeight number
function UITableView:SetItemHeight(itemHeight) end
---@param callback function
function UITableView:setTableCellWithShowedDelegate(callback) end
---@return function
function UITableView:getTableCellWithShowedDelegate() end
---@param callback function
function UITableView:setNewLoadingDelegate(callback) end
function UITableView:SetNewLoadingState() end
---@param eventData Pelloran.Engine.PointerEventData
function UITableView:OnEndDrag(eventData) end
---@param forceUpdate? boolean
---@param posIndex? integer
function UITableView:UpdateView(forceUpdate, posIndex) end
---@param rowIndex integer
function UITableView:UpdateRow(rowIndex) end
---@param top? boolean
function UITableView:ResetScrollPosition(top) end
---@param index integer
function UITableView:ResetScrollPosition(index) end
function UITableView:Clear() end
UITableView = UITableView

---@class UITableViewCell : Pelloran.Engine.Component
---@field CellIndex integer @rw
local UITableViewCell = {}
---@param childName string
---@return Pelloran.Engine.SceneObject
function UITableViewCell:GetChild(childName) end
---@param viewId string
---@param tableViewId string
---@param targetName string
---@param callback function
function UITableViewCell:AddClickEvent(viewId, tableViewId, targetName, callback) end
function UITableViewCell:Dispose() end
UITableViewCell = UITableViewCell

---@class Pelloran.Loomkit.VideoPlayerEx : Pelloran.Engine.Component
local VideoPlayerEx = {}
---@return Pelloran.Loomkit.VideoPlayerEx
function VideoPlayerEx.New() end
---@param renderMode? integer
function VideoPlayerEx:Init(renderMode) end
---@param path string
---@param endCallback function
---@param errorCallback function
---@param isLoop? boolean
---@return Pelloran.Engine.VideoPlayer
function VideoPlayerEx:Play(path, endCallback, errorCallback, isLoop) end
function VideoPlayerEx:Pause() end
function VideoPlayerEx:Stop() end
---@param v number
function VideoPlayerEx:SetVolume(v) end
function VideoPlayerEx:Dispose() end
Pelloran.Loomkit.VideoPlayerEx = VideoPlayerEx

---@class Pelloran.Engine.SceneObject : Pelloran.Engine.EngineObject
---@field Transform Pelloran.Engine.Transform @r
---@field RectTransform Pelloran.Engine.RectTransform @r
---@field Scene Pelloran.Engine.Scene @r
---@field World Pelloran.Engine.World @r
---@field HideFlags number @rw
---@field Tag string @rw
---@field Layer integer @rw
---@field Components Pelloran.Engine.Component[] @r
---@field ActiveSelf boolean @r
---@field ActiveInHierarchy boolean @r
local SceneObject = {}
---@param name string
---@param rectTransform? boolean
---@return Pelloran.Engine.SceneObject
function SceneObject.CreateDetached(name, rectTransform) end
---@param name string
---@param parent Pelloran.Engine.Transform
---@param rectTransform? boolean
---@return Pelloran.Engine.SceneObject
function SceneObject.CreateChild(name, parent, rectTransform) end
---@param type System.Type
---@return Pelloran.Engine.Component
function SceneObject:AddComponent(type) end
---@param type System.Type
---@return Pelloran.Engine.Component
function SceneObject:GetComponent(type) end
---@param typeName string
---@return Pelloran.Engine.Component
function SceneObject:GetComponent(typeName) end
---@param value boolean
function SceneObject:SetActive(value) end
---@param nameOrPath string
---@return Pelloran.Engine.SceneObject
function SceneObject.Find(nameOrPath) end
---@param obj Pelloran.Engine.EngineObject
function SceneObject.Destroy(obj) end
---@param obj Pelloran.Engine.EngineObject
function SceneObject.DestroyImmediate(obj) end
---@param obj Pelloran.Engine.SceneObject
function SceneObject.DontDestroyOnLoad(obj) end
---@param original Pelloran.Engine.SceneObject
---@param parent? Pelloran.Engine.Transform
---@param worldPositionStays? boolean
---@return Pelloran.Engine.SceneObject
function SceneObject.Instantiate(original, parent, worldPositionStays) end
---@param template Pelloran.Engine.ObjectTemplate
---@param parent? Pelloran.Engine.Transform
---@param worldPositionStays? boolean
---@return Pelloran.Engine.SceneObject
function SceneObject.Instantiate(template, parent, worldPositionStays) end
---@param name? string
---@param rectTransform? boolean
---@return Pelloran.Engine.SceneObject
function SceneObject.New(name, rectTransform) end
Pelloran.Engine.SceneObject = SceneObject

---@class Pelloran.Engine.Transform : Pelloran.Engine.Component
---@field Parent Pelloran.Engine.Transform @r
---@field ChildCount integer @r
---@field Children Pelloran.Engine.Transform[] @r
---@field Root Pelloran.Engine.Transform @r
---@field LocalPosition Vector3 @rw
---@field LocalRotation System.Numerics.Quaternion @rw
---@field LocalScale Vector3 @rw
---@field LocalEulerAngles Vector3 @rw
---@field LocalToWorld System.Numerics.Matrix4x4 @r
---@field WorldToLocal System.Numerics.Matrix4x4 @r
---@field Position Vector3 @rw
---@field Rotation System.Numerics.Quaternion @rw
---@field LossyScale Vector3 @r
local Transform = {}
---@param index integer
---@return Pelloran.Engine.Transform
function Transform:GetChild(index) end
---@param local Vector3
---@return Vector3
function Transform:TransformPoint(local) end
---@param world Vector3
---@return Vector3
function Transform:InverseTransformPoint(world) end
---@param delta Vector3
function Transform:Translate(delta) end
---@param parent Pelloran.Engine.Transform
---@param worldPositionStays? boolean
function Transform:SetParent(parent, worldPositionStays) end
---@return integer
function Transform:GetSiblingIndex() end
---@param index integer
function Transform:SetSiblingIndex(index) end
function Transform:SetAsFirstSibling() end
function Transform:SetAsLastSibling() end
---@param path string
---@return Pelloran.Engine.Transform
function Transform:Find(path) end
---@param other Pelloran.Engine.Transform
---@return boolean
function Transform:IsChildOf(other) end
---@return string
function Transform:GetPath() end
Pelloran.Engine.Transform = Transform

---@class Pelloran.Engine.RectTransform : Pelloran.Engine.Transform
---@field LayoutVersion integer @r
---@field AnchorMin Vector2 @rw
---@field AnchorMax Vector2 @rw
---@field Pivot Vector2 @rw
---@field AnchoredPosition Vector2 @rw
---@field SizeDelta Vector2 @rw
---@field OffsetMin Vector2 @rw
---@field OffsetMax Vector2 @rw
---@field ParentSize Vector2 @r
---@field Rect Rect @r
local RectTransform = {}
---@param size Vector2
function RectTransform:SetRootSize(size) end
---@param horizontal boolean
---@param size number
function RectTransform:SetSizeWithCurrentAnchors(horizontal, size) end
---@return Vector3[]
function RectTransform:GetWorldCorners() end
Pelloran.Engine.RectTransform = RectTransform

---@class Pelloran.Engine.UIText : Pelloran.Engine.Graphic
---@field ResolvedFont Pelloran.Engine.Font @r
---@field LineHeight number @r
---@field MinWidth number @r
---@field PreferredWidth number @r
---@field FlexibleWidth number @r
---@field MinHeight number @r
---@field PreferredHeight number @r
---@field FlexibleHeight number @r
---@field LayoutPriority integer @r
---@field Text string @rw
---@field Font Pelloran.Engine.Font @rw
---@field FontName string @rw
---@field FontSize integer @rw
---@field LineSpacing number @rw
---@field Alignment number @rw
---@field HorizontalOverflow number @rw
---@field VerticalOverflow number @rw
local UIText = {}
---@return string[]
function UIText:GetLines() end
---@return string[]
function UIText:GetVisibleLines() end
---@param line string
---@return number
function UIText:LineWidth(line) end
---@param lines string[]
---@param index integer
---@return Vector2
function UIText:LineOrigin(lines, index) end
function UIText:CalculateLayoutInputHorizontal() end
function UIText:CalculateLayoutInputVertical() end
Pelloran.Engine.UIText = UIText

---@class Pelloran.Engine.UIImage : Pelloran.Engine.Graphic
---@field MinWidth number @r
---@field PreferredWidth number @r
---@field FlexibleWidth number @r
---@field MinHeight number @r
---@field PreferredHeight number @r
---@field FlexibleHeight number @r
---@field LayoutPriority integer @r
---@field Sprite Pelloran.Engine.Sprite @rw
---@field Type number @rw
---@field PreserveAspect boolean @rw
---@field FillCenter boolean @rw
---@field PixelsPerUnitMultiplier number @rw
local UIImage = {}
function UIImage:CalculateLayoutInputHorizontal() end
function UIImage:CalculateLayoutInputVertical() end
Pelloran.Engine.UIImage = UIImage

---@class Pelloran.Engine.RawImage : Pelloran.Engine.Graphic
---@field Texture Pelloran.Engine.Texture @rw
---@field UvRect Rect @rw
local RawImage = {}
Pelloran.Engine.RawImage = RawImage

---@class Pelloran.Engine.Toggle : Pelloran.Engine.Selectable
---@field OnValueChanged Pelloran.Engine.UIEvent_System_Boolean @r
---@field IsOn boolean @rw
---@field Group Pelloran.Engine.ToggleGroup @rw
---@field Graphic Pelloran.Engine.Graphic @rw
local Toggle = {}
---@param value boolean
function Toggle:SetIsOnWithoutNotify(value) end
---@param eventData Pelloran.Engine.PointerEventData
function Toggle:OnPointerClick(eventData) end
Pelloran.Engine.Toggle = Toggle

---@class Pelloran.Engine.Slider : Pelloran.Engine.Selectable
---@field OnValueChanged Pelloran.Engine.UIEvent_System_Single @r
---@field MinValue number @rw
---@field MaxValue number @rw
---@field WholeNumbers boolean @rw
---@field Value number @rw
---@field NormalizedValue number @rw
---@field FillRect Pelloran.Engine.RectTransform @rw
---@field HandleRect Pelloran.Engine.RectTransform @rw
---@field Direction number @rw
local Slider = {}
---@param value number
function Slider:SetValueWithoutNotify(value) end
function Slider:UpdateVisuals() end
---@param eventData Pelloran.Engine.PointerEventData
function Slider:OnPointerDown(eventData) end
---@param eventData Pelloran.Engine.PointerEventData
function Slider:OnDrag(eventData) end
---@param eventData Pelloran.Engine.PointerEventData
function Slider:OnInitializePotentialDrag(eventData) end
Pelloran.Engine.Slider = Slider

---@class Pelloran.Engine.InputField : Pelloran.Engine.Selectable
---@field OnValueChanged Pelloran.Engine.UIEvent_System_String @r
---@field OnEndEdit Pelloran.Engine.UIEvent_System_String @r
---@field Text string @rw
---@field IsFocused boolean @r
---@field CaretPosition integer @rw
---@field SelectionAnchor integer @r
---@field SelectedText string @r
---@field TextComponent Pelloran.Engine.UIText @rw
---@field Placeholder Pelloran.Engine.Graphic @rw
---@field CharacterLimit integer @rw
---@field ReadOnly boolean @rw
---@field CaretColor Color @rw
---@field SelectionColor Color @rw
---@field CaretBlinkRate number @rw
local InputField = {}
---@param value string
function InputField:SetTextWithoutNotify(value) end
---@param eventData Pelloran.Engine.BaseEventData
function InputField:OnSelect(eventData) end
---@param eventData Pelloran.Engine.BaseEventData
function InputField:OnDeselect(eventData) end
---@param eventData Pelloran.Engine.PointerEventData
function InputField:OnPointerDown(eventData) end
---@param eventData Pelloran.Engine.PointerEventData
function InputField:OnBeginDrag(eventData) end
---@param eventData Pelloran.Engine.PointerEventData
function InputField:OnDrag(eventData) end
---@param eventData Pelloran.Engine.PointerEventData
function InputField:OnEndDrag(eventData) end
---@param eventData Pelloran.Engine.BaseEventData
function InputField:OnUpdateSelected(eventData) end
Pelloran.Engine.InputField = InputField

---@class Pelloran.Engine.Sprite : Pelloran.Engine.EngineObject
---@field Texture Pelloran.Engine.Texture @r
---@field Rect Rect @r
---@field Pivot Vector2 @r
---@field Border System.Numerics.Vector4 @r
local Sprite = {}
---@param texture Pelloran.Engine.Texture
---@return Pelloran.Engine.Sprite
function Sprite.Whole(texture) end
---@param name string
---@param texture Pelloran.Engine.Texture
---@param rect Rect
---@param pivot Vector2
---@param border? System.Numerics.Vector4
---@return Pelloran.Engine.Sprite
function Sprite.New(name, texture, rect, pivot, border) end
Pelloran.Engine.Sprite = Sprite

---@class Pelloran.Engine.Texture : Pelloran.Engine.EngineObject
---@field Image Pelloran.Engine.Image @r
---@field Width integer @r
---@field Height integer @r
---@field Version integer @r
---@field BackendHandle any @rw
local Texture = {}
---@param image Pelloran.Engine.Image
function Texture:SetImage(image) end
---@param name string
---@param image Pelloran.Engine.Image
---@return Pelloran.Engine.Texture
function Texture.New(name, image) end
Pelloran.Engine.Texture = Texture

---@class Pelloran.Engine.Tween
---@field Duration number @r
---@field Ease number @r
---@field Delay number @r
---@field IgnoreTimeScale boolean @r
---@field Target any @r
---@field Elapsed number @r
---@field IsActive boolean @r
---@field IsComplete boolean @r
local Tween = {}
---@param ease number
---@return Pelloran.Engine.Tween
function Tween:SetEase(ease) end
---@param seconds number
---@return Pelloran.Engine.Tween
function Tween:SetDelay(seconds) end
---@param ignoreTimeScale boolean
---@return Pelloran.Engine.Tween
function Tween:SetUpdate(ignoreTimeScale) end
---@param target any
---@return Pelloran.Engine.Tween
function Tween:SetTarget(target) end
---@param callback function
---@return Pelloran.Engine.Tween
function Tween:OnComplete(callback) end
---@param callback function
---@return Pelloran.Engine.Tween
function Tween:OnUpdate(callback) end
---@param callback function
---@return Pelloran.Engine.Tween
function Tween:OnEnd(callback) end
---@param complete? boolean
function Tween:Kill(complete) end
Pelloran.Engine.Tween = Tween

---@class Pelloran.Engine.Ease : System.Enum
---@field Unset number @static, r
---@field Linear number @static, r
---@field InSine number @static, r
---@field OutSine number @static, r
---@field InOutSine number @static, r
---@field InQuad number @static, r
---@field OutQuad number @static, r
---@field InOutQuad number @static, r
---@field InCubic number @static, r
---@field OutCubic number @static, r
---@field InOutCubic number @static, r
---@field InQuart number @static, r
---@field OutQuart number @static, r
---@field InOutQuart number @static, r
---@field InQuint number @static, r
---@field OutQuint number @static, r
---@field InOutQuint number @static, r
---@field InExpo number @static, r
---@field OutExpo number @static, r
---@field InOutExpo number @static, r
---@field InCirc number @static, r
---@field OutCirc number @static, r
---@field InOutCirc number @static, r
---@field InElastic number @static, r
---@field OutElastic number @static, r
---@field InOutElastic number @static, r
---@field InBack number @static, r
---@field OutBack number @static, r
---@field InOutBack number @static, r
---@field InBounce number @static, r
---@field OutBounce number @static, r
---@field InOutBounce number @static, r
local Ease = {}
---@return Pelloran.Engine.Ease
function Ease.New() end
Pelloran.Engine.Ease = Ease

---@class Pelloran.Loomkit.ScriptTypes
local ScriptTypes = {}
---@param name string
---@return System.Type
function ScriptTypes.Find(name) end
Pelloran.Loomkit.ScriptTypes = ScriptTypes

---@class Pelloran.Loomkit.DesktopNative
local DesktopNative = {}
---@param className string
---@param functionName string
---@param handler function
function DesktopNative.Register(className, functionName, handler) end
---@param className string
---@param functionName string
function DesktopNative.Unregister(className, functionName) end
function DesktopNative.Clear() end
---@param callbackId integer
---@param payload string
function DesktopNative.Callback(callbackId, payload) end
---@param callbackId integer
function DesktopNative.Release(callbackId) end
---@param method string
---@param text string
function DesktopNative.Send(method, text) end
Pelloran.Loomkit.DesktopNative = DesktopNative

