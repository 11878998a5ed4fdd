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
