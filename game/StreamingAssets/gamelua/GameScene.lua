-- The demo's first screen, built from the "ui/DemoScreen" template through the host and engine classes.
GameScene = { frames = 0, fixedSteps = 0, lateUpdates = 0, pauses = 0, sdk = "" }

local Util = Kestrine.Util

function GameScene.Build()
    local template = Engine.Resources.Load("ui/DemoScreen")
    if template == nil then
        Util.LogError("GameScene: the template ui/DemoScreen is missing")
        return
    end
    local screen = Engine.SceneObject.Instantiate(template)
    screen.name = "DemoScreen"
    GameScene.title = Util.Child(screen, "canvas/title"):FindComponent("Text")
    GameScene.status = Util.Child(screen, "canvas/status"):FindComponent("Text")
    GameScene.title.text = GameConfig.title
    GameScene.Refresh(0)
    UpdateView.Show(Util.Child(screen, "canvas/update"))
end

function GameScene.Refresh(dt)
    if GameScene.status == nil then
        return
    end
    GameScene.status.text = string.format(
        "模式 PlayerMode: %d   移动 mobile: %s   版本 version: %s\n帧 frames: %d   固定步 fixed steps: %d   dt: %.1f ms\n数据 data: %s%s",
        Kestrine.AppConst.PlayerMode, tostring(Engine.Application.isMobilePlatform), Kestrine.AppConst.Version,
        GameScene.frames, GameScene.fixedSteps, dt * 1000, Util.DataPath, GameScene.sdk)
end

function GameScene.OnFrame(dt)
    GameScene.frames = GameScene.frames + 1
    if GameScene.frames % GameConfig.statusEvery == 0 then
        GameScene.Refresh(dt)
    end
end

function GameScene.OnFixedStep()
    GameScene.fixedSteps = GameScene.fixedSteps + 1
end

function GameScene.OnLateUpdate(dt)
    GameScene.lateUpdates = GameScene.lateUpdates + 1
end

function GameScene.OnPause(paused)
    GameScene.pauses = GameScene.pauses + 1
    Util.Log("GameScene: paused=" .. tostring(paused))
end

function GameScene.OnSdkAnswer(answer)
    GameScene.sdk = "\nSDK: " .. tostring(answer.code) .. " " .. tostring(answer.data)
end
