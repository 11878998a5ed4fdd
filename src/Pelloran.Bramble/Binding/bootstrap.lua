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

-- The file reader's loader goes before the path searchers.
function B.addloader(f)
  table.insert(package.loaders, 2, f)
end

B.valuemeta = { [0] = { __name = "Vector2" }, [1] = { __name = "Vector3" }, [2] = { __name = "Color" }, [3] = { __name = "Rect" } }
return B
