-- The demo's update screen: fetches a resource pack from the dev server through both kinds of download,
-- shows the progress of the thread download, unpacks the pack with unzip jobs and shows every result code.
--
--   UpdateView.Show(parent)   parent: a scene object with a layout rectangle inside a canvas; the screen
--                             writes its lines into a Text on it (added when it has none).
--
-- Everything runs through the host's job manager (Driver.fileLoaderManager); the screen polls its own
-- thread download once per frame on UpdateBeat.
local Util = Kestrine.Util
local Format = require "kit.Format"
local JobCodes = require "kit.JobCodes"

UpdateView = {
    config = {
        server = "http://127.0.0.1:8089",  -- the dev server's download side (tools/DevServer)
        pack = "update/respack.zip",       -- the resource pack, relative to the server's root
        notice = "update/notice.txt",      -- a plain file for the web-request download
        folder = "update",                 -- below the job manager's base folder (the persistent data folder)
        faultRow = "trailer",              -- a server fault shown as a failing row (nil leaves the row out)
        barWidth = 24,
        fontSize = 17,
        color = { 0.93, 0.97, 1, 1 },
    },
    rows = {},
}

local rows = UpdateView.rows
local text
local base            -- the job manager's base folder, shortened to "~" in the lines
local pollers = {}    -- script-owned thread downloads, polled each frame until they report an outcome
local dirty = true

local function row(label)
    local r = { label = label, state = "…", done = false }
    rows[#rows + 1] = r
    return r
end

-- A job callback: target first, then the result code, then a number and a text.
local function report(r, code, number, message)
    if r.done then
        return
    end
    r.done = true
    r.code = code
    if r.bar ~= nil and JobCodes.IsSuccess(code) then
        r.bar = Format.Bar(100, UpdateView.config.barWidth) -- a small file can finish before any progress is polled
    end
    r.state = (r.bar and (r.bar .. "  ") or "") .. "→ " .. JobCodes.Describe(code)
    if JobCodes.IsSuccess(code) and number ~= nil and number > 0 then
        r.state = r.state .. " (" .. Format.Bytes(number) .. ")"
    end
    if message ~= nil and message ~= "" then
        r.state = r.state .. "  " .. Format.FirstLine(Format.Shorten(message, base, "~"), 90)
    end
    Util.Log("[UpdateView] " .. r.label .. " " .. r.state)
    dirty = true
    if r.after ~= nil then
        r.after(code)
    end
end

local function url(kind, path, fault)
    local address = UpdateView.config.server .. "/" .. kind .. "/" .. path
    if fault ~= nil then
        address = address .. "?fault=" .. fault
    end
    return address
end

local function manager()
    local driver = Engine.SceneObject.Find("Driver")
    local component = driver and driver:FindComponent("Driver")
    return component and component.fileLoaderManager
end

-- 1: a plain file through the engine's web request; the saved text's first line is shown. Saving it makes
-- the download folder, which the thread downloads need: `thenStart` runs once the row has reported.
local function webDownloadNotice(jobs, folder, r, thenStart)
    local file = folder .. "/notice.txt"
    r.after = function(code)
        if JobCodes.IsSuccess(code) then
            local ok, content = pcall(Util.GetFileText, base .. "/" .. file)
            r.state = r.state .. "\n      " .. Format.FirstLine(ok and content or ("unreadable: " .. tostring(content)), 80)
        end
        thenStart()
    end
    jobs:DownloadFile(url("files", UpdateView.config.notice), file, report, r)
end

-- 2: the pack through the web request: zip data goes straight to an unzip job (bytes form).
local function webDownloadPack(jobs, folder, r)
    jobs:SetUnCompressPath(base .. "/" .. folder .. "/web/")
    jobs:DownloadFile(url("files", UpdateView.config.pack), folder .. "/web.zip", report, r, true)
end

-- 3 and 4: the pack on a thread of its own with progress, then unpacked by a file-form unzip job into the
-- download folder itself (the job's working copy is then the downloaded file, removed once unpacked).
local function threadDownloadPack(jobs, folder, r, unzip)
    local name = "thread.zip"
    local file = base .. "/" .. folder .. "/" .. name
    r.after = function(code)
        if JobCodes.IsSuccess(code) then
            jobs:UnZipResource(name, file, base .. "/" .. folder .. "/", report, unzip, true)
        else
            unzip.done = true
            unzip.state = "— 未解压 skipped: the download failed"
            dirty = true
        end
    end
    local function progress(target, percent)
        target.bar = Format.Bar(percent, UpdateView.config.barWidth)
        target.state = target.bar
        dirty = true
    end
    r.bar = Format.Bar(0, UpdateView.config.barWidth)
    r.state = r.bar
    local job = FileLoaderThread.New(jobs)
    job:DownloadFileAsync(url("trailer", UpdateView.config.pack), file, report, r, "", progress)
    pollers[#pollers + 1] = { job = job, row = r }
end

-- 5 and 6: thread downloads started through the manager (no progress); the last asks for a server fault.
local function managerThreadDownload(jobs, file, r, fault)
    jobs:DownloadFileThread(url("trailer", UpdateView.config.pack, fault), file, report, r)
end

local function poll()
    for i = #pollers, 1, -1 do
        local p = pollers[i]
        if p.job.downLoadtate ~= -1 then
            p.job:mainThreadToCallBack()
        end
        if p.row.done then
            p.job:dispose()
            table.remove(pollers, i)
        end
    end
end

local function render()
    if not dirty or text == nil then
        return
    end
    dirty = false
    local lines = { "资源更新 Update  ·  " .. UpdateView.config.server }
    for _, r in ipairs(rows) do
        lines[#lines + 1] = r.label .. "  " .. r.state
    end
    text.text = table.concat(lines, "\n")
end

function UpdateView.OnUpdate()
    poll()
    render()
end

function UpdateView.Show(parent)
    if parent == nil then
        Util.LogError("UpdateView.Show needs a parent scene object")
        return
    end
    text = parent:FindComponent("Text") or parent:AttachComponent("Text")
    text.fontSize = UpdateView.config.fontSize
    local c = UpdateView.config.color
    text.color = Color.New(c[1], c[2], c[3], c[4])
    local jobs = manager()
    if jobs == nil then
        text.text = "资源更新 Update: no job manager (the scene object Driver is missing)"
        return
    end
    base = Engine.Application.savedDataFolder
    local folder = UpdateView.config.folder
    local fault = UpdateView.config.faultRow
    local notice = row("1 网页下载 DownloadFile  " .. UpdateView.config.notice)
    local web = row("2 网页下载+解压 DownloadFile → UnZipStream")
    local thread = row("3 线程下载 FileLoaderThread")
    local unzip = row("4 解压任务 UnZipResource")
    local managed = row("5 线程下载 DownloadFileThread")
    local faulty = fault and row("6 故障演示 DownloadFileThread ?fault=" .. fault .. " (expects 2)")
    webDownloadNotice(jobs, folder, notice, function()
        threadDownloadPack(jobs, folder, thread, unzip)
        managerThreadDownload(jobs, folder .. "/manager.zip", managed)
        if faulty then
            managerThreadDownload(jobs, folder .. "/fault.zip", faulty, fault)
        end
    end)
    webDownloadPack(jobs, folder, web)
    UpdateBeat:Add(UpdateView.OnUpdate)
    render()
end
