-- class(name, super): a script class. Instances come from Class.New(...), which calls
-- the instance's ctor(...) when there is one; methods and fields of super are inherited.

local setmetatable, rawget = setmetatable, rawget

function class(name, super)
  local cls = { __cname = name, super = super }
  cls.__index = cls
  if super ~= nil then
    setmetatable(cls, { __index = super })
  end
  cls.New = function(...)
    local o = setmetatable({}, cls)
    local ctor = o.ctor
    if ctor ~= nil then ctor(o, ...) end
    return o
  end
  return cls
end

-- isinstance(o, cls): o was made by cls or by a class derived from it.
function isinstance(o, cls)
  local mt = getmetatable(o)
  while mt ~= nil do
    if mt == cls then return true end
    mt = rawget(mt, "super")
  end
  return false
end
