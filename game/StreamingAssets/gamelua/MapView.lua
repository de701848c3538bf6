-- The town's view: the first screen's map button (or the M key) loads the scene "MapScene"; once it is there
-- this starts the town (Town.lua) and the pieces of its look, and steps them every frame. It also watches the
-- storm: each lightning flash splashes the pond and sends thunder after it; holding L keeps the flash on.
MapView = { sceneName = "MapScene", active = false, built = false, flashes = 0 }

require "MapEffects"
require "Town"

local Util = Kestrine.Util
local KeyCode = Engine.KeyCode

local flashLit = false

function MapView.Open()
    if MapView.active then
        return
    end
    MapView.active = true
    -- The boot driver carries the Lua manager and the frame events: it goes along to the map.
    Engine.SceneObject.KeepAcrossScenes(MapView.driver)
    Util.Log("[MapView] loading " .. MapView.sceneName)
    Engine.SceneManager.LoadScene(MapView.sceneName)
end

--- A copy of the UI template at Resources/ui/<name>, or nil (logged) when the package lacks it.
function MapView.Instantiate(name)
    local template = Engine.Resources.Load("ui/" .. name)
    if template == nil then
        Util.LogError("MapView: the template ui/" .. name .. " is missing")
        return nil
    end
    local copy = Engine.SceneObject.Instantiate(template)
    copy.name = name
    return copy
end

local function build()
    MapView.light = Engine.SceneObject.Find("Sky Light"):FindComponent("SceneLightMgr")
    MapLook.Build()
    MapEffects.Attach(Engine.Camera.main.sceneObject)
    if SettingsView ~= nil then SettingsView.ApplyShadows() end
    MapView.built = true
    MapWalk.Build()
    SoundView.EnterMap()
    HeroWalker.Start()
    Town.Start()
    -- Other parts of the town start here.
    if OtherPlayers ~= nil then OtherPlayers.Start() end
    Fight.Start()
    Util.Log("[MapView] map scene shown")
end

-- The light manager pushes the flash as the global "_LightningColor"; each time its channels rise above a
-- sum of 0.5 is one flash.
local function watchLightning()
    local c = Engine.Shader.GetGlobalColor("_LightningColor")
    local lit = c.r + c.g + c.b > 0.5
    if lit and not flashLit then
        MapView.flashes = MapView.flashes + 1
        Util.Log("[MapView] lightning flash " .. MapView.flashes)
        MapLook.OnFlash()
        SoundView.Lightning()
    end
    flashLit = lit
end

-- The first screen's map button (top right); the first screen's objects, and it with them, go with the scene change.
function MapView.ShowButton()
    local button = MapView.Instantiate("MapButton")
    if button == nil then
        return
    end
    Util.Child(button, "canvas/button"):FindComponent("UIButton").onPointerClick = SoundView.Clicked(MapView.Open)
end

-- Called every frame while the first screen shows: the key that opens the map.
function MapView.OnFirstScreenFrame()
    if Engine.Input.GetKeyDown(KeyCode.M) and not SettingsView.IsTyping() then
        MapView.Open()
    end
end

-- While L is held the storm strikes without pause: the light manager's curve is swapped for a constant one
-- (scripts change its values; it pushes them the next frame), and the storm's own curve comes back on release.
local function holdStrike()
    local light = MapView.light
    if Engine.Input.GetKeyDown(KeyCode.L) then
        MapView.stormCurve = light._LightningIntensity
        light._LightningIntensity = Engine.AnimationCurve.Constant(0, 1, 1)
        Util.Log("[MapView] lightning held")
    elseif Engine.Input.GetKeyUp(KeyCode.L) and MapView.stormCurve ~= nil then
        light._LightningIntensity = MapView.stormCurve
        MapView.stormCurve = nil
    end
end

function MapView.OnFrame(dt)
    if not MapView.built then
        if Engine.SceneManager.activeScene.name == MapView.sceneName then
            build()
        end
        return
    end
    if not TownChat.IsTyping() then -- the letters go into the chat's line
        holdStrike()
    end
    watchLightning()
    MapLook.OnFrame(dt)
    MapWalk.OnFrame(dt)
    HeroWalker.OnFrame(dt)
    MapEffects.OnFrame(dt)
    Town.OnFrame(dt)
    -- Other parts of the town step here.
    if OtherPlayers ~= nil then OtherPlayers.OnFrame(dt) end
    Fight.OnFrame(dt)
end
