-- The script half of class registration, run once per state before any class is registered.
local rawget, rawset, setmetatable, getmetatable, error, tostring, pairs, unpack = rawget, rawset, setmetatable, getmetatable, error, tostring, pairs, unpack
local gmatch = string.gmatch
local B = {}
B.cache = setmetatable({}, { __mode = "v" })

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
  local cls = rawget(parent, name) or {}
  rawset(parent, name, cls)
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
  setmetatable(cls, {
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
  })
  -- the same lookups without a loop (the walks above stay for longer chains and for the errors)
  local walkIndex, walkNewIndex = mt.__index, mt.__newindex
  local cmt = getmetatable(cls)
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

B.valuemeta = { [0] = { __name = "Vector2" }, [1] = { __name = "Vector3" }, [2] = { __name = "Color" }, [3] = { __name = "Rect" } }
return B
