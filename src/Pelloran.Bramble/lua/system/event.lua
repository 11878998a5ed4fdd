-- Events: a list of handlers, each a function or a (function, self) pair. Adding or removing a
-- handler while the event runs takes effect from the next run. A failing handler does not stop the
-- others; the first error is raised again after all have run, with the failing handler's traceback.

local Event = {}
Event.__index = Event

local setmetatable, xpcall, error = setmetatable, xpcall, error
local traceback = debug.traceback

function Event.New(name)
  return setmetatable({ name = name, list = {}, n = 0 }, Event)
end

local function find(self, fn, obj)
  for i = 1, self.n do
    local h = self.list[i]
    if h.fn == fn and h.obj == obj then return i end
  end
  return nil
end

function Event:Add(fn, obj)
  if fn == nil or find(self, fn, obj) then return end
  local list = {}
  for i = 1, self.n do list[i] = self.list[i] end
  self.n = self.n + 1
  list[self.n] = { fn = fn, obj = obj }
  self.list = list
end

function Event:Remove(fn, obj)
  local at = find(self, fn, obj)
  if at == nil then return end
  local list, k = {}, 0
  for i = 1, self.n do
    if i ~= at then k = k + 1; list[k] = self.list[i] end
  end
  self.list, self.n = list, k
end

function Event:Count() return self.n end

function Event:Clear()
  self.list, self.n = {}, 0
end

function Event:__call(...)
  local list, n = self.list, self.n
  local first
  for i = 1, n do
    local h = list[i]
    local ok, e
    if h.obj ~= nil then ok, e = xpcall(h.fn, traceback, h.obj, ...) else ok, e = xpcall(h.fn, traceback, ...) end
    if not ok and first == nil then first = e end
  end
  if first ~= nil then error(first, 0) end
end

setmetatable(Event, { __call = function(_, name) return Event.New(name) end })
_G.Event = Event

-- The beats forwarded by the looper.
UpdateBeat = Event.New("Update")
LateUpdateBeat = Event.New("LateUpdate")
FixedUpdateBeat = Event.New("FixedUpdate")

Time = { deltaTime = 0, unscaledDeltaTime = 0, fixedDeltaTime = 0.02, frameCount = 0, time = 0 }

function Update(deltaTime, unscaledDeltaTime)
  Time.deltaTime = deltaTime
  Time.unscaledDeltaTime = unscaledDeltaTime
  Time.frameCount = Time.frameCount + 1
  Time.time = Time.time + deltaTime
  UpdateBeat(deltaTime, unscaledDeltaTime)
end

function LateUpdate()
  LateUpdateBeat()
end

function FixedUpdate(fixedDeltaTime)
  Time.fixedDeltaTime = fixedDeltaTime
  FixedUpdateBeat(fixedDeltaTime)
end
