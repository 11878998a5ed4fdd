-- Value types that cross to C# as plain tables with these metatables:
-- Vector2 {x, y}, Vector3 {x, y, z}, Color {r, g, b, a} (0..1), Rect {x, y, width, height}.

local sqrt, setmetatable, rawget = math.sqrt, setmetatable, rawget
local meta = Bramble.ValueMeta

local function define(mt, name)
  mt.__index = mt
  mt.__name = name
  _G[name] = mt
  return mt
end

local Vector2 = define(meta[0], "Vector2")
function Vector2.New(x, y) return setmetatable({ x = x or 0, y = y or 0 }, Vector2) end
function Vector2.__add(a, b) return Vector2.New(a.x + b.x, a.y + b.y) end
function Vector2.__sub(a, b) return Vector2.New(a.x - b.x, a.y - b.y) end
function Vector2.__mul(a, b)
  if type(a) == "number" then return Vector2.New(a * b.x, a * b.y) end
  return Vector2.New(a.x * b, a.y * b)
end
function Vector2.__div(a, k) return Vector2.New(a.x / k, a.y / k) end
function Vector2.__eq(a, b) return a.x == b.x and a.y == b.y end
function Vector2.__unm(a) return Vector2.New(-a.x, -a.y) end
function Vector2.__tostring(a) return "(" .. a.x .. ", " .. a.y .. ")" end
function Vector2:Magnitude() return sqrt(self.x * self.x + self.y * self.y) end
function Vector2.Dot(a, b) return a.x * b.x + a.y * b.y end
function Vector2.Distance(a, b) return (a - b):Magnitude() end
function Vector2:Normalize()
  local m = self:Magnitude()
  if m == 0 then return Vector2.New(0, 0) end
  return Vector2.New(self.x / m, self.y / m)
end
function Vector2.Lerp(a, b, t) return Vector2.New(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t) end

local Vector3 = define(meta[1], "Vector3")
function Vector3.New(x, y, z) return setmetatable({ x = x or 0, y = y or 0, z = z or 0 }, Vector3) end
function Vector3.__add(a, b) return Vector3.New(a.x + b.x, a.y + b.y, a.z + b.z) end
function Vector3.__sub(a, b) return Vector3.New(a.x - b.x, a.y - b.y, a.z - b.z) end
function Vector3.__mul(a, b)
  if type(a) == "number" then return Vector3.New(a * b.x, a * b.y, a * b.z) end
  return Vector3.New(a.x * b, a.y * b, a.z * b)
end
function Vector3.__div(a, k) return Vector3.New(a.x / k, a.y / k, a.z / k) end
function Vector3.__eq(a, b) return a.x == b.x and a.y == b.y and a.z == b.z end
function Vector3.__unm(a) return Vector3.New(-a.x, -a.y, -a.z) end
function Vector3.__tostring(a) return "(" .. a.x .. ", " .. a.y .. ", " .. a.z .. ")" end
function Vector3:Magnitude() return sqrt(self.x * self.x + self.y * self.y + self.z * self.z) end
function Vector3.Dot(a, b) return a.x * b.x + a.y * b.y + a.z * b.z end
function Vector3.Cross(a, b)
  return Vector3.New(a.y * b.z - a.z * b.y, a.z * b.x - a.x * b.z, a.x * b.y - a.y * b.x)
end
function Vector3.Distance(a, b) return (a - b):Magnitude() end
function Vector3:Normalize()
  local m = self:Magnitude()
  if m == 0 then return Vector3.New(0, 0, 0) end
  return Vector3.New(self.x / m, self.y / m, self.z / m)
end
function Vector3.Lerp(a, b, t)
  return Vector3.New(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t)
end
Vector3.zero = nil -- fresh values only: a shared constant could be changed by accident

local Color = define(meta[2], "Color")
function Color.New(r, g, b, a) return setmetatable({ r = r or 0, g = g or 0, b = b or 0, a = a or 1 }, Color) end
function Color.__eq(x, y) return x.r == y.r and x.g == y.g and x.b == y.b and x.a == y.a end
function Color.__tostring(c) return "RGBA(" .. c.r .. ", " .. c.g .. ", " .. c.b .. ", " .. c.a .. ")" end

local Rect = define(meta[3], "Rect")
function Rect.New(x, y, w, h) return setmetatable({ x = x or 0, y = y or 0, width = w or 0, height = h or 0 }, Rect) end
function Rect:Contains(p)
  return p.x >= self.x and p.x < self.x + self.width and p.y >= self.y and p.y < self.y + self.height
end
function Rect.__tostring(r) return "(x:" .. r.x .. ", y:" .. r.y .. ", width:" .. r.width .. ", height:" .. r.height .. ")" end
