-- The script half of class registration, run once per state before any class is registered.
local rawget, rawset, setmetatable, error, tostring, pairs = rawget, rawset, setmetatable, error, tostring, pairs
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
