-- Coroutine waits. Each wait asks the host to resume the coroutine later (a frame task of the
-- host's runner component) and yields at once. Call them inside a coroutine made by
-- coroutine.start. coroutine.stop(co) cancels a pending wait; the coroutine is then never resumed.

local create, resume, running, yield = coroutine.create, coroutine.resume, coroutine.running, coroutine.yield
local error = error

function coroutine.start(f, ...)
  local co = create(f)
  local ok, e = resume(co, ...)
  if not ok then error(e, 0) end
  return co
end

local function current(co)
  co = co or running()
  if co == nil then error("coroutine wait outside a coroutine", 3) end
  return co
end

-- Seconds of game time (scaled).
function coroutine.wait(seconds, co)
  Bramble.WaitSeconds(current(co), seconds)
  return yield()
end

-- Seconds of real time.
function coroutine.waitreal(seconds, co)
  Bramble.WaitRealSeconds(current(co), seconds)
  return yield()
end

-- n frames (default 1).
function coroutine.step(n, co)
  co = current(co)
  for _ = 1, n or 1 do
    Bramble.WaitFrame(co)
    yield()
  end
end

function coroutine.fixedstep(co)
  Bramble.WaitFixedStep(current(co))
  return yield()
end

function coroutine.endofframe(co)
  Bramble.WaitEndOfFrame(current(co))
  return yield()
end

-- An engine wait object: a load operation, a frame task, a wait made in C#.
function coroutine.waitfor(waitObject, co)
  Bramble.WaitFor(current(co), waitObject)
  return yield()
end

function coroutine.stop(co)
  if co ~= nil then return Bramble.StopWait(co) end
  return false
end
