-- The developer test page: the result-code rows of the downloads, the login and chat panel, the widget strip
-- and the map button, as the demo's first screen has always shown them. The game starts on
-- it when KESTRINE_DEMO_START=testpage (or the global DemoStart = "testpage" before Start); the developer
-- overlay opens it with TestPage.Show().
TestPage = { active = false }

local Util = Kestrine.Util

-- Which screen the game starts on: "testpage", or the game's own start.
function TestPage.Chosen()
    local choice = rawget(_G, "DemoStart") or os.getenv("KESTRINE_DEMO_START")
    return choice == "testpage"
end

function TestPage.Show()
    if TestPage.active then
        return
    end
    if MapView.active then
        Util.LogWarning("[TestPage] not in the town: the test page opens from the start screens")
        return
    end
    if UpdateScreen ~= nil then
        UpdateScreen.Hide()
    end
    if LoginScreen ~= nil then
        LoginScreen.Hide()
    end
    TestPage.active = true
    LoadingView.Hide()
    GameScene.Build()
    LoginView.Show()
    WidgetView.Show()
    MapView.ShowButton()
    -- Both stay across scenes and are made once; made here, they come in the order the page was built in.
    SettingsView.Show()
    DevOverlay.Show()
    ChatInput.Show()
    Util.Log("[TestPage] shown")
end

-- The frame events while the test page shows (see cshapeCallLua in Game.lua).
function TestPage.OnFrameEvent(code, value)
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
