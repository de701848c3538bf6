-- The town: MapView.lua calls Town.Start() once the scene "MapScene" is shown and Town.OnFrame(dt) every frame
-- after the hero has walked. It puts up the buildings, the screen (HUD, mini-map, chat, dialog, shop, bag) and
-- the townspeople, and keeps the camera (and the rain with it) following the hero smoothly.
-- Town.canvas (also Town.heroCanvas) is the screen's canvas and Town.hero the hero's object, for the other parts
-- of the game; they put their own panels on canvases of their own.
Town = { cameraOffset = { 0, 5.4, -8.6 }, follow = 4 }

require "TownTexts"
require "TownUi"
require "TownBuild"
require "TownChat"
require "NpcDialog"
require "Npcs"
require "Shop"
require "BagView"
require "Hud"
require "MiniMap"

local E = Engine
local Util = Kestrine.Util
local KeyCode = E.KeyCode

local function placeCamera(t)
    local p, o = Town.hero.transform.position, Town.cameraOffset
    local goal = Vector3.New(p.x + o[1], p.y + o[2], p.z + o[3])
    local now = Town.camera.position
    Town.camera.position = Vector3.New(now.x + (goal.x - now.x) * t, now.y + (goal.y - now.y) * t, now.z + (goal.z - now.z) * t)
    if Town.rain ~= nil then
        Town.rain.position = Vector3.New(p.x, 11, p.z + 6)
    end
end

function Town.Start()
    TownBuild.Build()
    Town.hero = E.SceneObject.Find("Hero")
    Town.camera = E.Camera.main.transform
    local rain = E.SceneObject.Find("Rain")
    Town.rain = rain and rain.transform
    local screen = MapView.Instantiate("MapScreen")
    if screen == nil or Town.hero == nil then
        return
    end
    Town.screen = screen
    Town.canvas = Util.Child(screen, "canvas")
    Town.heroCanvas = Town.canvas
    Hud.Build(Town.canvas)
    MiniMap.Build(Town.canvas)
    TownChat.Build(Town.canvas)
    NpcDialog.Build(Town.canvas)
    Shop.Build(Town.canvas)
    BagView.Build(Town.canvas)
    Npcs.Start(Util.Child(screen, "labels"))
    MapWalk.keysQuiet = TownChat.IsTyping
    placeCamera(1)
    -- A scene change is the time to let go of what the first screen's scripts dropped (its pictures among it),
    -- rather than at some later frame of the town.
    collectgarbage("collect")
    Town.started = true
    Util.Log("[Town] the town is shown")
end

-- Escape closes the topmost of the dialog, the shop and the bag.
local function closeOne()
    if NpcDialog.open then
        NpcDialog.Close()
    elseif Shop.isOpen then
        Shop.Close()
    elseif BagView.isOpen then
        BagView.Toggle()
    end
end

function Town.OnFrame(dt)
    if not Town.started then
        return
    end
    placeCamera(1 - math.exp(-Town.follow * dt))
    MiniMap.OnFrame(Town.hero.transform)
    Npcs.OnFrame(dt)
    TownChat.OnFrame()
    if not TownChat.IsTyping() then
        if E.Input.GetKeyDown(KeyCode.I) then
            BagView.Toggle()
        elseif E.Input.GetKeyDown(KeyCode.Escape) then
            closeOne()
        end
    end
end
