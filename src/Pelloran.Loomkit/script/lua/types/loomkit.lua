---@meta
-- Generated from the classes registered with the script state by `./loomkit api`; do not edit.

Pelloran = Pelloran or {}
Pelloran.Engine = Pelloran.Engine or {}
Pelloran.Loomkit = Pelloran.Loomkit or {}
System = System or {}

---A 2D vector value: a table {x, y} with the base script's Vector2 metatable.
---@class Vector2
---@field x number
---@field y number
Vector2 = {}

---A 3D vector value: a table {x, y, z} with the base script's Vector3 metatable.
---@class Vector3
---@field x number
---@field y number
---@field z number
Vector3 = {}

---A color value: a table {r, g, b, a} of numbers 0..1 with the base script's Color metatable.
---@class Color
---@field r number
---@field g number
---@field b number
---@field a number
Color = {}

---A rectangle value: a table {x, y, width, height} with the base script's Rect metatable.
---@class Rect
---@field x number
---@field y number
---@field width number
---@field height number
Rect = {}

-- The base script's globals (bramble.lua, system/*.lua) and the host's typeof helper.

---The C# type a registered class stands for, for `obj:GetComponent(typeof(Pelloran.Engine.UIText))`; takes the class table or its full script name.
---@param cls table|string
---@return System.Type
function typeof(cls) end

---True for nil, and for a scene object or component that was destroyed.
---@param v any
---@return boolean
function IsNull(v) end

---A script class; instances come from `Class.New(...)`, which calls the instance's `ctor(...)` when there is one. Methods and fields of `super` are inherited.
---@param name string
---@param super? table
---@return table
function class(name, super) end

---Whether `o` was made by `cls` or by a class derived from it.
---@param o any
---@param cls table
---@return boolean
function isinstance(o, cls) end

---A list of handlers, each a function or a (function, self) pair; calling the event calls them all. Changes made while it runs count from the next run; a failing handler does not stop the others, and the first error is raised again after all have run.
---@class Event
---@field name string
---@overload fun(name: string): Event
Event = {}
---@param name string
---@return Event
function Event.New(name) end
---@param fn function
---@param obj? any
function Event:Add(fn, obj) end
---@param fn function
---@param obj? any
function Event:Remove(fn, obj) end
---@return integer
function Event:Count() end
function Event:Clear() end

---Called every frame with (deltaTime, unscaledDeltaTime).
---@type Event
UpdateBeat = nil
---Called after every frame's updates.
---@type Event
LateUpdateBeat = nil
---Called every fixed step with (fixedDeltaTime).
---@type Event
FixedUpdateBeat = nil

---The frame clock as the looper last gave it.
---@class BaseTime
---@field deltaTime number
---@field unscaledDeltaTime number
---@field fixedDeltaTime number
---@field frameCount integer
---@field time number

---@type BaseTime
Time = nil

---Called by the host every frame; runs UpdateBeat.
---@param deltaTime number
---@param unscaledDeltaTime number
function Update(deltaTime, unscaledDeltaTime) end
---Called by the host after every frame's updates; runs LateUpdateBeat.
function LateUpdate() end
---Called by the host every fixed step; runs FixedUpdateBeat.
---@param fixedDeltaTime number
function FixedUpdate(fixedDeltaTime) end

---@param x? number
---@param y? number
---@return Vector2
function Vector2.New(x, y) end
---@return number
function Vector2:Magnitude() end
---@param a Vector2
---@param b Vector2
---@return number
function Vector2.Dot(a, b) end
---@param a Vector2
---@param b Vector2
---@return number
function Vector2.Distance(a, b) end
---@return Vector2
function Vector2:Normalize() end
---@param a Vector2
---@param b Vector2
---@param t number
---@return Vector2
function Vector2.Lerp(a, b, t) end

---@param x? number
---@param y? number
---@param z? number
---@return Vector3
function Vector3.New(x, y, z) end
---@return number
function Vector3:Magnitude() end
---@param a Vector3
---@param b Vector3
---@return number
function Vector3.Dot(a, b) end
---@param a Vector3
---@param b Vector3
---@return Vector3
function Vector3.Cross(a, b) end
---@param a Vector3
---@param b Vector3
---@return number
function Vector3.Distance(a, b) end
---@return Vector3
function Vector3:Normalize() end
---@param a Vector3
---@param b Vector3
---@param t number
---@return Vector3
function Vector3.Lerp(a, b, t) end

---@param r? number
---@param g? number
---@param b? number
---@param a? number 1 when left out
---@return Color
function Color.New(r, g, b, a) end

---@param x? number
---@param y? number
---@param w? number
---@param h? number
---@return Rect
function Rect.New(x, y, w, h) end
---Whether the point lies inside (left and bottom edges included).
---@param p Vector2|Vector3
---@return boolean
function Rect:Contains(p) end

---Creates a coroutine and runs it at once up to its first wait; an error in that first run is raised.
---@param f function
---@return thread
function coroutine.start(f, ...) end
---Waits seconds of game time (scaled); inside a coroutine made by coroutine.start.
---@param seconds number
---@param co? thread
function coroutine.wait(seconds, co) end
---Waits seconds of real time.
---@param seconds number
---@param co? thread
function coroutine.waitreal(seconds, co) end
---Waits n frames (1 when left out).
---@param n? integer
---@param co? thread
function coroutine.step(n, co) end
---Waits for the next fixed step.
---@param co? thread
function coroutine.fixedstep(co) end
---Waits for the end of the frame.
---@param co? thread
function coroutine.endofframe(co) end
---Waits for an engine wait object: a load operation, a frame task, a wait made in C#.
---@param waitObject any
---@param co? thread
function coroutine.waitfor(waitObject, co) end
---Cancels a pending wait; the coroutine is then never resumed. True when one was pending.
---@param co thread
---@return boolean
function coroutine.stop(co) end

---The binding layer's own functions, which the base script builds on.
---@class Bramble
---@field ValueMeta table<integer, table> the metatables of Vector2, Vector3, Color and Rect
---@field Wake any the token a finished wait resumes a coroutine with
Bramble = {}
---@param v any
---@return boolean
function Bramble.IsNull(v) end
---@param co thread
---@param seconds number
function Bramble.WaitSeconds(co, seconds) end
---@param co thread
---@param seconds number
function Bramble.WaitRealSeconds(co, seconds) end
---@param co thread
function Bramble.WaitFrame(co) end
---@param co thread
function Bramble.WaitFixedStep(co) end
---@param co thread
function Bramble.WaitEndOfFrame(co) end
---@param co thread
---@param waitObject any
function Bramble.WaitFor(co, waitObject) end
---@param co thread
---@return boolean
function Bramble.StopWait(co) end

---Ease curves, numbered in this fixed order (scripts pass the numbers): 0 Unset (the default, same as OutQuad), 1 Linear, 2 InSine, 3 OutSine, 4 InOutSine, 5 InQuad, 6 OutQuad, 7 InOutQuad, 8 InCubic, 9 OutCubic, 10 InOutCubic, 11 InQuart, 12 OutQuart, 13 InOutQuart, 14 InQuint, 15 OutQuint, 16 InOutQuint, 17 InExpo, 18 OutExpo, 19 InOutExpo, 20 InCirc, 21 OutCirc, 22 InOutCirc, 23 InElastic, 24 OutElastic, 25 InOutElastic, 26 InBack, 27 OutBack, 28 InOutBack, 29 InBounce, 30 OutBounce, 31 InOutBounce.
---@enum Ease
Ease = {
    Unset = 0,
    Linear = 1,
    InSine = 2,
    OutSine = 3,
    InOutSine = 4,
    InQuad = 5,
    OutQuad = 6,
    InOutQuad = 7,
    InCubic = 8,
    OutCubic = 9,
    InOutCubic = 10,
    InQuart = 11,
    OutQuart = 12,
    InOutQuart = 13,
    InQuint = 14,
    OutQuint = 15,
    InOutQuint = 16,
    InExpo = 17,
    OutExpo = 18,
    InOutExpo = 19,
    InCirc = 20,
    OutCirc = 21,
    InOutCirc = 22,
    InElastic = 23,
    OutElastic = 24,
    InOutElastic = 25,
    InBack = 26,
    OutBack = 27,
    InOutBack = 28,
    InBounce = 29,
    OutBounce = 30,
    InOutBounce = 31,
}

---The phase of a scene entry's progress callback (loaded, total, type).
---@enum SceneLoadingType
SceneLoadingType = {
    ---preload bundles: loaded and total count bundles
    ResLoading = 1,
    ---the scene itself: loaded is its fraction, total is 0
    InitializtionLoading = 2,
}

---The kind of a socket event.
---@enum SocketEventType
SocketEventType = {
    Connect = 0,
    Disconnect = 1,
    Receive = 2,
}

---Timer counts for AddTimer's totalNum.
---@enum TimerCount
TimerCount = {
    ---fires until removed; the end callback is never called
    Forever = 0,
    ---fires once, then the end callback
    Once = 1,
}

---UI event kinds of AddEvent / RemoveEvent / DispatchEvent; the callback gets the control, then what is listed.
---@enum UIEvent
UIEvent = {
    ---button clicked: (control)
    Click = 1,
    ---scroll view moved: (control, position: Vector2)
    Scroll = 2,
    ---toggle changed: (control, isOn: boolean)
    Toggle = 3,
    ---slider changed: (control, value: number)
    Slider = 4,
    ---registered only; never called by the shell
    Custom = 5,
    ---registered only; called by DispatchEvent (the guide's press): (control)
    Dispatch = 6,
    ---input field editing ended: (control, text: string)
    EndEdit = 7,
    ---input field text changed: (control, text: string)
    TextChanged = 8,
    ---dropdown choice changed: (control, index: integer)
    Dropdown = 9,
}

---The static settings record shared by the whole client and visible to scripts.
---@class AppConst
---@field AppName string # static, read-write
---@field AppVer string # static, read-write
---@field DebugMode boolean # static, read-write
---@field LuaBundleMode boolean # static, read-write
---@field AssetDir string # static, read-write
---@field ChannelId string # static, read-write
---@field PackageVer string # static, read-write
---@field CurrVer string # static, read-write
---@field LoginIP string # static, read-write
---@field LoginPort integer # static, read-write
---@field LoginAuthURL string # static, read-write
---@field PayURL string # static, read-write
---@field CDNURL string # static, read-write
---@field DesignWidth integer # static, read-write
---@field DesignHeight number # static, read-write
AppConst = {}
---@return AppConst
function AppConst.New() end

---Base of everything the engine can destroy. A destroyed object stays a valid .NET reference, so code that still holds one must test `EngineObjectExtensions.IsAlive` (or use `EngineObjectExtensions.OrNull`) instead of comparing with null.
---@class Pelloran.Engine.EngineObject
---@field Name string # read-write
---@field IsDestroyed boolean # read-only. True once the object has been destroyed (at the end of the frame that asked for it, or at once).
Pelloran.Engine.EngineObject = {}

---Behaviour attached to a scene object. Hooks run on the main thread: `Component.Awake` once when the component first lives in an active object of a scene, `Component.OnEnable`/`Component.OnDisable` as it starts and stops ticking, `Component.Start` before its first `Component.Update`, then the per-frame, after-frame and fixed-step ticks, and `Component.OnDestroy` once, at the end of the frame it was destroyed in.
---@class Pelloran.Engine.Component : Pelloran.Engine.EngineObject
---@field SceneObject Pelloran.Engine.SceneObject # read-only
---@field Transform Pelloran.Engine.Transform # read-only
---@field Enabled boolean # read-write. Disabled components do not tick; their frame tasks keep running, as they belong to the object.
---@field IsActiveAndEnabled boolean # read-only. Enabled and on an object that is active in its hierarchy.
Pelloran.Engine.Component = {}
---Runs a routine resumed by the loop; it stops when this component's object is destroyed or deactivated.
---@param routine System.Collections.IEnumerator
---@return Pelloran.Engine.FrameTask
function Pelloran.Engine.Component:StartTask(routine) end
---@param task Pelloran.Engine.FrameTask
function Pelloran.Engine.Component:StopTask(task) end
function Pelloran.Engine.Component:StopAllTasks() end

---The component a view forwards its control-map changes to.
---@class Pelloran.Loomkit.BaseBehaviour : Pelloran.Engine.Component
Pelloran.Loomkit.BaseBehaviour = {}
function Pelloran.Loomkit.BaseBehaviour:UpdateControlBind() end

---Forwards a view's life cycle to its script table. Functions are looked up by key on every call, so a script may add or replace them at any time; a missing one is skipped.
---@class LuaComponent : Pelloran.Loomkit.BaseBehaviour
LuaComponent = {}
---@param table table
---@param baseView Pelloran.Loomkit.BaseView
function LuaComponent:New(table, baseView) end
function LuaComponent:UpdateControlBind() end

---Base of the widgets the pointer and the keyboard focus act on. It tracks hover, press and focus, takes the focus when pressed, and tints its target graphic by state (at once).
---@class Pelloran.Engine.Selectable : Pelloran.Engine.Component
---@field Interactable boolean # read-write
---@field IsPointerInside boolean # read-only
---@field IsPointerDown boolean # read-only
---@field HasSelection boolean # read-only
---@field RectTransform Pelloran.Engine.RectTransform # read-only
---@field CurrentState integer # read-only
---@field Transition integer # read-write
---@field TargetGraphic Pelloran.Engine.Graphic # read-write. The graphic tinted by state; the object's own graphic when not set.
---@field Colors Pelloran.Engine.ColorBlock # read-write
Pelloran.Engine.Selectable = {}
---@return boolean
function Pelloran.Engine.Selectable:IsInteractable() end
---@param eventData Pelloran.Engine.PointerEventData
function Pelloran.Engine.Selectable:OnPointerEnter(eventData) end
---@param eventData Pelloran.Engine.PointerEventData
function Pelloran.Engine.Selectable:OnPointerExit(eventData) end
---@param eventData Pelloran.Engine.PointerEventData
function Pelloran.Engine.Selectable:OnPointerDown(eventData) end
---@param eventData Pelloran.Engine.PointerEventData
function Pelloran.Engine.Selectable:OnPointerUp(eventData) end
---@param eventData Pelloran.Engine.BaseEventData
function Pelloran.Engine.Selectable:OnSelect(eventData) end
---@param eventData Pelloran.Engine.BaseEventData
function Pelloran.Engine.Selectable:OnDeselect(eventData) end

---A selectable that raises `Button.OnClick` when clicked while interactable.
---@class Pelloran.Engine.Button : Pelloran.Engine.Selectable
---@field OnClick Pelloran.Engine.UIEvent # read-only
Pelloran.Engine.Button = {}
---@param eventData Pelloran.Engine.PointerEventData
function Pelloran.Engine.Button:OnPointerClick(eventData) end

---A button that also reports press and release to script functions.
---@class ButtonEx : Pelloran.Engine.Button
ButtonEx = {}
---@param onDownCallback fun(obj: Pelloran.Engine.SceneObject, eventData: Pelloran.Engine.PointerEventData)
---@param onUpCallback fun(obj: Pelloran.Engine.SceneObject, eventData: Pelloran.Engine.PointerEventData)
function ButtonEx:SetCallback(onDownCallback, onUpCallback) end
---@param eventData Pelloran.Engine.PointerEventData
function ButtonEx:OnPointerDown(eventData) end
---@param eventData Pelloran.Engine.PointerEventData
function ButtonEx:OnPointerUp(eventData) end

---Reports begin-drag, drag (with the pointer in the UI camera's world) and end-drag to script functions.
---@class DragButton : Pelloran.Engine.Component
DragButton = {}
---@param onBeginDragCallback fun(obj: Pelloran.Engine.SceneObject, eventData: Pelloran.Engine.PointerEventData)
---@param onDragCallback fun(obj: Pelloran.Engine.SceneObject, eventData: Pelloran.Engine.PointerEventData, world: Vector3)
---@param onEndDragCallback fun(obj: Pelloran.Engine.SceneObject, eventData: Pelloran.Engine.PointerEventData)
function DragButton:SetCallback(onBeginDragCallback, onDragCallback, onEndDragCallback) end
---@param eventData Pelloran.Engine.PointerEventData
function DragButton:OnBeginDrag(eventData) end
---@param eventData Pelloran.Engine.PointerEventData
function DragButton:OnDrag(eventData) end
---@param eventData Pelloran.Engine.PointerEventData
function DragButton:OnEndDrag(eventData) end

---A long list over a scroll area with a list or grid layout that keeps only the cells near the view: cells leaving one end move to the other and are refilled through the cell callback, and the layout's padding stands in for the rows that are not there. A release pulled beyond either end, or a wheel turn past it, is reported as a new-loading request.
---@class UITableView : Pelloran.Engine.Component
---@field GetScrollRect Pelloran.Engine.ScrollRect # read-only
---@field verticalPos number # read-write
---@field horizonPos number # read-write
---@field useLoopItems boolean # read-write
UITableView = {}
---Makes (or finds) the table view of `scrollView`: an object inside a scroll area (the scroll area is its nearest parent with a scroll rect, its rows are laid out by the first list or grid layout among its children). `itemHeight` is one row's size along the scrolling axis in design pixels, the layout's spacing added to it; `newLoadingLen` is how many design pixels the list must be pulled past an end before the release is reported to the new-loading callback (0: any pull); `useLoopItems` true keeps only the cells near the view and refills them as they scroll, false makes a cell for every row. Then call `SetItemSkin`, `setTableCellWithShowedDelegate`, `SetItemCount` and `UpdateView`.
---@param scrollView Pelloran.Engine.SceneObject
---@param itemHeight number
---@param newLoadingLen? number
---@param useLoopItems? boolean
---@return UITableView
function UITableView.CreateTableView(scrollView, itemHeight, newLoadingLen, useLoopItems) end
---The object each cell is copied from, usually a child of the window such as "Cell": the cells are copies of it placed under the layout, named after it with their number, each with a `UITableViewCell` whose `GetChild(NAME)` finds the copy's children by name. Its own size does not set the row height (that is `CreateTableView`'s item height).
---@param go Pelloran.Engine.SceneObject
function UITableView:SetItemSkin(go) end
---@param count integer
function UITableView:SetItemCount(count) end
---@param itemHeight number
function UITableView:SetItemHeight(itemHeight) end
---@param callback fun(cell: UITableViewCell, index: integer, isNew: boolean)
function UITableView:setTableCellWithShowedDelegate(callback) end
---@return fun(cell: UITableViewCell, index: integer, isNew: boolean)
function UITableView:getTableCellWithShowedDelegate() end
---@param callback fun(isTop: boolean)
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
---@overload fun(index: integer)
function UITableView:ResetScrollPosition(top) end
function UITableView:Clear() end
---Makes a TableCellWithShowedDelegate of a script function. Called when a cell shows a row: the cell, the row index, and whether the cell is new.
---@param fn fun(cell: UITableViewCell, index: integer, isNew: boolean)
---@return UITableView_TableCellWithShowedDelegate
function UITableView.TableCellWithShowedDelegate(fn) end
---Makes a NewLoadingDelegate of a script function. Called when the list is pulled past an end: true at the top, false at the bottom.
---@param fn fun(isTop: boolean)
---@return UITableView_NewLoadingDelegate
function UITableView.NewLoadingDelegate(fn) end

---One recycled cell of a `UITableView`: its children by name, and click bindings whose event ids follow the data index the cell shows.
---@class UITableViewCell : Pelloran.Engine.Component
---@field CellIndex integer # read-write
UITableViewCell = {}
---@param childName string
---@return Pelloran.Engine.SceneObject
function UITableViewCell:GetChild(childName) end
---@param viewId string
---@param tableViewId string
---@param targetName string
---@param callback fun(target: Pelloran.Engine.SceneObject)
function UITableViewCell:AddClickEvent(viewId, tableViewId, targetName, callback) end
function UITableViewCell:Dispose() end

---A panel reporting press, release and, while held, every frame's pointer position to script functions.
---@class PanelMouseEvent : Pelloran.Engine.Selectable
PanelMouseEvent = {}
---@param onDownCallback fun(obj: Pelloran.Engine.SceneObject, eventData: Pelloran.Engine.PointerEventData)
---@param onUpCallback fun(obj: Pelloran.Engine.SceneObject, eventData: Pelloran.Engine.PointerEventData)
---@param onMoveCallback fun(obj: Pelloran.Engine.SceneObject, pointer: Vector3)
function PanelMouseEvent:SetCallback(onDownCallback, onUpCallback, onMoveCallback) end
---@param eventData Pelloran.Engine.PointerEventData
function PanelMouseEvent:OnPointerDown(eventData) end
---@param eventData Pelloran.Engine.PointerEventData
function PanelMouseEvent:OnPointerUp(eventData) end

---Puts one event on an animation clip that reports its string parameter to a script function.
---@class AnimationEventEx : Pelloran.Engine.Component
AnimationEventEx = {}
---Replaces every event of `clip` with one at `time` seconds calling `AnimationEventEx.OnEvent`.
---@param target Pelloran.Engine.SceneObject
---@param clip Pelloran.Engine.AnimationClip
---@param time number
---@param param string
---@param callback fun(param: string)
function AnimationEventEx:AddEvent(target, clip, time, param, callback) end
---@param param string
function AnimationEventEx:OnEvent(param) end

---A message body, for writing or for reading, never both. Each operation has its own fixed byte order, part of the wire protocol: ints and longs little-endian, floats and doubles big-endian, the string length of `ByteBuffer.WriteString` little-endian; only 16-bit values (`ByteBuffer.WriteShort`, `ByteBuffer.ReadShort` and so the length `ByteBuffer.ReadString` reads) follow the byte-order flag. A read buffer's flag is always false, so received 16-bit values are big-endian.
---@class Pelloran.Loomkit.ByteBuffer
Pelloran.Loomkit.ByteBuffer = {}
function Pelloran.Loomkit.ByteBuffer:Close() end
---@param v integer
function Pelloran.Loomkit.ByteBuffer:WriteByte(v) end
---@param v number
function Pelloran.Loomkit.ByteBuffer:WriteShort(v) end
---@param v integer
function Pelloran.Loomkit.ByteBuffer:WriteInt(v) end
---@param v integer
function Pelloran.Loomkit.ByteBuffer:WriteLong(v) end
---@param v number
function Pelloran.Loomkit.ByteBuffer:WriteFloat(v) end
---@param v number
function Pelloran.Loomkit.ByteBuffer:WriteDouble(v) end
---A 2-byte little-endian length (whatever the flag), then the UTF-8 bytes. Longer than 65535 bytes is refused.
---@param v string
function Pelloran.Loomkit.ByteBuffer:WriteString(v) end
---@param v string
function Pelloran.Loomkit.ByteBuffer:WriteBytes(v) end
---The bytes of a script byte string, as they are.
---@param strBuffer string
function Pelloran.Loomkit.ByteBuffer:WriteBuffer(strBuffer) end
---A copy of everything written, from the first byte.
---@return string
function Pelloran.Loomkit.ByteBuffer:ToBytes() end
function Pelloran.Loomkit.ByteBuffer:Flush() end
---@return integer
function Pelloran.Loomkit.ByteBuffer:ReadByte() end
---@return number
function Pelloran.Loomkit.ByteBuffer:ReadShort() end
---@return integer
function Pelloran.Loomkit.ByteBuffer:ReadInt() end
---@return integer
function Pelloran.Loomkit.ByteBuffer:ReadLong() end
---@return number
function Pelloran.Loomkit.ByteBuffer:ReadFloat() end
---@return number
function Pelloran.Loomkit.ByteBuffer:ReadDouble() end
---A length read as `ByteBuffer.ReadShort` reads, then that many UTF-8 bytes (fewer when the body ends first).
---@return string
function Pelloran.Loomkit.ByteBuffer:ReadString() end
---Every byte from the position to the end.
---@return string
function Pelloran.Loomkit.ByteBuffer:ReadBytes() end
---The same bytes as `ByteBuffer.ReadBytes`; scripts get them as a byte string.
---@return string
function Pelloran.Loomkit.ByteBuffer:ReadBuffer() end
---A buffer for writing; 16-bit values little-endian when `isLittleEndian`.
---@param isLittleEndian boolean
---@return Pelloran.Loomkit.ByteBuffer
---@overload fun(data: string): Pelloran.Loomkit.ByteBuffer
function Pelloran.Loomkit.ByteBuffer.New(isLittleEndian) end

---A manager that is a component of a scene object, reachable through `ComponentSingleton.Instance`. A second component of the same singleton type destroys its own scene object when created.
---@class Pelloran.Loomkit.ComponentSingleton_Pelloran_Loomkit_StartupManager : Pelloran.Engine.Component
---@field Instance Pelloran.Loomkit.StartupManager # static, read-only
Pelloran.Loomkit.ComponentSingleton_Pelloran_Loomkit_StartupManager = {}

---Everything between launch and the game scripts: loads the start-up scene, sets the blur level and key, extracts the packaged files on the first run or after a newer package, reads the local files and the local or remote configuration, hands over to the update check, and loads the bundle manifest before calling the completion callback. The start-up screen subclass fills the hooks and chooses the next step.
---@class Pelloran.Loomkit.StartupManager : Pelloran.Loomkit.ComponentSingleton_Pelloran_Loomkit_StartupManager
---@field IsSmallPackage boolean # read-only. True for a small package whose resource archive is not installed yet.
Pelloran.Loomkit.StartupManager = {}
function Pelloran.Loomkit.StartupManager:Init() end
function Pelloran.Loomkit.StartupManager:Dispose() end
---Loads the start-up scene; `StartupManager.OnStartup` runs when it has loaded.
---@param callback fun()
function Pelloran.Loomkit.StartupManager:Startup(callback) end
---Sets the blur level and key from the channel file.
function Pelloran.Loomkit.StartupManager:InitBlueState() end
---Extracts each archive into its own folder (the archive is deleted), then reads the configuration.
---@param zipList string[]
function Pelloran.Loomkit.StartupManager:ExtractZipFile(zipList) end
---@return boolean
function Pelloran.Loomkit.StartupManager:IsShowUpateWindow() end
---@return Pelloran.Loomkit.SysConfig
function Pelloran.Loomkit.StartupManager:GetSysConfig() end
---Puts the package's ver.t and files.t back in the data folder, then calls `callback`.
---@param callback fun()
function Pelloran.Loomkit.StartupManager:ResetUpdate(callback) end

---The start-up screen on top of the start-up sequence: status line, progress bar, background and the alert that asks before large downloads on a mobile network, tells of a forced new package or a closed server, and offers to quit. It also fetches the small package's resources. Texts come from the language's update text file, by line number. What is shown goes through `StartupManagerEx.View`.
---@class Pelloran.Loomkit.StartupManagerEx : Pelloran.Loomkit.StartupManager
Pelloran.Loomkit.StartupManagerEx = {}
---Shows the progress bar and runs the hot update.
function Pelloran.Loomkit.StartupManagerEx:StartUpdate() end
---Restores the package's version and file list, with nothing to run afterwards.
function Pelloran.Loomkit.StartupManagerEx:ResetUpdate() end

---A manager that is a component of a scene object, reachable through `ComponentSingleton.Instance`. A second component of the same singleton type destroys its own scene object when created.
---@class Pelloran.Loomkit.ComponentSingleton_Pelloran_Loomkit_DownloadManager : Pelloran.Engine.Component
---@field Instance Pelloran.Loomkit.DownloadManager # static, read-only
Pelloran.Loomkit.ComponentSingleton_Pelloran_Loomkit_DownloadManager = {}

---Fetches files over HTTP on worker threads, into a ".tmp" beside the destination that a later attempt can resume with a byte range. Workers report only through the event manager's queue, so every caller callback runs on the main thread.
---@class Pelloran.Loomkit.DownloadManager : Pelloran.Loomkit.ComponentSingleton_Pelloran_Loomkit_DownloadManager
Pelloran.Loomkit.DownloadManager = {}
function Pelloran.Loomkit.DownloadManager:Init() end
---@param url string
function Pelloran.Loomkit.DownloadManager:SetWebURL(url) end
function Pelloran.Loomkit.DownloadManager:Dispose() end
---Downloads one item on its own worker thread. Callbacks run on the main thread.
---@param item Pelloran.Loomkit.DownloadItem
---@param processCallback fun(arg1: integer, arg2: integer)
---@param completeCallback fun(obj: Pelloran.Loomkit.DownloadItem)
---@param errorCallback fun(obj: Pelloran.Loomkit.DownloadItem)
---@param maxErrorTime? integer
---@param isContinue? boolean
---@param unzipCallback? fun()
function Pelloran.Loomkit.DownloadManager:SingleDownload(item, processCallback, completeCallback, errorCallback, maxErrorTime, isContinue, unzipCallback) end
---Downloads the items one after another on one worker thread. Callbacks run on the main thread.
---@param itemList Pelloran.Loomkit.DownloadItem[]
---@param processCallback fun(arg1: integer, arg2: integer, arg3: Pelloran.Loomkit.DownloadItem)
---@param completeCallback fun()
---@param errorCallback fun()
---@param maxErrorTime? integer
---@param isContinue? boolean
function Pelloran.Loomkit.DownloadManager:BatchDownload(itemList, processCallback, completeCallback, errorCallback, maxErrorTime, isContinue) end
---Extracts `file` into its own folder and deletes it. The callback runs on the main thread: from a download thread it is handed over and extraction starts without waiting.
---@param file string
---@param unzipCallback fun()
---@return boolean
function Pelloran.Loomkit.DownloadManager.UnZip(file, unzipCallback) end

---A manager that is a component of a scene object, reachable through `ComponentSingleton.Instance`. A second component of the same singleton type destroys its own scene object when created.
---@class Pelloran.Loomkit.ComponentSingleton_Pelloran_Loomkit_StoreManager : Pelloran.Engine.Component
---@field Instance Pelloran.Loomkit.StoreManager # static, read-only
Pelloran.Loomkit.ComponentSingleton_Pelloran_Loomkit_StoreManager = {}

---Small string settings kept across runs in the platform's preferences store. Names stay readable; each value is stored as the Base64 text of its AES encryption, so equal values look alike. Nothing here logs a value or the cipher's key.
---@class Pelloran.Loomkit.StoreManager : Pelloran.Loomkit.ComponentSingleton_Pelloran_Loomkit_StoreManager
Pelloran.Loomkit.StoreManager = {}
function Pelloran.Loomkit.StoreManager:Init() end
function Pelloran.Loomkit.StoreManager:Dispose() end
---Stores the encrypted `value` under `key`; nothing when encryption fails.
---@param key string
---@param value string
function Pelloran.Loomkit.StoreManager:SetData(key, value) end
---The value stored under `key`, "" when there is none, null when it cannot be read back.
---@param key string
---@return string
function Pelloran.Loomkit.StoreManager:GetData(key) end
---Empties the whole preferences store, entries written by others included.
function Pelloran.Loomkit.StoreManager:DeleteAll() end

---A lazily created plain singleton, safe to ask for from any thread.
---@class Pelloran.Loomkit.Singleton_Pelloran_Loomkit_DebugManager
---@field Instance Pelloran.Loomkit.DebugManager # static, read-only
Pelloran.Loomkit.Singleton_Pelloran_Loomkit_DebugManager = {}

---The client's log: every line goes to the engine's console, and (by level and platform) into a list that a writer thread appends to the daily file in the data folder's log folder.
---@class Pelloran.Loomkit.DebugManager : Pelloran.Loomkit.Singleton_Pelloran_Loomkit_DebugManager
Pelloran.Loomkit.DebugManager = {}
function Pelloran.Loomkit.DebugManager:Init() end
---@param message string
function Pelloran.Loomkit.DebugManager:Log(message) end
---@param message string
function Pelloran.Loomkit.DebugManager:LogWarning(message) end
---@param message string
function Pelloran.Loomkit.DebugManager:LogError(message) end
function Pelloran.Loomkit.DebugManager:Dispose() end
---@return Pelloran.Loomkit.DebugManager
function Pelloran.Loomkit.DebugManager.New() end

---A manager that is a component of a scene object, reachable through `ComponentSingleton.Instance`. A second component of the same singleton type destroys its own scene object when created.
---@class Pelloran.Loomkit.ComponentSingleton_Pelloran_Loomkit_NetworkManager : Pelloran.Engine.Component
---@field Instance Pelloran.Loomkit.NetworkManager # static, read-only
Pelloran.Loomkit.ComponentSingleton_Pelloran_Loomkit_NetworkManager = {}

---Owns the game's one server connection: a `TcpClient` per connect request, its events moved from the I/O threads to the main thread through a locked queue (handled in order, as many per frame as fit in `NetworkManager.EventBudgetMilliseconds`), keep-alive on the timer "SOCKET_KEEPALIVE", reconnecting after a fixed delay, and HTTP GETs with retries. A backlog never costs a healthy connection: keep-alive replies are noted when they arrive, not when their turn in the queue comes, silence is not counted while the client itself holds reading back, and a close is handled in the frame after it arrives, ahead of frames still waiting (those follow it, in order).
---@class Pelloran.Loomkit.NetworkManager : Pelloran.Loomkit.ComponentSingleton_Pelloran_Loomkit_NetworkManager
Pelloran.Loomkit.NetworkManager = {}
function Pelloran.Loomkit.NetworkManager:Init() end
function Pelloran.Loomkit.NetworkManager:Dispose() end
---Called by the client on I/O threads.
---@param socketEvent Pelloran.Loomkit.SocketEvent
function Pelloran.Loomkit.NetworkManager:PushEvent(socketEvent) end
---The oldest event, a close in its place among the frames; null when none waits.
---@return Pelloran.Loomkit.SocketEvent
function Pelloran.Loomkit.NetworkManager:PopEvent() end
---@param id integer
---@param ip string
---@param port integer
---@param isReconnect boolean
---@param keepAlive integer
---@param keepAliveSCommandId integer
---@param keepAliveRCommandId integer
function Pelloran.Loomkit.NetworkManager:Connect(id, ip, port, isReconnect, keepAlive, keepAliveSCommandId, keepAliveRCommandId) end
function Pelloran.Loomkit.NetworkManager:Disconnect() end
function Pelloran.Loomkit.NetworkManager:Reconnect() end
---@param commandId number
---@param bytes string
---@overload fun(bytes: string)
function Pelloran.Loomkit.NetworkManager:SendMessage(commandId, bytes) end
---@param socketEvent Pelloran.Loomkit.SocketEvent
function Pelloran.Loomkit.NetworkManager:OnConnectCallback(socketEvent) end
---@param socketEvent Pelloran.Loomkit.SocketEvent
function Pelloran.Loomkit.NetworkManager:OnDisconnect(socketEvent) end
---@param commandId integer
---@param bytes string
function Pelloran.Loomkit.NetworkManager:OnReceiveMessage(commandId, bytes) end
---@param count integer
function Pelloran.Loomkit.NetworkManager:OnKeepAlive(count) end
---GETs url until it answers, at most maxTryTimes times (0 or less: until the manager stops).
---@param url string
---@param callback fun(obj: string)
---@param errorCallback fun(obj: string)
---@param maxTryTimes integer
function Pelloran.Loomkit.NetworkManager:HttpRequest(url, callback, errorCallback, maxTryTimes) end

---The network manager the scripts use: connection events and received frames go to script functions, `NetworkManagerEx.SendCommand` frames a `ByteBuffer`, `NetworkManagerEx.RegisterPB` hands the message schemas to the script-side codec.
---@class Pelloran.Loomkit.NetworkManagerEx : Pelloran.Loomkit.NetworkManager
Pelloran.Loomkit.NetworkManagerEx = {}
---keepAliveCallback is accepted and not used.
---@param id integer
---@param ip string
---@param port integer
---@param isReconnect boolean
---@param onConnectedCallback fun()
---@param onConnectErrotCallback fun(code: integer)
---@param onDisconnectCallback fun(code: integer)
---@param onReceiveMessageCallback fun(commandId: integer, buffer: Pelloran.Loomkit.ByteBuffer|integer)
---@param keepAlive? integer
---@param keepAliveSCommandId? integer
---@param keepAliveRCommandId? integer
---@param keepAliveCallback? fun()
function Pelloran.Loomkit.NetworkManagerEx:Connect(id, ip, port, isReconnect, onConnectedCallback, onConnectErrotCallback, onDisconnectCallback, onReceiveMessageCallback, keepAlive, keepAliveSCommandId, keepAliveRCommandId, keepAliveCallback) end
---@param commandId number
---@param buffer Pelloran.Loomkit.ByteBuffer
function Pelloran.Loomkit.NetworkManagerEx:SendCommand(commandId, buffer) end
---@param socketEvent Pelloran.Loomkit.SocketEvent
function Pelloran.Loomkit.NetworkManagerEx:OnConnectCallback(socketEvent) end
---@param socketEvent Pelloran.Loomkit.SocketEvent
function Pelloran.Loomkit.NetworkManagerEx:OnDisconnect(socketEvent) end
---@param commandId integer
---@param bytes string
function Pelloran.Loomkit.NetworkManagerEx:OnReceiveMessage(commandId, bytes) end
---@param processCallback fun(schema: Pelloran.Loomkit.ByteBuffer)
---@param completeCallback fun(commands: string[])
function Pelloran.Loomkit.NetworkManagerEx:RegisterPB(processCallback, completeCallback) end
---@param url string
---@param callback fun(body: Pelloran.Loomkit.ByteBuffer)
---@param errorCallback fun(error: string)
---@param maxTryTimes integer
function Pelloran.Loomkit.NetworkManagerEx:HttpRequest(url, callback, errorCallback, maxTryTimes) end

---A manager that is a component of a scene object, reachable through `ComponentSingleton.Instance`. A second component of the same singleton type destroys its own scene object when created.
---@class Pelloran.Loomkit.ComponentSingleton_Pelloran_Loomkit_SceneManager : Pelloran.Engine.Component
---@field Instance Pelloran.Loomkit.SceneManager # static, read-only
Pelloran.Loomkit.ComponentSingleton_Pelloran_Loomkit_SceneManager = {}

---Base of the resource, scene and script managers; adds nothing to the component singleton.
---@class Pelloran.Loomkit.BaseManager_Pelloran_Loomkit_SceneManager : Pelloran.Loomkit.ComponentSingleton_Pelloran_Loomkit_SceneManager
Pelloran.Loomkit.BaseManager_Pelloran_Loomkit_SceneManager = {}

---Switches the engine scene (directly or through "Loading"), reports progress in two phases, releases a left scene's bundles as soon as the engine unloads it, and owns the two primitives with which views add and remove scene objects.
---@class Pelloran.Loomkit.SceneManager : Pelloran.Loomkit.BaseManager_Pelloran_Loomkit_SceneManager
---@field CurrScene Pelloran.Loomkit.BaseScene # read-write
Pelloran.Loomkit.SceneManager = {}
---Writes the screen (or `rect` of it; all zero: the whole) to the data folder, then calls `onDone`, also after a failure.
---@param fileName string
---@param imgType integer
---@param onDone fun()
---@param rect? Rect
function Pelloran.Loomkit.SceneManager:ScreenCapture(fileName, imgType, onDone, rect) end
---@param callback fun(obj: integer)
---@param fileName string
---@param filePath string
---@param uphost string
---@param targetWidth integer
---@param targetHeight integer
---@return System.Collections.IEnumerator
---@overload fun(callback: fun(obj: integer), texture: Pelloran.Engine.Texture, fileName: string, uphost: string, targetWidth: integer, targetHeight: integer): System.Collections.IEnumerator
function Pelloran.Loomkit.SceneManager:_UploadImage(callback, fileName, filePath, uphost, targetWidth, targetHeight) end
---POSTs `jpeg` as the form field "file"; up to five attempts in a row. Only the answer's status counts, so at most `ClientSettings.UploadAnswerMaxBytes` of its body is read.
---@param jpeg string
---@param fileName string
---@param uphost string
---@param done fun(obj: boolean)
---@return System.Collections.IEnumerator
function Pelloran.Loomkit.SceneManager:UploadImg(jpeg, fileName, uphost, done) end
function Pelloran.Loomkit.SceneManager:Dispose() end
function Pelloran.Loomkit.SceneManager:Init() end
---@param id string
function Pelloran.Loomkit.SceneManager:OnSceneUnloaded(id) end
---@param id string
function Pelloran.Loomkit.SceneManager:OnViewDispose(id) end
---@param viewId string
---@param eventId integer
---@param targetName string
---@param data any
function Pelloran.Loomkit.SceneManager:DispatchEvent(viewId, eventId, targetName, data) end
---@param viewId string
---@param go Pelloran.Engine.SceneObject
function Pelloran.Loomkit.SceneManager:OnViewChildDispose(viewId, go) end
---@param id string
---@param preloadList string[]
---@param completeCallback fun(obj: Pelloran.Loomkit.BaseScene)
---@param progressCallback fun(arg1: number, arg2: integer, arg3: integer)
---@param loadingId string
---@param loadingPreloadList string[]
---@param isCache boolean
function Pelloran.Loomkit.SceneManager:EnterScene(id, preloadList, completeCallback, progressCallback, loadingId, loadingPreloadList, isCache) end
---@param progressCallback fun(arg1: number, arg2: integer)
---@param completeCallback fun()
function Pelloran.Loomkit.SceneManager:StartPreload(progressCallback, completeCallback) end
function Pelloran.Loomkit.SceneManager:EnterWaitScene() end
---Places `go` under `parent` keeping its local placement: a live object itself, a copy of a template or inactive object, or a new empty UI object.
---@param parent Pelloran.Engine.SceneObject
---@param go Pelloran.Engine.SceneObject
---@return Pelloran.Engine.SceneObject
function Pelloran.Loomkit.SceneManager:AddChild(parent, go) end
---@param go Pelloran.Engine.SceneObject
function Pelloran.Loomkit.SceneManager:RemoveChild(go) end

---The scene manager scripts talk to: wrappers that take script tables and functions, script tables attached to new views, and the registry of UI events bound to views' controls.
---@class Pelloran.Loomkit.SceneManagerEx : Pelloran.Loomkit.SceneManager
Pelloran.Loomkit.SceneManagerEx = {}
---@param fileName string
---@param imgType integer
---@param callback fun()
---@param rect? Rect
function Pelloran.Loomkit.SceneManagerEx:ScreenCapture(fileName, imgType, callback, rect) end
---Capturing a camera's own view is not offered; scripts capture the screen.
---@param fileName string
---@param imgType integer
---@param callback fun()
function Pelloran.Loomkit.SceneManagerEx:CameraCapture(fileName, imgType, callback) end
---Lets the player pick a picture from the gallery, then uploads it as the file form does.
---@param callback fun(code: integer)
---@param fileName string
---@param uphost string
---@param targetWidth integer
---@param targetHeight integer
---@param title? string
---@param maxSize? integer
---@param mime? string
---@overload fun(callback: fun(code: integer), fileName: string, filePath: string, uphost: string, targetWidth: integer, targetHeight: integer)
function Pelloran.Loomkit.SceneManagerEx:UploadImage(callback, fileName, uphost, targetWidth, targetHeight, title, maxSize, mime) end
---@param id string
---@param preloadList string[]
---@param luaSceneClass table
---@param progressCallback fun(loaded: integer, total: integer, stage: integer)
---@param luaLoadingClass table
---@param loadingPreloadList string[]
---@param isCache boolean
function Pelloran.Loomkit.SceneManagerEx:EnterScene(id, preloadList, luaSceneClass, progressCallback, luaLoadingClass, loadingPreloadList, isCache) end
---@param progressCallback fun(loaded: integer, total: integer)
---@param completeCallback fun()
function Pelloran.Loomkit.SceneManagerEx:StartPreload(progressCallback, completeCallback) end
---@param id string
---@param abName string
---@param assetName string
---@param luaUIClass table
---@param visible boolean
function Pelloran.Loomkit.SceneManagerEx:AddUI(id, abName, assetName, luaUIClass, visible) end
---@param id string
function Pelloran.Loomkit.SceneManagerEx:RemoveUI(id) end
---@param id string
---@return Pelloran.Loomkit.BaseUI
function Pelloran.Loomkit.SceneManagerEx:GetUI(id) end
---@param id string
function Pelloran.Loomkit.SceneManagerEx:ShowUI(id) end
---@param id string
function Pelloran.Loomkit.SceneManagerEx:HideUI(id) end
---@param parent Pelloran.Engine.SceneObject
---@param id string
---@param abName string
---@param assetName string
---@param luaModuleClass table
function Pelloran.Loomkit.SceneManagerEx:AddModule(parent, id, abName, assetName, luaModuleClass) end
---@param id string
function Pelloran.Loomkit.SceneManagerEx:RemoveModule(id) end
---@param id string
---@return Pelloran.Loomkit.BaseModule
function Pelloran.Loomkit.SceneManagerEx:GetModule(id) end
---@param id string
---@param abName string
---@param assetName string
---@param preloadList string[]
---@param isModal boolean
---@param luaPopupClass table
---@param progressCallback fun(loaded: integer, total: integer)
---@param isClickExit boolean
---@param isCache boolean
function Pelloran.Loomkit.SceneManagerEx:AddPopup(id, abName, assetName, preloadList, isModal, luaPopupClass, progressCallback, isClickExit, isCache) end
---@param id string
---@param abName string
---@param assetName string
---@param preloadList string[]
---@param isModal boolean
---@param luaPopupClass table
---@param progressCallback fun(loaded: integer, total: integer)
---@param isClickExit boolean
---@param isCache boolean
function Pelloran.Loomkit.SceneManagerEx:AddSysPopup(id, abName, assetName, preloadList, isModal, luaPopupClass, progressCallback, isClickExit, isCache) end
---@param id string
---@return Pelloran.Loomkit.BasePopup
function Pelloran.Loomkit.SceneManagerEx:GetPopup(id) end
---@param id string
function Pelloran.Loomkit.SceneManagerEx:RemovePopup(id) end
function Pelloran.Loomkit.SceneManagerEx:RemoveAllPopup() end
---@param id string
---@return Pelloran.Loomkit.BasePopup
function Pelloran.Loomkit.SceneManagerEx:GetSysPopup(id) end
---@param id string
function Pelloran.Loomkit.SceneManagerEx:RemoveSysPopup(id) end
function Pelloran.Loomkit.SceneManagerEx:RemoveAllSysPopup() end
---@param go Pelloran.Engine.SceneObject
---@return Pelloran.Engine.SceneObject
function Pelloran.Loomkit.SceneManagerEx:AddTip(go) end
---@param title string
---@return Pelloran.Engine.SceneObject
function Pelloran.Loomkit.SceneManagerEx:AddTxtTip(title) end
---@param go Pelloran.Engine.SceneObject
function Pelloran.Loomkit.SceneManagerEx:RemoveTip(go) end
function Pelloran.Loomkit.SceneManagerEx:RemoveAllTip() end
---@param luaGuideClass table
function Pelloran.Loomkit.SceneManagerEx:ShowGuide(luaGuideClass) end
function Pelloran.Loomkit.SceneManagerEx:RemoveGuide() end
---@param viewId string
---@param eventId integer
---@param target Pelloran.Engine.SceneObject
---@param callback fun(target: Pelloran.Engine.SceneObject, value?: any)
---@param fullEventId string
function Pelloran.Loomkit.SceneManagerEx:AddEvent(viewId, eventId, target, callback, fullEventId) end
---@param viewId string
---@param eventId integer
---@param target Pelloran.Engine.SceneObject
---@param fullEventId string
function Pelloran.Loomkit.SceneManagerEx:RemoveEvent(viewId, eventId, target, fullEventId) end
---@param viewId string
---@param childName string
function Pelloran.Loomkit.SceneManagerEx:RemoveChildEvent(viewId, childName) end
---@param id string
function Pelloran.Loomkit.SceneManagerEx:OnSceneUnloaded(id) end
---@param id string
function Pelloran.Loomkit.SceneManagerEx:OnViewDispose(id) end
---@param viewId string
---@param go Pelloran.Engine.SceneObject
function Pelloran.Loomkit.SceneManagerEx:OnViewChildDispose(viewId, go) end
---@param viewId string
---@param eventId integer
---@param targetName string
---@param data any
function Pelloran.Loomkit.SceneManagerEx:DispatchEvent(viewId, eventId, targetName, data) end
---@param mainCameraFV number
---@param uiCameraSize number
function Pelloran.Loomkit.SceneManagerEx:SetPadAdapt(mainCameraFV, uiCameraSize) end

---A manager that is a component of a scene object, reachable through `ComponentSingleton.Instance`. A second component of the same singleton type destroys its own scene object when created.
---@class Pelloran.Loomkit.ComponentSingleton_Pelloran_Loomkit_TimerManager : Pelloran.Engine.Component
---@field Instance Pelloran.Loomkit.TimerManager # static, read-only
Pelloran.Loomkit.ComponentSingleton_Pelloran_Loomkit_TimerManager = {}

---Named repeating and counted timers, advanced by the per-frame tick on the main thread. The clock runs on scaled game time, so a paused or slowed game pauses or slows every timer.
---@class Pelloran.Loomkit.TimerManager : Pelloran.Loomkit.ComponentSingleton_Pelloran_Loomkit_TimerManager
Pelloran.Loomkit.TimerManager = {}
function Pelloran.Loomkit.TimerManager:Init() end
function Pelloran.Loomkit.TimerManager:Dispose() end
---Adds a timer named `tid` that first fires `interval` seconds from now. A name already in use is refused. `isGlobal` has no effect.
---@param tid string
---@param interval number
---@param totalNum integer
---@param updateCallback fun(obj: integer)
---@param endCallback fun()
---@param isGlobal? boolean
function Pelloran.Loomkit.TimerManager:AddTimer(tid, interval, totalNum, updateCallback, endCallback, isGlobal) end
---Removes the timer named `tid` without calling its end callback.
---@param tid string
function Pelloran.Loomkit.TimerManager:RemoveTimer(tid) end
---@param tid string
---@return Pelloran.Loomkit.ScriptTimer
function Pelloran.Loomkit.TimerManager:GetTimer(tid) end

---A manager that is a component of a scene object, reachable through `ComponentSingleton.Instance`. A second component of the same singleton type destroys its own scene object when created.
---@class Pelloran.Loomkit.ComponentSingleton_Pelloran_Loomkit_ResourceManager : Pelloran.Engine.Component
---@field Instance Pelloran.Loomkit.ResourceManager # static, read-only
Pelloran.Loomkit.ComponentSingleton_Pelloran_Loomkit_ResourceManager = {}

---Base of the resource, scene and script managers; adds nothing to the component singleton.
---@class Pelloran.Loomkit.BaseManager_Pelloran_Loomkit_ResourceManager : Pelloran.Loomkit.ComponentSingleton_Pelloran_Loomkit_ResourceManager
Pelloran.Loomkit.BaseManager_Pelloran_Loomkit_ResourceManager = {}

---Owner of every open asset bundle: names to files, dependencies from the manifest, cached assets, and the views holding each bundle. Main thread only.
---@class Pelloran.Loomkit.ResourceManager : Pelloran.Loomkit.BaseManager_Pelloran_Loomkit_ResourceManager
---@field BlurEnable integer # read-write. The package's blur level, set by the start-up sequence from the channel file; 0 until then.
---@field BlurKey string # read-write. The channel identifier: the bundle marker and the salt of hashed names; empty until set.
Pelloran.Loomkit.ResourceManager = {}
---@param assetRootDir string
function Pelloran.Loomkit.ResourceManager:Init(assetRootDir) end
function Pelloran.Loomkit.ResourceManager:Dispose() end
---Reads the installed package's file list (mobile platforms only), then the language table.
function Pelloran.Loomkit.ResourceManager:InitPackgeFiles() end
---@param path string
---@return boolean
function Pelloran.Loomkit.ResourceManager:FileExistsInPackage(path) end
---@param manifestName string
---@param initCallback fun()
function Pelloran.Loomkit.ResourceManager:LoadManifest(manifestName, initCallback) end
---@param viewId string
---@param abName string
---@param assetName string
---@param func fun(arg1: string, arg2: any[])
---@overload fun(viewId: string, abName: string, assetNames: string[], func: fun(arg1: string, arg2: any[]))
function Pelloran.Loomkit.ResourceManager:LoadPrefab(viewId, abName, assetName, func) end
---Opens a bundle at once, with its dependencies, and records the view on all of them.
---@param viewId string
---@param abName string
---@return Pelloran.Engine.AssetBundle
function Pelloran.Loomkit.ResourceManager:LoadAssetBundle(viewId, abName) end
---An asset of a loaded bundle, from the cache or read at once; adds no reference.
---@param abName string
---@param assetName string
---@param assetBundleInfo Pelloran.Loomkit.AssetBundleInfo
---@return Pelloran.Engine.EngineObject
function Pelloran.Loomkit.ResourceManager:GetAsset(abName, assetName, assetBundleInfo) end
---Gives every object of `go`'s hierarchy, inactive ones too, the text of its name in the language file's entries of the template named `assetName` (the template's name, not the object's; lines "TEMPLATE|CONTROL" of src/config/language/uitext_CODE.txt).
---@param go Pelloran.Engine.SceneObject
---@param assetName string
function Pelloran.Loomkit.ResourceManager:ChangeLanguageText(go, assetName) end
---Reloads the table and re-applies it to every cached template; copies already made keep their text.
function Pelloran.Loomkit.ResourceManager:RefreshLanguageText() end
---Releases one bundle; its dependencies keep the view's reference.
---@param viewId string
---@param abName string
---@param removeNow boolean
---@overload fun(viewId: string, removeNow: boolean)
function Pelloran.Loomkit.ResourceManager:RemoveReference(viewId, abName, removeNow) end
---The grace period of the removal queue, in seconds.
---@param tick integer
function Pelloran.Loomkit.ResourceManager:SetUpdateTick(tick) end
---Queues every unreferenced bundle but the manifest; with `removeNow` the whole queue is unloaded at once.
---@param removeNow boolean
function Pelloran.Loomkit.ResourceManager:UnloadUnusedAssets(removeNow) end
---The counter-based unload of one bundle and then of its dependencies.
---@param abName string
---@param unloadAllLoadedObjects boolean
function Pelloran.Loomkit.ResourceManager:UnloadAssetBundle(abName, unloadAllLoadedObjects) end
---The sprite of data-folder file `fileName`, downloaded from `urlHost` first when the file is not there; null when neither works. Cached per view until the view releases its resources.
---@param viewId string
---@param fileName string
---@param urlHost string
---@param callback fun(obj: Pelloran.Engine.Sprite)
function Pelloran.Loomkit.ResourceManager:LoadJPGToSprite(viewId, fileName, urlHost, callback) end
---Starts or queues a task; the caller's name array is rewritten to canonical names.
---@param taskId string
---@param abNameList string[]
---@param progressCallback fun(arg1: integer, arg2: integer)
---@param completeCallback fun()
---@param errorCallback fun()
function Pelloran.Loomkit.ResourceManager:LoadTask(taskId, abNameList, progressCallback, completeCallback, errorCallback) end
---Drops the running task and every waiting one; a read under way finishes unheard. Their owners hear of it through the dropped callback (never the complete or error one), so that whatever they hold while loading is let go.
function Pelloran.Loomkit.ResourceManager:RemoveTask() end

---A manager that is a component of a scene object, reachable through `ComponentSingleton.Instance`. A second component of the same singleton type destroys its own scene object when created.
---@class Pelloran.Loomkit.ComponentSingleton_Pelloran_Loomkit_AudioManager : Pelloran.Engine.Component
---@field Instance Pelloran.Loomkit.AudioManager # static, read-only
Pelloran.Loomkit.ComponentSingleton_Pelloran_Loomkit_AudioManager = {}

---Background music and sound effects from "res/music/": one engine audio player for each, on the manager's own object. Volumes live only in the players.
---@class Pelloran.Loomkit.AudioManager : Pelloran.Loomkit.ComponentSingleton_Pelloran_Loomkit_AudioManager
Pelloran.Loomkit.AudioManager = {}
function Pelloran.Loomkit.AudioManager:Init() end
function Pelloran.Loomkit.AudioManager:Dispose() end
---@param url string
---@param isLoop boolean
function Pelloran.Loomkit.AudioManager:Play(url, isLoop) end
function Pelloran.Loomkit.AudioManager:Stop() end
---@param value number
function Pelloran.Loomkit.AudioManager:SetVolume(value) end
---@return number
function Pelloran.Loomkit.AudioManager:GetVolume() end
---Whether the music player is playing a clip now.
---@return boolean
function Pelloran.Loomkit.AudioManager:IsPlaying() end
---@param url string
---@param isLoop boolean
---@param isBreak boolean
function Pelloran.Loomkit.AudioManager:PlayEffect(url, isLoop, isBreak) end
function Pelloran.Loomkit.AudioManager:StopEffect() end
---@param value number
function Pelloran.Loomkit.AudioManager:SetEffectVolume(value) end
---@return number
function Pelloran.Loomkit.AudioManager:GetEffectVolume() end

---A manager that is a component of a scene object, reachable through `ComponentSingleton.Instance`. A second component of the same singleton type destroys its own scene object when created.
---@class Pelloran.Loomkit.ComponentSingleton_Pelloran_Loomkit_PlatformManagerEx : Pelloran.Engine.Component
---@field Instance Pelloran.Loomkit.PlatformManagerEx # static, read-only
Pelloran.Loomkit.ComponentSingleton_Pelloran_Loomkit_PlatformManagerEx = {}

---Scripts' calls of the host platform's native methods. Script functions among the parameters are replaced by callback ids; the native side answers with "CallbackFunction" messages carrying the id and releases the function with "ReleaseFunction". Off Android no native method is called, except the stand-ins registered with `DesktopNative`.
---@class Pelloran.Loomkit.PlatformManagerEx : Pelloran.Loomkit.ComponentSingleton_Pelloran_Loomkit_PlatformManagerEx
Pelloran.Loomkit.PlatformManagerEx = {}
function Pelloran.Loomkit.PlatformManagerEx:Init() end
function Pelloran.Loomkit.PlatformManagerEx:Dispose() end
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
---@overload fun(className: string, functionName: string): string
---@overload fun(className: string, functionName: string, p1: any): string
---@overload fun(className: string, functionName: string, p1: any, p2: any): string
---@overload fun(className: string, functionName: string, p1: any, p2: any, p3: any): string
---@overload fun(className: string, functionName: string, p1: any, p2: any, p3: any, p4: any): string
---@overload fun(className: string, functionName: string, p1: any, p2: any, p3: any, p4: any, p5: any): string
---@overload fun(className: string, functionName: string, p1: any, p2: any, p3: any, p4: any, p5: any, p6: any): string
---@overload fun(className: string, functionName: string, p1: any, p2: any, p3: any, p4: any, p5: any, p6: any, p7: any): string
---@overload fun(className: string, functionName: string, parameters: any[]): string
function Pelloran.Loomkit.PlatformManagerEx:CallFunction(className, functionName, p1, p2, p3, p4, p5, p6, p7, p8) end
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
---@overload fun(className: string, functionName: string)
---@overload fun(className: string, functionName: string, p1: any)
---@overload fun(className: string, functionName: string, p1: any, p2: any)
---@overload fun(className: string, functionName: string, p1: any, p2: any, p3: any)
---@overload fun(className: string, functionName: string, p1: any, p2: any, p3: any, p4: any)
---@overload fun(className: string, functionName: string, p1: any, p2: any, p3: any, p4: any, p5: any)
---@overload fun(className: string, functionName: string, p1: any, p2: any, p3: any, p4: any, p5: any, p6: any)
---@overload fun(className: string, functionName: string, p1: any, p2: any, p3: any, p4: any, p5: any, p6: any, p7: any)
---@overload fun(className: string, functionName: string, parameters: any[])
function Pelloran.Loomkit.PlatformManagerEx:CallFunctionNoneReturn(className, functionName, p1, p2, p3, p4, p5, p6, p7, p8) end
---A result message from the native side: the callback id, "|", then the payload.
---@param result string
function Pelloran.Loomkit.PlatformManagerEx:CallbackFunction(result) end
---A release message from the native side: the callback id alone.
---@param result string
function Pelloran.Loomkit.PlatformManagerEx:ReleaseFunction(result) end

---A manager that is a component of a scene object, reachable through `ComponentSingleton.Instance`. A second component of the same singleton type destroys its own scene object when created.
---@class Pelloran.Loomkit.ComponentSingleton_Pelloran_Loomkit_EventManager : Pelloran.Engine.Component
---@field Instance Pelloran.Loomkit.EventManager # static, read-only
Pelloran.Loomkit.ComponentSingleton_Pelloran_Loomkit_EventManager = {}

---The shell's event bus. Any thread may `EventManager.Dispatch`; the payloads are delivered on the main thread in the next per-frame tick, to the listeners registered under their name. The same tick watches the back key and the first press of the primary pointer for the scripts.
---@class Pelloran.Loomkit.EventManager : Pelloran.Loomkit.ComponentSingleton_Pelloran_Loomkit_EventManager
Pelloran.Loomkit.EventManager = {}
function Pelloran.Loomkit.EventManager:Init() end
---@param id string
---@param handler fun(sender: any, e: Pelloran.Loomkit.GameEventArgs)
function Pelloran.Loomkit.EventManager:AddEventListener(id, handler) end
---@param id string
---@param handler fun(sender: any, e: Pelloran.Loomkit.GameEventArgs)
function Pelloran.Loomkit.EventManager:RemoveEventListener(id, handler) end
---Queues the payload for the next tick; never delivers at once. Any thread.
---@param sender any
---@param e Pelloran.Loomkit.GameEventArgs
function Pelloran.Loomkit.EventManager:Dispatch(sender, e) end
---Drops every queued event undelivered and uncleared; listeners stay. Any thread.
function Pelloran.Loomkit.EventManager:ClearAllEvent() end
function Pelloran.Loomkit.EventManager:Dispose() end
---@param del fun()
function Pelloran.Loomkit.EventManager:SetReturnDelegate(del) end
---@param del fun(pos: Vector3)
function Pelloran.Loomkit.EventManager:SetTouchDelegate(del) end
---Makes a ReturnDelegate of a script function. Called when the back key (Escape) goes down.
---@param fn fun()
---@return Pelloran.Loomkit.EventManager_ReturnDelegate
function Pelloran.Loomkit.EventManager.ReturnDelegate(fn) end
---Makes a TouchDelegate of a script function. Called when the primary pointer goes down, with its point in the tip layer (z is 0).
---@param fn fun(pos: Vector3)
---@return Pelloran.Loomkit.EventManager_TouchDelegate
function Pelloran.Loomkit.EventManager.TouchDelegate(fn) end

---A piece of screen that a script drives: its root scene object and the control map, every named node of the root's hierarchy under the name the binding rule gives it.
---@class Pelloran.Loomkit.BaseView
---@field Id string # read-write
---@field IsCache boolean # read-write
---@field IsActive boolean # read-write
---@field PreloadList string[] # read-write
---@field UiRoot Pelloran.Engine.SceneObject # read-only
---@field ControlList table<string, Pelloran.Engine.SceneObject> # read-only
---@field LuaBehaviour Pelloran.Loomkit.BaseBehaviour # read-write
Pelloran.Loomkit.BaseView = {}
---Forgets the root, the control map and the behaviour; the scene objects stay.
function Pelloran.Loomkit.BaseView:Dispose() end
---@param parent Pelloran.Engine.SceneObject
---@param go Pelloran.Engine.SceneObject
---@param goName string
---@return Pelloran.Engine.SceneObject
---@overload fun(go: Pelloran.Engine.SceneObject, goName: string): Pelloran.Engine.SceneObject
function Pelloran.Loomkit.BaseView:AddChild(parent, go, goName) end
---@param go Pelloran.Engine.SceneObject
function Pelloran.Loomkit.BaseView:RemoveChild(go) end
---@param parent Pelloran.Engine.SceneObject
function Pelloran.Loomkit.BaseView:RemoveAllChild(parent) end
---@param go Pelloran.Engine.SceneObject
function Pelloran.Loomkit.BaseView:SetUIRoot(go) end
---The bound control, else any active scene object of that name or path (not bound).
---@param id string
---@return Pelloran.Engine.SceneObject
function Pelloran.Loomkit.BaseView:GetChild(id) end
---@param id string
---@param preloadList string[]
---@param isCache boolean
---@param go Pelloran.Engine.SceneObject
---@return Pelloran.Loomkit.BaseView
function Pelloran.Loomkit.BaseView.New(id, preloadList, isCache, go) end

---The view of a whole engine scene: its fixed layers, and the registries of the windows, modules, popups, system popups, tips and guide opened in it.
---@class Pelloran.Loomkit.BaseScene : Pelloran.Loomkit.BaseView
---@field LoadingId string # read-write
---@field SceneCamera Pelloran.Engine.SceneObject # read-write
---@field UICamera Pelloran.Engine.SceneObject # read-write
---@field UILayer Pelloran.Engine.SceneObject # read-write
---@field PopupLayer Pelloran.Engine.SceneObject # read-write
---@field SysLayer Pelloran.Engine.SceneObject # read-write
---@field GuideLayer Pelloran.Engine.SceneObject # read-write
---@field TipLayer Pelloran.Engine.SceneObject # read-write
---@field ModalLayer Pelloran.Engine.SceneObject # read-write
---@field CompleteCallback fun(obj: Pelloran.Loomkit.BaseScene) # read-write
---@field ProgressCallback fun(arg1: number, arg2: integer, arg3: integer) # read-only
Pelloran.Loomkit.BaseScene = {}
function Pelloran.Loomkit.BaseScene:OnInit() end
---@param id string
---@param abName string
---@param assetName string
---@param completeCallback fun(obj: Pelloran.Loomkit.BaseUI)
function Pelloran.Loomkit.BaseScene:AddUI(id, abName, assetName, completeCallback) end
---@param id string
---@return Pelloran.Loomkit.BaseUI
function Pelloran.Loomkit.BaseScene:GetUI(id) end
---@param id string
---@param removeNow boolean
function Pelloran.Loomkit.BaseScene:RemoveUI(id, removeNow) end
---@param removeNow boolean
function Pelloran.Loomkit.BaseScene:RemoveAllUI(removeNow) end
---@param id string
function Pelloran.Loomkit.BaseScene:ShowUI(id) end
---@param id string
function Pelloran.Loomkit.BaseScene:HideUI(id) end
---@param parent Pelloran.Engine.SceneObject
---@param id string
---@param abName string
---@param assetName string
---@param completeCallback fun(obj: Pelloran.Loomkit.BaseModule)
function Pelloran.Loomkit.BaseScene:AddModule(parent, id, abName, assetName, completeCallback) end
---@param id string
---@return Pelloran.Loomkit.BaseModule
function Pelloran.Loomkit.BaseScene:GetModule(id) end
---@param id string
---@param removeNow boolean
function Pelloran.Loomkit.BaseScene:RemoveModule(id, removeNow) end
---@param removeNow boolean
function Pelloran.Loomkit.BaseScene:RemoveAllModule(removeNow) end
---@param id string
---@param abName string
---@param assetName string
---@param preloadList string[]
---@param isModal boolean
---@param isCache boolean
---@param isClickExit boolean
---@param completeCallback fun(obj: Pelloran.Loomkit.BasePopup)
---@param progressCallback fun(arg1: integer, arg2: integer)
function Pelloran.Loomkit.BaseScene:AddPopup(id, abName, assetName, preloadList, isModal, isCache, isClickExit, completeCallback, progressCallback) end
---@param id string
---@param abName string
---@param assetName string
---@param preloadList string[]
---@param isModal boolean
---@param isCache boolean
---@param isClickExit boolean
---@param completeCallback fun(obj: Pelloran.Loomkit.BasePopup)
---@param progressCallback fun(arg1: integer, arg2: integer)
function Pelloran.Loomkit.BaseScene:AddSysPopup(id, abName, assetName, preloadList, isModal, isCache, isClickExit, completeCallback, progressCallback) end
---@param id string
---@return Pelloran.Loomkit.BasePopup
function Pelloran.Loomkit.BaseScene:GetPopup(id) end
---@param id string
---@return Pelloran.Loomkit.BasePopup
function Pelloran.Loomkit.BaseScene:GetSysPopup(id) end
---@param id string
---@param removeNow boolean
function Pelloran.Loomkit.BaseScene:RemovePopup(id, removeNow) end
---@param id string
---@param removeNow boolean
function Pelloran.Loomkit.BaseScene:RemoveSysPopup(id, removeNow) end
---@param removeNow boolean
function Pelloran.Loomkit.BaseScene:RemoveAllPopup(removeNow) end
---@param removeNow boolean
function Pelloran.Loomkit.BaseScene:RemoveAllSysPopup(removeNow) end
---@param isSys boolean
---@return Pelloran.Loomkit.BasePopup
function Pelloran.Loomkit.BaseScene:GetTopWindow(isSys) end
---@param popup Pelloran.Loomkit.BasePopup
function Pelloran.Loomkit.BaseScene:SetTopWindow(popup) end
---@param id string
---@return boolean
function Pelloran.Loomkit.BaseScene:IsTopWindow(id) end
---@param go Pelloran.Engine.SceneObject
---@return Pelloran.Engine.SceneObject
function Pelloran.Loomkit.BaseScene:AddTip(go) end
---@param title string
---@return Pelloran.Engine.SceneObject
function Pelloran.Loomkit.BaseScene:AddTxtTip(title) end
---@param go Pelloran.Engine.SceneObject
function Pelloran.Loomkit.BaseScene:RemoveTip(go) end
function Pelloran.Loomkit.BaseScene:RemoveAllTip() end
---@return Pelloran.Loomkit.BaseGuide
function Pelloran.Loomkit.BaseScene:ShowGuide() end
---@param removeNow boolean
function Pelloran.Loomkit.BaseScene:RemoveGuide(removeNow) end
function Pelloran.Loomkit.BaseScene:Dispose() end
---@param id string
---@param preloadList string[]
---@param completeCallback fun(obj: Pelloran.Loomkit.BaseScene)
---@param progressCallback fun(arg1: number, arg2: integer, arg3: integer)
---@param isCache boolean
---@return Pelloran.Loomkit.BaseScene
function Pelloran.Loomkit.BaseScene.New(id, preloadList, completeCallback, progressCallback, isCache) end

---A popup or system popup, stacked on its layer, optionally over a modal layer.
---@class Pelloran.Loomkit.BasePopup : Pelloran.Loomkit.BaseView
---@field IsModal boolean # read-write
---@field IsClickExit boolean # read-write
Pelloran.Loomkit.BasePopup = {}
---@param id string
---@param isModal boolean
---@param preloadList string[]
---@param isCache boolean
---@param isClickExit boolean
---@param go Pelloran.Engine.SceneObject
---@return Pelloran.Loomkit.BasePopup
function Pelloran.Loomkit.BasePopup.New(id, isModal, preloadList, isCache, isClickExit, go) end

---A window of a scene's UI layer.
---@class Pelloran.Loomkit.BaseUI : Pelloran.Loomkit.BaseView
Pelloran.Loomkit.BaseUI = {}
---@param id string
---@param go Pelloran.Engine.SceneObject
---@return Pelloran.Loomkit.BaseUI
function Pelloran.Loomkit.BaseUI.New(id, go) end

---A module: a view placed under a parent its caller chooses.
---@class Pelloran.Loomkit.BaseModule : Pelloran.Loomkit.BaseView
Pelloran.Loomkit.BaseModule = {}
---@param id string
---@param go Pelloran.Engine.SceneObject
---@return Pelloran.Loomkit.BaseModule
function Pelloran.Loomkit.BaseModule.New(id, go) end

---The guide overlay's view: a dark layer that catches every click, an exact copy of the one control the player may press placed above it (its clicks reach scripts as the original's), and a coloured layer for fades.
---@class Pelloran.Loomkit.BaseGuide : Pelloran.Loomkit.BaseView
Pelloran.Loomkit.BaseGuide = {}
---@param alpha? number
function Pelloran.Loomkit.BaseGuide:ShowModal(alpha) end
function Pelloran.Loomkit.BaseGuide:HideModal() end
---@param color Color
---@return Pelloran.Engine.SceneObject
function Pelloran.Loomkit.BaseGuide:ShowTransition(color) end
function Pelloran.Loomkit.BaseGuide:HideTransition() end
---@param viewId string
---@param target Pelloran.Engine.SceneObject
---@return Pelloran.Engine.SceneObject
function Pelloran.Loomkit.BaseGuide:SetMaskTarget(viewId, target) end
function Pelloran.Loomkit.BaseGuide:RemoveMasktarget() end
---@param callback fun()
function Pelloran.Loomkit.BaseGuide:setClickDelegate(callback) end
function Pelloran.Loomkit.BaseGuide:Dispose() end
---@param id string
---@param go Pelloran.Engine.SceneObject
---@return Pelloran.Loomkit.BaseGuide
function Pelloran.Loomkit.BaseGuide.New(id, go) end
---Makes a ClickDelegate of a script function. What a click on the dark layer calls.
---@param fn fun()
---@return Pelloran.Loomkit.BaseGuide_ClickDelegate
function Pelloran.Loomkit.BaseGuide.ClickDelegate(fn) end

---A lazily created plain singleton, safe to ask for from any thread.
---@class Pelloran.Loomkit.Singleton_Pelloran_Loomkit_ScriptFunc
---@field Instance Pelloran.Loomkit.ScriptFunc # static, read-only
Pelloran.Loomkit.Singleton_Pelloran_Loomkit_ScriptFunc = {}

---The one façade scripts call the shell through. It keeps no state: each function forwards to the manager that owns the work; where that manager reports back later, a small per-call record turns its callbacks into calls of the script's functions and releases their handles when they will not be called again.
---@class Pelloran.Loomkit.ScriptFunc : Pelloran.Loomkit.Singleton_Pelloran_Loomkit_ScriptFunc
---@field CurrScene Pelloran.Loomkit.BaseScene # read-only. The current scene, or null.
Pelloran.Loomkit.ScriptFunc = {}
---Queues a load task over the listed bundles.
---@param taskId string
---@param abNameList string[]
---@param progressCallback fun(loaded: integer, total: integer)
---@param completeCallback fun()
---@param errorCallback fun()
function Pelloran.Loomkit.ScriptFunc:LoadTask(taskId, abNameList, progressCallback, completeCallback, errorCallback) end
---Loads the named assets of a bundle for a view; `func` gets the array of loaded assets.
---@param viewId string
---@param abName string
---@param assetNames string[]
---@param func fun(assets?: any[])
function Pelloran.Loomkit.ScriptFunc:LoadPrefab(viewId, abName, assetNames, func) end
---An asset of an already loaded bundle, or null.
---@param abName string
---@param assetName string
---@return Pelloran.Engine.EngineObject
function Pelloran.Loomkit.ScriptFunc:GetAsset(abName, assetName) end
---@param viewId string
---@param abName string
function Pelloran.Loomkit.ScriptFunc:LoadAssetBundle(viewId, abName) end
---@param viewId string
---@param abName string
---@param removeNow? boolean
function Pelloran.Loomkit.ScriptFunc:ResRemoveReference(viewId, abName, removeNow) end
---The bundle manager's grace period before unused bundles unload, in seconds.
---@param tick integer
function Pelloran.Loomkit.ScriptFunc:SetUpdateTick(tick) end
---Whether "res/" + `path` is in the data folder or among the packaged files.
---@param path string
---@return boolean
function Pelloran.Loomkit.ScriptFunc:FileExists(path) end
---The common UI bundles listed in the data folder's files.t, in file order, without "res/".
---@return string[]
function Pelloran.Loomkit.ScriptFunc:GetCommonPrefabsList() end
---A sprite over the whole texture, pivot at its lower left corner.
---@param texture Pelloran.Engine.Texture
---@return Pelloran.Engine.Sprite
function Pelloran.Loomkit.ScriptFunc:TextureToSprite(texture) end
---Downloads an image (unless the data folder has it) and hands the script a sprite of it, or nil.
---@param viewId string
---@param fileName string
---@param urlHost string
---@param callback fun(sprite: Pelloran.Engine.Sprite?)
function Pelloran.Loomkit.ScriptFunc:LoadJPGToSprite(viewId, fileName, urlHost, callback) end
---One download: processCallback(current, total) as it goes, then completeCallback() or errorCallback().
---@param url string
---@param processCallback fun(current: integer, total: integer)
---@param completeCallback fun()
---@param errorCallback fun()
---@param savePath? string
function Pelloran.Loomkit.ScriptFunc:DownloadFile(url, processCallback, completeCallback, errorCallback, savePath) end
---The whole file as text; a missing file is a script error.
---@param filePath string
---@return string
function Pelloran.Loomkit.ScriptFunc:ReadTextFile(filePath) end
---A buffer for reading over the whole file; a missing file is a script error.
---@param filePath string
---@return Pelloran.Loomkit.ByteBuffer
function Pelloran.Loomkit.ScriptFunc:ReadFile(filePath) end
---@param path string
---@param isSeek? boolean
---@return string
function Pelloran.Loomkit.ScriptFunc:GetFilePath(path, isSeek) end
---@param path string
---@return string
function Pelloran.Loomkit.ScriptFunc:GetScriptFilePath(path) end
---The text stored under `key` in the encrypted preference store (kept across runs); "" when the key was never set, nil when the stored value cannot be decrypted (logged).
---@param key string
---@return string
function Pelloran.Loomkit.ScriptFunc:GetLocalData(key) end
---Stores the text `value` under `key`, encrypted, in the preference store's one small file (rewritten on every change: keep to settings of a few kilobytes). The shell uses the key "Language" (the language code, such as "cn" or "tw").
---@param key string
---@param value string
function Pelloran.Loomkit.ScriptFunc:SetLocalData(key, value) end
---@param str string
function Pelloran.Loomkit.ScriptFunc:Log(str) end
---@param str string
function Pelloran.Loomkit.ScriptFunc:LogWarning(str) end
---@param str string
function Pelloran.Loomkit.ScriptFunc:LogError(str) end
---A new pool registered with the pool manager under `poolName`.
---@param poolName string
---@param poolObjectPrefab Pelloran.Engine.ObjectTemplate
---@param initCount integer
---@param maxSize integer
---@param root Pelloran.Engine.Transform
---@return Pelloran.Loomkit.GameObjectPool
function Pelloran.Loomkit.ScriptFunc:AddGameObjectPool(poolName, poolObjectPrefab, initCount, maxSize, root) end
---Unloads unused assets and collects garbage.
function Pelloran.Loomkit.ScriptFunc:ClearMemory() end
---@param fileName string
---@param imgType integer
---@param callback fun()
---@param rect? Rect
function Pelloran.Loomkit.ScriptFunc:ScreenCapture(fileName, imgType, callback, rect) end
---Lets the player pick a picture from the gallery and uploads it; callback(code) once.
---@param callback fun(code: integer)
---@param fileName string
---@param uphost string
---@param targetWidth integer
---@param targetHeight integer
---@param title? string
---@param maxSize? integer
---@param mime? string
---@overload fun(callback: fun(code: integer), fileName: string, filePath: string, uphost: string, targetWidth: integer, targetHeight: integer)
function Pelloran.Loomkit.ScriptFunc:UploadImage(callback, fileName, uphost, targetWidth, targetHeight, title, maxSize, mime) end
---A named timer: updateCallback(count) at every tick, endCallback() once when it ends by count.
---@param tid string
---@param interval number
---@param totalNum integer
---@param updateCallback fun(count: integer)
---@param endCallback fun()
---@param isGlobal? boolean
function Pelloran.Loomkit.ScriptFunc:AddTimer(tid, interval, totalNum, updateCallback, endCallback, isGlobal) end
---Removes a timer without its end call; its script handles are let go.
---@param tid string
function Pelloran.Loomkit.ScriptFunc:RemoveTimer(tid) end
---A float tween from `startVaule` to `endValue`; callback(value) at every update.
---@param callback fun(value: number)
---@param startVaule number
---@param endValue number
---@param duration number
---@return Pelloran.Engine.Tween
function Pelloran.Loomkit.ScriptFunc:TweenTo(callback, startVaule, endValue, duration) end
---Shakes around the vector given now; callback(vector) at every update.
---@param getter Vector3
---@param callback fun(value: Vector3)
---@param duration number
---@param strength number
---@param vibrato integer
---@param randomness number
---@param ignoreZAxis boolean
---@return Pelloran.Engine.Tween
function Pelloran.Loomkit.ScriptFunc:TweenShake(getter, callback, duration, strength, vibrato, randomness, ignoreZAxis) end
---The tween library's ease with the same number.
---@param type integer
---@return integer
function Pelloran.Loomkit.ScriptFunc:ConvertToEaseType(type) end
---Loads a skeleton asset and hands the script a new world skeleton animation made from it.
---@param viewId string
---@param parent Pelloran.Engine.SceneObject
---@param abName string
---@param assetName string
---@param callback fun(ani: Pelloran.Engine.SkeletonAnimation)
---@param actionName? string
---@param isLoop? boolean
function Pelloran.Loomkit.ScriptFunc:NewSkeletonAni(viewId, parent, abName, assetName, callback, actionName, isLoop) end
---Loads a skeleton asset and hands the script a new UI skeleton graphic under `parent`.
---@param viewId string
---@param parent Pelloran.Engine.SceneObject
---@param abName string
---@param assetName string
---@param callback fun(graphic: Pelloran.Engine.SkeletonGraphic)
---@param actionName? string
---@param isLoop? boolean
---@param hasButton? boolean
---@param name? string
function Pelloran.Loomkit.ScriptFunc:NewUISkeletonAni(viewId, parent, abName, assetName, callback, actionName, isLoop, hasButton, name) end
---Gives the graphic another skeleton, replacing the one it had.
---@param graphic Pelloran.Engine.SkeletonGraphic
---@param data Pelloran.Engine.SkeletonDataAsset
function Pelloran.Loomkit.ScriptFunc:ChangeUISkeletonAni(graphic, data) end
---eventType 0: callback(track entry) at every completion; otherwise callback(event name) at every event.
---@param state Pelloran.Engine.AnimationState
---@param eventType integer
---@param callback fun(entryOrName: Pelloran.Engine.TrackEntry|string)
function Pelloran.Loomkit.ScriptFunc:SetSkeletonEvent(state, eventType, callback) end
---@param ani Pelloran.Engine.SkeletonAnimation
---@param isGray boolean
---@param grayScale number
function Pelloran.Loomkit.ScriptFunc:SetSkeletonGray(ani, isGray, grayScale) end
---@param clip Pelloran.Engine.AnimationClip
function Pelloran.Loomkit.ScriptFunc:ClearClipEvents(clip) end
---@param url string
---@param isLoop boolean
function Pelloran.Loomkit.ScriptFunc:PlayMusic(url, isLoop) end
function Pelloran.Loomkit.ScriptFunc:StopMusic() end
---@param value number
function Pelloran.Loomkit.ScriptFunc:SetMusicVolume(value) end
---@return number
function Pelloran.Loomkit.ScriptFunc:GetMusicVolume() end
---Whether background music is playing now (false while its file is still loading or after it failed).
---@return boolean
function Pelloran.Loomkit.ScriptFunc:IsMusicPlaying() end
---@param url string
---@param isLoop? boolean
---@param isBreak? boolean
function Pelloran.Loomkit.ScriptFunc:PlayEffect(url, isLoop, isBreak) end
function Pelloran.Loomkit.ScriptFunc:StopEffect() end
---@param value number
function Pelloran.Loomkit.ScriptFunc:SetEffectVolume(value) end
---@return number
function Pelloran.Loomkit.ScriptFunc:GetEffectVolume() end
---Stores the four script callbacks with the network manager and connects; keepAliveCallback is accepted and not used.
---@param id integer
---@param ip string
---@param port integer
---@param isReconnect boolean
---@param onConnectedCallback fun()
---@param onConnectErrotCallback fun(code: integer)
---@param onDisconnectCallback fun(code: integer)
---@param onReceiveMessageCallback fun(commandId: integer, buffer: Pelloran.Loomkit.ByteBuffer|integer)
---@param keepAlive? integer
---@param keepAliveSCommandId? integer
---@param keepAliveRCommandId? integer
---@param keepAliveCallback? fun()
function Pelloran.Loomkit.ScriptFunc:Connect(id, ip, port, isReconnect, onConnectedCallback, onConnectErrotCallback, onDisconnectCallback, onReceiveMessageCallback, keepAlive, keepAliveSCommandId, keepAliveRCommandId, keepAliveCallback) end
function Pelloran.Loomkit.ScriptFunc:Disconnect() end
---@param commandId number
---@param buffer Pelloran.Loomkit.ByteBuffer
function Pelloran.Loomkit.ScriptFunc:SendCommand(commandId, buffer) end
---An empty buffer for writing; 16-bit values big-endian unless `isLittleEndian`.
---@param isLittleEndian? boolean
---@return Pelloran.Loomkit.ByteBuffer
function Pelloran.Loomkit.ScriptFunc:CreateByteBuffer(isLittleEndian) end
---@param id string
---@param preloadList string[]
---@param luaSceneClass table
---@param progressCallback fun(loaded: integer, total: integer, stage: integer)
---@param luaLoadingClass? table
---@param loadingPreloadList? string[]
---@param isCache? boolean
function Pelloran.Loomkit.ScriptFunc:EnterScene(id, preloadList, luaSceneClass, progressCallback, luaLoadingClass, loadingPreloadList, isCache) end
function Pelloran.Loomkit.ScriptFunc:EnterWaitScene() end
---@param progressCallback fun(loaded: integer, total: integer)
---@param completeCallback fun()
function Pelloran.Loomkit.ScriptFunc:StartPreload(progressCallback, completeCallback) end
---@param mainCameraFV number
---@param uiCameraSize number
function Pelloran.Loomkit.ScriptFunc:SetPadAdapt(mainCameraFV, uiCameraSize) end
---@param id string
---@param abName string
---@param assetName string
---@param preloadList string[]
---@param isModal boolean
---@param luaPopupClass table
---@param progressCallback fun(loaded: integer, total: integer)
---@param isClickExit boolean
---@param isCache? boolean
function Pelloran.Loomkit.ScriptFunc:AddSysPopup(id, abName, assetName, preloadList, isModal, luaPopupClass, progressCallback, isClickExit, isCache) end
---@param id string
function Pelloran.Loomkit.ScriptFunc:RemoveSysPopup(id) end
---@param id string
---@param abName string
---@param assetName string
---@param preloadList string[]
---@param isModal boolean
---@param luaPopupClass table
---@param progressCallback fun(loaded: integer, total: integer)
---@param isClickExit boolean
---@param isCache? boolean
function Pelloran.Loomkit.ScriptFunc:AddPopup(id, abName, assetName, preloadList, isModal, luaPopupClass, progressCallback, isClickExit, isCache) end
---@param id string
function Pelloran.Loomkit.ScriptFunc:RemovePopup(id) end
function Pelloran.Loomkit.ScriptFunc:RemoveAllPopup() end
---@param id string
---@return Pelloran.Loomkit.BasePopup
function Pelloran.Loomkit.ScriptFunc:GetPopup(id) end
---The top popup (or system popup) of the current scene.
---@param isSys? boolean
---@return Pelloran.Loomkit.BasePopup
function Pelloran.Loomkit.ScriptFunc:GetTopWindow(isSys) end
---@param id string
---@return boolean
function Pelloran.Loomkit.ScriptFunc:IsTopWindow(id) end
---@param go Pelloran.Engine.SceneObject
function Pelloran.Loomkit.ScriptFunc:AddTip(go) end
---@param id string
---@param abName string
---@param assetName string
---@param luaUIClass table
---@param visible? boolean
function Pelloran.Loomkit.ScriptFunc:AddUI(id, abName, assetName, luaUIClass, visible) end
---@param id string
function Pelloran.Loomkit.ScriptFunc:RemoveUI(id) end
---@param id string
---@return Pelloran.Loomkit.BaseUI
function Pelloran.Loomkit.ScriptFunc:GetUI(id) end
---@param id string
function Pelloran.Loomkit.ScriptFunc:ShowUI(id) end
---@param id string
function Pelloran.Loomkit.ScriptFunc:HideUI(id) end
---@param parent Pelloran.Engine.SceneObject
---@param id string
---@param abName string
---@param assetName string
---@param luaModuleClass table
function Pelloran.Loomkit.ScriptFunc:AddModule(parent, id, abName, assetName, luaModuleClass) end
---@param id string
function Pelloran.Loomkit.ScriptFunc:RemoveModule(id) end
---@param id string
---@return Pelloran.Loomkit.BaseModule
function Pelloran.Loomkit.ScriptFunc:GetModule(id) end
---@param luaGuideClass table
function Pelloran.Loomkit.ScriptFunc:ShowGuide(luaGuideClass) end
function Pelloran.Loomkit.ScriptFunc:RemoveGuide() end
---@param viewId string
---@param eventId integer
---@param target Pelloran.Engine.SceneObject
---@param callback fun(target: Pelloran.Engine.SceneObject, value?: any)
---@param fullEventId? string
function Pelloran.Loomkit.ScriptFunc:AddEvent(viewId, eventId, target, callback, fullEventId) end
---@param viewId string
---@param eventId integer
---@param target Pelloran.Engine.SceneObject
---@param fullEventId? string
function Pelloran.Loomkit.ScriptFunc:RemoveEvent(viewId, eventId, target, fullEventId) end
---The return (back) key's handler.
---@param del fun()
function Pelloran.Loomkit.ScriptFunc:SetReturnDelegate(del) end
---The touch handler, called with the touch position.
---@param del fun(pos: Vector3)
function Pelloran.Loomkit.ScriptFunc:SetTouchDelegate(del) end
---@param go Pelloran.Engine.SceneObject
---@param childName string
---@return Pelloran.Engine.SceneObject
function Pelloran.Loomkit.ScriptFunc:FindChild(go, childName) end
---@return Vector2
function Pelloran.Loomkit.ScriptFunc:GetScreenSize() end
---@return Pelloran.Loomkit.ScriptFunc
function Pelloran.Loomkit.ScriptFunc.New() end

---File operations of the update path, also visible to scripts.
---@class Pelloran.Loomkit.Util
Pelloran.Loomkit.Util = {}
---MD5 of the file's bytes as 32 lowercase hex digits.
---@param file string
---@return string
function Pelloran.Loomkit.Util.GetFileMd5(file) end
---Deletes every subfolder of `srcPath` with its contents; files directly in it stay.
---@param srcPath string
function Pelloran.Loomkit.Util.RemoveDirectory(srcPath) end
---Copies the files of every subfolder of `srcPath`, at any depth, to the same place under `destPath`, overwriting. Files directly in srcPath are left to the caller.
---@param srcPath string
---@param destPath string
function Pelloran.Loomkit.Util.CopyDirectory(srcPath, destPath) end
---The whole text of a file.
---@param filePath string
---@return string
function Pelloran.Loomkit.Util.ReadTxtFile(filePath) end
---The bytes of a file.
---@param filePath string
---@return string
function Pelloran.Loomkit.Util.ReadFile(filePath) end
---@param bytes string
---@param startIndex integer
---@param isLittleEndian boolean
---@return integer
function Pelloran.Loomkit.Util.ReadInt(bytes, startIndex, isLittleEndian) end
---A signed 16-bit value widened with its sign.
---@param bytes string
---@param startIndex integer
---@param isLittleEndian boolean
---@return integer
function Pelloran.Loomkit.Util.ReadShort(bytes, startIndex, isLittleEndian) end
---@param bytes string
---@param startIndex integer
---@param isLittleEndian boolean
---@return number
function Pelloran.Loomkit.Util.ReadFloat(bytes, startIndex, isLittleEndian) end
---The bytes from startIndex up to endIndex (not included) as UTF-8 text; the flag is not used.
---@param bytes string
---@param startIndex integer
---@param endIndex integer
---@param isLittleEndian boolean
---@return string
function Pelloran.Loomkit.Util.ReadString(bytes, startIndex, endIndex, isLittleEndian) end
---@param bytes string
---@param startIndex integer
---@param len integer
---@return string
function Pelloran.Loomkit.Util.SliceBytes(bytes, startIndex, len) end
---Releases unused assets at once, then asks for a full collection.
function Pelloran.Loomkit.Util.ClearMemory() end
function Pelloran.Loomkit.Util.GoGC() end
---A colour from exactly eight hex digits RRGGBBAA.
---@param hex string
---@return Color
function Pelloran.Loomkit.Util.HexToColor(hex) end
---The object at path `subnode` ("a/b" descends) under `go`, or null.
---@param go Pelloran.Engine.SceneObject
---@param subnode string
---@return Pelloran.Engine.SceneObject
---@overload fun(go: Pelloran.Engine.Transform, subnode: string): Pelloran.Engine.SceneObject
function Pelloran.Loomkit.Util.Child(go, subnode) end
---The path lookup under `go`, else a depth-first search of its children.
---@param go Pelloran.Engine.SceneObject
---@param childName string
---@return Pelloran.Engine.SceneObject
function Pelloran.Loomkit.Util.FindChild(go, childName) end
---The path lookup of `subnode` under the parent of `go`.
---@param go Pelloran.Engine.SceneObject
---@param subnode string
---@return Pelloran.Engine.SceneObject
---@overload fun(go: Pelloran.Engine.Transform, subnode: string): Pelloran.Engine.SceneObject
function Pelloran.Loomkit.Util.Peer(go, subnode) end
---The screen point of a world position seen through the current scene's UI canvas camera.
---@param worldPosition Vector2
---@return Vector2
function Pelloran.Loomkit.Util.WorldToScenePosition(worldPosition) end
---The world point on the current scene's UI root under a screen point; zero when it misses the plane.
---@param scenePosition Vector2
---@return Vector3
function Pelloran.Loomkit.Util.SceneToWorldPosition(scenePosition) end
---The screen in design units: the design size widened or heightened to the screen's proportions.
---@return Vector2
function Pelloran.Loomkit.Util.GetScreenSize() end
---Removes every handler of the event `eventName` of `target`; never fails.
---@param target any
---@param eventName string
function Pelloran.Loomkit.Util.ClearEvents(target, eventName) end
---Milliseconds, with fractions, from 1970-01-01 00:00:00 UTC to `date` taken as UTC.
---@param date System.DateTime
---@return number
---@overload fun(): number
function Pelloran.Loomkit.Util.ToUnixTime(date) end
---@return Pelloran.Loomkit.Util
function Pelloran.Loomkit.Util.New() end

---A lazily created plain singleton, safe to ask for from any thread.
---@class Pelloran.Loomkit.Singleton_Pelloran_Loomkit_FileUtil
---@field Instance Pelloran.Loomkit.FileUtil # static, read-only
Pelloran.Loomkit.Singleton_Pelloran_Loomkit_FileUtil = {}

---Where files live on each platform (the read-only package, the writable data folder, the project's sources), hashed package names, and the loaders that recognise blurred bundles. Nothing is cached: every answer is worked out from the current platform, AppConst and the blur level and key at the time of the call.
---@class Pelloran.Loomkit.FileUtil : Pelloran.Loomkit.Singleton_Pelloran_Loomkit_FileUtil
---@field SavePath string # read-only. The writable data folder, ending in "/".
---@field AppContentPath string # read-only. The package folder as an address, ending in "/". On Android an entry inside the package file.
Pelloran.Loomkit.FileUtil = {}
---The data folder's copy of `path`; with `isSeek`, the package copy when there is none.
---@param path string
---@param isSeek boolean
---@return string
function Pelloran.Loomkit.FileUtil:GetFilePath(path, isSeek) end
---The package copy of `path` as a path (Android: "package!/assets/" + path).
---@param path string
---@return string
function Pelloran.Loomkit.FileUtil:GetPackageFilePath(path) end
---Like `FileUtil.GetFilePath`, as an address for the engine's HTTP client.
---@param path string
---@param isSeek boolean
---@return string
function Pelloran.Loomkit.FileUtil:GetWWWFilePath(path, isSeek) end
---The package copy of `path` as an address (Android keeps its "jar:file://" form).
---@param path string
---@return string
function Pelloran.Loomkit.FileUtil:GetWWWPackageFilePath(path) end
---The project's source copy of `path`, read in debug mode.
---@param path string
---@return string
function Pelloran.Loomkit.FileUtil:GetScriptFilePath(path) end
---Loads a bundle file (or an entry of the Android package file), unblurring it in memory when the package is blurred at level 2 or more; otherwise the bundle is opened straight from the file.
---@param path string
---@return Pelloran.Engine.AssetBundle
function Pelloran.Loomkit.FileUtil:LoadAssetBundleFromFile(path) end
---A bundle file's bytes, unblurred when the level is 2 or more and the file carries the marker. No platform test.
---@param path string
---@return string
function Pelloran.Loomkit.FileUtil:LoadAssetBundleBytes(path) end
---Opens a bundle from bytes given by a script; marked bytes are always decrypted.
---@param filebytes string
---@return Pelloran.Engine.AssetBundle
function Pelloran.Loomkit.FileUtil:LoadAssetBundle(filebytes) end
---Writes between `minNum` (included) and `maxNum` (excluded) decoy files into the folder `outPath`, which must end with a separator.
---@param minNum integer
---@param maxNum integer
---@param outPath string
function Pelloran.Loomkit.FileUtil:MakeRandomFiles(minNum, maxNum, outPath) end
---@return Pelloran.Loomkit.FileUtil
function Pelloran.Loomkit.FileUtil.New() end

---A manager that is a component of a scene object, reachable through `ComponentSingleton.Instance`. A second component of the same singleton type destroys its own scene object when created.
---@class Pelloran.Loomkit.ComponentSingleton_Pelloran_Loomkit_GamePoolManager : Pelloran.Engine.Component
---@field Instance Pelloran.Loomkit.GamePoolManager # static, read-only
Pelloran.Loomkit.ComponentSingleton_Pelloran_Loomkit_GamePoolManager = {}

---The object pools by name.
---@class Pelloran.Loomkit.GamePoolManager : Pelloran.Loomkit.ComponentSingleton_Pelloran_Loomkit_GamePoolManager
Pelloran.Loomkit.GamePoolManager = {}
function Pelloran.Loomkit.GamePoolManager:Init() end
---Registers a pool; a name that is taken throws and leaves the registry as it was.
---@param id string
---@param pool Pelloran.Loomkit.GameObjectPool
function Pelloran.Loomkit.GamePoolManager:AddPool(id, pool) end
---@param id string
---@return Pelloran.Loomkit.GameObjectPool
function Pelloran.Loomkit.GamePoolManager:GetPool(id) end
---Drops the entry only; the pool and its copies live on.
---@param id string
function Pelloran.Loomkit.GamePoolManager:RemovePool(id) end
function Pelloran.Loomkit.GamePoolManager:Dispose() end

---Inactive copies of one template kept under a pool root, handed out and taken back.
---@class Pelloran.Loomkit.GameObjectPool
Pelloran.Loomkit.GameObjectPool = {}
---Moves the pool to a new root and fills it afresh; copies made before are forgotten, not destroyed.
---@param parent Pelloran.Engine.Transform
function Pelloran.Loomkit.GameObjectPool:SetParent(parent) end
---@return Pelloran.Engine.SceneObject
function Pelloran.Loomkit.GameObjectPool:Pop() end
---@param obj Pelloran.Engine.SceneObject
function Pelloran.Loomkit.GameObjectPool:Push(obj) end
---Forgets the pooled copies without destroying them.
function Pelloran.Loomkit.GameObjectPool:Reset() end
function Pelloran.Loomkit.GameObjectPool:Dispose() end
---@param poolName string
---@param poolObjectPrefab Pelloran.Engine.ObjectTemplate
---@param initCount integer
---@param maxSize integer
---@param pool Pelloran.Engine.Transform
---@return Pelloran.Loomkit.GameObjectPool
function Pelloran.Loomkit.GameObjectPool.New(poolName, poolObjectPrefab, initCount, maxSize, pool) end

---A script's video: an engine video player drawing over the main camera's view, its sound through an audio player on the same object, and script functions told of the end and of errors.
---@class Pelloran.Loomkit.VideoPlayerEx : Pelloran.Engine.Component
Pelloran.Loomkit.VideoPlayerEx = {}
---@return Pelloran.Loomkit.VideoPlayerEx
function Pelloran.Loomkit.VideoPlayerEx.New() end
---@param renderMode? integer
function Pelloran.Loomkit.VideoPlayerEx:Init(renderMode) end
---@param path string
---@param endCallback fun()
---@param errorCallback fun()
---@param isLoop? boolean
---@return Pelloran.Engine.VideoPlayer
function Pelloran.Loomkit.VideoPlayerEx:Play(path, endCallback, errorCallback, isLoop) end
function Pelloran.Loomkit.VideoPlayerEx:Pause() end
function Pelloran.Loomkit.VideoPlayerEx:Stop() end
---@param v number
function Pelloran.Loomkit.VideoPlayerEx:SetVolume(v) end
function Pelloran.Loomkit.VideoPlayerEx:Dispose() end

---A perspective camera whose full view shows the design height at 100 pixels per world unit; follows a target (freely or kept inside a rectangle) and zooms by narrowing the field of view.
---@class Pelloran.Loomkit.BaseCamera : Pelloran.Engine.Component
---@field ZoomMax number # read-only
---@field ZoomTarget number # read-only
---@field ZoomSize number # read-write
---@field IsInZoom boolean # read-write
Pelloran.Loomkit.BaseCamera = {}
---@param go Pelloran.Engine.SceneObject
---@param lockCenter? boolean
---@param maxRectWidth? integer
---@param maxRectHeight? integer
function Pelloran.Loomkit.BaseCamera:LockAtFocus(go, lockCenter, maxRectWidth, maxRectHeight) end
function Pelloran.Loomkit.BaseCamera:SetCenter() end
---@param ratio number
---@param duration number
function Pelloran.Loomkit.BaseCamera:ZoomTo(ratio, duration) end
---@return Pelloran.Engine.Camera
function Pelloran.Loomkit.BaseCamera:GetCamera() end

---The scene's main camera: `BaseCamera` plus a shake and a zoom-with-move for scripts.
---@class Pelloran.Loomkit.SceneCamera : Pelloran.Loomkit.BaseCamera
Pelloran.Loomkit.SceneCamera = {}
---@param duration number
---@param strength number
---@param vibrato integer
---@param randomness number
---@param snapping boolean
---@param fadeOut boolean
---@param callback? fun()
function Pelloran.Loomkit.SceneCamera:Shake(duration, strength, vibrato, randomness, snapping, fadeOut, callback) end
---@param ratio number
---@param duration number
---@param moveTarget Vector3
---@param callback? fun()
function Pelloran.Loomkit.SceneCamera:ZoomTo(ratio, duration, moveTarget, callback) end

---A manager that is a component of a scene object, reachable through `ComponentSingleton.Instance`. A second component of the same singleton type destroys its own scene object when created.
---@class Pelloran.Loomkit.ComponentSingleton_Pelloran_Loomkit_Map : Pelloran.Engine.Component
---@field Instance Pelloran.Loomkit.Map # static, read-only
Pelloran.Loomkit.ComponentSingleton_Pelloran_Loomkit_Map = {}

---The current tile map: its grid from the map data file, the layers it places things on, the map objects (the hero among them) moved at the fixed step, and tap-to-move for the hero. Positions in the map layer are map pixels with the origin at the map's centre, y up; world positions are map pixels / 100.
---@class Pelloran.Loomkit.Map : Pelloran.Loomkit.ComponentSingleton_Pelloran_Loomkit_Map
---@field DrawGridOverlay boolean # static, read-write. A development switch: maps loaded while it is on get red cell lines over them (a `DrawGrid` on the grid layer).
---@field MapWidth number # read-only
---@field MapHeight number # read-only
---@field RowNum integer # read-only
---@field ColNum integer # read-only
---@field Hero Pelloran.Loomkit.MapObject # read-only
---@field TouchMoveFloyd boolean # read-write. Whether a tap's walk follows the smoothed path (fewer, longer straight runs); off by default.
Pelloran.Loomkit.Map = {}
---@param camera Pelloran.Loomkit.ICamera
---@param mapLayer Pelloran.Engine.SceneObject
---@param gridLayer Pelloran.Engine.SceneObject
---@param elementLayer Pelloran.Engine.SceneObject
---@param tileLayer Pelloran.Engine.SceneObject
---@param touchMoveEnable boolean
function Pelloran.Loomkit.Map:Init(camera, mapLayer, gridLayer, elementLayer, tileLayer, touchMoveEnable) end
---@param mapId integer
---@param mapAsset string
---@param tileWidth number
---@param tileHeight number
function Pelloran.Loomkit.Map:SetMapData(mapId, mapAsset, tileWidth, tileHeight) end
---@param hero Pelloran.Loomkit.MapObject
function Pelloran.Loomkit.Map:SetHero(hero) end
---@param obj Pelloran.Loomkit.MapObject
function Pelloran.Loomkit.Map:AddMapObject(obj) end
---@param obj Pelloran.Loomkit.MapObject
function Pelloran.Loomkit.Map:RemoveMapObject(obj) end
---@param go Pelloran.Engine.SceneObject
function Pelloran.Loomkit.Map:AddTile(go) end
---@param go Pelloran.Engine.SceneObject
function Pelloran.Loomkit.Map:RemoveTile(go) end
---Places a building; an object not active in the scene (a template's original) is copied first.
---@param go Pelloran.Engine.SceneObject
---@return Pelloran.Engine.SceneObject
function Pelloran.Loomkit.Map:AddMapBuilding(go) end
---@param go Pelloran.Engine.SceneObject
function Pelloran.Loomkit.Map:RemoveMapBuilding(go) end
---A path from the start cell (included) to the target, a new list the caller keeps; null when there is none.
---@param tileX integer
---@param tileY integer
---@param targetTileX integer
---@param targetTileY integer
---@param isFloyd boolean
---@return Pelloran.Loomkit.Node[]
function Pelloran.Loomkit.Map:FindPath(tileX, tileY, targetTileX, targetTileY, isFloyd) end
---@param tileX number
---@return number
function Pelloran.Loomkit.Map:TileToWorldPosX(tileX) end
---@param tileY number
---@return number
function Pelloran.Loomkit.Map:TileToWorldPosY(tileY) end
---@param x integer
---@param y integer
---@return Pelloran.Loomkit.Node
function Pelloran.Loomkit.Map:GetTileNode(x, y) end
---@param x integer
---@param y integer
---@return integer
function Pelloran.Loomkit.Map:GetTileMask(x, y) end
---@return Pelloran.Loomkit.MapBuilding[]
function Pelloran.Loomkit.Map:GetBuildingList() end
---The direction from point 1 to point 2 in cell coordinates (rows grow downward).
---@param p1X number
---@param p1Y number
---@param p2X number
---@param p2Y number
---@return integer
function Pelloran.Loomkit.Map:GetDirection(p1X, p1Y, p2X, p2Y) end
function Pelloran.Loomkit.Map:Dispose() end

---Something that stands on the map grid and walks cell by cell along a found path, moved by the map at the fixed step.
---@class Pelloran.Loomkit.MapObject
---@field Id string # read-only
---@field TileX integer # read-only
---@field TileY integer # read-only
---@field State integer # read-only
---@field TimeStay number # write-only. Speed in map pixels per second.
Pelloran.Loomkit.MapObject = {}
---@param id string
function Pelloran.Loomkit.MapObject:Init(id) end
function Pelloran.Loomkit.MapObject:Dispose() end
---@return Pelloran.Engine.SceneObject
function Pelloran.Loomkit.MapObject:GetView() end
---@param tileX integer
---@param tileY integer
function Pelloran.Loomkit.MapObject:SetTilePos(tileX, tileY) end
---@param targetTileX integer
---@param targetTileY integer
---@param isFindPath boolean
---@param isFloyd boolean
---@param actionName string
---@return boolean
function Pelloran.Loomkit.MapObject:MoveTo(targetTileX, targetTileY, isFindPath, isFloyd, actionName) end
function Pelloran.Loomkit.MapObject:ClearMoveTask() end
---One fixed step of walking.
function Pelloran.Loomkit.MapObject:Update() end
---@param viewId string
---@param abName string
---@param assetName string
---@param actionName string
---@param isLoop boolean
---@param direction integer
function Pelloran.Loomkit.MapObject:SetSkin(viewId, abName, assetName, actionName, isLoop, direction) end
---Takes `child` under this object keeping where it is, then puts this object at the world origin.
---@param child Pelloran.Engine.SceneObject
function Pelloran.Loomkit.MapObject:AddChild(child) end
---@param state integer
---@param direction integer
---@param flag boolean
function Pelloran.Loomkit.MapObject:ChangeAction(state, direction, flag) end
---@param order integer
function Pelloran.Loomkit.MapObject:SetSortingOrder(order) end
---@return Pelloran.Loomkit.MapObject
function Pelloran.Loomkit.MapObject.New() end

---A map object shown by a skeletal animation that follows its state and direction (a direction prefix and "walk", "stand" or a custom action), with a title that follows it on the UI layer, an optional tap target and animation notices to scripts.
---@class Pelloran.Loomkit.MapHero : Pelloran.Loomkit.MapObject
Pelloran.Loomkit.MapHero = {}
---@param id string
function Pelloran.Loomkit.MapHero:Init(id) end
function Pelloran.Loomkit.MapHero:Update() end
---@param state integer
---@param direction integer
---@param flag boolean
function Pelloran.Loomkit.MapHero:ChangeAction(state, direction, flag) end
function Pelloran.Loomkit.MapHero:Dispose() end
---Loads the skeleton data asynchronously and shows it as this hero's skin; `callback` runs once it is shown.
---@param viewId string
---@param abName string
---@param assetName string
---@param actionName string
---@param isLoop boolean
---@param direction integer
---@param callback fun()
---@overload fun(viewId: string, abName: string, assetName: string, actionName: string, isLoop: boolean, direction: integer)
function Pelloran.Loomkit.MapHero:SetSkin(viewId, abName, assetName, actionName, isLoop, direction, callback) end
---Shows `data` as the skin, replacing an earlier one (which then replays the current state).
---@param data Pelloran.Engine.SkeletonDataAsset
---@param actionName string
---@param direction integer
function Pelloran.Loomkit.MapHero:ApplySkin(data, actionName, direction) end
---@return Pelloran.Engine.SceneObject
function Pelloran.Loomkit.MapHero:GetSkin() end
---@param tileObj Pelloran.Engine.SceneObject
---@param tileOffsetPos Vector3
---@return Pelloran.Engine.SceneObject
function Pelloran.Loomkit.MapHero:AddTitle(tileObj, tileOffsetPos) end
---@return Pelloran.Engine.SceneObject
function Pelloran.Loomkit.MapHero:GetTitle() end
---@param callback fun()
---@param offset Vector2
---@param size Vector2
function Pelloran.Loomkit.MapHero:SetTouch(callback, offset, size) end
---@param eventCallback fun(eventName: string)
---@param endCallback fun(entry: Pelloran.Engine.TrackEntry)
function Pelloran.Loomkit.MapHero:SetSkeletonEvent(eventCallback, endCallback) end
---@param actionName string
function Pelloran.Loomkit.MapHero:PlayAction(actionName) end
---@return Pelloran.Loomkit.MapHero
function Pelloran.Loomkit.MapHero.New() end

---A hero that walks on command and reports to a script: 1 on arrival, 4 when a run cannot start.
---@class Pelloran.Loomkit.MapNPC : Pelloran.Loomkit.MapHero
Pelloran.Loomkit.MapNPC = {}
---@param id string
---@param arrivedCallback fun(code: integer)
function Pelloran.Loomkit.MapNPC:Init(id, arrivedCallback) end
---@param targetTileX integer
---@param targetTileY integer
function Pelloran.Loomkit.MapNPC:RandomRun(targetTileX, targetTileY) end
---@param targetTileX integer
---@param targetTileY integer
---@param actionName string
function Pelloran.Loomkit.MapNPC:StartRun(targetTileX, targetTileY, actionName) end
function Pelloran.Loomkit.MapNPC:Dispose() end
---@return Pelloran.Loomkit.MapNPC
function Pelloran.Loomkit.MapNPC.New() end

---The cell grid built from the map's mask data, with every node's links precomputed; it never changes after that, so any number of searches may read it at once.
---@class Pelloran.Loomkit.Tiles
---@field NumCols integer # read-only
---@field NumRows integer # read-only
Pelloran.Loomkit.Tiles = {}
---@param x integer
---@param y integer
---@return Pelloran.Loomkit.Node
function Pelloran.Loomkit.Tiles:GetNode(x, y) end
---@param _maskData string The whole map data file: a 12-byte header, then one signed 16-bit little-endian kind per cell, row by row.
---@param numCols integer
---@param numRows integer
---@return Pelloran.Loomkit.Tiles
function Pelloran.Loomkit.Tiles.New(_maskData, numCols, numRows) end

---A component that draws itself. Drawn in order of `Drawable.SortingOrder`, then hierarchy order.
---@class Pelloran.Engine.Drawable : Pelloran.Engine.Component
---@field SortingOrder integer # read-write
Pelloran.Engine.Drawable = {}

---A drawable placed in the world and seen through the main (scene) camera; drawn with that camera's depth.
---@class Pelloran.Engine.WorldDrawable : Pelloran.Engine.Drawable
Pelloran.Engine.WorldDrawable = {}

---A development overlay: red lines over the map's cells, drawn through the scene camera. Its top-left corner is the object's position minus half the width and plus half the height.
---@class Pelloran.Loomkit.DrawGrid : Pelloran.Engine.WorldDrawable
Pelloran.Loomkit.DrawGrid = {}
---@param width number Map width in map pixels; the cell sizes likewise.
---@param height number
---@param cellWidth number
---@param cellHeight number
function Pelloran.Loomkit.DrawGrid:Init(width, height, cellWidth, cellHeight) end

---A building record of the map data file; scripts place the buildings themselves.
---@class Pelloran.Loomkit.MapBuilding
---@field Id integer # read-write
---@field X integer # read-write
---@field Y integer # read-write
---@field ResPath string # read-write
Pelloran.Loomkit.MapBuilding = {}
---@return Pelloran.Loomkit.MapBuilding
function Pelloran.Loomkit.MapBuilding.New() end

---Draws the tile objects of an imported map: tiles placed as objects in the map editor's object layers (props, trees), which `loomkit map` lists in the map's layers text (NAME_layers, version 2) with their sprites. Each stands on its bottom edge under the map's element layer and is sorted by the row it stands in, so it overlaps walkers and buildings the way their rows do.
---@class Pelloran.Loomkit.MapTileObjects
Pelloran.Loomkit.MapTileObjects = {}
---Places every visible tile object of `layersJson` with its sprite from `bundle` (the map's bundle); one standing in row r gets the sorting order `firstRowOrder` + r × `orderPerRow`. Answers how many it placed (0 for a layers text without tile objects), or -1 with a logged error when the text is not one. Rotation and flips are kept in the text but not drawn.
---@param map Pelloran.Loomkit.Map
---@param bundle Pelloran.Engine.AssetBundle
---@param layersJson string
---@param firstRowOrder integer
---@param orderPerRow integer
---@return integer
function Pelloran.Loomkit.MapTileObjects.Draw(map, bundle, layersJson, firstRowOrder, orderPerRow) end

---Type objects for scripts, so that a registered class can be asked for as a component type.
---@class Pelloran.Loomkit.ScriptTypes
Pelloran.Loomkit.ScriptTypes = {}
---The C# type registered under the script name `name` (such as "Pelloran.Engine.UIText"), or null.
---@param name string
---@return System.Type
function Pelloran.Loomkit.ScriptTypes.Find(name) end

---The native side of the platform bridge off Android: C# handlers registered by class and method name stand in for the native methods, and answer through the same callback ids by sending "CallbackFunction" and "ReleaseFunction" messages, which the bridge takes up on the main thread.
---@class Pelloran.Loomkit.DesktopNative
Pelloran.Loomkit.DesktopNative = {}
---Answers calls of `functionName` on `className`. The handler gets the arguments as the script passed them, each script function replaced by its callback id (an int); its result is the returning form's answer. A handler that throws fails the call.
---@param className string
---@param functionName string
---@param handler fun(arg: any[]): string
function Pelloran.Loomkit.DesktopNative.Register(className, functionName, handler) end
---@param className string
---@param functionName string
function Pelloran.Loomkit.DesktopNative.Unregister(className, functionName) end
---Drops every handler and every message not yet taken up.
function Pelloran.Loomkit.DesktopNative.Clear() end
---A result for callback `callbackId`; safe from any thread.
---@param callbackId integer
---@param payload string
function Pelloran.Loomkit.DesktopNative.Callback(callbackId, payload) end
---Lets the bridge release callback `callbackId`; safe from any thread.
---@param callbackId integer
function Pelloran.Loomkit.DesktopNative.Release(callbackId) end
---A message to the bridge's method `method` ("CallbackFunction" or "ReleaseFunction").
---@param method string
---@param text string
function Pelloran.Loomkit.DesktopNative.Send(method, text) end

---@class System.Enum
System.Enum = {}
---@param enumType System.Type
---@param value any
---@return string
function System.Enum.GetName(enumType, value) end
---@param enumType System.Type
---@return string[]
function System.Enum.GetNames(enumType) end
---@param enumType System.Type
---@return System.Type
function System.Enum.GetUnderlyingType(enumType) end
---@param enumType System.Type
---@return System.Array
function System.Enum.GetValues(enumType) end
---@param enumType System.Type
---@return System.Array
function System.Enum.GetValuesAsUnderlyingType(enumType) end
---@param flag System.Enum
---@return boolean
function System.Enum:HasFlag(flag) end
---@param enumType System.Type
---@param value any
---@return boolean
function System.Enum.IsDefined(enumType, value) end
---@param enumType System.Type
---@param value string
---@param ignoreCase boolean
---@return any
---@overload fun(enumType: System.Type, value: string): any
function System.Enum.Parse(enumType, value, ignoreCase) end
---@param target any
---@return integer
function System.Enum:CompareTo(target) end
---@param enumType System.Type
---@param value any
---@param format string
---@return string
function System.Enum.Format(enumType, value, format) end
---@return integer
function System.Enum:GetTypeCode() end
---@param enumType System.Type
---@param value any
---@return any
---@overload fun(enumType: System.Type, value: number): any
---@overload fun(enumType: System.Type, value: integer): any
---@overload fun(enumType: System.Type, value: integer): any
---@overload fun(enumType: System.Type, value: integer): any
---@overload fun(enumType: System.Type, value: number): any
---@overload fun(enumType: System.Type, value: number): any
---@overload fun(enumType: System.Type, value: integer): any
---@overload fun(enumType: System.Type, value: number): any
function System.Enum.ToObject(enumType, value) end

---@class Pelloran.Loomkit.MapObjectDirection : System.Enum
---@field Up integer # static, read-only
---@field Up_Right integer # static, read-only
---@field Right integer # static, read-only
---@field Down_Right integer # static, read-only
---@field Down integer # static, read-only
---@field Up_Left integer # static, read-only
---@field Left integer # static, read-only
---@field Down_Left integer # static, read-only
Pelloran.Loomkit.MapObjectDirection = {}
---@return Pelloran.Loomkit.MapObjectDirection
function Pelloran.Loomkit.MapObjectDirection.New() end

---@class Pelloran.Loomkit.MapObjectState : System.Enum
---@field Stand integer # static, read-only
---@field Run integer # static, read-only
Pelloran.Loomkit.MapObjectState = {}
---@return Pelloran.Loomkit.MapObjectState
function Pelloran.Loomkit.MapObjectState.New() end

---Plays animations on numbered tracks and poses a skeleton with them; higher tracks are applied over lower ones. Notices are raised in `AnimationState.Update`: events of the passed time first, then completions; `AnimationState.SetAnimation` raises the replaced entry's end and the new entry's start.
---@class Pelloran.Engine.AnimationState
---@field Data Pelloran.Engine.SkeletonData # read-only
---@field TimeScale number # read-write
---@field Tracks Pelloran.Engine.TrackEntry[] # read-only
Pelloran.Engine.AnimationState = {}
---@param trackIndex integer
---@return Pelloran.Engine.TrackEntry
function Pelloran.Engine.AnimationState:GetCurrent(trackIndex) end
---Starts the named animation on a track at its beginning, replacing whatever played there.
---@param trackIndex integer
---@param animationName string
---@param loop boolean
---@return Pelloran.Engine.TrackEntry
---@overload fun(trackIndex: integer, animation: Pelloran.Engine.SkeletonMotion, loop: boolean): Pelloran.Engine.TrackEntry
function Pelloran.Engine.AnimationState:SetAnimation(trackIndex, animationName, loop) end
---@param trackIndex integer
function Pelloran.Engine.AnimationState:ClearTrack(trackIndex) end
function Pelloran.Engine.AnimationState:ClearTracks() end
---Advances every track by `delta` seconds and raises the notices of the passed time.
---@param delta number
function Pelloran.Engine.AnimationState:Update(delta) end
---Poses `skeleton`: the setup pose, then every track in order.
---@param skeleton Pelloran.Engine.Skeleton
function Pelloran.Engine.AnimationState:Apply(skeleton) end
---@param data Pelloran.Engine.SkeletonData
---@return Pelloran.Engine.AnimationState
function Pelloran.Engine.AnimationState.New(data) end

---One animation playing on one track of an `AnimationState`.
---@class Pelloran.Engine.TrackEntry
---@field TrackIndex integer # read-only
---@field Animation Pelloran.Engine.SkeletonMotion # read-only
---@field Loop boolean # read-write
---@field TrackTime number # read-write. Seconds since the animation started on this track (not wrapped).
---@field TimeScale number # read-write
---@field CompletedLoops integer # read-only. Loops completed so far (1 once a non-looping animation reached its end).
---@field AnimationTime number # read-only. The time within the animation that is applied now.
Pelloran.Engine.TrackEntry = {}

---A posable instance of `SkeletonData`.
---@class Pelloran.Engine.Skeleton
---@field Data Pelloran.Engine.SkeletonData # read-only
---@field Bones Pelloran.Engine.Bone[] # read-only. Parents before children.
---@field Slots Pelloran.Engine.Slot[] # read-only. In draw order: later slots cover earlier ones.
---@field Skin Pelloran.Engine.Skin # read-only
---@field FlipX boolean # read-write. Mirrors the whole skeleton left to right.
---@field FlipY boolean # read-write
Pelloran.Engine.Skeleton = {}
---@param name string
---@return Pelloran.Engine.Bone
function Pelloran.Engine.Skeleton:FindBone(name) end
---@param name string
---@return Pelloran.Engine.Slot
function Pelloran.Engine.Skeleton:FindSlot(name) end
---Chooses a skin by name (null for the default skin only) and shows the setup attachments again.
---@param name string
function Pelloran.Engine.Skeleton:SetSkin(name) end
function Pelloran.Engine.Skeleton:SetToSetupPose() end
function Pelloran.Engine.Skeleton:SetBonesToSetupPose() end
function Pelloran.Engine.Skeleton:UpdateWorldTransform() end
---@param data Pelloran.Engine.SkeletonData
---@return Pelloran.Engine.Skeleton
function Pelloran.Engine.Skeleton.New(data) end

---An event fired by an animation at a key's time.
---@class Pelloran.Engine.SkeletonEvent
---@field Data Pelloran.Engine.EventData # read-only
---@field Time number # read-only
---@field Int integer # read-write
---@field Float number # read-write
---@field String string # read-write
---@field Name string # read-only
Pelloran.Engine.SkeletonEvent = {}
---An event fired by an animation at a key's time.
---@param data Pelloran.Engine.EventData
---@param time number
---@return Pelloran.Engine.SkeletonEvent
function Pelloran.Engine.SkeletonEvent.New(data, time) end

---Something a canvas draws inside its rectangle. Graphics draw in hierarchy order (a parent before its children), so later siblings cover earlier ones; the topmost graphic under the pointer with `Graphic.RaycastTarget` set receives pointer events.
---@class Pelloran.Engine.Graphic : Pelloran.Engine.Component
---@field RectTransform Pelloran.Engine.RectTransform # read-only
---@field DrawColor Color # read-only. The colour drawn: `Graphic.Color` with the widget tint and alpha.
---@field Canvas Pelloran.Engine.Canvas # read-only. The nearest canvas above (or on) this object.
---@field Color Color # read-write
---@field RaycastTarget boolean # read-write. Whether the event system's raycast can hit this graphic.
Pelloran.Engine.Graphic = {}
---Whether a point in this rectangle's local space counts as a hit.
---@param localPoint Vector2
---@return boolean
function Pelloran.Engine.Graphic:IsRaycastLocationValid(localPoint) end

---A skeleton drawn inside a canvas: skeleton pixels are canvas units scaled by `SkeletonGraphic.Scale`, with the skeleton's origin at the rectangle's pivot. Pointer hits use the rectangle, so a button on the same object makes it clickable.
---@class Pelloran.Engine.SkeletonGraphic : Pelloran.Engine.Graphic
---@field Skeleton Pelloran.Engine.Skeleton # read-only
---@field AnimationState Pelloran.Engine.AnimationState # read-only
---@field SkeletonDataAsset Pelloran.Engine.SkeletonDataAsset # read-write
---@field Scale number # read-write
---@field FlipX boolean # read-write
---@field GreyScale number # read-write
Pelloran.Engine.SkeletonGraphic = {}
---Makes a UI object (with a rect transform) under `parent` carrying a ready skeleton graphic.
---@param asset Pelloran.Engine.SkeletonDataAsset
---@param parent Pelloran.Engine.Transform
---@return Pelloran.Engine.SkeletonGraphic
function Pelloran.Engine.SkeletonGraphic.NewSkeletonGraphicObject(asset, parent) end
---@param overwrite boolean
function Pelloran.Engine.SkeletonGraphic:Initialize(overwrite) end
---Moves the animation on by `seconds` and poses the skeleton.
---@param seconds number
function Pelloran.Engine.SkeletonGraphic:Advance(seconds) end

---A skeleton placed in the world (skeleton pixels / `SkeletonAnimation.PixelsPerUnit` world units), animated every frame and drawn through the main (scene) camera.
---@class Pelloran.Engine.SkeletonAnimation : Pelloran.Engine.WorldDrawable
---@field Skeleton Pelloran.Engine.Skeleton # read-only
---@field AnimationState Pelloran.Engine.AnimationState # read-only
---@field SkeletonDataAsset Pelloran.Engine.SkeletonDataAsset # read-write
---@field PixelsPerUnit number # read-write
---@field Alpha number # read-write. Overall opacity, 0 to 1, over every slot's own.
---@field Color Color # read-write
---@field FlipX boolean # read-write. Mirrors the skeleton left to right.
---@field GreyScale number # read-write. How far the colours are mixed toward grey, 0 to 1.
Pelloran.Engine.SkeletonAnimation = {}
---Makes a new object named after the asset carrying a ready skeleton animation.
---@param asset Pelloran.Engine.SkeletonDataAsset
---@return Pelloran.Engine.SkeletonAnimation
function Pelloran.Engine.SkeletonAnimation.NewSkeletonAnimationObject(asset) end
---Builds the skeleton and its animation state from the asset; `overwrite` replaces existing ones.
---@param overwrite boolean
function Pelloran.Engine.SkeletonAnimation:Initialize(overwrite) end
---Grey on or off with a strength, as a material switch would set it.
---@param isGray boolean
---@param grayScale number
function Pelloran.Engine.SkeletonAnimation:SetGray(isGray, grayScale) end
---Moves the animation on by `seconds` and poses the skeleton.
---@param seconds number
function Pelloran.Engine.SkeletonAnimation:Advance(seconds) end

---Skeleton data as an asset: what world skeletons and UI skeleton graphics are made from.
---@class Pelloran.Engine.SkeletonDataAsset : Pelloran.Engine.EngineObject
---@field Data Pelloran.Engine.SkeletonData # read-only
Pelloran.Engine.SkeletonDataAsset = {}
---Reads skeleton JSON whose regions are the given sprites (by name).
---@param name string
---@param json string
---@param regions Pelloran.Engine.Sprite[]
---@return Pelloran.Engine.SkeletonDataAsset
function Pelloran.Engine.SkeletonDataAsset.FromJson(name, json, regions) end
---@param name string
---@param data Pelloran.Engine.SkeletonData
---@return Pelloran.Engine.SkeletonDataAsset
function Pelloran.Engine.SkeletonDataAsset.New(name, data) end

---Everything a skeleton is made from: bones (parents first), slots (in draw order), skins, events and animations.
---@class Pelloran.Engine.SkeletonData
---@field Name string # read-write
---@field Bones Pelloran.Engine.BoneData[] # read-write
---@field Slots Pelloran.Engine.SlotData[] # read-write
---@field DefaultSkin Pelloran.Engine.Skin # read-write
---@field Skins table<string, Pelloran.Engine.Skin> # read-write
---@field Events table<string, Pelloran.Engine.EventData> # read-write
---@field Animations table<string, Pelloran.Engine.SkeletonMotion> # read-write
Pelloran.Engine.SkeletonData = {}
---@param name string
---@return Pelloran.Engine.SkeletonMotion
function Pelloran.Engine.SkeletonData:FindAnimation(name) end
---@return Pelloran.Engine.SkeletonData
function Pelloran.Engine.SkeletonData.New() end

---A node of the scene graph: a name, an active flag, a transform and components. Objects made with the plain constructor join the active scene of the current world; detached objects (object templates) belong to no scene and run no hooks until a copy of them is instantiated.
---@class Pelloran.Engine.SceneObject : Pelloran.Engine.EngineObject
---@field Transform Pelloran.Engine.Transform # read-only
---@field RectTransform Pelloran.Engine.RectTransform # read-only
---@field Scene Pelloran.Engine.Scene # read-only
---@field World Pelloran.Engine.World # read-only
---@field HideFlags integer # read-write
---@field Tag string # read-write
---@field Layer integer # read-write
---@field Components Pelloran.Engine.Component[] # read-only
---@field ActiveSelf boolean # read-only
---@field ActiveInHierarchy boolean # read-only. Active itself and every ancestor active; false for detached objects' hooks, which never run.
Pelloran.Engine.SceneObject = {}
---An object outside every scene, used as the root or part of an object template.
---@param name string
---@param rectTransform? boolean
---@return Pelloran.Engine.SceneObject
function Pelloran.Engine.SceneObject.CreateDetached(name, rectTransform) end
---Creates an object as a child of `parent`, keeping local placement at zero.
---@param name string
---@param parent Pelloran.Engine.Transform
---@param rectTransform? boolean
---@return Pelloran.Engine.SceneObject
function Pelloran.Engine.SceneObject.CreateChild(name, parent, rectTransform) end
---@param type System.Type
---@return Pelloran.Engine.Component
function Pelloran.Engine.SceneObject:AddComponent(type) end
---@param type System.Type
---@return Pelloran.Engine.Component
---@overload fun(typeName: string): Pelloran.Engine.Component
function Pelloran.Engine.SceneObject:GetComponent(type) end
---@param value boolean
function Pelloran.Engine.SceneObject:SetActive(value) end
---Finds an active object by name, or by a "/"-separated path from a root, in the loaded scenes.
---@param nameOrPath string
---@return Pelloran.Engine.SceneObject
function Pelloran.Engine.SceneObject.Find(nameOrPath) end
---Destroys the object with its descendants at the end of the current frame.
---@param obj Pelloran.Engine.EngineObject
function Pelloran.Engine.SceneObject.Destroy(obj) end
---Destroys at once. Prefer `SceneObject.Destroy` while hooks are running.
---@param obj Pelloran.Engine.EngineObject
function Pelloran.Engine.SceneObject.DestroyImmediate(obj) end
---Keeps a root object (and so its hierarchy) when another scene replaces the active one.
---@param obj Pelloran.Engine.SceneObject
function Pelloran.Engine.SceneObject.DontDestroyOnLoad(obj) end
---A deep copy of `original` with its components' state, placed under `parent`.
---@param original Pelloran.Engine.SceneObject
---@param parent? Pelloran.Engine.Transform
---@param worldPositionStays? boolean
---@return Pelloran.Engine.SceneObject
---@overload fun(template: Pelloran.Engine.ObjectTemplate, parent?: Pelloran.Engine.Transform, worldPositionStays?: boolean): Pelloran.Engine.SceneObject
function Pelloran.Engine.SceneObject.Instantiate(original, parent, worldPositionStays) end
---Creates an object at the root of the current world's active scene.
---@param name? string
---@param rectTransform? boolean
---@return Pelloran.Engine.SceneObject
function Pelloran.Engine.SceneObject.New(name, rectTransform) end

---Placement of a scene object and its place in the hierarchy (parent and ordered children).
---@class Pelloran.Engine.Transform : Pelloran.Engine.Component
---@field Parent Pelloran.Engine.Transform # read-only
---@field ChildCount integer # read-only
---@field Children Pelloran.Engine.Transform[] # read-only
---@field Root Pelloran.Engine.Transform # read-only
---@field LocalPosition Vector3 # read-write
---@field LocalRotation System.Numerics.Quaternion # read-write
---@field LocalScale Vector3 # read-write
---@field LocalEulerAngles Vector3 # read-write. Euler angles in degrees (X, Y, Z), applied Z, then X, then Y.
---@field LocalToWorld System.Numerics.Matrix4x4 # read-only
---@field WorldToLocal System.Numerics.Matrix4x4 # read-only
---@field Position Vector3 # read-write
---@field Rotation System.Numerics.Quaternion # read-write
---@field LossyScale Vector3 # read-only. Scale as seen in world space, ignoring skew from rotated, non-uniformly scaled parents.
Pelloran.Engine.Transform = {}
---@param index integer
---@return Pelloran.Engine.Transform
function Pelloran.Engine.Transform:GetChild(index) end
---@param local_ Vector3
---@return Vector3
function Pelloran.Engine.Transform:TransformPoint(local_) end
---@param world Vector3
---@return Vector3
function Pelloran.Engine.Transform:InverseTransformPoint(world) end
---@param delta Vector3
function Pelloran.Engine.Transform:Translate(delta) end
---Moves this transform under `parent` (null: to the scene root).
---@param parent Pelloran.Engine.Transform
---@param worldPositionStays? boolean Keep the world placement (adjusting the local one) instead of the local one.
function Pelloran.Engine.Transform:SetParent(parent, worldPositionStays) end
---@return integer
function Pelloran.Engine.Transform:GetSiblingIndex() end
---@param index integer
function Pelloran.Engine.Transform:SetSiblingIndex(index) end
function Pelloran.Engine.Transform:SetAsFirstSibling() end
function Pelloran.Engine.Transform:SetAsLastSibling() end
---Finds a descendant by a path of child names separated by "/"; inactive children count.
---@param path string
---@return Pelloran.Engine.Transform
function Pelloran.Engine.Transform:Find(path) end
---@param other Pelloran.Engine.Transform
---@return boolean
function Pelloran.Engine.Transform:IsChildOf(other) end
---Names from the root down to this object, separated by "/".
---@return string
function Pelloran.Engine.Transform:GetPath() end

---A transform laid out as a rectangle inside its parent's rectangle. Units are layout units, y up, origin at the parent's pivot. Anchors are fractions of the parent's rectangle; the offsets are the distances of this rectangle's corners from its anchors.
---@class Pelloran.Engine.RectTransform : Pelloran.Engine.Transform
---@field LayoutVersion integer # read-only. Bumped whenever anything that moves or resizes this rectangle changes.
---@field AnchorMin Vector2 # read-write
---@field AnchorMax Vector2 # read-write
---@field Pivot Vector2 # read-write
---@field AnchoredPosition Vector2 # read-write
---@field SizeDelta Vector2 # read-write
---@field OffsetMin Vector2 # read-write
---@field OffsetMax Vector2 # read-write
---@field ParentSize Vector2 # read-only. Size of the rectangle above this one, or the root size.
---@field Rect Rect # read-only. This rectangle in its own space (origin at the pivot).
Pelloran.Engine.RectTransform = {}
---Sets the size a root rectangle has (a canvas sizes itself to the screen with this).
---@param size Vector2
function Pelloran.Engine.RectTransform:SetRootSize(size) end
---@param horizontal boolean
---@param size number
function Pelloran.Engine.RectTransform:SetSizeWithCurrentAnchors(horizontal, size) end
---The four corners in world space: bottom-left, top-left, top-right, bottom-right.
---@return Vector3[]
function Pelloran.Engine.RectTransform:GetWorldCorners() end

---A view of the world from this object's placement, looking along its local +z with +y up. Screen points are pixels with the origin at the top-left corner and y down (as input and the renderer use them), z the distance in front of the camera; viewport points are the same as fractions of the camera's pixel rectangle. The pixel size is the world's screen.
---@class Pelloran.Engine.Camera : Pelloran.Engine.Component
---@field Main Pelloran.Engine.Camera # static, read-only. The camera tagged "MainCamera" of the current world, else the enabled camera of lowest depth.
---@field AllCameras Pelloran.Engine.Camera[] # static, read-only. The enabled cameras of the current world by depth.
---@field PixelRect Rect # read-only. The pixel rectangle drawn into (top-left origin).
---@field PixelWidth integer # read-only
---@field PixelHeight integer # read-only
---@field Aspect number # read-only
---@field Orthographic boolean # read-write
---@field OrthographicSize number # read-write. Half the view's height in world units, for orthographic cameras.
---@field FieldOfView number # read-write. Vertical field of view in degrees, for perspective cameras.
---@field NearClipPlane number # read-write
---@field FarClipPlane number # read-write
---@field Depth number # read-write. Cameras with a lower depth come first.
---@field ViewportRect Rect # read-write. The part of the screen drawn into, as fractions (0,0 top-left).
---@field ClearFlags integer # read-write
---@field BackgroundColor Color # read-write
Pelloran.Engine.Camera = {}
---Vertical field of view in degrees that shows `height` world units at `distance`.
---@param height number
---@param distance number
---@return number
function Pelloran.Engine.Camera.FieldOfViewForHeight(height, distance) end
---World units of view height at `distance` in front of the camera.
---@param distance number
---@return number
function Pelloran.Engine.Camera:ViewHeightAt(distance) end
---@param world Vector3
---@return Vector3
function Pelloran.Engine.Camera:WorldToViewportPoint(world) end
---@param viewport Vector3
---@return Vector3
function Pelloran.Engine.Camera:ViewportToWorldPoint(viewport) end
---@param viewport Vector3
---@return Vector3
function Pelloran.Engine.Camera:ViewportToScreenPoint(viewport) end
---@param screen Vector3
---@return Vector3
function Pelloran.Engine.Camera:ScreenToViewportPoint(screen) end
---@param world Vector3
---@return Vector3
function Pelloran.Engine.Camera:WorldToScreenPoint(world) end
---The world point at screen (x, y) and `screen`.Z world units in front of the camera.
---@param screen Vector3
---@return Vector3
function Pelloran.Engine.Camera:ScreenToWorldPoint(screen) end
---@param screen Vector2
---@return Pelloran.Engine.Ray
function Pelloran.Engine.Camera:ScreenPointToRay(screen) end

---A sprite placed in the world, drawn through `Camera.Main`; `SpriteRenderer.PixelsPerUnit` sprite pixels make one world unit.
---@class Pelloran.Engine.SpriteRenderer : Pelloran.Engine.WorldDrawable
---@field Sprite Pelloran.Engine.Sprite # read-write
---@field Color Color # read-write
---@field PixelsPerUnit number # read-write
Pelloran.Engine.SpriteRenderer = {}

---Bytes kept as an asset: scripts, tables, texts.
---@class Pelloran.Engine.TextAsset : Pelloran.Engine.EngineObject
---@field Bytes string # read-only
---@field Text string # read-only. The bytes read as UTF-8 (a leading byte-order mark is dropped).
Pelloran.Engine.TextAsset = {}
---@param name string
---@param bytes string
---@return Pelloran.Engine.TextAsset
---@overload fun(name: string, text: string): Pelloran.Engine.TextAsset
function Pelloran.Engine.TextAsset.New(name, bytes) end

---SolidColor fills the camera's viewport with its background colour before drawing; Nothing leaves it.
---@class Pelloran.Engine.CameraClearFlags : System.Enum
---@field SolidColor integer # static, read-only
---@field Nothing integer # static, read-only
Pelloran.Engine.CameraClearFlags = {}
---@return Pelloran.Engine.CameraClearFlags
function Pelloran.Engine.CameraClearFlags.New() end

---A picture that can be drawn. The engine keeps the pixels; a drawing backend uploads them on first use and keeps its own handle in `Texture.BackendHandle`.
---@class Pelloran.Engine.Texture : Pelloran.Engine.EngineObject
---@field Image Pelloran.Engine.Image # read-only
---@field Width integer # read-only
---@field Height integer # read-only
---@field Version integer # read-only. Bumped when the pixels change so that backends re-upload.
---@field BackendHandle any # read-write. Owned by the drawing backend; opaque to everything else.
Pelloran.Engine.Texture = {}
---@param image Pelloran.Engine.Image
function Pelloran.Engine.Texture:SetImage(image) end
---@param name string
---@param image Pelloran.Engine.Image
---@return Pelloran.Engine.Texture
function Pelloran.Engine.Texture.New(name, image) end

---A rectangle of a texture, drawn as a picture of its own; stored as a sub-asset of the texture.
---@class Pelloran.Engine.Sprite : Pelloran.Engine.EngineObject
---@field Texture Pelloran.Engine.Texture # read-only
---@field Rect Rect # read-only. In texture pixels, origin at the top-left corner, y downwards.
---@field Pivot Vector2 # read-only. 0 to 1 across the rectangle, (0, 0) the top-left corner.
---@field Border System.Numerics.Vector4 # read-only. Nine-slice borders in pixels: left, top, right, bottom; zero for a plain sprite.
Pelloran.Engine.Sprite = {}
---A sprite covering a whole texture, pivot in the middle.
---@param texture Pelloran.Engine.Texture
---@return Pelloran.Engine.Sprite
function Pelloran.Engine.Sprite.Whole(texture) end
---@param name string
---@param texture Pelloran.Engine.Texture
---@param rect Rect
---@param pivot Vector2
---@param border? System.Numerics.Vector4
---@return Pelloran.Engine.Sprite
function Pelloran.Engine.Sprite.New(name, texture, rect, pivot, border) end

---A TrueType face (or one face of a collection) kept as bytes; drawing backends rasterise only the code points that are actually drawn.
---@class Pelloran.Engine.Font : Pelloran.Engine.EngineObject
---@field Data string # read-only
---@field FaceIndex integer # read-only. Face index inside a .ttc collection; 0 for a plain .ttf.
---@field BackendHandle any # read-write. Owned by the drawing backend; opaque to everything else.
Pelloran.Engine.Font = {}
---@param name string
---@param data string
---@param faceIndex? integer
---@return Pelloran.Engine.Font
function Pelloran.Engine.Font.New(name, data, faceIndex) end

---Plays a clip (2D, not positional) on the world's audio device, plus any number of one-shots mixed over it. Volume scales everything it plays. Time runs on unscaled time, as sound does.
---@class Pelloran.Engine.AudioPlayer : Pelloran.Engine.Component
---@field Clip Pelloran.Engine.AudioClip # read-write
---@field PlayOnAwake boolean # read-write
---@field Loop boolean # read-write
---@field Volume number # read-write. 0 to 1; values outside are clamped.
---@field IsPlaying boolean # read-only. Something sounds: the main clip or a one-shot (not paused, not ended).
---@field IsPaused boolean # read-only
---@field Time number # read-only. Seconds into the main clip.
---@field ActiveVoices integer # read-only. Voices sounding now: the main clip and the one-shots still going.
Pelloran.Engine.AudioPlayer = {}
function Pelloran.Engine.AudioPlayer:Play() end
---Plays `clip` once over whatever plays; `AudioPlayer.Stop` ends it too.
---@param clip Pelloran.Engine.AudioClip
---@param volumeScale? number
function Pelloran.Engine.AudioPlayer:PlayOneShot(clip, volumeScale) end
---Stops the main clip and every one-shot.
function Pelloran.Engine.AudioPlayer:Stop() end
function Pelloran.Engine.AudioPlayer:Pause() end
function Pelloran.Engine.AudioPlayer:UnPause() end

---A sound file to play. Only its facts are read up front (length, channels, rate): the samples are decoded while it plays, so a long piece of music costs no more memory than a short one.
---@class Pelloran.Engine.AudioClip : Pelloran.Engine.EngineObject
---@field Path string # read-only
---@field Length number # read-only
---@field Channels integer # read-only
---@field Frequency integer # read-only
Pelloran.Engine.AudioClip = {}
---An Ogg Vorbis file as a streamed clip; throws with the reason when it is not one.
---@param path string
---@return Pelloran.Engine.AudioClip
function Pelloran.Engine.AudioClip.FromOggFile(path) end

---An opened bundle (container format: `BundleFormat`). Opening reads only the index; each asset is read from its own archive entry the first time it is asked for, and then kept, so that asking again returns the same objects. Use from the main thread; the asynchronous forms do their reading and decoding on a worker and complete on the main thread in a later frame.
---@class Pelloran.Engine.AssetBundle
---@field Name string # read-only. The bundle name given at build time, e.g. "ui/login.bundle" or "res".
---@field Dependencies string[] # read-only. Bundles named as direct dependencies at build time.
---@field IsUnloaded boolean # read-only
---@field AllLoaded Pelloran.Engine.AssetBundle[] # static, read-only. The bundles the current world opened and has not yet unloaded, in order of opening.
---@field MaxEntryBytes integer # static, read-write. The largest archive entry a bundle may hold, in bytes. The zip directory's sizes are claims of the file: a claim above this is refused before anything is allocated.
Pelloran.Engine.AssetBundle = {}
---@param path string
---@return Pelloran.Engine.AssetBundle
function Pelloran.Engine.AssetBundle.LoadFromFile(path) end
---@param bytes string
---@return Pelloran.Engine.AssetBundle
function Pelloran.Engine.AssetBundle.LoadFromMemory(bytes) end
---@param path string
---@return Pelloran.Engine.AssetBundleCreateRequest
function Pelloran.Engine.AssetBundle.LoadFromFileAsync(path) end
---@param bytes string
---@return Pelloran.Engine.AssetBundleCreateRequest
function Pelloran.Engine.AssetBundle.LoadFromMemoryAsync(bytes) end
---The first bundle of that name loaded in the current world.
---@param name string
---@return Pelloran.Engine.AssetBundle
function Pelloran.Engine.AssetBundle.FindLoaded(name) end
---@return string[]
function Pelloran.Engine.AssetBundle:GetAllAssetNames() end
---@param assetName string
---@return boolean
function Pelloran.Engine.AssetBundle:Contains(assetName) end
---Every object of that name with its sub-assets (a texture and its sprites); empty when there is none.
---@param assetName string
---@return Pelloran.Engine.EngineObject[]
function Pelloran.Engine.AssetBundle:LoadAssetWithSubAssets(assetName) end
---@param assetName string
---@return Pelloran.Engine.AssetBundleRequest
function Pelloran.Engine.AssetBundle:LoadAssetWithSubAssetsAsync(assetName) end
---A sub-asset found by its own name (a sprite cut under another name than its texture's), or null.
---@param name string
---@param expected System.Type
---@return Pelloran.Engine.EngineObject
function Pelloran.Engine.AssetBundle:LoadSubAsset(name, expected) end
---Closes the bundle. With `unloadAllLoadedObjects` the objects loaded from it are destroyed too.
---@param unloadAllLoadedObjects boolean
function Pelloran.Engine.AssetBundle:Unload(unloadAllLoadedObjects) end

---Work that finishes in a later frame: loads, requests. Frame tasks can wait for it by yielding it.
---@class Pelloran.Engine.AsyncOperation
---@field IsDone boolean # read-only
---@field Progress number # read-only. 0 to 1.
---@field Error string # read-only. Set when the operation failed; `AsyncOperation.IsDone` is then true too.
Pelloran.Engine.AsyncOperation = {}
---@param progress number
function Pelloran.Engine.AsyncOperation:SetProgress(progress) end
---Marks the operation done. Call on the main thread.
---@param error? string
function Pelloran.Engine.AsyncOperation:Complete(error) end
---@return Pelloran.Engine.AsyncOperation
function Pelloran.Engine.AsyncOperation.New() end

---An asynchronous asset load; `AssetBundleRequest.AllAssets` holds the objects of the name with their sub-assets when it is done.
---@class Pelloran.Engine.AssetBundleRequest : Pelloran.Engine.AsyncOperation
---@field AllAssets Pelloran.Engine.EngineObject[] # read-only
---@field Asset Pelloran.Engine.EngineObject # read-only. The first object loaded, or null.
Pelloran.Engine.AssetBundleRequest = {}

---An asynchronous bundle open; `AssetBundleCreateRequest.AssetBundle` is set when it is done, or null with `AsyncOperation.Error`.
---@class Pelloran.Engine.AssetBundleCreateRequest : Pelloran.Engine.AsyncOperation
---@field AssetBundle Pelloran.Engine.AssetBundle # read-only
Pelloran.Engine.AssetBundleCreateRequest = {}

---A scene load under way; done when the scene has replaced the active one.
---@class Pelloran.Engine.SceneLoadOperation : Pelloran.Engine.AsyncOperation
---@field SceneName string # read-only
---@field Scene Pelloran.Engine.Scene # read-only
Pelloran.Engine.SceneLoadOperation = {}

---One web request: an HTTP GET or POST over one client shared by the whole process, or a read of a "file://" address, a "jar:file://archive!/entry" address (a file inside a zip package, or a plain file when the whole path names one) or a bare file path. Send it with `WebRequest.Get` or `WebRequest.Post` (or build one, set headers, then `WebRequest.Send`), then yield it from a frame task: the loop resumes the task once the request is done, and `AsyncOperation.Completed` runs on the main thread of the world that was current when it was sent. Without a world it completes on a worker thread; await `WebRequest.Completion` there. Every request ends: it succeeds, fails with an error text, times out (`WebRequest.Timeout`), is aborted, or is aborted because its world shut down. Dispose it when done to let go of the body.
---@class Pelloran.Engine.WebRequest : Pelloran.Engine.AsyncOperation
---@field MaxBodyBytes integer # static, read-write. Largest body kept; a longer answer fails instead of filling memory.
---@field DefaultTimeout System.TimeSpan # static, read-write
---@field Url string # read-only
---@field Method string # read-only
---@field Timeout System.TimeSpan # read-write. Longest time from sending to the end of the body; `Timeout.InfiniteTimeSpan` for none.
---@field ReadLimit integer # read-only. Most bytes of the answer's body read, or -1 for the whole body (up to `WebRequest.MaxBodyBytes`). A longer body is cut there: the rest is never read, the connection is dropped, and the request ends by its status with the bytes read in `WebRequest.Bytes`. For answers nobody reads past their status.
---@field Result integer # read-only
---@field StatusCode integer # read-only. The HTTP status of the answer; 0 when there was none (and for file reads).
---@field Bytes string # read-only. The body of the answer (also of an error answer); empty until done or when there was none.
---@field Text string # read-only. The body as UTF-8 text.
---@field IsNetworkError boolean # read-only
---@field IsHttpError boolean # read-only
---@field ReceivedBytes integer # read-only. Bytes of the body received so far; readable from any thread.
---@field Completion System.Threading.Tasks.Task_Pelloran_Engine_WebRequest # read-only. Completes after `AsyncOperation.Completed` has run.
---@field FilePrefix string # static, read-only
---@field JarPrefix string # static, read-only
Pelloran.Engine.WebRequest = {}
---@param url string
---@param timeout? System.Nullable_System_TimeSpan
---@return Pelloran.Engine.WebRequest
function Pelloran.Engine.WebRequest.Get(url, timeout) end
---A multipart form POST whose answer is read up to `readLimit` bytes (see `WebRequest.ReadLimit`).
---@param url string
---@param form Pelloran.Engine.WebForm
---@param timeout System.Nullable_System_TimeSpan
---@param readLimit integer
---@return Pelloran.Engine.WebRequest
---@overload fun(url: string, form: Pelloran.Engine.WebForm, timeout?: System.Nullable_System_TimeSpan): Pelloran.Engine.WebRequest
---@overload fun(url: string, body: string, contentType: string, timeout?: System.Nullable_System_TimeSpan): Pelloran.Engine.WebRequest
---@overload fun(url: string, text: string, contentType?: string, timeout?: System.Nullable_System_TimeSpan): Pelloran.Engine.WebRequest
function Pelloran.Engine.WebRequest.Post(url, form, timeout, readLimit) end
---@param name string
---@param value string
---@return Pelloran.Engine.WebRequest
function Pelloran.Engine.WebRequest:SetRequestHeader(name, value) end
---@return Pelloran.Engine.WebRequest
function Pelloran.Engine.WebRequest:Send() end
---Stops the request; it ends as `WebRequestResult.Aborted` unless it already ended.
function Pelloran.Engine.WebRequest:Abort() end
function Pelloran.Engine.WebRequest:Dispose() end
---@param url string
---@param method? string
---@return Pelloran.Engine.WebRequest
function Pelloran.Engine.WebRequest.New(url, method) end

---Plays one clip on game time and, as the play head passes each event, calls the event's method on every component of this object that has one (taking the string parameter, or nothing).
---@class Pelloran.Engine.AnimationPlayer : Pelloran.Engine.Component
---@field Time number # read-only
---@field IsPlaying boolean # read-only
---@field Clip Pelloran.Engine.AnimationClip # read-write
---@field Speed number # read-write
---@field PlayOnStart boolean # read-write
Pelloran.Engine.AnimationPlayer = {}
---@param clip? Pelloran.Engine.AnimationClip
function Pelloran.Engine.AnimationPlayer:Play(clip) end
function Pelloran.Engine.AnimationPlayer:Stop() end

---A timeline of a given length with events; what it animates is up to the components that play it.
---@class Pelloran.Engine.AnimationClip : Pelloran.Engine.EngineObject
---@field Length number # read-write. Seconds.
---@field Loop boolean # read-write
---@field Events Pelloran.Engine.AnimationEvent[] # read-only. Events in time order.
Pelloran.Engine.AnimationClip = {}
---@param e Pelloran.Engine.AnimationEvent
function Pelloran.Engine.AnimationClip:AddEvent(e) end
function Pelloran.Engine.AnimationClip:RemoveAllEvents() end
---@param name string
---@param length number
---@param loop? boolean
---@return Pelloran.Engine.AnimationClip
---@overload fun(): Pelloran.Engine.AnimationClip
function Pelloran.Engine.AnimationClip.New(name, length, loop) end

---The current world's input of this frame, for code that has no world at hand.
---@class Pelloran.Engine.Input
---@field PointerPosition Vector2 # static, read-only
---@field Touches Pelloran.Engine.Touch[] # static, read-only
---@field TouchCount integer # static, read-only
---@field TypedText string # static, read-only
Pelloran.Engine.Input = {}
---@param button integer
---@return boolean
function Pelloran.Engine.Input.GetMouseButton(button) end
---@param button integer
---@return boolean
function Pelloran.Engine.Input.GetMouseButtonDown(button) end
---@param button integer
---@return boolean
function Pelloran.Engine.Input.GetMouseButtonUp(button) end
---@param key integer
---@return boolean
function Pelloran.Engine.Input.GetKey(key) end
---@param key integer
---@return boolean
function Pelloran.Engine.Input.GetKeyDown(key) end
---@param key integer
---@return boolean
function Pelloran.Engine.Input.GetKeyUp(key) end

---Keys the engine reports. Values are stable; backends map their own codes onto these.
---@class Pelloran.Engine.KeyCode : System.Enum
---@field None integer # static, read-only
---@field Escape integer # static, read-only
---@field Enter integer # static, read-only
---@field Backspace integer # static, read-only
---@field Delete integer # static, read-only
---@field Tab integer # static, read-only
---@field Space integer # static, read-only
---@field Left integer # static, read-only
---@field Right integer # static, read-only
---@field Up integer # static, read-only
---@field Down integer # static, read-only
---@field Home integer # static, read-only
---@field End integer # static, read-only
---@field PageUp integer # static, read-only
---@field PageDown integer # static, read-only
---@field LeftShift integer # static, read-only
---@field RightShift integer # static, read-only
---@field LeftControl integer # static, read-only
---@field RightControl integer # static, read-only
---@field LeftAlt integer # static, read-only
---@field RightAlt integer # static, read-only
---@field A integer # static, read-only
---@field B integer # static, read-only
---@field C integer # static, read-only
---@field D integer # static, read-only
---@field E integer # static, read-only
---@field F integer # static, read-only
---@field G integer # static, read-only
---@field H integer # static, read-only
---@field I integer # static, read-only
---@field J integer # static, read-only
---@field K integer # static, read-only
---@field L integer # static, read-only
---@field M integer # static, read-only
---@field N integer # static, read-only
---@field O integer # static, read-only
---@field P integer # static, read-only
---@field Q integer # static, read-only
---@field R integer # static, read-only
---@field S integer # static, read-only
---@field T integer # static, read-only
---@field U integer # static, read-only
---@field V integer # static, read-only
---@field W integer # static, read-only
---@field X integer # static, read-only
---@field Y integer # static, read-only
---@field Z integer # static, read-only
---@field Alpha0 integer # static, read-only
---@field Alpha1 integer # static, read-only
---@field Alpha2 integer # static, read-only
---@field Alpha3 integer # static, read-only
---@field Alpha4 integer # static, read-only
---@field Alpha5 integer # static, read-only
---@field Alpha6 integer # static, read-only
---@field Alpha7 integer # static, read-only
---@field Alpha8 integer # static, read-only
---@field Alpha9 integer # static, read-only
---@field F1 integer # static, read-only
---@field F2 integer # static, read-only
---@field F3 integer # static, read-only
---@field F4 integer # static, read-only
---@field F5 integer # static, read-only
---@field F6 integer # static, read-only
---@field F7 integer # static, read-only
---@field F8 integer # static, read-only
---@field F9 integer # static, read-only
---@field F10 integer # static, read-only
---@field F11 integer # static, read-only
---@field F12 integer # static, read-only
Pelloran.Engine.KeyCode = {}
---@return Pelloran.Engine.KeyCode
function Pelloran.Engine.KeyCode.New() end

---@class Pelloran.Engine.TouchPhase : System.Enum
---@field Began integer # static, read-only
---@field Moved integer # static, read-only
---@field Stationary integer # static, read-only
---@field Ended integer # static, read-only
---@field Canceled integer # static, read-only
Pelloran.Engine.TouchPhase = {}
---@return Pelloran.Engine.TouchPhase
function Pelloran.Engine.TouchPhase.New() end

---The screen as the game sees it: the window's size when there is one, else a remembered size.
---@class Pelloran.Engine.ScreenState
---@field Width integer # read-only
---@field Height integer # read-only
---@field FullScreen boolean # read-only
---@field Dpi number # read-write. Dots per inch the platform reports; desktop monitors are taken as 96.
---@field HasWindow boolean # read-only
Pelloran.Engine.ScreenState = {}
---@param width integer
---@param height integer
---@param fullscreen boolean
function Pelloran.Engine.ScreenState:SetResolution(width, height, fullscreen) end
---@param window Pelloran.Engine.IWindowHost
---@return Pelloran.Engine.ScreenState
function Pelloran.Engine.ScreenState.New(window) end

---The current world's clocks, for code that has no world at hand (with one world in the process, that world's).
---@class Pelloran.Engine.Time
---@field DeltaTime number # static, read-only
---@field UnscaledDeltaTime number # static, read-only
---@field FixedDeltaTime number # static, read-only
---@field GameSeconds number # static, read-only
---@field UnscaledSeconds number # static, read-only
---@field FrameCount integer # static, read-only
---@field TimeScale number # static, read-write
Pelloran.Engine.Time = {}

---The current world's `PlatformFacts` (on a worker: those of the world that started it; with no world at all, the process's). The player sets them once at start from its settings; tests set them per case through `Application.Configure`.
---@class Pelloran.Engine.Application
---@field Platform integer # static, read-only
---@field DataPath string # static, read-only
---@field PersistentDataPath string # static, read-only
---@field SystemLanguage string # static, read-only
---@field DeviceModel string # static, read-only
---@field TargetFrameRate integer # static, read-write
---@field IsFocused boolean # static, read-only
---@field InternetReachability integer # static, read-write
---@field SleepTimeout integer # static, read-write
---@field IsMobilePlatform boolean # static, read-only
---@field IsEditor boolean # static, read-only
---@field RawAssetsFolderName string # static, read-only. Name of the folder, under `Application.DataPath` on desktop, of files shipped unprocessed with the application.
Pelloran.Engine.Application = {}
---Sets the current world's platform and folders, and those that worlds made later start from (so setting them before the world is made still reaches it).
---@param platform integer
---@param dataPath string
---@param persistentDataPath string
---@param systemLanguage? string
---@param deviceModel? string
---@param releaseInstall? boolean
function Pelloran.Engine.Application.Configure(platform, dataPath, persistentDataPath, systemLanguage, deviceModel, releaseInstall) end
---The two-letter code of the current culture, the system language when nothing else says.
---@return string
function Pelloran.Engine.Application.DetectSystemLanguage() end

---The kind of platform the player reports. Desktop players differ only in their folder names.
---@class Pelloran.Engine.RuntimePlatform : System.Enum
---@field LinuxPlayer integer # static, read-only
---@field WindowsPlayer integer # static, read-only
---@field OSXPlayer integer # static, read-only
---@field WindowsEditor integer # static, read-only
---@field IPhonePlayer integer # static, read-only
---@field Android integer # static, read-only
Pelloran.Engine.RuntimePlatform = {}
---@return Pelloran.Engine.RuntimePlatform
function Pelloran.Engine.RuntimePlatform.New() end

---@class Pelloran.Engine.HideFlags : System.Enum
---@field None integer # static, read-only
---@field HideInHierarchy integer # static, read-only. Not found by searches of the scene, not listed among its roots.
---@field DontSave integer # static, read-only. Never written when a scene or template is saved.
---@field NotEditable integer # static, read-only
---@field DontUnloadUnusedAsset integer # static, read-only. Kept when unused assets are released.
---@field HideAndDontSave integer # static, read-only
Pelloran.Engine.HideFlags = {}
---@return Pelloran.Engine.HideFlags
function Pelloran.Engine.HideFlags.New() end

---The root of a UI hierarchy. A root canvas sizes its rectangle to the screen (through its `CanvasScaler`), runs the layout of its hierarchy when anything in it changed, and draws its graphics in hierarchy order with `RectMask` clipping. Camera canvases draw with their camera (by depth), overlay canvases after everything; then by `Drawable.SortingOrder`, then hierarchy order. A nested canvas is drawn by its root canvas. Overlay canvases live in a world whose units are screen pixels, y up, origin at the bottom-left corner of the screen. Camera canvases live in the camera's world.
---@class Pelloran.Engine.Canvas : Pelloran.Engine.Drawable
---@field ScaleFactor number # read-only. Screen pixels per canvas unit.
---@field RectTransform Pelloran.Engine.RectTransform # read-only
---@field IsRootCanvas boolean # read-only
---@field RootCanvas Pelloran.Engine.Canvas # read-only. The top canvas of this one's hierarchy.
---@field EventCamera Pelloran.Engine.Camera # read-only. The camera pointer positions are converted with; null for overlay canvases.
---@field RenderMode integer # read-write
---@field WorldCamera Pelloran.Engine.Camera # read-write. The camera a camera-mode canvas is seen through (the UI camera).
---@field PlaneDistance number # read-write
Pelloran.Engine.Canvas = {}
---Sizes, scales and places a root canvas for the current screen (and camera).
function Pelloran.Engine.Canvas:UpdatePlacement() end
---Runs the layout of this canvas's hierarchy when something in it changed since the last run.
function Pelloran.Engine.Canvas:EnsureLayout() end
---Places and lays out every canvas of the current world now.
function Pelloran.Engine.Canvas.ForceUpdateCanvases() end
---Screen pixel (y down) of a point of this canvas's world.
---@param world Vector3
---@return Vector2
function Pelloran.Engine.Canvas:WorldToScreen(world) end

---Scales a root canvas so that a design size fits the screen. With `CanvasScaler.MatchWidthOrHeight` 0 the design width fills the screen width, with 1 the design height fills the screen height; between them the scale is interpolated logarithmically.
---@class Pelloran.Engine.CanvasScaler : Pelloran.Engine.Component
---@field UiScaleMode integer # read-write
---@field ReferenceResolution Vector2 # read-write
---@field MatchWidthOrHeight number # read-write. 0 matches the width, 1 the height.
---@field ScaleFactor number # read-write. The scale under `ScaleMode.ConstantPixelSize`.
Pelloran.Engine.CanvasScaler = {}
---Screen pixels per canvas unit for a screen of this size.
---@param screenWidth number
---@param screenHeight number
---@return number
function Pelloran.Engine.CanvasScaler:ComputeScale(screenWidth, screenHeight) end

---A scroll area: dragging moves `ScrollRect.Content` inside `ScrollRect.Viewport`; released, it keeps moving with its velocity, slowed by `ScrollRect.DecelerationRate` (the share of velocity left after one second), and an elastic area springs back from past its ends within about `ScrollRect.Elasticity` seconds. Motion runs on unscaled time. `ScrollRect.OnValueChanged` reports the normalized position whenever the content or the view moved.
---@class Pelloran.Engine.ScrollRect : Pelloran.Engine.Component
---@field OnValueChanged Pelloran.Engine.UIEvent_System_Numerics_Vector2 # read-only
---@field Velocity Vector2 # read-write
---@field IsDragging boolean # read-only
---@field ViewRect Pelloran.Engine.RectTransform # read-only
---@field NormalizedPosition Vector2 # read-write. 0 at the left (bottom), 1 at the right (top) end of the scrollable range.
---@field HorizontalNormalizedPosition number # read-write
---@field VerticalNormalizedPosition number # read-write
---@field Content Pelloran.Engine.RectTransform # read-write
---@field Viewport Pelloran.Engine.RectTransform # read-write. The visible area; the scroll area's own rectangle when not set.
---@field Horizontal boolean # read-write
---@field Vertical boolean # read-write
---@field MovementType integer # read-write
---@field Elasticity number # read-write
---@field Inertia boolean # read-write
---@field DecelerationRate number # read-write
---@field ScrollSensitivity number # read-write. Units moved per wheel notch; the device reports a notch as 1, so the default is about a line of text.
Pelloran.Engine.ScrollRect = {}
function Pelloran.Engine.ScrollRect:StopMovement() end
---@param eventData Pelloran.Engine.PointerEventData
function Pelloran.Engine.ScrollRect:OnInitializePotentialDrag(eventData) end
---@param eventData Pelloran.Engine.PointerEventData
function Pelloran.Engine.ScrollRect:OnBeginDrag(eventData) end
---@param eventData Pelloran.Engine.PointerEventData
function Pelloran.Engine.ScrollRect:OnDrag(eventData) end
---@param eventData Pelloran.Engine.PointerEventData
function Pelloran.Engine.ScrollRect:OnEndDrag(eventData) end
---@param eventData Pelloran.Engine.PointerEventData
function Pelloran.Engine.ScrollRect:OnScroll(eventData) end

---Unrestricted lets the content go anywhere; Elastic pulls it back after overshooting; Clamped stops it at the ends.
---@class Pelloran.Engine.ScrollMovementType : System.Enum
---@field Unrestricted integer # static, read-only
---@field Elastic integer # static, read-only
---@field Clamped integer # static, read-only
Pelloran.Engine.ScrollMovementType = {}
---@return Pelloran.Engine.ScrollMovementType
function Pelloran.Engine.ScrollMovementType.New() end

---A value between `Slider.MinValue` and `Slider.MaxValue`, set by pressing or dragging along the slider. The fill rectangle stretches to the value; the handle sits at it.
---@class Pelloran.Engine.Slider : Pelloran.Engine.Selectable
---@field OnValueChanged Pelloran.Engine.UIEvent_System_Single # read-only
---@field MinValue number # read-write
---@field MaxValue number # read-write
---@field WholeNumbers boolean # read-write
---@field Value number # read-write
---@field NormalizedValue number # read-write. The value as a fraction from `Slider.MinValue` to `Slider.MaxValue`.
---@field FillRect Pelloran.Engine.RectTransform # read-write
---@field HandleRect Pelloran.Engine.RectTransform # read-write
---@field Direction integer # read-write
Pelloran.Engine.Slider = {}
---@param value number
function Pelloran.Engine.Slider:SetValueWithoutNotify(value) end
function Pelloran.Engine.Slider:UpdateVisuals() end
---@param eventData Pelloran.Engine.PointerEventData
function Pelloran.Engine.Slider:OnPointerDown(eventData) end
---@param eventData Pelloran.Engine.PointerEventData
function Pelloran.Engine.Slider:OnDrag(eventData) end
---@param eventData Pelloran.Engine.PointerEventData
function Pelloran.Engine.Slider:OnInitializePotentialDrag(eventData) end

---@class Pelloran.Engine.SliderDirection : System.Enum
---@field LeftToRight integer # static, read-only
---@field RightToLeft integer # static, read-only
---@field BottomToTop integer # static, read-only
---@field TopToBottom integer # static, read-only
Pelloran.Engine.SliderDirection = {}
---@return Pelloran.Engine.SliderDirection
function Pelloran.Engine.SliderDirection.New() end

---A sprite (or, without one, a plain colour) filling its rectangle, simple or nine-sliced.
---@class Pelloran.Engine.UIImage : Pelloran.Engine.Graphic
---@field MinWidth number # read-only
---@field PreferredWidth number # read-only
---@field FlexibleWidth number # read-only
---@field MinHeight number # read-only
---@field PreferredHeight number # read-only
---@field FlexibleHeight number # read-only
---@field LayoutPriority integer # read-only
---@field Sprite Pelloran.Engine.Sprite # read-write
---@field Type integer # read-write
---@field PreserveAspect boolean # read-write. Simple images only: keep the sprite's aspect, centred in the rectangle.
---@field FillCenter boolean # read-write. Sliced images only: draw the middle patch.
---@field PixelsPerUnitMultiplier number # read-write. Sprite pixels per layout unit of the borders (2 draws the borders at half size).
Pelloran.Engine.UIImage = {}
function Pelloran.Engine.UIImage:CalculateLayoutInputHorizontal() end
function Pelloran.Engine.UIImage:CalculateLayoutInputVertical() end

---Simple stretches the sprite over the rectangle; Sliced keeps the sprite's borders unscaled (nine-slice).
---@class Pelloran.Engine.ImageType : System.Enum
---@field Simple integer # static, read-only
---@field Sliced integer # static, read-only
Pelloran.Engine.ImageType = {}
---@return Pelloran.Engine.ImageType
function Pelloran.Engine.ImageType.New() end

---A texture (or, without one, a plain colour) stretched over the rectangle.
---@class Pelloran.Engine.RawImage : Pelloran.Engine.Graphic
---@field Texture Pelloran.Engine.Texture # read-write
---@field UvRect Rect # read-write. Part of the texture drawn, as fractions of its size (0,0 top-left).
Pelloran.Engine.RawImage = {}

---Text in a rectangle: font, size in layout units, colour, alignment, wrapping at spaces and around CJK characters (so Chinese and Latin mix in one line), vertical overflow and line spacing. A line is `UIText.FontSize` × `UIText.LineSpacing` high.
---@class Pelloran.Engine.UIText : Pelloran.Engine.Graphic
---@field ResolvedFont Pelloran.Engine.Font # read-only
---@field LineHeight number # read-only
---@field MinWidth number # read-only
---@field PreferredWidth number # read-only. The widest line unwrapped.
---@field FlexibleWidth number # read-only
---@field MinHeight number # read-only
---@field PreferredHeight number # read-only. The height of all lines wrapped at the current width.
---@field FlexibleHeight number # read-only
---@field LayoutPriority integer # read-only
---@field Text string # read-write
---@field Font Pelloran.Engine.Font # read-write. The font drawn with; when null, the font registered under `UIText.FontName` (or the default font).
---@field FontName string # read-write
---@field FontSize integer # read-write
---@field LineSpacing number # read-write
---@field Alignment integer # read-write
---@field HorizontalOverflow integer # read-write
---@field VerticalOverflow integer # read-write
Pelloran.Engine.UIText = {}
---The lines as laid out in the current rectangle width.
---@return string[]
function Pelloran.Engine.UIText:GetLines() end
---Lines that fit the rectangle's height (all lines when overflowing).
---@return string[]
function Pelloran.Engine.UIText:GetVisibleLines() end
---@param line string
---@return number
function Pelloran.Engine.UIText:LineWidth(line) end
---Top-left corner of line `index` of `lines` in local space (y up).
---@param lines string[]
---@param index integer
---@return Vector2
function Pelloran.Engine.UIText:LineOrigin(lines, index) end
function Pelloran.Engine.UIText:CalculateLayoutInputHorizontal() end
function Pelloran.Engine.UIText:CalculateLayoutInputVertical() end

---Where content sits in a rectangle. The value / 3 is the row (upper, middle, lower), the value % 3 the column.
---@class Pelloran.Engine.TextAnchor : System.Enum
---@field UpperLeft integer # static, read-only
---@field UpperCenter integer # static, read-only
---@field UpperRight integer # static, read-only
---@field MiddleLeft integer # static, read-only
---@field MiddleCenter integer # static, read-only
---@field MiddleRight integer # static, read-only
---@field LowerLeft integer # static, read-only
---@field LowerCenter integer # static, read-only
---@field LowerRight integer # static, read-only
Pelloran.Engine.TextAnchor = {}
---@return Pelloran.Engine.TextAnchor
function Pelloran.Engine.TextAnchor.New() end

---@class Pelloran.Engine.HorizontalWrapMode : System.Enum
---@field Wrap integer # static, read-only
---@field Overflow integer # static, read-only
Pelloran.Engine.HorizontalWrapMode = {}
---@return Pelloran.Engine.HorizontalWrapMode
function Pelloran.Engine.HorizontalWrapMode.New() end

---Truncate drops the lines that do not fit wholly in the rectangle's height; Overflow draws them below it.
---@class Pelloran.Engine.VerticalWrapMode : System.Enum
---@field Truncate integer # static, read-only
---@field Overflow integer # static, read-only
Pelloran.Engine.VerticalWrapMode = {}
---@return Pelloran.Engine.VerticalWrapMode
function Pelloran.Engine.VerticalWrapMode.New() end

---Sizes its own rectangle to the minimum or preferred size of its layout elements (a text, a layout group).
---@class Pelloran.Engine.ContentSizeFitter : Pelloran.Engine.Component
---@field HorizontalFit integer # read-write
---@field VerticalFit integer # read-write
Pelloran.Engine.ContentSizeFitter = {}
function Pelloran.Engine.ContentSizeFitter:SetLayoutHorizontal() end
function Pelloran.Engine.ContentSizeFitter:SetLayoutVertical() end

---@class Pelloran.Engine.FitMode : System.Enum
---@field Unconstrained integer # static, read-only
---@field MinSize integer # static, read-only
---@field PreferredSize integer # static, read-only
Pelloran.Engine.FitMode = {}
---@return Pelloran.Engine.FitMode
function Pelloran.Engine.FitMode.New() end

---An on/off switch flipped by a click; its `Toggle.Graphic` (the mark) shows while it is on.
---@class Pelloran.Engine.Toggle : Pelloran.Engine.Selectable
---@field OnValueChanged Pelloran.Engine.UIEvent_System_Boolean # read-only
---@field IsOn boolean # read-write
---@field Group Pelloran.Engine.ToggleGroup # read-write
---@field Graphic Pelloran.Engine.Graphic # read-write. The mark shown while on.
Pelloran.Engine.Toggle = {}
---@param value boolean
function Pelloran.Engine.Toggle:SetIsOnWithoutNotify(value) end
---@param eventData Pelloran.Engine.PointerEventData
function Pelloran.Engine.Toggle:OnPointerClick(eventData) end

---Toggles of which at most one is on; unless `ToggleGroup.AllowSwitchOff`, exactly one once any is.
---@class Pelloran.Engine.ToggleGroup : Pelloran.Engine.Component
---@field Toggles Pelloran.Engine.Toggle[] # read-only
---@field AllowSwitchOff boolean # read-write
Pelloran.Engine.ToggleGroup = {}
---Turns every other toggle of the group off.
---@param toggle Pelloran.Engine.Toggle
---@param sendCallback? boolean
function Pelloran.Engine.ToggleGroup:NotifyToggleOn(toggle, sendCallback) end
---@return boolean
function Pelloran.Engine.ToggleGroup:AnyTogglesOn() end
---@return Pelloran.Engine.Toggle[]
function Pelloran.Engine.ToggleGroup:ActiveToggles() end
---@param sendCallback? boolean
function Pelloran.Engine.ToggleGroup:SetAllTogglesOff(sendCallback) end
---Leaves only the first toggle that is on; turns the first on when none is and switching off is not allowed.
function Pelloran.Engine.ToggleGroup:EnsureValidState() end

---Places the active child rectangles of its object. Children it places are anchored to the parent's top-left corner. Its own wanted size is the children's plus the padding.
---@class Pelloran.Engine.LayoutGroup : Pelloran.Engine.Component
---@field RectTransform Pelloran.Engine.RectTransform # read-only
---@field MinWidth number # read-only
---@field PreferredWidth number # read-only
---@field FlexibleWidth number # read-only
---@field MinHeight number # read-only
---@field PreferredHeight number # read-only
---@field FlexibleHeight number # read-only
---@field LayoutPriority integer # read-only
---@field Padding Pelloran.Engine.RectOffset # read-write
---@field ChildAlignment integer # read-write
Pelloran.Engine.LayoutGroup = {}
function Pelloran.Engine.LayoutGroup:CalculateLayoutInputHorizontal() end
function Pelloran.Engine.LayoutGroup:CalculateLayoutInputVertical() end
function Pelloran.Engine.LayoutGroup:SetLayoutHorizontal() end
function Pelloran.Engine.LayoutGroup:SetLayoutVertical() end

---Children in one row or column, `HorizontalOrVerticalLayoutGroup.Spacing` apart. With child control on an axis the group sizes the children from their minimum, preferred and flexible sizes; with force-expand the children share the spare room (as size when controlled, as room around them otherwise).
---@class Pelloran.Engine.HorizontalOrVerticalLayoutGroup : Pelloran.Engine.LayoutGroup
---@field Spacing number # read-write
---@field ChildForceExpandWidth boolean # read-write
---@field ChildForceExpandHeight boolean # read-write
---@field ChildControlWidth boolean # read-write
---@field ChildControlHeight boolean # read-write
Pelloran.Engine.HorizontalOrVerticalLayoutGroup = {}

---Children in a row, left to right.
---@class Pelloran.Engine.HorizontalLayoutGroup : Pelloran.Engine.HorizontalOrVerticalLayoutGroup
Pelloran.Engine.HorizontalLayoutGroup = {}
function Pelloran.Engine.HorizontalLayoutGroup:CalculateLayoutInputHorizontal() end
function Pelloran.Engine.HorizontalLayoutGroup:CalculateLayoutInputVertical() end
function Pelloran.Engine.HorizontalLayoutGroup:SetLayoutHorizontal() end
function Pelloran.Engine.HorizontalLayoutGroup:SetLayoutVertical() end

---Children in a column, top to bottom.
---@class Pelloran.Engine.VerticalLayoutGroup : Pelloran.Engine.HorizontalOrVerticalLayoutGroup
Pelloran.Engine.VerticalLayoutGroup = {}
function Pelloran.Engine.VerticalLayoutGroup:CalculateLayoutInputHorizontal() end
function Pelloran.Engine.VerticalLayoutGroup:CalculateLayoutInputVertical() end
function Pelloran.Engine.VerticalLayoutGroup:SetLayoutHorizontal() end
function Pelloran.Engine.VerticalLayoutGroup:SetLayoutVertical() end

---Children as equal cells in rows and columns, from a start corner along a start axis.
---@class Pelloran.Engine.GridLayoutGroup : Pelloran.Engine.LayoutGroup
---@field CellSize Vector2 # read-write
---@field Spacing Vector2 # read-write
---@field StartCorner integer # read-write
---@field StartAxis integer # read-write
---@field Constraint integer # read-write
---@field ConstraintCount integer # read-write. Columns (fixed column count) or rows (fixed row count).
Pelloran.Engine.GridLayoutGroup = {}
function Pelloran.Engine.GridLayoutGroup:CalculateLayoutInputHorizontal() end
function Pelloran.Engine.GridLayoutGroup:CalculateLayoutInputVertical() end
function Pelloran.Engine.GridLayoutGroup:SetLayoutHorizontal() end
function Pelloran.Engine.GridLayoutGroup:SetLayoutVertical() end

---Overrides the sizes a layout group gives this object; -1 leaves a value to the other components.
---@class Pelloran.Engine.LayoutElement : Pelloran.Engine.Component
---@field MinWidth number # read-write
---@field MinHeight number # read-write
---@field PreferredWidth number # read-write
---@field PreferredHeight number # read-write
---@field FlexibleWidth number # read-write
---@field FlexibleHeight number # read-write
---@field LayoutPriority integer # read-write
---@field IgnoreLayout boolean # read-write. Layout groups leave this object alone.
Pelloran.Engine.LayoutElement = {}
function Pelloran.Engine.LayoutElement:CalculateLayoutInputHorizontal() end
function Pelloran.Engine.LayoutElement:CalculateLayoutInputVertical() end

---A one-line text field. Pressing it takes the keyboard focus and puts the caret under the pointer; dragging selects. While focused it takes typed text, Backspace, Delete, Left/Right (with Shift to select), Home/End, Ctrl+A and Ctrl+V (the input's clipboard reader). Enter ends editing and so does losing the focus; Escape ends it restoring the text it had when focused. `InputField.OnValueChanged` follows every change of the text, `InputField.OnEndEdit` the end.
---@class Pelloran.Engine.InputField : Pelloran.Engine.Selectable
---@field OnValueChanged Pelloran.Engine.UIEvent_System_String # read-only
---@field OnEndEdit Pelloran.Engine.UIEvent_System_String # read-only
---@field Text string # read-write
---@field IsFocused boolean # read-only
---@field CaretPosition integer # read-write
---@field SelectionAnchor integer # read-only
---@field SelectedText string # read-only
---@field TextComponent Pelloran.Engine.UIText # read-write
---@field Placeholder Pelloran.Engine.Graphic # read-write. Shown while the text is empty.
---@field CharacterLimit integer # read-write. Most characters the text may hold; 0 for no limit.
---@field ReadOnly boolean # read-write
---@field CaretColor Color # read-write
---@field SelectionColor Color # read-write
---@field CaretBlinkRate number # read-write. Caret blinks per second; 0 keeps it on.
Pelloran.Engine.InputField = {}
---@param value string
function Pelloran.Engine.InputField:SetTextWithoutNotify(value) end
---@param eventData Pelloran.Engine.BaseEventData
function Pelloran.Engine.InputField:OnSelect(eventData) end
---@param eventData Pelloran.Engine.BaseEventData
function Pelloran.Engine.InputField:OnDeselect(eventData) end
---@param eventData Pelloran.Engine.PointerEventData
function Pelloran.Engine.InputField:OnPointerDown(eventData) end
---@param eventData Pelloran.Engine.PointerEventData
function Pelloran.Engine.InputField:OnBeginDrag(eventData) end
---@param eventData Pelloran.Engine.PointerEventData
function Pelloran.Engine.InputField:OnDrag(eventData) end
---@param eventData Pelloran.Engine.PointerEventData
function Pelloran.Engine.InputField:OnEndDrag(eventData) end
---@param eventData Pelloran.Engine.BaseEventData
function Pelloran.Engine.InputField:OnUpdateSelected(eventData) end

---A button showing the chosen option; a click opens a list built from `Dropdown.Template` (an inactive child holding one `Toggle` item with a text), one item per option, over a screen-wide blocker. Choosing an item, or clicking the blocker, closes the list.
---@class Pelloran.Engine.Dropdown : Pelloran.Engine.Selectable
---@field OnValueChanged Pelloran.Engine.UIEvent_System_Int32 # read-only
---@field Value integer # read-write
---@field IsExpanded boolean # read-only
---@field List Pelloran.Engine.SceneObject # read-only. The open list, while it is open.
---@field Template Pelloran.Engine.RectTransform # read-write
---@field CaptionText Pelloran.Engine.UIText # read-write
---@field CaptionImage Pelloran.Engine.UIImage # read-write
---@field Options Pelloran.Engine.DropdownOption[] # read-write
Pelloran.Engine.Dropdown = {}
---@param value integer
function Pelloran.Engine.Dropdown:SetValueWithoutNotify(value) end
---@param texts string[]
function Pelloran.Engine.Dropdown:AddOptions(texts) end
function Pelloran.Engine.Dropdown:ClearOptions() end
function Pelloran.Engine.Dropdown:RefreshShownValue() end
---@param eventData Pelloran.Engine.PointerEventData
function Pelloran.Engine.Dropdown:OnPointerClick(eventData) end
function Pelloran.Engine.Dropdown:Show() end
function Pelloran.Engine.Dropdown:Hide() end

---How a selectable shows its state: not at all, or by tinting its target graphic.
---@class Pelloran.Engine.SelectionTransition : System.Enum
---@field None integer # static, read-only
---@field ColorTint integer # static, read-only
Pelloran.Engine.SelectionTransition = {}
---@return Pelloran.Engine.SelectionTransition
function Pelloran.Engine.SelectionTransition.New() end

---What every UI event carries.
---@class Pelloran.Engine.BaseEventData
---@field EventSystem Pelloran.Engine.EventSystem # read-only
---@field Used boolean # read-only. Set by a handler to tell later handlers the event was dealt with.
---@field SelectedObject Pelloran.Engine.SceneObject # read-only
Pelloran.Engine.BaseEventData = {}
function Pelloran.Engine.BaseEventData:Use() end
---@param eventSystem Pelloran.Engine.EventSystem
---@return Pelloran.Engine.BaseEventData
function Pelloran.Engine.BaseEventData.New(eventSystem) end

---The pointer as the event system tracks it. Positions are screen pixels, origin top-left, y down.
---@class Pelloran.Engine.PointerEventData : Pelloran.Engine.BaseEventData
---@field Button integer # read-only. 0 is the primary button.
---@field Position Vector2 # read-only
---@field Delta Vector2 # read-only
---@field PressPosition Vector2 # read-only
---@field ScrollDelta Vector2 # read-only
---@field CurrentRaycast Pelloran.Engine.Graphic # read-only. The topmost graphic under the pointer this frame.
---@field PressRaycast Pelloran.Engine.Graphic # read-only. The topmost graphic under the pointer when the button went down.
---@field EnterEventCamera Pelloran.Engine.Camera # read-only. The camera of the canvas the pointer is over (null for overlay canvases).
---@field PressEventCamera Pelloran.Engine.Camera # read-only. The camera of the canvas the press landed on (null for overlay canvases).
---@field PointerEnter Pelloran.Engine.SceneObject # read-only
---@field PointerPress Pelloran.Engine.SceneObject # read-only. The object that took the press (its down or click handler), or null.
---@field RawPointerPress Pelloran.Engine.SceneObject # read-only. The object under the pointer when it was pressed, handler or not.
---@field PointerDrag Pelloran.Engine.SceneObject # read-only
---@field Dragging boolean # read-only
---@field EligibleForClick boolean # read-only
---@field UseDragThreshold boolean # read-write. A handler of the potential drag may turn this off to drag from the first movement.
---@field ClickCount integer # read-only
---@field ClickTime number # read-only
---@field Hovered Pelloran.Engine.SceneObject[] # read-only. Objects the pointer is over: the entered object and its ancestors, outermost first.
---@field IsPointerMoving boolean # read-only
Pelloran.Engine.PointerEventData = {}
---@param eventSystem Pelloran.Engine.EventSystem
---@return Pelloran.Engine.PointerEventData
function Pelloran.Engine.PointerEventData.New(eventSystem) end

---Plays a video file over its target camera's view (in front of what the camera shows, or behind it), with its first sound track through an audio player. Preparing opens the decoder on a worker thread; the notices (prepared, error, end) come on the main thread, in a tick. Frames follow unscaled time from the first one.
---@class Pelloran.Engine.VideoPlayer : Pelloran.Engine.Drawable
---@field Url string # read-write
---@field PlayOnAwake boolean # read-write
---@field IsLooping boolean # read-write
---@field RenderMode integer # read-write
---@field AspectRatio integer # read-write
---@field TargetCamera Pelloran.Engine.Camera # read-write
---@field AudioTrackEnabled boolean # read-write
---@field IsPrepared boolean # read-only
---@field IsPlaying boolean # read-only
---@field IsPaused boolean # read-only
---@field Time number # read-only. Seconds since the first frame.
---@field Frame integer # read-only. Index of the frame shown; -1 before the first.
---@field Texture Pelloran.Engine.Texture # read-only. The frame shown, as a texture; null until the first frame.
---@field Info Pelloran.Engine.VideoStreamInfo # read-only
Pelloran.Engine.VideoPlayer = {}
---Sends the video's sound to `player` (its volume applies); null for none.
---@param player Pelloran.Engine.AudioPlayer
function Pelloran.Engine.VideoPlayer:SetTargetAudioSource(player) end
---@return Pelloran.Engine.AudioPlayer
function Pelloran.Engine.VideoPlayer:GetTargetAudioSource() end
---Opens `VideoPlayer.Url` for playback; `VideoPlayer.Prepared` or `VideoPlayer.ErrorReceived` follows.
function Pelloran.Engine.VideoPlayer:Prepare() end
function Pelloran.Engine.VideoPlayer:Play() end
function Pelloran.Engine.VideoPlayer:Pause() end
---Stops and forgets the playback; the next `VideoPlayer.Play` prepares the file again.
function Pelloran.Engine.VideoPlayer:Stop() end

---A change over time, advanced by the world's `TweenRunner` from the frame after it was made, on game time (or unscaled time with `Tween.SetUpdate`). It ends by completing (the last value is applied, then the completion callback runs once) or by being killed (no callback unless asked). A tween whose target object is destroyed stops silently.
---@class Pelloran.Engine.Tween
---@field Duration number # read-only
---@field Ease integer # read-only
---@field Delay number # read-only
---@field IgnoreTimeScale boolean # read-only
---@field Target any # read-only. What the tween acts on; `Tweens.Kill` finds tweens by it.
---@field Elapsed number # read-only. Seconds played, not counting the delay.
---@field IsActive boolean # read-only
---@field IsComplete boolean # read-only
Pelloran.Engine.Tween = {}
---@param ease integer
---@return Pelloran.Engine.Tween
function Pelloran.Engine.Tween:SetEase(ease) end
---@param seconds number
---@return Pelloran.Engine.Tween
function Pelloran.Engine.Tween:SetDelay(seconds) end
---@param ignoreTimeScale boolean
---@return Pelloran.Engine.Tween
function Pelloran.Engine.Tween:SetUpdate(ignoreTimeScale) end
---@param target any
---@return Pelloran.Engine.Tween
function Pelloran.Engine.Tween:SetTarget(target) end
---@param callback fun()
---@return Pelloran.Engine.Tween
function Pelloran.Engine.Tween:OnComplete(callback) end
---@param callback fun()
---@return Pelloran.Engine.Tween
function Pelloran.Engine.Tween:OnUpdate(callback) end
---Runs once when the tween stops for any reason (completed, killed, target gone), after any completion callback.
---@param callback fun()
---@return Pelloran.Engine.Tween
function Pelloran.Engine.Tween:OnEnd(callback) end
---Stops the tween; with `complete`, first jumps to its end and runs the completion callback.
---@param complete? boolean
function Pelloran.Engine.Tween:Kill(complete) end

---Makes tweens in the current world.
---@class Pelloran.Engine.Tweens
---@field Random System.Random # static, read-write. The randomness of shakes on this thread; tests seed it.
---@field ActiveCount integer # static, read-only. Tweens still running in the current world.
Pelloran.Engine.Tweens = {}
---Calls `setter` with values from `from` to `to`.
---@param from number
---@param to number
---@param duration number
---@param setter fun(obj: number)
---@return Pelloran.Engine.Tween
function Pelloran.Engine.Tweens.Float(from, to, duration, setter) end
---Moves `transform`'s local position to `to`.
---@param transform Pelloran.Engine.Transform
---@param to Vector3
---@param duration number
---@param snapping? boolean
---@return Pelloran.Engine.Tween
function Pelloran.Engine.Tweens.LocalMove(transform, to, duration, snapping) end
---Shakes `transform`'s local position; it ends where it started.
---@param transform Pelloran.Engine.Transform
---@param duration number
---@param strength? number Largest distance from the start, in local units.
---@param vibrato? integer Jolts per second.
---@param randomness? number Degrees (0 to 180) by which a jolt's direction may stray from the reverse of the last.
---@param snapping? boolean
---@param fadeOut? boolean
---@return Pelloran.Engine.Tween
function Pelloran.Engine.Tweens.ShakePosition(transform, duration, strength, vibrato, randomness, snapping, fadeOut) end
---Shakes around `start` in its x-y plane, handing each value to `setter`.
---@param start Vector3
---@param setter fun(obj: Vector3)
---@param duration number
---@param strength? number
---@param vibrato? integer
---@param randomness? number
---@param snapping? boolean
---@param fadeOut? boolean
---@return Pelloran.Engine.Tween
function Pelloran.Engine.Tweens.Shake(start, setter, duration, strength, vibrato, randomness, snapping, fadeOut) end
---Kills the tweens of `target`; returns how many.
---@param target any
---@param complete? boolean
---@return integer
function Pelloran.Engine.Tweens.Kill(target, complete) end

---Ease curves, numbered in this fixed order (scripts pass the numbers): 0 Unset (the default, same as OutQuad), 1 Linear, 2 InSine, 3 OutSine, 4 InOutSine, 5 InQuad, 6 OutQuad, 7 InOutQuad, 8 InCubic, 9 OutCubic, 10 InOutCubic, 11 InQuart, 12 OutQuart, 13 InOutQuart, 14 InQuint, 15 OutQuint, 16 InOutQuint, 17 InExpo, 18 OutExpo, 19 InOutExpo, 20 InCirc, 21 OutCirc, 22 InOutCirc, 23 InElastic, 24 OutElastic, 25 InOutElastic, 26 InBack, 27 OutBack, 28 InOutBack, 29 InBounce, 30 OutBounce, 31 InOutBounce.
---@class Pelloran.Engine.Ease : System.Enum
---@field Unset integer # static, read-only
---@field Linear integer # static, read-only
---@field InSine integer # static, read-only
---@field OutSine integer # static, read-only
---@field InOutSine integer # static, read-only
---@field InQuad integer # static, read-only
---@field OutQuad integer # static, read-only
---@field InOutQuad integer # static, read-only
---@field InCubic integer # static, read-only
---@field OutCubic integer # static, read-only
---@field InOutCubic integer # static, read-only
---@field InQuart integer # static, read-only
---@field OutQuart integer # static, read-only
---@field InOutQuart integer # static, read-only
---@field InQuint integer # static, read-only
---@field OutQuint integer # static, read-only
---@field InOutQuint integer # static, read-only
---@field InExpo integer # static, read-only
---@field OutExpo integer # static, read-only
---@field InOutExpo integer # static, read-only
---@field InCirc integer # static, read-only
---@field OutCirc integer # static, read-only
---@field InOutCirc integer # static, read-only
---@field InElastic integer # static, read-only
---@field OutElastic integer # static, read-only
---@field InOutElastic integer # static, read-only
---@field InBack integer # static, read-only
---@field OutBack integer # static, read-only
---@field InOutBack integer # static, read-only
---@field InBounce integer # static, read-only
---@field OutBounce integer # static, read-only
---@field InOutBounce integer # static, read-only
Pelloran.Engine.Ease = {}
---@return Pelloran.Engine.Ease
function Pelloran.Engine.Ease.New() end

---A call made when a playing clip passes `AnimationEvent.Time`: the method named `AnimationEvent.FunctionName` on the player's object. Not in the registered list: registered when the first object of it reaches a script.
---@class Pelloran.Engine.AnimationEvent
---@field Time number # read-write
---@field FunctionName string # read-write
---@field StringParameter string # read-write
---@field ObjectReferenceParameter Pelloran.Engine.EngineObject # read-write
Pelloran.Engine.AnimationEvent = {}
---@return Pelloran.Engine.AnimationEvent
function Pelloran.Engine.AnimationEvent.New() end

---A bone's current local pose and its world transform (skeleton pixels, y up). Not in the registered list: registered when the first object of it reaches a script.
---@class Pelloran.Engine.Bone
---@field Data Pelloran.Engine.BoneData # read-only
---@field Parent Pelloran.Engine.Bone # read-only
---@field A number # read-only. World transform: world = (A·x + B·y + WorldX, C·x + D·y + WorldY).
---@field B number # read-only
---@field C number # read-only
---@field D number # read-only
---@field WorldX number # read-only
---@field WorldY number # read-only
---@field WorldRotation number # read-only. The bone's direction in the world in degrees (its local x axis).
---@field X number # read-write
---@field Y number # read-write
---@field Rotation number # read-write
---@field ScaleX number # read-write
---@field ScaleY number # read-write
Pelloran.Engine.Bone = {}
function Pelloran.Engine.Bone:SetToSetupPose() end
---@param p Vector2
---@return Vector2
function Pelloran.Engine.Bone:LocalToWorld(p) end
---A bone's current local pose and its world transform (skeleton pixels, y up).
---@param data Pelloran.Engine.BoneData
---@param parent Pelloran.Engine.Bone
---@return Pelloran.Engine.Bone
function Pelloran.Engine.Bone.New(data, parent) end

---A bone's setup pose relative to its parent: skeleton pixels, degrees counter-clockwise, y up. Not in the registered list: registered when the first object of it reaches a script.
---@class Pelloran.Engine.BoneData
---@field Name string # read-write
---@field Index integer # read-write
---@field Parent Pelloran.Engine.BoneData # read-write
---@field X number # read-write
---@field Y number # read-write
---@field Rotation number # read-write
---@field ScaleX number # read-write
---@field ScaleY number # read-write
Pelloran.Engine.BoneData = {}
---@return Pelloran.Engine.BoneData
function Pelloran.Engine.BoneData.New() end

---The bundles a world opened and has not unloaded, in order of opening. A name not found is looked up among the bundles opened with no world (by a tool, or a thread no world started). Not in the registered list: registered when the first object of it reaches a script.
---@class Pelloran.Engine.BundleTable
---@field All Pelloran.Engine.AssetBundle[] # read-only
Pelloran.Engine.BundleTable = {}
---@param name string
---@return Pelloran.Engine.AssetBundle
function Pelloran.Engine.BundleTable:Find(name) end

---One press or release of a pointer button, in the order the frame received them, with where the pointer was at that moment (screen pixels). Not in the registered list: registered when the first object of it reaches a script.
---@class Pelloran.Engine.ButtonEvent
---@field Button integer # read-only
---@field Pressed boolean # read-only
---@field Position Vector2 # read-only
Pelloran.Engine.ButtonEvent = {}
---One press or release of a pointer button, in the order the frame received them, with where the pointer was at that moment (screen pixels).
---@param Button integer
---@param Pressed boolean
---@param Position? Vector2
---@return Pelloran.Engine.ButtonEvent
---@overload fun(): Pelloran.Engine.ButtonEvent
function Pelloran.Engine.ButtonEvent.New(Button, Pressed, Position) end

---The tints a selectable gives its target graphic in each state. Not in the registered list: registered when the first object of it reaches a script.
---@class Pelloran.Engine.ColorBlock
---@field Default Pelloran.Engine.ColorBlock # static, read-only
---@field NormalColor Color # read-only
---@field HighlightedColor Color # read-only
---@field PressedColor Color # read-only
---@field SelectedColor Color # read-only
---@field DisabledColor Color # read-only
---@field ColorMultiplier number # read-only
Pelloran.Engine.ColorBlock = {}
---@return Pelloran.Engine.ColorBlock
function Pelloran.Engine.ColorBlock.New() end

---A world's map from the type names written in scene and template files to component types: each type under its simple and its full name, and any extra names given. Assemblies register their component types once for the process (`ComponentRegistry.RegisterTypes`); names registered in a world stay in it. What a world does not know it asks the process's. A name that would mean two types is refused. Not in the registered list: registered when the first object of it reaches a script.
---@class Pelloran.Engine.ComponentTypes
Pelloran.Engine.ComponentTypes = {}
---Registers `type` under `name` (its simple name when none) and its full name.
---@param type System.Type
---@param name? string
function Pelloran.Engine.ComponentTypes:Register(type, name) end
---Registers every type under its simple and full name; registering a type again is allowed.
---@param types System.Type[]
function Pelloran.Engine.ComponentTypes:Add(types) end
---The name written into files for `type`: a registered simple name, else the full name.
---@param type System.Type
---@return string
function Pelloran.Engine.ComponentTypes:NameOf(type) end
---@param name string
---@return System.Type
function Pelloran.Engine.ComponentTypes:Resolve(name) end

---A world's console: its lines go to standard output (info) or standard error (warning, error), to its own listeners and to the process console's. Lines written with no world reach every world's listeners too, since no world owns them. Not in the registered list: registered when the first object of it reaches a script.
---@class Pelloran.Engine.ConsoleChannel
---@field EchoToStandardStreams boolean # read-write. When false nothing is printed; listeners still receive lines. The process's switch silences every world.
Pelloran.Engine.ConsoleChannel = {}
---@param level integer
---@param message string
function Pelloran.Engine.ConsoleChannel:Write(level, message) end

---One choice of a dropdown: its text and an optional picture. Not in the registered list: registered when the first object of it reaches a script.
---@class Pelloran.Engine.DropdownOption
---@field Text string # read-write
---@field Image Pelloran.Engine.Sprite # read-write
Pelloran.Engine.DropdownOption = {}
---@param text string
---@param image? Pelloran.Engine.Sprite
---@return Pelloran.Engine.DropdownOption
---@overload fun(): Pelloran.Engine.DropdownOption
function Pelloran.Engine.DropdownOption.New(text, image) end

---The engine's state that belongs to one world: platform facts, loaded bundles, fonts, component names, the console and the wall clock. The static front doors (`Application`, `AssetBundle.AllLoaded`, `FontLibrary`, `ComponentRegistry`, `EngineConsole`) use `EngineState.Current`. Not in the registered list: registered when the first object of it reaches a script.
---@class Pelloran.Engine.EngineState
---@field Process Pelloran.Engine.EngineState # static, read-only. The state used with no world (tools, threads no world started), and what new worlds start from.
---@field Current Pelloran.Engine.EngineState # static, read-only. The calling thread's world's state; on a worker, the state of the live world that started it; else `EngineState.Process`.
---@field Platform Pelloran.Engine.PlatformFacts # read-only
---@field Bundles Pelloran.Engine.BundleTable # read-only
---@field Fonts Pelloran.Engine.FontTable # read-only
---@field Components Pelloran.Engine.ComponentTypes # read-only
---@field Console Pelloran.Engine.ConsoleChannel # read-only
---@field Clock System.TimeProvider # read-write. The wall clock for time stamps, log files and timeouts: the world's own when set (null resets), else the process's, else the system's.
Pelloran.Engine.EngineState = {}

---A named event a skeleton's animations can fire, with its default values. Not in the registered list: registered when the first object of it reaches a script.
---@class Pelloran.Engine.EventData
---@field Name string # read-only
---@field Int integer # read-write
---@field Float number # read-write
---@field String string # read-write
Pelloran.Engine.EventData = {}
---A named event a skeleton's animations can fire, with its default values.
---@param name string
---@return Pelloran.Engine.EventData
function Pelloran.Engine.EventData.New(name) end

---Turns the world's pointer and keyboard input into UI events, once a frame in its per-frame tick. The pointer hits the topmost graphic that is a raycast target, inside every mask above it; events go to the nearest object at or above the hit that handles them. Order within a frame: exit/enter, down (which moves the keyboard focus), begin-drag and drag, up, click, end-drag, scroll, then the focused object's per-frame update. A canvas makes one (kept across scene loads) when none exists. Not in the registered list: registered when the first object of it reaches a script.
---@class Pelloran.Engine.EventSystem : Pelloran.Engine.Component
---@field Current Pelloran.Engine.EventSystem # static, read-only. The event system of the current world.
---@field CurrentSelected Pelloran.Engine.SceneObject # read-only
---@field Pointer Pelloran.Engine.PointerEventData # read-only
---@field IsPointerOverUI boolean # read-only. True when the pointer is over a raycast-target graphic.
---@field DragThreshold number # read-write. Pixels the pointer must move, pressed, before a drag begins.
---@field DoubleClickTime number # read-write. Seconds within which a second click on the same object counts as a double click.
Pelloran.Engine.EventSystem = {}
---Whether a raycast-target graphic lies under the screen point now. Unlike `EventSystem.IsPointerOverUI`, which answers as of this system's last pass, it holds for a pointer that moved this frame.
---@param screenPoint Vector2
---@return boolean
function Pelloran.Engine.EventSystem.IsUIAt(screenPoint) end
---Moves the keyboard focus, telling the old object (deselect) and then the new one (select).
---@param target Pelloran.Engine.SceneObject
function Pelloran.Engine.EventSystem:SetSelectedGameObject(target) end
---Raycast-target graphics under a screen point, topmost first.
---@param screenPoint Vector2
---@return Pelloran.Engine.Graphic[]
function Pelloran.Engine.EventSystem:RaycastAll(screenPoint) end
---The topmost raycast-target graphic under a screen point.
---@param screenPoint Vector2
---@return Pelloran.Engine.Graphic
function Pelloran.Engine.EventSystem:RaycastTop(screenPoint) end

---A world's fonts by name and its default; what a world lacks it takes from the process's. Not in the registered list: registered when the first object of it reaches a script.
---@class Pelloran.Engine.FontTable
---@field Default Pelloran.Engine.Font # read-write
Pelloran.Engine.FontTable = {}
---@param font Pelloran.Engine.Font
function Pelloran.Engine.FontTable:Register(font) end
---@param name string
---@return Pelloran.Engine.Font
function Pelloran.Engine.FontTable:Get(name) end

---A routine the loop resumes after each wait it yields: null (next frame), `WaitForEndOfFrame`, `WaitForFixedStep`, `WaitForSeconds`, `WaitForRealSeconds`, `WaitUntil`, an `AsyncOperation`, another `FrameTask`, or a nested routine (run to its end first). It runs at once up to its first wait. Not in the registered list: registered when the first object of it reaches a script.
---@class Pelloran.Engine.FrameTask
---@field Owner Pelloran.Engine.Component # read-only
---@field IsRunning boolean # read-only
---@field Finished boolean # read-only. True when the routine ran to its end (not when it was stopped).
Pelloran.Engine.FrameTask = {}
function Pelloran.Engine.FrameTask:Stop() end

---Keeps a world's frame tasks and resumes them in the loop's phases. Not in the registered list: registered when the first object of it reaches a script.
---@class Pelloran.Engine.FrameTaskRunner
---@field Count integer # read-only
Pelloran.Engine.FrameTaskRunner = {}
---Starts a routine; with an owner it stops when the owner's object is destroyed or deactivated.
---@param routine System.Collections.IEnumerator
---@param owner? Pelloran.Engine.Component
---@return Pelloran.Engine.FrameTask
function Pelloran.Engine.FrameTaskRunner:Start(routine, owner) end

---The clocks of one world. Game time is scaled by `GameTime.TimeScale`; unscaled time is not. Not in the registered list: registered when the first object of it reaches a script.
---@class Pelloran.Engine.GameTime
---@field FixedDeltaTime number # read-write. Seconds between fixed steps.
---@field MaximumDeltaTime number # read-write. Longest frame the game clock accepts; longer frames are cut so that game time stays smooth.
---@field DeltaTime number # read-only. Scaled seconds of this frame (inside a fixed step: the fixed step).
---@field UnscaledDeltaTime number # read-only
---@field Time number # read-only. Scaled seconds since the world started.
---@field FixedTime number # read-only. Scaled seconds at the current fixed step.
---@field UnscaledTime number # read-only
---@field FrameCount integer # read-only. Frames begun so far; 1 during the first frame.
---@field TimeScale number # read-write. 0 stops game time (fixed steps and game-time waits halt); 1 is real time.
Pelloran.Engine.GameTime = {}
---@return Pelloran.Engine.GameTime
function Pelloran.Engine.GameTime.New() end

---Resolves a reference to an asset of a bundle, written in scene and template files as {"$asset": {"bundle": ..., "name": ...}}. An interface: a value of it reaches scripts as an object of its own class.
---@class Pelloran.Engine.IAssetResolver
Pelloran.Engine.IAssetResolver = {}
---@param bundle string
---@param name string
---@param expected System.Type
---@return any
function Pelloran.Engine.IAssetResolver:Resolve(bundle, name, expected) end

---Where sound goes: a backend's sound card, or nowhere (silent playback that keeps time). An interface: a value of it reaches scripts as an object of its own class.
---@class Pelloran.Engine.IAudioDevice
---@field IsAudible boolean # read-only. False for a device that plays nothing.
Pelloran.Engine.IAudioDevice = {}
---A voice streaming `clip`; stopped until played.
---@param clip Pelloran.Engine.AudioClip
---@return Pelloran.Engine.IAudioVoice
function Pelloran.Engine.IAudioDevice:CreateVoice(clip) end
---A voice fed with 16-bit interleaved samples by its owner (a video's sound).
---@param sampleRate integer
---@param channels integer
---@return Pelloran.Engine.IPcmVoice
function Pelloran.Engine.IAudioDevice:CreatePcmVoice(sampleRate, channels) end

---One clip playing on a device. Driven from the main thread through `IAudioVoice.Update`. An interface: a value of it reaches scripts as an object of its own class.
---@class Pelloran.Engine.IAudioVoice
---@field Loop boolean # read-write
---@field Volume number # read-write
---@field IsPlaying boolean # read-only. True from `IAudioVoice.Play` until stopped or, without looping, the clip's end.
---@field Position number # read-only. Seconds into the clip.
Pelloran.Engine.IAudioVoice = {}
function Pelloran.Engine.IAudioVoice:Play() end
function Pelloran.Engine.IAudioVoice:Stop() end
function Pelloran.Engine.IAudioVoice:Pause() end
function Pelloran.Engine.IAudioVoice:Resume() end
---Feeds the device and advances the position by `deltaSeconds` of real time.
---@param deltaSeconds number
function Pelloran.Engine.IAudioVoice:Update(deltaSeconds) end

---The device's picture gallery: lets the player choose one picture file. An interface: a value of it reaches scripts as an object of its own class.
---@class Pelloran.Engine.IImagePicker
Pelloran.Engine.IImagePicker = {}
---The chosen file's path, or null when the player chose none. May take as long as the player does; the result comes on a worker thread. Throws `InvalidOperationException` with a message for the player when no gallery can be shown.
---@param title string
---@param mime string
---@return System.Threading.Tasks.Task_System_String
function Pelloran.Engine.IImagePicker:PickAsync(title, mime) end

---A voice its owner feeds with 16-bit interleaved samples. An interface: a value of it reaches scripts as an object of its own class.
---@class Pelloran.Engine.IPcmVoice
---@field SampleRate integer # read-only
---@field Channels integer # read-only
---@field Volume number # read-write
---@field FramesWanted integer # read-only. Sample frames the voice can take now without blocking.
Pelloran.Engine.IPcmVoice = {}
function Pelloran.Engine.IPcmVoice:Play() end
function Pelloran.Engine.IPcmVoice:Pause() end
function Pelloran.Engine.IPcmVoice:Stop() end
---Called once per frame by the owner.
---@param deltaSeconds number
function Pelloran.Engine.IPcmVoice:Update(deltaSeconds) end

---What drawing components need of a drawing backend. Coordinates are pixels of the current target, origin top-left, y down. An interface: a value of it reaches scripts as an object of its own class.
---@class Pelloran.Engine.IRenderer
---@field Width integer # read-only. Size of the current target: the screen, or the render target being drawn into.
---@field Height integer # read-only
Pelloran.Engine.IRenderer = {}
---Fills the current clip area (the whole target when nothing is clipped).
---@param color Color
function Pelloran.Engine.IRenderer:Clear(color) end
---@param rect Rect
---@param color Color
function Pelloran.Engine.IRenderer:DrawRect(rect, color) end
---Draws `source` (texture pixels) into `dest`, tinted.
---@param texture Pelloran.Engine.Texture
---@param source Rect
---@param dest Rect
---@param tint Color
function Pelloran.Engine.IRenderer:DrawTexture(texture, source, dest, tint) end
---Draws `source` onto a four-cornered shape (rotated, sheared or mirrored), tinted, mixed toward its grey-scale by `grey` (0 none, 1 fully grey). Backends without shapes draw the shape's bounds.
---@param texture Pelloran.Engine.Texture
---@param source Rect
---@param quad Pelloran.Engine.Quad
---@param tint Color
---@param grey? number
function Pelloran.Engine.IRenderer:DrawQuad(texture, source, quad, tint, grey) end
---Draws one line of UTF-8 text with its top-left corner at `position`.
---@param font Pelloran.Engine.Font
---@param text string
---@param position Vector2
---@param size number
---@param color Color
---@param spacing? number
function Pelloran.Engine.IRenderer:DrawText(font, text, position, size, color, spacing) end
---@param font Pelloran.Engine.Font
---@param text string
---@param size number
---@param spacing? number
---@return Vector2
function Pelloran.Engine.IRenderer:MeasureText(font, text, size, spacing) end
---Restricts drawing to the intersection of `rect` and the current clip.
---@param rect Rect
function Pelloran.Engine.IRenderer:PushClip(rect) end
function Pelloran.Engine.IRenderer:PopClip() end
---Draws into `target` until the matching `IRenderer.EndTarget`; targets nest. Each target has its own clip stack. The target keeps its pixels between uses.
---@param target Pelloran.Engine.RenderTarget
function Pelloran.Engine.IRenderer:BeginTarget(target) end
function Pelloran.Engine.IRenderer:EndTarget() end
---The pixels of the current target as drawn so far (straight alpha, rows top to bottom). The screen reads back opaque.
---@return Pelloran.Engine.Image
function Pelloran.Engine.IRenderer:ReadPixels() end

---Somewhere scene files can be found by name: a folder, memory, or (later) asset bundles. An interface: a value of it reaches scripts as an object of its own class.
---@class Pelloran.Engine.ISceneSource
Pelloran.Engine.ISceneSource = {}
---The scene file's text, or null when this source has no scene of that name.
---@param sceneName string
---@return string
function Pelloran.Engine.ISceneSource:TryRead(sceneName) end

---What the engine asks of a windowing backend. Headless runs have none; the engine then remembers the requested sizes so that the same code runs under tests. An interface: a value of it reaches scripts as an object of its own class.
---@class Pelloran.Engine.IWindowHost
---@field Width integer # read-only
---@field Height integer # read-only
Pelloran.Engine.IWindowHost = {}
---@param width integer
---@param height integer
---@param fullscreen boolean
function Pelloran.Engine.IWindowHost:SetSize(width, height, fullscreen) end
---@param title string
function Pelloran.Engine.IWindowHost:SetTitle(title) end

---A CPU-side RGBA8 picture, rows top to bottom. Not in the registered list: registered when the first object of it reaches a script.
---@class Pelloran.Engine.Image
---@field Width integer # read-only
---@field Height integer # read-only
---@field Pixels string # read-only. Width * Height * 4 bytes, R G B A per pixel.
Pelloran.Engine.Image = {}
---@param x integer
---@param y integer
---@return Color
function Pelloran.Engine.Image:GetPixel(x, y) end
---@param x integer
---@param y integer
---@param c Color
function Pelloran.Engine.Image:SetPixel(x, y, c) end
---@param width integer
---@param height integer
---@param pixels? string
---@return Pelloran.Engine.Image
function Pelloran.Engine.Image.New(width, height, pixels) end

---The input of one frame. A backend (or a test) fills it between frames: call `InputState.BeginFrame`, then report what happened; the loop reads it during the frame. Positions are screen pixels, origin top-left, y down. Not in the registered list: registered when the first object of it reaches a script.
---@class Pelloran.Engine.InputState
---@field PointerPosition Vector2 # read-only
---@field PointerDelta Vector2 # read-only
---@field ScrollDelta number # read-only
---@field Touches Pelloran.Engine.Touch[] # read-only
---@field ButtonEvents Pelloran.Engine.ButtonEvent[] # read-only. This frame's presses and releases in order. A quick click can press and release within one frame, or click twice; the flags above only say that each happened.
---@field TypedText string # read-only. Text typed this frame (already composed characters).
---@field ClipboardReader fun(): string # read-write. Text the platform clipboard holds, when the backend offers one.
Pelloran.Engine.InputState = {}
---Clears the per-frame edges; held keys and buttons stay held.
function Pelloran.Engine.InputState:BeginFrame() end
---@param position Vector2
function Pelloran.Engine.InputState:SetPointer(position) end
---@param button integer
function Pelloran.Engine.InputState:PressButton(button) end
---@param button integer
function Pelloran.Engine.InputState:ReleaseButton(button) end
---@param key integer
function Pelloran.Engine.InputState:PressKey(key) end
---@param key integer
function Pelloran.Engine.InputState:ReleaseKey(key) end
---@param touch Pelloran.Engine.Touch
function Pelloran.Engine.InputState:AddTouch(touch) end
---@param text string
function Pelloran.Engine.InputState:AddText(text) end
---@param delta number
function Pelloran.Engine.InputState:AddScroll(delta) end
---Button 0 is the primary (left) button.
---@param button integer
---@return boolean
function Pelloran.Engine.InputState:GetButton(button) end
---@param button integer
---@return boolean
function Pelloran.Engine.InputState:GetButtonDown(button) end
---@param button integer
---@return boolean
function Pelloran.Engine.InputState:GetButtonUp(button) end
---@param key integer
---@return boolean
function Pelloran.Engine.InputState:GetKey(key) end
---@param key integer
---@return boolean
function Pelloran.Engine.InputState:GetKeyDown(key) end
---@param key integer
---@return boolean
function Pelloran.Engine.InputState:GetKeyUp(key) end
---Takes this frame's press of `key` for the caller: later readers in the frame (the game's back key, widgets) do not see it go down. The key still counts as held.
---@param key integer
function Pelloran.Engine.InputState:ConsumeKeyDown(key) end
---@return Pelloran.Engine.InputState
function Pelloran.Engine.InputState.New() end

---A stored hierarchy of scene objects, instantiated as deep copies. Not in the registered list: registered when the first object of it reaches a script.
---@class Pelloran.Engine.ObjectTemplate : Pelloran.Engine.EngineObject
---@field Root Pelloran.Engine.SceneObject # read-only
Pelloran.Engine.ObjectTemplate = {}
---@param root Pelloran.Engine.SceneObject
---@return Pelloran.Engine.ObjectTemplate
function Pelloran.Engine.ObjectTemplate.New(root) end

---Facts about the running platform and its folders, held per world; `Application` reads and sets those of the current world. Not in the registered list: registered when the first object of it reaches a script.
---@class Pelloran.Engine.PlatformFacts
---@field Platform integer # read-only
---@field DataPath string # read-only. Read-only application folder (on Android: the path of the installed package file).
---@field PersistentDataPath string # read-only. Writable per-user folder.
---@field TemporaryPath string # read-write. Where the platform keeps files that live only while the client runs (copies a command needs as plain files); the player clears it at start. Null: the system's temporary folder.
---@field SystemLanguage string # read-only. Two-letter code of the system language, e.g. "zh" or "en".
---@field DeviceModel string # read-only
---@field TargetFrameRate integer # read-write. The frame rate the loop paces to; -1 for as fast as possible.
---@field IsFocused boolean # read-only. Set by the player when its window is in the foreground.
---@field InternetReachability integer # read-write. Set by the player when network reachability is known; true when on a local-area (Wi-Fi) link.
---@field SleepTimeout integer # read-write. Never sleep is -1; the desktop player has no screen sleep, so this is only remembered.
---@field IsMobilePlatform boolean # read-only
---@field IsEditor boolean # read-only
---@field ReleaseInstall boolean # read-only. A published desktop install: its application folder is read-only, so the client keeps its files under the persistent data path, as on a mobile platform.
---@field ExtractsPackage boolean # read-only. The package is read-only and its files are extracted into a data folder under the persistent data path.
Pelloran.Engine.PlatformFacts = {}
---@param platform integer
---@param dataPath string
---@param persistentDataPath string
---@param systemLanguage? string
---@param deviceModel? string
---@param releaseInstall? boolean
function Pelloran.Engine.PlatformFacts:Configure(platform, dataPath, persistentDataPath, systemLanguage, deviceModel, releaseInstall) end
---@return Pelloran.Engine.PlatformFacts
function Pelloran.Engine.PlatformFacts.New() end

---Four screen points (pixels, y down) onto which a texture rectangle's corners are drawn. Not in the registered list: registered when the first object of it reaches a script.
---@class Pelloran.Engine.Quad
---@field TopLeft Vector2 # read-only
---@field TopRight Vector2 # read-only
---@field BottomRight Vector2 # read-only
---@field BottomLeft Vector2 # read-only
---@field Bounds Rect # read-only
Pelloran.Engine.Quad = {}
---Four screen points (pixels, y down) onto which a texture rectangle's corners are drawn.
---@param TopLeft Vector2
---@param TopRight Vector2
---@param BottomRight Vector2
---@param BottomLeft Vector2
---@return Pelloran.Engine.Quad
---@overload fun(): Pelloran.Engine.Quad
function Pelloran.Engine.Quad.New(TopLeft, TopRight, BottomRight, BottomLeft) end

---A half-line from `Ray.Origin` along a unit `Ray.Direction`. Not in the registered list: registered when the first object of it reaches a script.
---@class Pelloran.Engine.Ray
---@field Origin Vector3 # read-only
---@field Direction Vector3 # read-only
Pelloran.Engine.Ray = {}
---@param distance number
---@return Vector3
function Pelloran.Engine.Ray:GetPoint(distance) end
---A half-line from `Ray.Origin` along a unit `Ray.Direction`.
---@param Origin Vector3
---@param Direction Vector3
---@return Pelloran.Engine.Ray
---@overload fun(): Pelloran.Engine.Ray
function Pelloran.Engine.Ray.New(Origin, Direction) end

---Distances inside a rectangle's edges, in layout units (a layout group's padding). Not in the registered list: registered when the first object of it reaches a script.
---@class Pelloran.Engine.RectOffset
---@field Horizontal integer # read-only
---@field Vertical integer # read-only
---@field Left integer # read-only
---@field Right integer # read-only
---@field Top integer # read-only
---@field Bottom integer # read-only
Pelloran.Engine.RectOffset = {}
---@param left integer
---@param right integer
---@param top integer
---@param bottom integer
---@return Pelloran.Engine.RectOffset
---@overload fun(): Pelloran.Engine.RectOffset
function Pelloran.Engine.RectOffset.New(left, right, top, bottom) end

---A picture from the atlas placed on a bone: centred at (X, Y) in the bone's space, rotated and scaled. Not in the registered list: registered when the first object of it reaches a script.
---@class Pelloran.Engine.RegionAttachment
---@field Name string # read-write
---@field Region Pelloran.Engine.Sprite # read-write
---@field X number # read-write
---@field Y number # read-write
---@field Rotation number # read-write
---@field ScaleX number # read-write
---@field ScaleY number # read-write
---@field Width number # read-write
---@field Height number # read-write
---@field Color Color # read-write
Pelloran.Engine.RegionAttachment = {}
---@return Pelloran.Engine.RegionAttachment
function Pelloran.Engine.RegionAttachment.New() end

---A texture that can be drawn into (see `IRenderer.BeginTarget`) and then drawn like any other texture. GPU backends keep the drawn pixels on the GPU; read them with `IRenderer.ReadPixels` while the target is current. `Texture.Image` only carries the size (and is the drawing surface of software backends). Not in the registered list: registered when the first object of it reaches a script.
---@class Pelloran.Engine.RenderTarget : Pelloran.Engine.Texture
Pelloran.Engine.RenderTarget = {}
---@param name string
---@param width integer
---@param height integer
---@return Pelloran.Engine.RenderTarget
function Pelloran.Engine.RenderTarget.New(name, width, height) end

---A loaded scene: an ordered list of root objects. Not in the registered list: registered when the first object of it reaches a script.
---@class Pelloran.Engine.Scene
---@field Name string # read-only
---@field World Pelloran.Engine.World # read-only
---@field IsPersistent boolean # read-only. True for the world's scene of objects kept across loads.
---@field IsLoaded boolean # read-only
---@field Handle integer # read-only
Pelloran.Engine.Scene = {}
---Root objects, hidden ones left out.
---@return Pelloran.Engine.SceneObject[]
function Pelloran.Engine.Scene:GetRootObjects() end

---Loads scenes by name from its sources. A load replaces the active scene: objects kept across loads stay, the old scene's objects are destroyed and `SceneLoader.SceneUnloaded` is raised, then the new scene's objects wake and `SceneLoader.SceneLoaded` is raised. Not in the registered list: registered when the first object of it reaches a script.
---@class Pelloran.Engine.SceneLoader
---@field Assets Pelloran.Engine.IAssetResolver # read-write. Resolves asset references inside scene files; set by the asset layer.
Pelloran.Engine.SceneLoader = {}
---@param source Pelloran.Engine.ISceneSource
function Pelloran.Engine.SceneLoader:AddSource(source) end
---@param name string
---@return boolean
function Pelloran.Engine.SceneLoader:Exists(name) end
---Loads over the next frames; progress runs from 0 to 1 and the operation completes when the scene is active.
---@param name string
---@return Pelloran.Engine.SceneLoadOperation
function Pelloran.Engine.SceneLoader:LoadAsync(name) end
---Loads at once. Raises the same notices as an asynchronous load.
---@param name string
---@return Pelloran.Engine.Scene
function Pelloran.Engine.SceneLoader:Load(name) end

---A named animation of a skeleton: timelines over bones and slots, and events at given times. Not in the registered list: registered when the first object of it reaches a script.
---@class Pelloran.Engine.SkeletonMotion
---@field Name string # read-only
---@field Timelines Pelloran.Engine.Timeline[] # read-only
---@field Events Pelloran.Engine.SkeletonEvent[] # read-only. Sorted by time.
---@field Duration number # read-only
Pelloran.Engine.SkeletonMotion = {}
---@param skeleton Pelloran.Engine.Skeleton
---@param time number
function Pelloran.Engine.SkeletonMotion:Apply(skeleton, time) end
---@param name string
---@param timelines Pelloran.Engine.Timeline[]
---@param events Pelloran.Engine.SkeletonEvent[]
---@param duration? number?
---@return Pelloran.Engine.SkeletonMotion
function Pelloran.Engine.SkeletonMotion.New(name, timelines, events, duration) end

---Attachments by slot and name. A skeleton looks in its chosen skin first, then in the default skin. Not in the registered list: registered when the first object of it reaches a script.
---@class Pelloran.Engine.Skin
---@field Name string # read-only
Pelloran.Engine.Skin = {}
---@param slotIndex integer
---@param attachment Pelloran.Engine.RegionAttachment
function Pelloran.Engine.Skin:Add(slotIndex, attachment) end
---@param slotIndex integer
---@param name string
---@return Pelloran.Engine.RegionAttachment
function Pelloran.Engine.Skin:Get(slotIndex, name) end
---Attachments by slot and name. A skeleton looks in its chosen skin first, then in the default skin.
---@param name string
---@return Pelloran.Engine.Skin
function Pelloran.Engine.Skin.New(name) end

---A slot's current tint and attachment. Not in the registered list: registered when the first object of it reaches a script.
---@class Pelloran.Engine.Slot
---@field Data Pelloran.Engine.SlotData # read-only
---@field Bone Pelloran.Engine.Bone # read-only
---@field Attachment Pelloran.Engine.RegionAttachment # read-only
---@field Color Color # read-write
Pelloran.Engine.Slot = {}
---Shows the named attachment from the skeleton's skins; null or an unknown name shows nothing.
---@param name string
function Pelloran.Engine.Slot:SetAttachment(name) end
function Pelloran.Engine.Slot:SetToSetupPose() end
---A slot's current tint and attachment.
---@param data Pelloran.Engine.SlotData
---@param bone Pelloran.Engine.Bone
---@param skeleton Pelloran.Engine.Skeleton
---@return Pelloran.Engine.Slot
function Pelloran.Engine.Slot.New(data, bone, skeleton) end

---A place in the draw order where a bone shows one attachment at a time. Not in the registered list: registered when the first object of it reaches a script.
---@class Pelloran.Engine.SlotData
---@field Name string # read-write
---@field Index integer # read-write
---@field Bone Pelloran.Engine.BoneData # read-write
---@field Color Color # read-write
---@field Attachment string # read-write. The attachment shown in the setup pose; null for none.
Pelloran.Engine.SlotData = {}
---@return Pelloran.Engine.SlotData
function Pelloran.Engine.SlotData.New() end

---Keys over time for one property of one bone or slot; applied on top of the setup pose. Not in the registered list: registered when the first object of it reaches a script.
---@class Pelloran.Engine.Timeline
---@field Duration number # read-only
Pelloran.Engine.Timeline = {}
---@param skeleton Pelloran.Engine.Skeleton
---@param time number
function Pelloran.Engine.Timeline:Apply(skeleton, time) end

---One finger on the screen this frame. Positions are screen pixels, origin top-left. Not in the registered list: registered when the first object of it reaches a script.
---@class Pelloran.Engine.Touch
---@field FingerId integer # read-only
---@field Position Vector2 # read-only
---@field Phase integer # read-only
Pelloran.Engine.Touch = {}
---One finger on the screen this frame. Positions are screen pixels, origin top-left.
---@param FingerId integer
---@param Position Vector2
---@param Phase integer
---@return Pelloran.Engine.Touch
---@overload fun(): Pelloran.Engine.Touch
function Pelloran.Engine.Touch.New(FingerId, Position, Phase) end

---A widget event with code listeners. A listener that throws is reported on the console and does not stop the others. Listeners are never copied when an object is instantiated. Not in the registered list: registered when the first object of it reaches a script.
---@class Pelloran.Engine.UIEvent
---@field ListenerCount integer # read-only
Pelloran.Engine.UIEvent = {}
---@param listener fun()
function Pelloran.Engine.UIEvent:AddListener(listener) end
---@param listener fun()
function Pelloran.Engine.UIEvent:RemoveListener(listener) end
function Pelloran.Engine.UIEvent:RemoveAllListeners() end
function Pelloran.Engine.UIEvent:Invoke() end
---@return Pelloran.Engine.UIEvent
function Pelloran.Engine.UIEvent.New() end

---A widget event carrying a value (a toggle's state, a slider's value, a field's text...). Not in the registered list: registered when the first object of it reaches a script.
---@class Pelloran.Engine.UIEvent_System_Boolean
---@field ListenerCount integer # read-only
Pelloran.Engine.UIEvent_System_Boolean = {}
---@param listener fun(obj: boolean)
function Pelloran.Engine.UIEvent_System_Boolean:AddListener(listener) end
---@param listener fun(obj: boolean)
function Pelloran.Engine.UIEvent_System_Boolean:RemoveListener(listener) end
function Pelloran.Engine.UIEvent_System_Boolean:RemoveAllListeners() end
---@param value boolean
function Pelloran.Engine.UIEvent_System_Boolean:Invoke(value) end
---@return Pelloran.Engine.UIEvent_System_Boolean
function Pelloran.Engine.UIEvent_System_Boolean.New() end

---A widget event carrying a value (a toggle's state, a slider's value, a field's text...). Not in the registered list: registered when the first object of it reaches a script.
---@class Pelloran.Engine.UIEvent_System_Int32
---@field ListenerCount integer # read-only
Pelloran.Engine.UIEvent_System_Int32 = {}
---@param listener fun(obj: integer)
function Pelloran.Engine.UIEvent_System_Int32:AddListener(listener) end
---@param listener fun(obj: integer)
function Pelloran.Engine.UIEvent_System_Int32:RemoveListener(listener) end
function Pelloran.Engine.UIEvent_System_Int32:RemoveAllListeners() end
---@param value integer
function Pelloran.Engine.UIEvent_System_Int32:Invoke(value) end
---@return Pelloran.Engine.UIEvent_System_Int32
function Pelloran.Engine.UIEvent_System_Int32.New() end

---A widget event carrying a value (a toggle's state, a slider's value, a field's text...). Not in the registered list: registered when the first object of it reaches a script.
---@class Pelloran.Engine.UIEvent_System_Numerics_Vector2
---@field ListenerCount integer # read-only
Pelloran.Engine.UIEvent_System_Numerics_Vector2 = {}
---@param listener fun(obj: Vector2)
function Pelloran.Engine.UIEvent_System_Numerics_Vector2:AddListener(listener) end
---@param listener fun(obj: Vector2)
function Pelloran.Engine.UIEvent_System_Numerics_Vector2:RemoveListener(listener) end
function Pelloran.Engine.UIEvent_System_Numerics_Vector2:RemoveAllListeners() end
---@param value Vector2
function Pelloran.Engine.UIEvent_System_Numerics_Vector2:Invoke(value) end
---@return Pelloran.Engine.UIEvent_System_Numerics_Vector2
function Pelloran.Engine.UIEvent_System_Numerics_Vector2.New() end

---A widget event carrying a value (a toggle's state, a slider's value, a field's text...). Not in the registered list: registered when the first object of it reaches a script.
---@class Pelloran.Engine.UIEvent_System_Single
---@field ListenerCount integer # read-only
Pelloran.Engine.UIEvent_System_Single = {}
---@param listener fun(obj: number)
function Pelloran.Engine.UIEvent_System_Single:AddListener(listener) end
---@param listener fun(obj: number)
function Pelloran.Engine.UIEvent_System_Single:RemoveListener(listener) end
function Pelloran.Engine.UIEvent_System_Single:RemoveAllListeners() end
---@param value number
function Pelloran.Engine.UIEvent_System_Single:Invoke(value) end
---@return Pelloran.Engine.UIEvent_System_Single
function Pelloran.Engine.UIEvent_System_Single.New() end

---A widget event carrying a value (a toggle's state, a slider's value, a field's text...). Not in the registered list: registered when the first object of it reaches a script.
---@class Pelloran.Engine.UIEvent_System_String
---@field ListenerCount integer # read-only
Pelloran.Engine.UIEvent_System_String = {}
---@param listener fun(obj: string)
function Pelloran.Engine.UIEvent_System_String:AddListener(listener) end
---@param listener fun(obj: string)
function Pelloran.Engine.UIEvent_System_String:RemoveListener(listener) end
function Pelloran.Engine.UIEvent_System_String:RemoveAllListeners() end
---@param value string
function Pelloran.Engine.UIEvent_System_String:Invoke(value) end
---@return Pelloran.Engine.UIEvent_System_String
function Pelloran.Engine.UIEvent_System_String.New() end

---What a video file holds, read before decoding starts. Not in the registered list: registered when the first object of it reaches a script.
---@class Pelloran.Engine.VideoStreamInfo
---@field Width integer # read-write
---@field Height integer # read-write
---@field FrameRate number # read-write
---@field Duration number # read-write
---@field HasAudio boolean # read-write
Pelloran.Engine.VideoStreamInfo = {}
---What a video file holds, read before decoding starts.
---@param Width integer
---@param Height integer
---@param FrameRate number
---@param Duration number
---@param HasAudio boolean
---@return Pelloran.Engine.VideoStreamInfo
function Pelloran.Engine.VideoStreamInfo.New(Width, Height, FrameRate, Duration, HasAudio) end

---Fields of a multipart form POST; the form keeps its data so a request can be sent again. Not in the registered list: registered when the first object of it reaches a script.
---@class Pelloran.Engine.WebForm
---@field Count integer # read-only
Pelloran.Engine.WebForm = {}
---@param name string
---@param value string
---@return Pelloran.Engine.WebForm
function Pelloran.Engine.WebForm:AddField(name, value) end
---@param name string
---@param data string
---@param fileName string
---@param mimeType? string
---@return Pelloran.Engine.WebForm
function Pelloran.Engine.WebForm:AddBinaryData(name, data, fileName, mimeType) end
---@return Pelloran.Engine.WebForm
function Pelloran.Engine.WebForm.New() end

---One running game: its scenes, clocks, input and frame tasks, driven frame by frame on the thread that made it (the main thread). A frame is `World.Tick` (input already read, fixed steps, starts, per-frame ticks, frame tasks, scene loads, after-frame ticks), then `World.Draw`, then `World.EndFrame` (end-of-frame waits, pending destructions). Not in the registered list: registered when the first object of it reaches a script.
---@class Pelloran.Engine.World
---@field Current Pelloran.Engine.World # static, read-only. The world of the calling thread; set by the constructor and by `World.MakeCurrent`.
---@field Time Pelloran.Engine.GameTime # read-only
---@field Engine Pelloran.Engine.EngineState # read-only. This world's platform facts, bundles, fonts, component names and console.
---@field Input Pelloran.Engine.InputState # read-only
---@field Screen Pelloran.Engine.ScreenState # read-only
---@field Tasks Pelloran.Engine.FrameTaskRunner # read-only
---@field Scenes Pelloran.Engine.SceneLoader # read-only
---@field ActiveScene Pelloran.Engine.Scene # read-only
---@field PersistentScene Pelloran.Engine.Scene # read-only
---@field ClearColor Color # read-write
---@field Audio Pelloran.Engine.IAudioDevice # read-write. Where audio players play; silent (timing kept) until a backend sets its device.
---@field ImagePicker Pelloran.Engine.IImagePicker # read-write. The picture gallery of the device; none unless a backend gives one.
---@field QuitRequested boolean # read-only. Set by `World.RequestQuit`; the host ends its loop and calls `World.Shutdown`.
---@field IsShutDown boolean # read-only
---@field Quitting System.Threading.CancellationToken # read-only. Cancelled when the world shuts down; work started for it (web requests) stops then.
---@field LoadedScenes Pelloran.Engine.Scene[] # read-only
---@field OnDemandScreen fun(): Pelloran.Engine.IRenderer # read-write. A renderer (of the screen's size) to draw into when `World.ReadScreen` is asked in a world that is never drawn; none: it answers null.
Pelloran.Engine.World = {}
---Declares, before anything reads the clock or makes a world, that this process runs one world at a time, as the player does: `Time.DeltaTime` is then read from a plain field, and a second live world is refused until the first has shut down.
function Pelloran.Engine.World.RunOneWorldPerProcess() end
function Pelloran.Engine.World:MakeCurrent() end
---@param unscaledDeltaSeconds number
function Pelloran.Engine.World:Tick(unscaledDeltaSeconds) end
---Draws every enabled drawable of the loaded scenes: by camera depth (a camera canvas with its camera, world sprites with the main camera, overlay canvases last, other drawables at depth 0), then by `Drawable.SortingOrder`, then in hierarchy order.
---@param renderer Pelloran.Engine.IRenderer
function Pelloran.Engine.World:Draw(renderer) end
---The screen as drawn this frame (RGBA, rows top to bottom), read from the renderer of the last `World.Draw`; valid in end-of-frame waits. When nothing was ever drawn (a headless run) it is drawn now into `World.OnDemandScreen`'s renderer; without one, null.
---@return Pelloran.Engine.Image
function Pelloran.Engine.World:ReadScreen() end
function Pelloran.Engine.World:EndFrame() end
---One whole frame: tick, draw when a renderer is given, end.
---@param unscaledDeltaSeconds number
---@param renderer? Pelloran.Engine.IRenderer
function Pelloran.Engine.World:RunFrame(unscaledDeltaSeconds, renderer) end
function Pelloran.Engine.World:RequestQuit() end
---Sends the quit notice to every component, then destroys every object.
function Pelloran.Engine.World:Shutdown() end
---@param hasFocus boolean
function Pelloran.Engine.World:NotifyFocus(hasFocus) end
---@param paused boolean
function Pelloran.Engine.World:NotifyPause(paused) end
---@param nameOrPath string
---@return Pelloran.Engine.SceneObject
function Pelloran.Engine.World:Find(nameOrPath) end
---@param window? Pelloran.Engine.IWindowHost The window the screen size follows; none when headless.
---@param input? Pelloran.Engine.InputState Input filled by a backend each frame; a fresh one (filled by tests) when not given.
---@param firstSceneName? string
---@return Pelloran.Engine.World
function Pelloran.Engine.World.New(window, input, firstSceneName) end

---One loaded bundle: its handle, the assets drawn from it and the views that hold it. Not in the registered list: registered when the first object of it reaches a script.
---@class Pelloran.Loomkit.AssetBundleInfo
---@field abName string # read-write
---@field assetBundle Pelloran.Engine.AssetBundle # read-write. Null when a synchronous open failed; the entry stays so that the name is not read again.
---@field referencedCount integer # read-write. Raised each time a read finds the bundle already loaded; lowered by the counter-based unload.
---@field assetList table<string, Pelloran.Engine.EngineObject> # read-write
---@field referencedList string[] # read-write
---@field delTime System.DateTime # read-write. When the bundle last entered, or was re-stamped in, the removal queue.
Pelloran.Loomkit.AssetBundleInfo = {}
---Caches an asset. Sprites and fonts get their own key suffix, so that an image's texture and its sprite, both returned for one name, can live side by side.
---@param assetName string
---@param asset Pelloran.Engine.EngineObject
function Pelloran.Loomkit.AssetBundleInfo:AddAsset(assetName, asset) end
---@param abName string
---@param assetBundle Pelloran.Engine.AssetBundle
---@return Pelloran.Loomkit.AssetBundleInfo
function Pelloran.Loomkit.AssetBundleInfo.New(abName, assetBundle) end

---One file to download. Not in the registered list: registered when the first object of it reaches a script.
---@class Pelloran.Loomkit.DownloadItem
---@field url string # read-write. An absolute address beginning with "http", or a path relative to the download manager's base address.
---@field localPath string # read-write. Where the file goes; its ".tmp" lies beside it while it downloads.
---@field fileSize integer # read-write. Expected size in bytes; 0 means unknown (a batch then asks the server).
---@field errorTime integer # read-write. Failed attempts so far; only the retry-forever policy resets it.
Pelloran.Loomkit.DownloadItem = {}
---@param url string
---@param fileSize integer
---@param localPath string null: the data folder + `url`.
---@return Pelloran.Loomkit.DownloadItem
function Pelloran.Loomkit.DownloadItem.New(url, fileSize, localPath) end

---Payload of an event of the `EventManager`. Concrete payloads keep the event name in a field of their own; `GameEventArgs.Clear` runs once after delivery to let go of what they hold. Not in the registered list: registered when the first object of it reaches a script.
---@class Pelloran.Loomkit.GameEventArgs : System.EventArgs
---@field Id string # read-write. The event name under which the payload is delivered (exact, case-sensitive).
Pelloran.Loomkit.GameEventArgs = {}
---Releases what the payload holds; called once after it was delivered.
function Pelloran.Loomkit.GameEventArgs:Clear() end

---Anything that can hand out the engine camera it drives. An interface: a value of it reaches scripts as an object of its own class.
---@class Pelloran.Loomkit.ICamera
Pelloran.Loomkit.ICamera = {}
---@return Pelloran.Engine.Camera
function Pelloran.Loomkit.ICamera:GetCamera() end

---A precomputed step to a neighbouring cell. Not in the registered list: registered when the first object of it reaches a script.
---@class Pelloran.Loomkit.Link
---@field node Pelloran.Loomkit.Node # read-only
---@field cost number # read-only
Pelloran.Loomkit.Link = {}
---A precomputed step to a neighbouring cell.
---@param node Pelloran.Loomkit.Node
---@param cost number
---@return Pelloran.Loomkit.Link
function Pelloran.Loomkit.Link.New(node, cost) end

---One cell of the grid. Searches keep their own state, so a node never changes once its grid is built. Not in the registered list: registered when the first object of it reaches a script.
---@class Pelloran.Loomkit.Node
---@field x integer # read-only
---@field y integer # read-only
---@field mask integer # read-only
---@field links Pelloran.Loomkit.Link[] # read-only
Pelloran.Loomkit.Node = {}
---One cell of the grid. Searches keep their own state, so a node never changes once its grid is built.
---@param x integer
---@param y integer
---@param mask integer
---@return Pelloran.Loomkit.Node
function Pelloran.Loomkit.Node.New(x, y, mask) end

---One named timer of the `TimerManager`. Not in the registered list: registered when the first object of it reaches a script.
---@class Pelloran.Loomkit.ScriptTimer
---@field Id string # read-only
---@field Interval number # read-only. Period in seconds.
---@field NextTime number # read-write. Manager clock (milliseconds) at which the timer next fires.
---@field TotalNum integer # read-only. Firings after which the timer ends; 0 or less means never.
---@field CurrNum integer # read-write. Firings so far.
---@field UpdateCallback fun(obj: integer) # read-only. Called at each firing with the new firing count.
---@field EndCallback fun() # read-only. Called once when the timer ends by count.
Pelloran.Loomkit.ScriptTimer = {}
function Pelloran.Loomkit.ScriptTimer:Dispose() end
---@param id string
---@param interval number
---@param totalNum integer
---@param updateCallback fun(obj: integer)
---@param endCallback fun()
---@param nextTime number
---@return Pelloran.Loomkit.ScriptTimer
function Pelloran.Loomkit.ScriptTimer.New(id, interval, totalNum, updateCallback, endCallback, nextTime) end

---One outcome of a connection, made on an I/O thread and handled on the main thread. Not in the registered list: registered when the first object of it reaches a script.
---@class Pelloran.Loomkit.SocketEvent
---@field socketId integer # read-write
---@field msgType integer # read-write
---@field param integer # read-write. Connect and Disconnect: the result code; Receive: the command id.
---@field msgtext string # read-write
---@field data string # read-write. Receive: the body; null when the body is empty.
Pelloran.Loomkit.SocketEvent = {}
---@return Pelloran.Loomkit.SocketEvent
function Pelloran.Loomkit.SocketEvent.New() end

---The remote configuration record, filled from the service's JSON by field name. A key the answer lacks leaves its field empty or 0. Not in the registered list: registered when the first object of it reaches a script.
---@class Pelloran.Loomkit.SysConfig
---@field login_ip string # read-write
---@field login_port integer # read-write
---@field login_auth string # read-write
---@field pay_url string # read-write
---@field update_url string # read-write
---@field cdn_url string # read-write
---@field des string # read-write
---@field update string # read-write
---@field show_update_window integer # read-write
---@field server_status integer # read-write
---@field server_status_des string # read-write
Pelloran.Loomkit.SysConfig = {}
---@return Pelloran.Loomkit.SysConfig
function Pelloran.Loomkit.SysConfig.New() end

---Not in the registered list: registered when the first object of it reaches a script.
---@class System.EventArgs
---@field Empty System.EventArgs # static, read-only
System.EventArgs = {}
---@return System.EventArgs
function System.EventArgs.New() end

---What a click on the dark layer calls.
---@alias Pelloran.Loomkit.BaseGuide_ClickDelegate fun()

---Called when the back key (Escape) goes down.
---@alias Pelloran.Loomkit.EventManager_ReturnDelegate fun()

---Called when the primary pointer goes down, with its point in the tip layer (z is 0).
---@alias Pelloran.Loomkit.EventManager_TouchDelegate fun(pos: Vector3)

---Called when the list is pulled past an end: true at the top, false at the bottom.
---@alias UITableView_NewLoadingDelegate fun(isTop: boolean)

---Called when a cell shows a row: the cell, the row index, and whether the cell is new.
---@alias UITableView_TableCellWithShowedDelegate fun(cell: UITableViewCell, index: integer, isNew: boolean)

---The .NET type System.Array: scripts hold it as an object and reach its public members when one first crosses; they are not listed here.
---@class System.Array

---The .NET type System.Collections.IEnumerator: scripts hold it as an object and reach its public members when one first crosses; they are not listed here.
---@class System.Collections.IEnumerator

---The .NET type System.DateTime: scripts hold it as an object and reach its public members when one first crosses; they are not listed here.
---@class System.DateTime

---The .NET type System.Nullable<TimeSpan>: scripts hold it as an object and reach its public members when one first crosses; they are not listed here.
---@class System.Nullable_System_TimeSpan

---The .NET type System.Numerics.Matrix4x4: scripts hold it as an object and reach its public members when one first crosses; they are not listed here.
---@class System.Numerics.Matrix4x4

---The .NET type System.Numerics.Quaternion: scripts hold it as an object and reach its public members when one first crosses; they are not listed here.
---@class System.Numerics.Quaternion

---The .NET type System.Numerics.Vector4: scripts hold it as an object and reach its public members when one first crosses; they are not listed here.
---@class System.Numerics.Vector4

---The .NET type System.Random: scripts hold it as an object and reach its public members when one first crosses; they are not listed here.
---@class System.Random

---The .NET type System.Threading.CancellationToken: scripts hold it as an object and reach its public members when one first crosses; they are not listed here.
---@class System.Threading.CancellationToken

---The .NET type System.Threading.Tasks.Task<WebRequest>: scripts hold it as an object and reach its public members when one first crosses; they are not listed here.
---@class System.Threading.Tasks.Task_Pelloran_Engine_WebRequest

---The .NET type System.Threading.Tasks.Task<String>: scripts hold it as an object and reach its public members when one first crosses; they are not listed here.
---@class System.Threading.Tasks.Task_System_String

---The .NET type System.TimeProvider: scripts hold it as an object and reach its public members when one first crosses; they are not listed here.
---@class System.TimeProvider

---The .NET type System.TimeSpan: scripts hold it as an object and reach its public members when one first crosses; they are not listed here.
---@class System.TimeSpan

---The .NET type System.Type: scripts hold it as an object and reach its public members when one first crosses; they are not listed here.
---@class System.Type

