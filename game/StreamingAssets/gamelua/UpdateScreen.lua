-- The update screen of the game's start: over a backdrop, the resource pack is fetched from the update server
-- on a download thread with a progress bar and a status line, then unpacked by an unzip job. A failure (no
-- server, a damaged pack) is told in the status line with a retry button; once up to date, `onDone` runs.
--
--   UpdateScreen.Show(onDone)   UpdateScreen.OnFrame(dt)   UpdateScreen.Hide()
local Util = Kestrine.Util
local Format = require "kit.Format"
local JobCodes = require "kit.JobCodes"

UpdateScreen = {
    server = os.getenv("KESTRINE_UPDATE_SERVER") or "http://127.0.0.1:8089",
    pack = "update/respack.zip",
    notice = "update/notice.txt",
    folder = "update/start",    -- below the job manager's base folder (the persistent data folder)
    doneHold = 0.8,             -- seconds the finished bar stays before the login screen
    phase = "idle",             -- idle -> notice -> download -> unpack -> done / failed
}

local ui = {}
local jobs, base, poller
local shown = 0       -- the bar's drawn share, easing towards the reached one
local reached = 0
local holdLeft = 0
local onDone

-- The UI kit's framed pictures when the kit is there; the template's flat colours otherwise.
local function style(object, name)
    if UiKit ~= nil then
        UiKit.Style(object:FindComponent("Image"), name)
    end
end

local function say(text)
    ui.status.text = text
end

local function setBar(share)
    ui.fill.transform.anchorMax = Vector2.New(share, 1)
    ui.percent.text = math.floor(share * 100 + 0.5) .. "%"
end

local function fail(key, reason)
    UpdateScreen.phase = "failed"
    say(T(key, reason))
    ui.heading.text = T("update.failedHeading")
    ui.status.color = Color.New(1, 0.62, 0.5, 1)
    ui.retry:SetActiveFlag(true)
    ui.fill:FindComponent("Image").color = Color.New(0.78, 0.3, 0.22, 1)
    Util.Log("[UpdateScreen] failed: " .. reason)
end

local function reason(code, message)
    local text = JobCodes.Describe(code)
    if message ~= nil and message ~= "" then
        text = text .. " · " .. Format.FirstLine(Format.Shorten(message, base, "~"), 60)
    end
    return text
end

local function unpacked(_, code, _, message)
    if not JobCodes.IsSuccess(code) then
        fail("update.failed.unpack", reason(code, message))
        return
    end
    UpdateScreen.phase = "done"
    reached = 1
    holdLeft = UpdateScreen.doneHold
    Util.Log("[UpdateScreen] resource pack downloaded and unpacked")
end

local function downloaded(_, code, bytes, message)
    if not JobCodes.IsSuccess(code) then
        fail("update.failed.download", reason(code, message))
        return
    end
    reached = 1
    UpdateScreen.phase = "unpack"
    say(T("update.unpacking") .. "  (" .. Format.Bytes(bytes or 0) .. ")")
    local file = base .. "/" .. UpdateScreen.folder .. "/respack.zip"
    jobs:UnZipResource("respack.zip", file, base .. "/" .. UpdateScreen.folder .. "/", unpacked, ui, true)
end

local function progress(_, percent)
    reached = math.max(reached, math.min(percent / 100, 1))
end

local function downloadPack()
    UpdateScreen.phase = "download"
    say(T("update.downloading", UpdateScreen.server, ""))
    local job = FileLoaderThread.New(jobs)
    job:DownloadFileAsync(UpdateScreen.server .. "/trailer/" .. UpdateScreen.pack,
        base .. "/" .. UpdateScreen.folder .. "/respack.zip", downloaded, ui, "", progress)
    poller = job
end

-- The notice comes first through the web request, which also makes the download folder the thread needs.
local function noticed(_, code, _, message)
    if not JobCodes.IsSuccess(code) then
        fail("update.failed.download", reason(code, message))
        return
    end
    local ok, content = pcall(Util.GetFileText, base .. "/" .. UpdateScreen.folder .. "/notice.txt")
    if ok and content ~= nil then
        ui.heading.text = T("update.heading") .. "  ·  " .. Format.FirstLine(content, 60)
    end
    downloadPack()
end

local function begin()
    reached, shown = 0, 0
    setBar(0)
    ui.retry:SetActiveFlag(false)
    ui.heading.text = T("update.heading")
    ui.status.color = Color.New(0.79, 0.84, 0.89, 1)
    ui.fill:FindComponent("Image").color = Color.New(0.31, 0.76, 0.42, 1)
    UpdateScreen.phase = "notice"
    say(T("update.connecting", UpdateScreen.server))
    Util.Log("[UpdateScreen] updating from " .. UpdateScreen.server)
    jobs:DownloadFile(UpdateScreen.server .. "/files/" .. UpdateScreen.notice, UpdateScreen.folder .. "/notice.txt", noticed, ui)
end

local function manager()
    local driver = Engine.SceneObject.Find("Driver")
    local component = driver and driver:FindComponent("Driver")
    return component and component.fileLoaderManager
end

function UpdateScreen.Show(whenDone)
    onDone = whenDone
    local template = Engine.Resources.Load("ui/UpdateScreen")
    if template == nil then
        Util.LogError("UpdateScreen: the template ui/UpdateScreen is missing")
        return false
    end
    local screen = Engine.SceneObject.Instantiate(template)
    screen.name = "UpdateScreen"
    ui.screen = screen
    local function find(path) return Util.Child(screen, "canvas/" .. path) end
    local title = find("TitlePanel/title"):FindComponent("Text")
    title.text = T("start.title")
    ui.heading = find("UpdatePanel/heading"):FindComponent("Text")
    ui.heading.text = T("update.heading")
    ui.fill = find("UpdatePanel/barBack/fill")
    ui.percent = find("UpdatePanel/barBack/percent"):FindComponent("Text")
    ui.status = find("UpdatePanel/status"):FindComponent("Text")
    ui.retry = find("UpdatePanel/retry")
    local retryLabel = find("UpdatePanel/retry/label"):FindComponent("Text")
    retryLabel.text = T("update.retry")
    Texts.OnChange(function()
        if ui.screen ~= nil then
            title.text, retryLabel.text = T("start.title"), T("update.retry")
        end
    end)
    ui.retry:FindComponent("Button").clicked:AddListener(SoundView.Clicked(UpdateScreen.Retry))
    style(find("TitlePanel"), "panel-dark")
    style(find("UpdatePanel"), "panel-dark")
    style(find("UpdatePanel/barBack"), "bar-frame")
    style(ui.retry, "button")
    jobs = manager()
    base = Engine.Application.savedDataFolder
    if jobs == nil then
        fail("update.failed.download", "no job manager on the Driver object")
        return true
    end
    begin()
    return true
end

function UpdateScreen.Retry()
    if UpdateScreen.phase ~= "failed" then
        return
    end
    Util.Log("[UpdateScreen] retry")
    begin()
end

function UpdateScreen.Hide()
    if ui.screen ~= nil then
        Engine.SceneObject.Destroy(ui.screen)
        ui.screen = nil
    end
    UpdateScreen.phase = "idle"
end

function UpdateScreen.OnFrame(dt)
    if ui.screen == nil then
        return
    end
    if poller ~= nil then
        if poller.downLoadtate ~= -1 then
            poller:mainThreadToCallBack()
        end
        if UpdateScreen.phase ~= "download" then
            poller:dispose()
            poller = nil
        end
    end
    if shown < reached then
        shown = math.min(reached, shown + dt * 1.5)
        setBar(shown)
        if UpdateScreen.phase == "download" then
            say(T("update.downloading", UpdateScreen.server, math.floor(shown * 100) .. "%"))
        end
    end
    if UpdateScreen.phase == "failed" and Engine.Input.GetKeyDown(Engine.KeyCode.Return) then
        UpdateScreen.Retry()
    elseif UpdateScreen.phase == "done" and shown >= 1 then
        if holdLeft == UpdateScreen.doneHold then
            say(T("update.done")) -- once the bar has run full
        end
        holdLeft = holdLeft - dt
        if holdLeft <= 0 then
            UpdateScreen.Hide()
            if onDone ~= nil then
                onDone()
            end
        end
    end
end
