-- The developer overlay, toggled with F3 (hidden at the start): the data path, the player mode, whether the
-- platform is mobile, the version, the frames counted, the frame time and the SDK's last answer, written at
-- most four times a second, and a button to the developer test page. It stays across scene changes, so it
-- works on every screen.
require "UiKit"
require "UiTexts"

DevOverlay = { refreshSeconds = 0.25, frames = 0 }

local Util = Kestrine.Util
local KeyCode = Engine.KeyCode

local root, panel, lines, note = nil, nil, nil, nil
local sinceRefresh, framesSinceRefresh = 0, 0

local function refresh()
    local dt = framesSinceRefresh > 0 and sinceRefresh / framesSinceRefresh or 0
    -- The platform SDK's last answer, as the test page keeps it.
    local sdk = GameScene ~= nil and GameScene.sdk or ""
    lines.text = string.format(
        "数据 data: %s\n模式 PlayerMode: %d   移动 mobile: %s   版本 version: %s\n帧 frames: %d   dt: %.1f ms   fps: %.0f   %s",
        Util.DataPath, Kestrine.AppConst.PlayerMode, tostring(Engine.Application.isMobilePlatform), Kestrine.AppConst.Version,
        DevOverlay.frames, dt * 1000, dt > 0 and 1 / dt or 0, (sdk:gsub("\n", "")))
    sinceRefresh, framesSinceRefresh = 0, 0
end

local function relabel()
    Util.Child(panel, "title"):FindComponent("Text").text = T("overlay.title")
    Util.Child(panel, "testPage/label"):FindComponent("Text").text = T("overlay.testPage")
end

local function openTestPage()
    if TestPage ~= nil and TestPage.Show ~= nil then
        Util.Log("[DevOverlay] test page")
        TestPage.Show()
    else
        note.text = T("overlay.noTestPage")
        Util.LogWarning("[DevOverlay] there is no TestPage.Show to open")
    end
end

function DevOverlay.Show()
    if root ~= nil then
        return
    end
    local template = Engine.Resources.Load("ui/DevOverlay")
    if template == nil then
        Util.LogError("DevOverlay: the template ui/DevOverlay is missing")
        return
    end
    root = Engine.SceneObject.Instantiate(template)
    root.name = "DevOverlay"
    Engine.SceneObject.KeepAcrossScenes(root)
    panel = Util.Child(root, "canvas/DevOverlayPanel")
    lines = Util.Child(panel, "lines"):FindComponent("Text")
    note = Util.Child(panel, "note"):FindComponent("Text")
    UiKit.Style(panel:FindComponent("Image"), "tooltip")
    UiKit.Style(Util.Child(panel, "testPage"):FindComponent("Image"), "button")
    Util.Child(panel, "testPage"):FindComponent("Button").clicked:AddListener(SoundView.Clicked(openTestPage))
    relabel()
    Texts.OnChange(relabel)
    panel:SetActiveFlag(false)
end

function DevOverlay.IsShown()
    return panel ~= nil and panel.activeFlag
end

function DevOverlay.Toggle()
    if panel == nil then
        return
    end
    panel:SetActiveFlag(not panel.activeFlag)
    if panel.activeFlag then
        refresh()
    end
    Util.Log("[DevOverlay] " .. (panel.activeFlag and "shown" or "hidden"))
end

-- Every frame on every screen: counts the frame, answers F3 and rewrites the lines when a quarter second passed.
function DevOverlay.OnFrame(dt)
    DevOverlay.frames = DevOverlay.frames + 1
    if panel == nil then
        return
    end
    if Engine.Input.GetKeyDown(KeyCode.F3) then
        DevOverlay.Toggle()
    end
    if not panel.activeFlag then
        return
    end
    sinceRefresh = sinceRefresh + dt
    framesSinceRefresh = framesSinceRefresh + 1
    if sinceRefresh >= DevOverlay.refreshSeconds then
        refresh()
    end
end
