-- The 3D map: the first screen's map button (or the M key) loads the scene "MapScene"; once it is there this
-- builds the map's screen. Its dialog button (or the D key) opens a dialog over a blurred, tinted screenshot
-- of the map, laid over the whole view by a backdrop quad in front of the camera; closing it lets go of both.
MapView = { sceneName = "MapScene", active = false, built = false, flashes = 0 }

require "MapEffects"

local Util = Kestrine.Util
local KeyCode = Engine.KeyCode

local BACKDROP_LAYER = 8 -- not mirrored by the pond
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

local function closeDialog()
    MapView.dialog:SetActiveFlag(false)
    MapLook.ShowParticles(true)
    MapEffects.DialogShown(false)
    if MapView.backdrop ~= nil then
        Engine.SceneObject.Destroy(MapView.backdrop)
        MapView.backdrop = nil
    end
    if MapView.shot ~= nil then
        MapView.shot:Release()
        MapView.shot = nil
    end
    Util.Log("[MapView] dialog closed")
end

local function openDialog()
    if MapView.dialog.activeFlag then
        return
    end
    local camera = Engine.Camera.main
    local find = Engine.Shader.Find
    ScreenShot.setup(find("MARLO/ScreenShot/BlendColor"), find("MARLO/ImageEffect/Blur"), find("MARLO/ScreenShot/Spread"))
    local shot = ScreenShot.GenerateBlurBlendColorScreenShot(camera, Color.New(0.62, 0.72, 0.9, 1), 6)
    if shot == nil then
        Util.LogWarning("[MapView] no screenshot on this device: the dialog opens over the live map")
    else
        MapView.shot = shot
        local quad = Engine.SceneObject.CreatePrimitive(Engine.PrimitiveType.Quad)
        quad.name = "Dialog Backdrop"
        quad.layer = BACKDROP_LAYER
        quad.transform:SetParent(camera.transform, false)
        quad.transform.localPosition = Vector3.New(0, 0, 1)
        quad.transform.localScale = Vector3.New(6, 6, 1)
        local material = Engine.Material.New(find("MARLO/Scene/Backdrop"))
        material:SetTexture("_MainTex", shot)
        quad:FindComponent("MeshRenderer").sharedMaterial = material
        MapView.backdrop = quad
        MapLook.ShowParticles(false)
        Util.Log(string.format("[MapView] dialog over a blurred screenshot %dx%d", shot.width, shot.height))
    end
    MapView.body.text = string.format("雷声阵阵 thunder rolls · 闪电 %d flashes so far\n背景是地图的模糊截图 behind: a blurred screenshot", MapView.flashes)
    MapView.dialog:SetActiveFlag(true)
    MapEffects.DialogShown(true)
end

-- A copy of the UI template at Resources/ui/<name>, or nil (logged) when the package lacks it.
local function instantiate(name)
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
    local screen = instantiate("MapScreen")
    if screen == nil then
        return
    end
    local function find(path) return Util.Child(screen, "canvas/" .. path) end
    MapView.dialog = find("dialog")
    MapView.body = find("dialog/body"):FindComponent("Text")
    find("dialogButton"):FindComponent("UIButton").onPointerClick = SoundView.Clicked(openDialog)
    find("dialog/close"):FindComponent("UIButton").onPointerClick = SoundView.Clicked(closeDialog)
    MapView.light = Engine.SceneObject.Find("Sky Light"):FindComponent("SceneLightMgr")
    MapLook.Build()
    MapEffects.Attach(Engine.Camera.main.sceneObject)
    if SettingsView ~= nil then SettingsView.ApplyShadows() end
    MapView.built = true
    MapWalk.Build()
    SoundView.EnterMap()
    Util.Log("[MapView] map scene shown")
    HeroWalker.Start()
    Fight.Start()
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
    local button = instantiate("MapButton")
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
    holdStrike()
    watchLightning()
    MapLook.OnFrame(dt)
    HeroWalker.OnFrame(dt)
    MapEffects.OnFrame(dt)
    MapWalk.OnFrame(dt)
    Fight.OnFrame(dt)
    if Engine.Input.GetKeyDown(KeyCode.D) then
        openDialog()
    elseif Engine.Input.GetKeyDown(KeyCode.Escape) and MapView.dialog.activeFlag then
        closeDialog()
    end
end
