-- The demo's entry script: the host runs it, then calls Start with the boot driver's scene object.
local cjson = require "cjson"
require "GameConfig"
require "Texts"
require "Items"
require "Bag"
require "PlayerStats"
require "LoadingView"
require "GameScene"
require "UpdateView"
require "LoginView"
require "WidgetView"
require "MapView"
require "MapLook"
require "HeroWalker"
require "MapWalk"
require "SettingsView"
require "DevOverlay"
require "ChatInput"
require "SoundView"
require "StartTexts"
require "GameLink"
require "UpdateScreen"
require "LoginScreen"
require "TestPage"
require "OtherPlayers"
require "Fight"

local Util = Kestrine.Util

function Start(driverObject)
    Util.Log("#############Game.lua Start on " .. tostring(driverObject.name))
    MapView.driver = driverObject
    Texts.Load()
    SoundView.Start()
    if TestPage.Chosen() then
        TestPage.Show()
    else
        -- The settings button and the developer overlay stay across scenes, on every screen.
        SettingsView.Show()
        DevOverlay.Show()
        -- The game's start: the update screen, then the login screen, then the town.
        UpdateScreen.Show(function() LoginScreen.Show(MapView.Open) end)
        LoadingView.Hide()
    end
    if os.getenv("KESTRINE_DEMO_ENGINE_ERROR") == "1" then
        -- Started with the flag: an engine error on purpose, to see it reach the log file as SYS_ERROR.
        Engine.ConsoleLog.LogError("demo: an engine error raised on purpose (KESTRINE_DEMO_ENGINE_ERROR=1)")
    end
end

-- Frame events from the host: 1 frame (dt), 2 fixed step, 3 late update (dt), 4 pause (flag).
function cshapeCallLua(code, value)
    if code == 1 then
        GameLink.OnFrame(value)
        SettingsView.OnFrame()
        DevOverlay.OnFrame(value)
    end
    if MapView.active then
        -- The start screens' objects went with the scene change; only the map runs now.
        if code == 1 then
            MapView.OnFrame(value)
        end
        return
    end
    if TestPage.active then
        TestPage.OnFrameEvent(code, value)
    elseif code == 1 then
        UpdateScreen.OnFrame(value)
        LoginScreen.OnFrame(value)
    end
end

-- Answers of the platform SDK, as JSON texts.
function callToOvrin(json)
    local ok, answer = pcall(cjson.decode, json)
    if not ok then
        Util.LogError("callToOvrin: not JSON: " .. tostring(json))
        return
    end
    if TestPage.active then
        GameScene.OnSdkAnswer(answer)
        LoginView.OnSdkAnswer(answer)
    else
        LoginScreen.OnSdkAnswer(answer)
    end
end
