-- The city's ground: a walkable grid (drawn as the map's grid overlay), the hero who walks to the cell
-- the player taps (the map finds the path), and an NPC who wanders.

local log = Pelloran.Loomkit.DebugManager.Instance
local SF = Pelloran.Loomkit.ScriptFunc.Instance

local ROAD, HINDER, SHADOW = 1, 2, 3
local TILE = 50
local HERO_START = { 4, 5 }
local NPC_START = { 14, 8 }
local DOWN, LEFT = 4, 6

-- '.' ground, '#' wall, '~' water, 'T' tree (shadow); rows from the top.
local LAYOUT = {
    "########################",
    "#......................#",
    "#..T.......~~~.........#",
    "#.........~~~~~....T...#",
    "#...........~~.........#",
    "#......................#",
    "#...####.........###...#",
    "#......#...T.....#.....#",
    "#......#.........#..T..#",
    "#......................#",
    "#..T...........~~......#",
    "#.............~~~~.....#",
    "#......................#",
    "########################",
}

local M = {}

-- A signed 16-bit little-endian number (the map data file's fields).
local function i16(n)
    if n < 0 then n = n + 65536 end
    return string.char(n % 256, math.floor(n / 256))
end

-- The float 1.0 little-endian: the map's scale.
local ONE = string.char(0, 0, 128, 63)

local function mapData()
    local rows, cols = #LAYOUT, #LAYOUT[1]
    local parts = { i16(cols * TILE), i16(rows * TILE), i16(rows), i16(cols), ONE }
    for _, row in ipairs(LAYOUT) do
        for x = 1, cols do
            local c = row:sub(x, x)
            local kind = (c == "#" or c == "~") and HINDER or (c == "T" and SHADOW or ROAD)
            parts[#parts + 1] = i16(kind)
        end
    end
    return table.concat(parts)
end

local npc
local function wander()
    if npc == nil then return end
    local state = npc.State
    if tostring(state) ~= "Stand" and state ~= 0 then return end
    local map = Pelloran.Loomkit.Map.Instance
    for _ = 1, 20 do
        local x, y = npc.TileX + math.random(-5, 5), npc.TileY + math.random(-4, 4)
        if map:GetTileMask(x, y) == ROAD then
            npc:RandomRun(x, y)
            return
        end
    end
end

--- Lays the map into the current scene; scene is the BaseScene entered.
function M.Show(scene)
    local camera = scene.SceneCamera:GetComponent("SceneCamera")
    local layer = Pelloran.Engine.SceneObject.New("MapLayer", false)
    local grid = Pelloran.Engine.SceneObject.CreateChild("GridLayer", layer.Transform, false)
    local tiles = Pelloran.Engine.SceneObject.CreateChild("TileLayer", layer.Transform, false)
    Pelloran.Engine.SceneObject.CreateChild("Canvas", tiles.Transform, false)
    local elements = Pelloran.Engine.SceneObject.CreateChild("ElementLayer", layer.Transform, false)

    local map = Pelloran.Loomkit.Map.Instance
    map:Dispose()
    Pelloran.Loomkit.Map.DrawGridOverlay = true
    map:Init(camera, layer, grid, elements, tiles, true)
    map:SetMapData(1, mapData(), TILE, TILE)

    local hero = Pelloran.Loomkit.MapHero.New()
    hero:Init("hero")
    hero.TimeStay = 200
    hero:ApplySkin(SF:GetAsset("map", "hero"), "stand", DOWN)
    map:SetHero(hero)
    hero:SetTilePos(HERO_START[1], HERO_START[2])

    npc = Pelloran.Loomkit.MapNPC.New()
    npc:Init("npc", nil)
    npc.TimeStay = 120
    npc:ApplySkin(SF:GetAsset("map", "npc"), "stand", LEFT)
    map:AddMapObject(npc)
    npc:SetTilePos(NPC_START[1], NPC_START[2])
    SF:AddTimer("npc_wander", 2, 0, wander, nil)

    camera:LockAtFocus(hero:GetView(), true, math.floor(map.MapWidth), math.floor(map.MapHeight))
    log:Log("Game: map shown")
end

return M
