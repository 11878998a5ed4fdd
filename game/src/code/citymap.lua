-- The city's map, as game/tools/make_city.py draws it and `loomkit pack` imports it into the map bundle:
-- ground tiles and trees from its tile layers, buildings from its object layer (the map data blocks
-- their cells), the hero and the NPCs from its spawns, each with a name over the head. The hero walks
-- to the cell the player taps (the map finds and smooths the path); the NPCs wander.

local log = Pelloran.Loomkit.DebugManager.Instance
local SF = Pelloran.Loomkit.ScriptFunc.Instance
local cjson = require "cjson"
local lang = require "lang"

local BUNDLE = "map"
local MAP = "city"
local HINDER = 2
local DOWN = 4
-- Draw order: ground below everything; then, row by row from the top, whatever stands on the map,
-- so that a walker south of a house or a tree is drawn in front of it and one north of it behind.
local GROUND_ORDER = -100
local MARKER_ORDER = GROUND_ORDER + 1
local function rowOrder(row) return 10 + row * 2 end
-- The city bar's height (game/tools/make_ui.py): the camera keeps the map in view below it.
local BAR_HEIGHT = 80
-- A name stands two rows over its walker's cell: below the map's top wall NPCs keep to the rows
-- whose names stay on the map.
local NPC_TOP_ROW = 3
-- Names over heads: their size (as titleObject draws them) and the lift of one that would overlap another.
local TITLE_FONT = 22
local TITLE_LIFT = 26
-- Wide enough for the longest name the login takes (16 characters at TITLE_FONT), so none wraps.
local TITLE_BOX_W = 16 * TITLE_FONT + 24

local M = {}

local state = nil   -- what the shown map keeps: hero, npcs, sorted drawables
local watchTaps

local function engine() return Pelloran.Engine end

local function has(o, field)
    local ok, v = pcall(function() return o[field] end)
    return ok and v ~= nil
end

-- Objects straight from the bundle: asking the resource manager for a picture cut into many sprites (a
-- tileset) or a skeleton sharing its atlas's name would cache them under one key and warn for each extra.
local function bundleObjects(bundle, name)
    local list = bundle:LoadAssetWithSubAssets(name)
    if list == nil or #list == 0 then error("the map bundle has no " .. name) end
    return list
end

local function bundleText(bundle, name)
    for _, o in ipairs(bundleObjects(bundle, name)) do
        if has(o, "Bytes") then return o end
    end
    error("the map bundle has no text " .. name)
end

-- Tile sprites by index (0-based, as the layers give them), from the textures the layers use.
local function tileSprites(bundle, layers)
    local byName, sprites = {}, {}
    for _, layer in ipairs(layers.layers) do
        if layer.visible then
            for _, s in ipairs(layer.cells) do
                local name = s >= 0 and layers.sprites[s + 1] or nil
                if name ~= nil and sprites[s] == nil then
                    if byName[name] == nil then
                        -- The texture is the sprite's name without its "_N" tile index.
                        for _, o in ipairs(bundleObjects(bundle, (name:gsub("_%d+$", "")))) do
                            if has(o, "Rect") then byName[o.Name] = o end
                        end
                    end
                    sprites[s] = byName[name] or error("the map bundle has no tile sprite " .. name)
                end
            end
        end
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
    go.RectTransform.SizeDelta = { x = TITLE_BOX_W, y = 36 }
    local function label(name, offset, c)
        local o = engine().SceneObject.CreateChild(name, go.Transform, true)
        o.RectTransform.SizeDelta = { x = TITLE_BOX_W, y = 36 }
        o.RectTransform.AnchoredPosition = offset
        local t = o:AddComponent(typeof(engine().UIText))
        t.Font = titleFont()
        t.FontSize = TITLE_FONT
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

-- The width of a name in canvas units: wide (CJK) characters a font size each, others about half.
local function titleWidth(text)
    local wide = 0
    for _ in text:gmatch("[\228-\233][\128-\191][\128-\191]") do wide = wide + 1 end
    local all = select(2, text:gsub("[^\128-\191]", ""))
    return wide * TITLE_FONT + (all - wide) * TITLE_FONT * 0.55
end

-- An NPC's name in the current language: the spawn's name, or its "name_tw" in traditional characters.
local function npcName(o)
    if lang.Current() == "tw" and o.properties.name_tw then return o.properties.name_tw end
    return o.name
end

local function setTitleText(title, text)
    for _, part in ipairs({ "Shadow", "Text" }) do
        local t = title.Transform:Find(part)
        if t ~= nil then t.SceneObject:GetComponent("UIText").Text = text end
    end
end

-- Moves a name `up` canvas units over its usual place (its two labels move; the title follows the walker).
local function liftTitle(title, up)
    for part, base in pairs({ Shadow = { x = 2, y = -2 }, Text = { x = 0, y = 0 } }) do
        local t = title.Transform:Find(part)
        if t ~= nil then t.SceneObject.RectTransform.AnchoredPosition = { x = base.x, y = base.y + up } end
    end
end

-- How far (canvas units) a name over the walker at map pixel (x, y) would reach up under the city
-- bar: names stay readable below it, nearer their walkers' heads, as at a screen edge.
local TITLE_OVER_HEAD = 105   -- the title's offset (1.05 world units) in map pixels
local function underBar(x, y, up)
    local screen = state.layer.World.Screen
    local cam = state.camera:GetCamera()
    if cam == nil or screen.Width <= 0 then return 0 end
    local p = cam:WorldToScreenPoint({ x = x / 100, y = (y + TITLE_OVER_HEAD) / 100, z = 0 })
    -- Canvas units per screen pixel: the canvas scales with the width.
    local units = (AppConst.DesignWidth > 0 and AppConst.DesignWidth or 1334) / screen.Width
    local top = p.y * units - TITLE_FONT / 2 - 4 - up
    return math.max(0, BAR_HEIGHT - top)
end

-- Where a walker is now, in map pixels (its view's world position is in hundreds of them).
local function walkerAt(walker)
    local p = walker:GetView().Transform.Position
    return p.x * 100, p.y * 100
end

-- Names of walkers standing side by side would run into each other ("鐵匠老王旅人"): each name that
-- would overlap one placed before it (the hero's first) goes up a line until it overlaps none; a
-- name that would reach under the bar comes down below it.
local function spreadTitles()
    local placed = {}
    for _, w in ipairs(state.walkers) do
        local x, y = walkerAt(w.walker)
        local half = titleWidth(w.text) / 2
        local lift = 0
        local moved = true
        while moved and lift < 4 do
            moved = false
            for _, p in ipairs(placed) do
                -- Map pixels and canvas units are near enough alike here (a cell is 50 of each on screen).
                if math.abs(p.x - x) < p.half + half + 6 and math.abs((p.y + p.lift * TITLE_LIFT) - (y + lift * TITLE_LIFT)) < TITLE_LIFT then
                    lift = lift + 1
                    moved = true
                    break
                end
            end
        end
        placed[#placed + 1] = { x = x, y = y, half = half, lift = lift }
        local ok, drop = pcall(underBar, x, y, lift * TITLE_LIFT)
        local up = lift * TITLE_LIFT - (ok and drop or 0)
        if (w.up or 0) ~= up and w.title ~= nil then
            pcall(liftTitle, w.title, up)
            w.up = up
        end
        w.lift = lift
    end
end

--- The names over heads now: { text, lift (lines over the usual place), x, y (map pixels) } each.
function M.Titles()
    local list = {}
    if state == nil then return list end
    for _, w in ipairs(state.walkers) do
        local x, y = walkerAt(w.walker)
        list[#list + 1] = { text = w.text, lift = w.lift, x = x, y = y }
    end
    return list
end

local skins = {}
local function skin(bundle, walker, name, direction)
    if skins[name] == nil then
        for _, o in ipairs(bundleObjects(bundle, name)) do
            if has(o, "Data") then skins[name] = o end
        end
    end
    walker:ApplySkin(skins[name] or error("the map bundle has no skeleton " .. name), "stand", direction)
end

local function randomTarget(map, x0, y0)
    for _ = 1, 30 do
        local x, y = x0 + math.random(-5, 5), y0 + math.random(-4, 4)
        if x >= 0 and y >= NPC_TOP_ROW and x < map.ColNum and y < map.RowNum and map:GetTileMask(x, y) ~= HINDER then
            return x, y
        end
    end
    return nil
end

--- Where an NPC at home (x0, y0) may wander to next (nil when no cell near it is free).
function M.WanderTarget(x0, y0) return randomTarget(Pelloran.Loomkit.Map.Instance, x0, y0) end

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
    if standing and state.markerCell ~= nil then M.HideMarker() end
    spreadTitles()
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

-- The cell under a screen point, as the map finds the one a tap walks to.
local function cellAt(screen)
    local map = Pelloran.Loomkit.Map.Instance
    local cam = state.camera:GetCamera()
    if cam == nil then return nil end
    local layer = cam:WorldToScreenPoint(state.layer.Transform.Position)
    local world = cam:ScreenToWorldPoint({ x = screen.x, y = screen.y, z = layer.z })
    -- Map pixels from the map's centre (y up) to cells from its top left.
    return math.floor((world.x * 100 + map.MapWidth / 2) / state.tileWidth),
        math.floor((map.MapHeight / 2 - world.y * 100) / state.tileHeight)
end

--- Marks cell (x, y), where the hero walks to, until it is there (or the next tap).
function M.ShowMarker(x, y)
    if state == nil or state.markerSprite == nil then return end
    local map = Pelloran.Loomkit.Map.Instance
    if state.marker == nil or state.marker.IsDestroyed then
        state.marker = place(state.ground.Transform, "TapMarker", state.markerSprite, 0, 0, MARKER_ORDER)
    end
    state.marker.Transform.LocalPosition = { x = map:TileToWorldPosX(x) / 100, y = map:TileToWorldPosY(y) / 100, z = 0 }
    state.marker:SetActive(true)
    state.markerCell = { x = x, y = y }
    log:Log(string.format("Game: tap marker at %d,%d", x, y))
end

function M.HideMarker()
    if state == nil or state.markerCell == nil then return end
    if state.marker ~= nil and not state.marker.IsDestroyed then state.marker:SetActive(false) end
    log:Log(string.format("Game: tap marker at %d,%d gone", state.markerCell.x, state.markerCell.y))
    state.markerCell = nil
end

--- The marked cell ("x,y"), or nil.
function M.MarkedCell()
    if state == nil or state.markerCell == nil then return nil end
    return state.markerCell.x .. "," .. state.markerCell.y
end

-- A tap on the map (pressed and released off the windows and the bar) walks the hero to the cell
-- under it and marks that cell. The game does this itself rather than the map's own tap walk, so
-- that the marked cell is the one walked to, also for a tap on the line between two cells.
local pressOverUI = false
watchTaps = function()
    if state == nil then return end
    local input = Pelloran.Engine.Input
    local at = input.PointerPosition
    if input.GetMouseButtonDown(0) then pressOverUI = Pelloran.Engine.EventSystem.IsUIAt(at) end
    if not input.GetMouseButtonUp(0) or pressOverUI or Pelloran.Engine.EventSystem.IsUIAt(at) then return end
    local ok, x, y = pcall(cellAt, at)
    if not ok or x == nil then return end
    local map = Pelloran.Loomkit.Map.Instance
    if x < 0 or y < 0 or x >= map.ColNum or y >= map.RowNum then return end
    if state.hero:MoveTo(x, y, true, true, "") then M.ShowMarker(x, y) end
end

-- The camera follows the hero as the shell's lock on a target does, but over the part of the screen
-- below the city bar: the map's top row comes out under the bar, not beneath it. The view is the
-- design height tall at 100 map pixels per world unit (the shell's scene camera).
local function follow()
    if state == nil or state.hero == nil then return end
    local view = state.hero:GetView()
    local cam = state.camera
    if view == nil or view.IsDestroyed or cam.IsDestroyed then return end
    local screen = state.layer.World.Screen
    if screen.Width <= 0 or screen.Height <= 0 then return end
    local map = Pelloran.Loomkit.Map.Instance
    local vh = AppConst.DesignHeight > 0 and AppConst.DesignHeight or 750
    local dw = AppConst.DesignWidth > 0 and AppConst.DesignWidth or 1334
    local vw = vh * screen.Width / screen.Height
    -- The bar scales with the width against the design width; the view is vh map pixels tall.
    local bar = BAR_HEIGHT * (screen.Width / dw) * (vh / screen.Height)
    local function clamp(v, span, size)
        -- A map narrower (or lower) than the view stays centred in it.
        local room = (size - span) / 2
        if room <= 0 then return 0 end
        return math.max(-room, math.min(room, v))
    end
    local p = view.Transform.Position
    local x = clamp(p.x * 100, vw, map.MapWidth)
    local y = clamp(p.y * 100, vh - bar, map.MapHeight) + bar / 2
    local z = cam.Transform.Position.z
    cam.Transform.Position = { x = x / 100, y = y / 100, z = z }
end

--- Lays the map into the current scene; scene is the BaseScene entered, player the login's reply.
function M.Show(scene, player)
    local E = engine()
    -- The scene preloaded the bundle; this adds no load, only the scene's reference it already holds.
    local bundle = Pelloran.Loomkit.ResourceManager.Instance:LoadAssetBundle(scene.Id, BUNDLE)
    if bundle == nil then error("the map bundle is not loaded") end
    local data = bundleText(bundle, MAP)
    local layers = cjson.decode(bundleText(bundle, MAP .. "_layers").Text)
    skins = {}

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
    -- names keep the map's scale (the world shows the design height), also in a portrait window
    titles:AddComponent(typeof(E.CanvasScaler)).MatchWidthOrHeight = 1
    E.SceneObject.CreateChild("Canvas", titles.Transform, true)

    local map = Pelloran.Loomkit.Map.Instance
    map:Dispose()
    -- Taps walk the hero through watchTaps (the smoothed path: straight runs, not a staircase).
    map:Init(camera, layer, grid, elements, titles, false)
    map:SetMapData(1, data.Bytes, layers.tileWidth, layers.tileHeight)

    local tiles = drawLayers(map, layers, tileSprites(bundle, layers), ground)
    local buildings = drawBuildings(map, layers)
    -- Tile objects (props placed in the editor's object layers) stand in the rows' order, as buildings do.
    Pelloran.Loomkit.MapTileObjects.Draw(map, bundle, bundleText(bundle, MAP .. "_layers").Text, rowOrder(0) + 1, 2)

    state = { npcs = {}, walkers = {}, heroStanding = true, camera = camera, layer = layer, ground = ground,
              tileWidth = layers.tileWidth, tileHeight = layers.tileHeight }
    state.markerSprite = SF:GetAsset("ui/city", "tap_marker_sprite")
    if state.markerSprite == nil then log:LogWarning("Game: no tap marker picture in ui/city") end
    local gold = { r = 0.95, g = 0.83, b = 0.45, a = 1 }
    local white = { r = 1, g = 1, b = 1, a = 1 }
    for _, o in ipairs(objectLayer(layers, "spawns")) do
        if o.type == "hero" and state.hero == nil then
            local hero = Pelloran.Loomkit.MapHero.New()
            hero:Init("hero")
            hero.TimeStay = 200
            skin(bundle, hero, o.properties.skin or "hero", DOWN)
            map:SetHero(hero)
            hero:SetTilePos(o.cellX, o.cellY)
            local text = (player and player.nickname) or ""
            local title = addTitle(hero, text, gold)
            table.insert(state.walkers, 1, { walker = hero, title = title, text = text, lift = 0 })
            state.hero = hero
        elseif o.type == "npc" then
            local npc = Pelloran.Loomkit.MapNPC.New()
            npc:Init("npc_" .. o.id, nil)
            npc.TimeStay = 90 + (o.id % 4) * 15
            skin(bundle, npc, o.properties.skin or "npc", DOWN)
            map:AddMapObject(npc)
            -- A spawn under the bar moves down to the first free cell below it.
            local cy = o.cellY
            while cy < NPC_TOP_ROW or (cy < map.RowNum - 1 and map:GetTileMask(o.cellX, cy) == HINDER) do cy = cy + 1 end
            npc:SetTilePos(o.cellX, cy)
            local text = npcName(o)
            local title = addTitle(npc, text, white)
            local n = { walker = npc, spawn = o, title = title, text = text, lift = 0, homeX = o.cellX, homeY = cy, rest = 5 + #state.npcs * 4 }
            state.npcs[#state.npcs + 1] = n
            state.walkers[#state.walkers + 1] = n
        end
    end
    if state.hero == nil then error("the map has no hero spawn") end
    lang.OnChange("citymap", function()
        if state == nil then return end
        for _, n in ipairs(state.npcs) do
            -- A title gone with its scene is no longer there to rename.
            n.text = npcName(n.spawn)
            if n.title ~= nil then pcall(setTitleText, n.title, n.text) end
        end
    end)
    SF:RemoveTimer("citymap_tick")
    SF:AddTimer("citymap_tick", 0.1, 0, tick, nil)
    LateUpdateBeat:Remove(watchTaps)
    LateUpdateBeat:Add(watchTaps)

    camera:LockAtFocus(nil)
    follow()
    LateUpdateBeat:Remove(follow)
    LateUpdateBeat:Add(follow)
    log:Log(string.format("Game: map shown (%dx%d cells, %d tiles, %d buildings, %d NPCs)",
        map.ColNum, map.RowNum, tiles, buildings, #state.npcs))
end

--- What the shown map holds, for checks: the hero, the NPCs and their names.
function M.State() return state end

return M
