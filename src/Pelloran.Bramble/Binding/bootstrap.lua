-- The script half of class registration, run once per state before any class is registered.
local rawget, rawset, setmetatable, getmetatable, error, tostring, pairs, unpack = rawget, rawset, setmetatable, getmetatable, error, tostring, pairs, unpack
local gmatch = string.gmatch
local type, pcall, xpcall, rawequal = type, pcall, xpcall, rawequal
local traceback, debuggetmetatable, debugsetmetatable = debug.traceback, debug.getmetatable, debug.setmetatable
local B = {}
B.cache = setmetatable({}, { __mode = "v" })

-- Metatables the binding relies on (release, lookups): scripts read them through a read-only view,
-- which getmetatable answers, so no script replaces the __gc that frees an object's handle.
local views = setmetatable({}, { __mode = "k" })
local function protect(mt, label)
  local view = setmetatable({}, {
    __index = mt,
    __newindex = function(_, k)
      error("the metatable of " .. label .. " is protected: '" .. tostring(k) .. "' cannot be set", 2)
    end,
    __metatable = "protected",
  })
  rawset(mt, "__metatable", view)
  views[mt] = view
  return mt
end
B.protect = protect

local function find(cls, field, k)
  while cls ~= nil do
    local v = rawget(cls, field)[k]
    if v ~= nil then return v end
    cls = rawget(cls, ".base")
  end
  return nil
end

function B.module(path)
  local t = _G
  for part in gmatch(path, "[^%.]+") do
    local n = rawget(t, part)
    if n == nil then n = {}; rawset(t, part, n) end
    t = n
  end
  return t
end

-- Lookups along a class chain without a loop: the trace compiler takes a loop inside a
-- metamethod badly (an instance lookup cost tens of ns), so for chains up to MaxUnrolled classes
-- the walk is written out once per chain length. Each step reads the live class tables, so
-- members scripts add later are found as before.
local MaxUnrolled = 12
local unrolled = {}

-- source of function(c1, t1, ..., miss) returning the lookup; kind "index" tries the class,
-- then its getters (called with the object); "value" tries the tables only
local function unroll(n, kind)
  local key = kind .. n
  local make = unrolled[key]
  if make then return make end
  local ups, body = {}, {}
  for i = 1, n do
    ups[#ups + 1] = "c" .. i
    ups[#ups + 1] = "t" .. i
    if kind == "index" then
      body[#body + 1] = "v = rawget(c" .. i .. ", k) if v ~= nil then return v end v = t" .. i .. "[k] if v ~= nil then return v(o) end"
    elseif kind == "static" then
      body[#body + 1] = "v = t" .. i .. "[k] if v ~= nil then return v() end"
    else
      body[#body + 1] = "v = t" .. i .. "[k] if v ~= nil then return v end"
    end
  end
  -- a class table's own fields are raw hits already; after the static getters come the bases' fields
  if kind == "static" then
    for i = 2, n do body[#body + 1] = "v = rawget(c" .. i .. ", k) if v ~= nil then return v end" end
  end
  local src = "local rawget = rawget local " .. table.concat(ups, ", ") .. ", miss = ... "
    .. "return function(o, k) local v " .. table.concat(body, " ") .. " return miss(o, k) end"
  make = assert(load(src, "=bramble.boot"))
  unrolled[key] = make
  return make
end

-- the chain's class tables and their tables of one field, for unroll's upvalues
local function chain(cls, field)
  local list = {}
  while cls ~= nil do
    list[#list + 1] = cls
    list[#list + 1] = rawget(cls, field)
    cls = rawget(cls, ".base")
  end
  return list
end

-- the lookup of field's tables along cls's chain, falling back to miss
local function lookup(cls, field, kind, miss)
  local list = chain(cls, field)
  local n = #list / 2
  if n > MaxUnrolled then return nil end
  list[#list + 1] = miss
  return unroll(n, kind)(unpack(list, 1, #list))
end

function B.define(module, name, fullname, base, fns, get, set, sget, sset, gc, eq, tostr)
  local parent = B.module(module)
  local cls = rawget(parent, name)
  -- a script's own value under the name (a global function Main) keeps its place: the class is
  -- reached through its objects then
  if type(cls) ~= "table" then
    local taken = cls ~= nil
    cls = {}
    if not taken then rawset(parent, name, cls) end
  end
  for k, v in pairs(fns) do rawset(cls, k, v) end
  rawset(cls, ".get", get); rawset(cls, ".set", set)
  rawset(cls, ".sget", sget); rawset(cls, ".sset", sset)
  rawset(cls, ".base", base); rawset(cls, ".name", fullname)
  local mt = { __gc = gc, __eq = eq, __tostring = tostr, [".class"] = cls }
  mt.__index = function(o, k)
    local c = cls
    repeat
      local v = rawget(c, k)
      if v ~= nil then return v end
      local g = rawget(c, ".get")[k]
      if g ~= nil then return g(o) end
      c = rawget(c, ".base")
    until c == nil
    if find(cls, ".set", k) ~= nil then
      error("property '" .. tostring(k) .. "' of " .. fullname .. " is write-only", 2)
    end
    return nil
  end
  mt.__newindex = function(o, k, v)
    local s = find(cls, ".set", k)
    if s ~= nil then s(o, v) return end
    if find(cls, ".get", k) ~= nil then
      error("property '" .. tostring(k) .. "' of " .. fullname .. " is read-only", 2)
    end
    error("field or property '" .. tostring(k) .. "' does not exist in " .. fullname, 2)
  end
  local cmt = {
    __index = function(t, k)
      local g = find(cls, ".sget", k)
      if g ~= nil then return g() end
      local c = base
      while c ~= nil do
        local v = rawget(c, k)
        if v ~= nil then return v end
        c = rawget(c, ".base")
      end
      if find(cls, ".sset", k) ~= nil then
        error("property '" .. tostring(k) .. "' of " .. fullname .. " is write-only", 2)
      end
      return nil
    end,
    __newindex = function(t, k, v)
      local s = find(cls, ".sset", k)
      if s ~= nil then s(v) return end
      if find(cls, ".sget", k) ~= nil then
        error("property '" .. tostring(k) .. "' of " .. fullname .. " is read-only", 2)
      end
      rawset(t, k, v)
    end,
    __tostring = function() return fullname end,
  }
  debugsetmetatable(cls, cmt)
  -- the same lookups without a loop (the walks above stay for longer chains and for the errors)
  local walkIndex, walkNewIndex = mt.__index, mt.__newindex
  local walkStatic = cmt.__index
  mt.__index = lookup(cls, ".get", "index", function(o, k)
    if find(cls, ".set", k) ~= nil then
      -- reached by a tail call: level 2 is the script that indexed
      error("property '" .. tostring(k) .. "' of " .. fullname .. " is write-only", 2)
    end
    return nil
  end) or walkIndex
  local setter = lookup(cls, ".set", "value", function() return nil end)
  if setter then
    mt.__newindex = function(o, k, v)
      local s = setter(o, k)
      if s ~= nil then s(o, v) return end
      return walkNewIndex(o, k, v)
    end
  end
  -- the class table itself: its own fields are raw hits; static getters of the chain, then the bases' fields
  local static = lookup(cls, ".sget", "static", function(t, k) return walkStatic(t, k) end)
  if static then cmt.__index = static end
  protect(mt, fullname)
  protect(cmt, fullname)
  return cls, mt
end

-- Functions marked for the FFI: the trace calls the C# entry like a C function when every argument
-- is a number; other calls, and raising a failure at the caller's line, go the ordinary way.
local wrappers = {}
function B.fast(slow, raise, fn, flagp, n, returns, state)
  local ffi = require("ffi")
  local key = n .. (returns and "r" or "v")
  local make = wrappers[key]
  if make == nil then
    local ps, checks = {}, {}
    for i = 1, n do ps[i] = "a" .. i; checks[i] = "type(a" .. i .. ") == 'number' and " end
    local list = table.concat(ps, ", ")
    local call = "f(st" .. (n > 0 and ", " or "") .. list .. ")"
    local src = "local f, flag, slow, raise, select, type, st = ... return function(" .. list .. (n > 0 and ", " or "") .. "...) "
      .. "if " .. table.concat(checks) .. "select('#', ...) == 0 then "
      .. (returns and ("local r = " .. call .. " if flag[0] == 0 then return r end ") or (call .. " if flag[0] == 0 then return end "))
      .. "return raise() end return slow(" .. list .. (n > 0 and ", " or "") .. "...) end"
    make = assert(load(src, "=bramble.boot"))
    wrappers[key] = make
  end
  -- the first argument tells the C# side which state calls
  local sig = (returns and "double" or "void") .. "(*)(int" .. string.rep(",double", n) .. ")"
  return make(ffi.cast(sig, fn), ffi.cast("int*", flagp), slow, raise, select, type, state)
end

-- The file reader's loader goes before the path searchers.
function B.addloader(f)
  table.insert(package.loaders, 2, f)
end

-- Finalisers scripts set run protected: an error raised by one would unwind from wherever the
-- collector happened to step (inside a compiled loop that ends the process). The error goes to
-- report with its traceback instead. Tables take no __gc in this Lua, so the ways in are
-- newproxy, ffi.gc, ffi.metatype and debug.setmetatable.
local guards = setmetatable({}, { __mode = "k" })
local report = function() end
local function onerror(e)
  local ok, s = pcall(tostring, e)
  return traceback(ok and s or "(the error value could not be made text)", 2)
end
local function guard(f)
  if f == nil or guards[f] ~= nil then return f end
  local function g(o)
    local ok, e = xpcall(f, onerror, o)
    if not ok then pcall(report, e) end
  end
  guards[g] = f
  return g
end
B.guard = guard

-- a metatable handed over whole: its finaliser is guarded in place
local function guardtable(mt)
  if type(mt) ~= "table" then return end
  local f = rawget(mt, "__gc")
  if f ~= nil then rawset(mt, "__gc", guard(f)) end
end

function B.finalisers(sink)
  report = sink
  local rawnewproxy = newproxy
  -- a proxy's metatable is written through a view that guards __gc and reads back the script's own function
  newproxy = function(arg)
    local p = rawnewproxy(arg)
    if rawequal(arg, true) then
      local mt = debuggetmetatable(p)
      local view = setmetatable({}, {
        __index = function(_, k)
          local v = rawget(mt, k)
          if k == "__gc" and v ~= nil then return guards[v] or v end
          return v
        end,
        __newindex = function(_, k, v)
          if k == "__gc" then v = guard(v) end
          rawset(mt, k, v)
        end,
        __metatable = "protected",
      })
      rawset(mt, "__metatable", view)
    end
    return p
  end
  local ok, ffi = pcall(require, "ffi")
  if ok then
    local rawgc, rawmetatype = ffi.gc, ffi.metatype
    ffi.gc = function(cd, f) return rawgc(cd, guard(f)) end
    ffi.metatype = function(ct, mt)
      guardtable(mt)
      return rawmetatype(ct, mt)
    end
  end
  -- the debug library passes __metatable by: it answers the views too, and leaves the binding's alone
  debug.getmetatable = function(v)
    local mt = debuggetmetatable(v)
    return (mt ~= nil and views[mt]) or mt
  end
  debug.setmetatable = function(v, mt)
    local old = debuggetmetatable(v)
    if old ~= nil and views[old] ~= nil then error("the metatable of a bound object cannot be replaced", 2) end
    guardtable(mt)
    return debugsetmetatable(v, mt)
  end
end

B.valuemeta = { [0] = { __name = "Vector2" }, [1] = { __name = "Vector3" }, [2] = { __name = "Color" }, [3] = { __name = "Rect" } }
return B
