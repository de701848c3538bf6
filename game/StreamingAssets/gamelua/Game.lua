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
require "Fight"

local Util = Kestrine.Util

function Start(driverObject)
    Util.Log("#############Game.lua Start on " .. tostring(driverObject.name))
    MapView.driver = driverObject
    Texts.Load()
    SoundView.Start()
    LoadingView.Hide()
    GameScene.Build()
    LoginView.Show()
    WidgetView.Show()
    MapView.ShowButton()
    SettingsView.Show()
    DevOverlay.Show()
    ChatInput.Show()
    if os.getenv("KESTRINE_DEMO_ENGINE_ERROR") == "1" then
        -- Started with the flag: an engine error on purpose, to see it reach the log file as SYS_ERROR.
        Engine.ConsoleLog.LogError("demo: an engine error raised on purpose (KESTRINE_DEMO_ENGINE_ERROR=1)")
    end
end

-- Frame events from the host: 1 frame (dt), 2 fixed step, 3 late update (dt), 4 pause (flag).
function cshapeCallLua(code, value)
    if code == 1 then SettingsView.OnFrame() DevOverlay.OnFrame(value) end
    if MapView.active then
        -- The first screen's objects went with the scene change; only the map runs now.
        if code == 1 then
            MapView.OnFrame(value)
        end
        return
    end
    if code == 1 then
        GameScene.OnFrame(value)
        LoginView.OnFrame(value)
        WidgetView.OnFrame(value)
        MapView.OnFirstScreenFrame()
    elseif code == 2 then
        GameScene.OnFixedStep()
    elseif code == 3 then
        GameScene.OnLateUpdate(value)
    elseif code == 4 then
        GameScene.OnPause(value)
    end
end

-- Answers of the platform SDK, as JSON texts.
function callToOvrin(json)
    local ok, answer = pcall(cjson.decode, json)
    if not ok then
        Util.LogError("callToOvrin: not JSON: " .. tostring(json))
        return
    end
    GameScene.OnSdkAnswer(answer)
    LoginView.OnSdkAnswer(answer)
end
