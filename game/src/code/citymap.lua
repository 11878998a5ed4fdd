-- The city's map, as game/tools/make_city.py draws it and `loomkit pack` imports it into the map bundle:
-- ground tiles and trees from its tile layers, buildings from its object layer (the map data blocks
-- their cells), the hero and the NPCs from its spawns, each with a name over the head. The hero walks
-- to the cell the player taps (the map finds and smooths the path); the NPCs wander.

local log = Pelloran.Loomkit.DebugManager.Instance
local SF = Pelloran.Loomkit.ScriptFunc.Instance
local cjson = require "cjson"

local BUNDLE = "map"
local MAP = "city"
local HINDER = 2
local DOWN = 4
-- Draw order: ground below everything; then, row by row from the top, whatever stands on the map,
-- so that a walker south of a house or a tree is drawn in front of it and one north of it behind.
local GROUND_ORDER = -100
local function rowOrder(row) return 10 + row * 2 end

local M = {}

local state = nil   -- what the shown map keeps: hero, npcs, sorted drawables

local function engine() return Pelloran.Engine end

-- Sprites cut from the imported tilesets, by sprite index (0-based, as the layers give them).
local function tileSprites(layers)
    local textures, sprites = {}, {}
    for i, t in ipairs(layers.tiles) do
        local name = t[1]
        local texture = textures[name]
        if texture == nil then
            texture = SF:GetAsset(BUNDLE, name)
            if texture == nil then error("the map bundle has no texture " .. name) end
            textures[name] = texture
        end
        sprites[i - 1] = engine().Sprite.New(layers.sprites[i], texture,
            { x = t[2], y = t[3], width = t[4], height = t[5] }, { x = 0.5, y = 0.5 })
    end
    return sprites
end

-- A sprite drawn in the world at map pixel (px, py) (map centre origin, y up).
local function place(parent, name, sprite, px, py, order)
    local go = engine().SceneObject.CreateChild(name, parent, false)
    local r = go:AddComponent(typeof(engine().SpriteRenderer))
    r.Sprite = sprite
    r.SortingOrder = order
    go.Transform.LocalPosition = { x = px / 100, y = py / 100, z = 0 }
    return go, r
end

local function drawLayers(map, layers, sprites, ground)
    local count = 0
    for li, layer in ipairs(layers.layers) do
        if layer.visible then
            local decor = li > 1
            for i, s in ipairs(layer.cells) do
                if s >= 0 then
                    local x, y = (i - 1) % layers.cols, math.floor((i - 1) / layers.cols)
                    -- Things on an upper layer (trees) stand in the row order; the first layer is the ground.
                    local order = decor and rowOrder(y) + 1 or GROUND_ORDER
                    place(ground.Transform, layer.name, sprites[s], map:TileToWorldPosX(x), map:TileToWorldPosY(y), order)
                    count = count + 1
                end
            end
        end
    end
    return count
end

local function objectLayer(layers, name)
    for _, l in ipairs(layers.objects or {}) do
        if l.name == name then return l.objects end
    end
    return {}
end

-- "bundle:sprite" → the sprite.
local function resSprite(res)
    local bundle, name = res:match("^([^:]+):(.+)$")
    if bundle == nil then return nil end
    return SF:GetAsset(bundle, name .. "_sprite") or SF:GetAsset(bundle, name)
end

local function drawBuildings(map, layers)
    local sizes = {}
    for _, o in ipairs(objectLayer(layers, "buildings")) do sizes[o.id] = o end
    local count = 0
    for _, b in ipairs(map:GetBuildingList()) do
        local o = sizes[b.Id]
        local sprite = resSprite(b.ResPath)
        if sprite == nil or o == nil then
            log:LogWarning("Game: building " .. tostring(b.Id) .. " has no picture " .. tostring(b.ResPath))
        else
            local rows = math.max(1, math.floor(o.height / layers.tileHeight + 0.5))
            -- The picture's pivot is its bottom middle: the middle of the rectangle's lower edge.
            local px = o.x + o.width / 2 - map.MapWidth / 2
            local py = map.MapHeight / 2 - (o.y + o.height)
            local go = engine().SceneObject.New("Building_" .. o.name, false)
            local r = go:AddComponent(typeof(engine().SpriteRenderer))
            r.Sprite = sprite
            r.SortingOrder = rowOrder(b.Y + rows - 1) + 1
            go.Transform.Position = { x = px / 100, y = py / 100, z = 0 }
            map:AddMapBuilding(go)
            count = count + 1
        end
    end
    return count
end

local font
local function titleFont()
    font = font or SF:GetAsset("font/text", "text_font")
    return font
end

-- A name for over a head: the text over a dark copy of itself, so it reads on grass and on roads.
local function titleObject(text, colour)
    local go = engine().SceneObject.New("Title", true)
    go.RectTransform.SizeDelta = { x = 240, y = 36 }
    local function label(name, offset, c)
        local o = engine().SceneObject.CreateChild(name, go.Transform, true)
        o.RectTransform.SizeDelta = { x = 240, y = 36 }
        o.RectTransform.AnchoredPosition = offset
        local t = o:AddComponent(typeof(engine().UIText))
        t.Font = titleFont()
        t.FontSize = 22
        t.Alignment = 4   -- middle centre
        t.Color = c
        t.RaycastTarget = false
        t.Text = text
        return t
    end
    label("Shadow", { x = 2, y = -2 }, { r = 0.05, g = 0.05, b = 0.1, a = 0.85 })
    label("Text", { x = 0, y = 0 }, colour)
    return go
end

local function addTitle(walker, text, colour)
    local proto = titleObject(text, colour)
    local title = walker:AddTitle(proto, { x = 0, y = 1.05, z = 0 })
    engine().SceneObject.Destroy(proto)
    return title
end

local function skin(walker, name, direction)
    walker:ApplySkin(SF:GetAsset(BUNDLE, name), "stand", direction)
end

local function randomTarget(map, x0, y0)
    for _ = 1, 30 do
        local x, y = x0 + math.random(-5, 5), y0 + math.random(-4, 4)
        if x >= 0 and y >= 0 and x < map.ColNum and y < map.RowNum and map:GetTileMask(x, y) ~= HINDER then
            return x, y
        end
    end
    return nil
end

local function isStanding(walker)
    local s = walker.State
    return s == 0 or tostring(s) == "Stand"
end

local function setOrder(walker)
    local view = walker:GetSkin()
    if view == nil then return end
    local ani = view:GetComponent(typeof(engine().SkeletonAnimation))
    if ani ~= nil then ani.SortingOrder = rowOrder(walker.TileY) end
end

-- Every tenth of a second: the walkers' draw order follows their rows, NPCs that have rested set out
-- again, and the hero's arrivals are logged (the playthrough waits for them).
local function tick()
    if state == nil then return end
    local map = Pelloran.Loomkit.Map.Instance
    setOrder(state.hero)
    local standing = isStanding(state.hero)
    if standing and not state.heroStanding then
        log:Log(string.format("Game: hero reached %d,%d", state.hero.TileX, state.hero.TileY))
    elseif not standing and state.heroStanding then
        log:Log(string.format("Game: hero walks from %d,%d", state.hero.TileX, state.hero.TileY))
    end
    state.heroStanding = standing
    for _, n in ipairs(state.npcs) do
        setOrder(n.walker)
        if isStanding(n.walker) then
            n.rest = n.rest - 1
            if n.rest <= 0 then
                n.rest = math.random(15, 40)
                local x, y = randomTarget(map, n.homeX, n.homeY)
                if x ~= nil then n.walker:RandomRun(x, y) end
            end
        end
    end
end

--- Lays the map into the current scene; scene is the BaseScene entered, player the login's reply.
function M.Show(scene, player)
    local E = engine()
    local data = SF:GetAsset(BUNDLE, MAP)
    local layersText = SF:GetAsset(BUNDLE, MAP .. "_layers")
    if data == nil or layersText == nil then error("the map bundle has no " .. MAP .. " (was it imported at packing?)") end
    local layers = cjson.decode(layersText.Text)

    local camera = scene.SceneCamera:GetComponent("SceneCamera")
    local layer = E.SceneObject.New("MapLayer", false)
    local grid = E.SceneObject.CreateChild("GridLayer", layer.Transform, false)
    local ground = E.SceneObject.CreateChild("GroundLayer", layer.Transform, false)
    local elements = E.SceneObject.CreateChild("ElementLayer", layer.Transform, false)
    -- Titles follow their walkers on the UI camera, so their canvas is seen through it; being a camera
    -- canvas it is drawn under the windows' overlay canvas.
    local titles = E.SceneObject.New("MapTitles", true)
    local titleCanvas = titles:AddComponent(typeof(E.Canvas))
    titleCanvas.RenderMode = 1   -- seen through a camera
    titleCanvas.WorldCamera = scene.UICamera:GetComponent("Camera")
    titles:AddComponent(typeof(E.CanvasScaler))
    E.SceneObject.CreateChild("Canvas", titles.Transform, true)

    local map = Pelloran.Loomkit.Map.Instance
    map:Dispose()
    map:Init(camera, layer, grid, elements, titles, true)
    map.TouchMoveFloyd = true   -- taps walk the smoothed path: straight runs, not a staircase
    map:SetMapData(1, data.Bytes, layers.tileWidth, layers.tileHeight)

    local tiles = drawLayers(map, layers, tileSprites(layers), ground)
    local buildings = drawBuildings(map, layers)

    state = { npcs = {}, heroStanding = true }
    local gold = { r = 0.95, g = 0.83, b = 0.45, a = 1 }
    local white = { r = 1, g = 1, b = 1, a = 1 }
    for _, o in ipairs(objectLayer(layers, "spawns")) do
        if o.type == "hero" and state.hero == nil then
            local hero = Pelloran.Loomkit.MapHero.New()
            hero:Init("hero")
            hero.TimeStay = 200
            skin(hero, o.properties.skin or "hero", DOWN)
            map:SetHero(hero)
            hero:SetTilePos(o.cellX, o.cellY)
            addTitle(hero, (player and player.nickname) or "", gold)
            state.hero = hero
        elseif o.type == "npc" then
            local npc = Pelloran.Loomkit.MapNPC.New()
            npc:Init("npc_" .. o.id, nil)
            npc.TimeStay = 90 + (o.id % 4) * 15
            skin(npc, o.properties.skin or "npc", DOWN)
            map:AddMapObject(npc)
            npc:SetTilePos(o.cellX, o.cellY)
            addTitle(npc, o.name, white)
            state.npcs[#state.npcs + 1] = { walker = npc, homeX = o.cellX, homeY = o.cellY, rest = 5 + #state.npcs * 4 }
        end
    end
    if state.hero == nil then error("the map has no hero spawn") end
    SF:RemoveTimer("citymap_tick")
    SF:AddTimer("citymap_tick", 0.1, 0, tick, nil)

    camera:LockAtFocus(state.hero:GetView(), true, math.floor(map.MapWidth), math.floor(map.MapHeight))
    log:Log(string.format("Game: map shown (%dx%d cells, %d tiles, %d buildings, %d NPCs)",
        map.ColNum, map.RowNum, tiles, buildings, #state.npcs))
end

--- What the shown map holds, for checks: the hero, the NPCs and their names.
function M.State() return state end

return M
