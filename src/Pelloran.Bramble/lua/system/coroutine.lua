-- Coroutine waits. Each wait asks the host to resume the coroutine later (a frame task of the
-- host's runner component) and yields at once. Call them inside a coroutine made by
-- coroutine.start. coroutine.stop(co) cancels a pending wait; the coroutine is then never resumed.
-- A coroutine waits only for itself. Resumed by hand while it waits, it drops the wait and goes
-- on with the values it was resumed with.

local create, resume, running, yield = coroutine.create, coroutine.resume, coroutine.running, coroutine.yield
local error = error
local Wake = Bramble.Wake
local StopWait = Bramble.StopWait

function coroutine.start(f, ...)
  local co = create(f)
  local ok, e = resume(co, ...)
  if not ok then error(e, 0) end
  return co
end

local function current(co)
  local me = running()
  if me == nil then error("coroutine wait outside a coroutine", 3) end
  if co ~= nil and co ~= me then error("a coroutine can only wait for itself", 3) end
  return me
end

local function woken(co, token, ...)
  if token == Wake then return end
  StopWait(co)
  return token, ...
end

-- Seconds of game time (scaled).
function coroutine.wait(seconds, co)
  co = current(co)
  Bramble.WaitSeconds(co, seconds)
  return woken(co, yield())
end

-- Seconds of real time.
function coroutine.waitreal(seconds, co)
  co = current(co)
  Bramble.WaitRealSeconds(co, seconds)
  return woken(co, yield())
end

-- n frames (default 1).
function coroutine.step(n, co)
  co = current(co)
  for _ = 1, n or 1 do
    Bramble.WaitFrame(co)
    woken(co, yield())
  end
end

function coroutine.fixedstep(co)
  co = current(co)
  Bramble.WaitFixedStep(co)
  return woken(co, yield())
end

function coroutine.endofframe(co)
  co = current(co)
  Bramble.WaitEndOfFrame(co)
  return woken(co, yield())
end

-- An engine wait object: a load operation, a frame task, a wait made in C#.
function coroutine.waitfor(waitObject, co)
  co = current(co)
  Bramble.WaitFor(co, waitObject)
  return woken(co, yield())
end

function coroutine.stop(co)
  if co ~= nil then return StopWait(co) end
  return false
end
