-- The demo's login and chat panel: the SDK login, then the dev game server (framed TCP on 127.0.0.1),
-- its world state, ticks and chat, and a picture from the encrypted bundle "bundles/pictures.bundle".
-- Message layout (see tools/DevServer/Game/GameServer.cs): a 16-bit message id, then the fields.
LoginView = {
    host = "127.0.0.1",
    port = 8090,
    playerName = "旅人 traveller",
    chatEvery = 2.5,
    retryEvery = 5,
    chatKeep = 7,
}

local Util = Kestrine.Util
local cjson = require "cjson"

local MSG_LOGIN, MSG_CHAT = 1, 2
local MSG_LOGIN_ANSWER, MSG_WORLD, MSG_CHAT_LINE, MSG_TICK = 101, 102, 103, 104

local demoLines = {
    "大家好 hello everyone",
    "今天去哪里打怪? where shall we hunt today?",
    "组队吗 party up?",
    "我在主城 I'm in the capital",
    "再见 bye for now",
}

local state = {
    phase = "start", -- start -> sdk -> connecting -> online / offline
    socket = nil,
    playerId = 0,
    tick = 0,
    world = "",
    chat = {},
    chatTimer = 0,
    retryTimer = 0,
    attempts = 0,
    nextLine = 1,
    bundleNote = "",
}

local function setStatus(text)
    if LoginView.status ~= nil then
        LoginView.status.text = text
    end
end

local function refresh()
    local phaseText = {
        start = "准备 starting",
        sdk = "SDK 登录中 signing in through the SDK…",
        -- A refused or unreachable server sends no status: after the first attempt, say that none answered.
        connecting = state.attempts > 1
            and ("未连上 no answer from " .. LoginView.host .. ":" .. LoginView.port .. " (attempt " .. state.attempts
                .. ", retrying every " .. LoginView.retryEvery .. " s)")
            or ("连接中 connecting to " .. LoginView.host .. ":" .. LoginView.port .. " …"),
        online = "在线 online as player " .. state.playerId .. "   tick " .. state.tick,
        offline = "离线 offline (retrying every " .. LoginView.retryEvery .. " s)",
    }
    setStatus((phaseText[state.phase] or state.phase) .. "\n" .. state.world)
    if LoginView.chat ~= nil then
        LoginView.chat.text = table.concat(state.chat, "\n")
    end
end

local function addChat(line)
    table.insert(state.chat, line)
    while #state.chat > LoginView.chatKeep do
        table.remove(state.chat, 1)
    end
    refresh()
end

local function send(id, writeFields)
    if state.socket == nil or not state.socket.isConnect then
        return
    end
    local b = Corvel.socket.ByteArray.New()
    b:writeShort(id)
    writeFields(b)
    state.socket:send(b:getSendBytes())
end

-- The chat input line sends through here (ChatInput.lua); false when not online.
function LoginView.SendChat(text)
    send(MSG_CHAT, function(b) b:writeString(text) end)
    return state.phase == "online"
end

local function onPacket(payload)
    local b = Corvel.socket.ByteArray.New()
    b:loadBytes(payload, 0)
    local id = b:readShort()
    if id == MSG_LOGIN_ANSWER then
        local ok, playerId, message = b:readBoolean(), b:readInt(), b:readString()
        if ok then
            state.playerId = playerId
            state.phase = "online"
            state.attempts = 0
        end
        addChat("[服务器 server] " .. message)
    elseif id == MSG_WORLD then
        local tick, count = b:readInt(), b:readShort()
        local names = {}
        for i = 1, count do
            local pid, name, x, y = b:readInt(), b:readString(), b:readShort(), b:readShort()
            names[#names + 1] = string.format("%s#%d (%d,%d)", name, pid, x, y)
        end
        state.world = "世界 world @" .. tick .. ": " .. table.concat(names, ", ")
        refresh()
    elseif id == MSG_CHAT_LINE then
        local from, name, text = b:readInt(), b:readString(), b:readString()
        addChat(name .. ": " .. text)
    elseif id == MSG_TICK then
        state.tick = b:readInt()
        refresh()
    end
end

local function onStatus(status)
    if status == 1 then
        send(MSG_LOGIN, function(b)
            b:writeString(LoginView.playerName)
            b:writeInt(0)
        end)
    elseif status == 4 and state.phase ~= "sdk" then
        state.phase = "offline"
        state.playerId = 0
        refresh()
    end
end

local function connect()
    if state.socket == nil then
        state.socket = Corvel.socket.SocketNative.New()
        state.socket:setStatusListener(onStatus)
        state.socket:setRecivePackListener(onPacket)
    end
    state.phase = "connecting"
    state.retryTimer = 0
    state.attempts = state.attempts + 1
    refresh()
    state.socket:connect(LoginView.host, LoginView.port)
end

-- The encrypted bundle sits in the data folder where the first boot extracted the package's files (android),
-- and otherwise with the shipped files: on the desktop, and on ios, where only lua.zip is unpacked into the data
-- folder. Its key name is the packer's setting, in the file beside it.
local function bundleFolder()
    local extracted = Util.DataPath .. "bundles/"
    local file = io.open(extracted .. "bundlekey.txt", "r")
    if file ~= nil then
        file:close()
        return extracted
    end
    return Engine.Application.shippedFilesFolder .. "/bundles/"
end

local function readKeyName(folder)
    local file = io.open(folder .. "bundlekey.txt", "r")
    if file == nil then
        return nil
    end
    local key = file:read("*l")
    file:close()
    return key
end

-- The picture bundle goes through the packer's manifest: its dependencies first, each bundle read off the main
-- thread and checked against the manifest's content hash, the caption showing how far it has come.
local function showBundlePicture(screen)
    local folder = bundleFolder()
    local key = readKeyName(folder)
    if key == nil then
        Util.LogWarning("LoginView: no bundle key name in " .. folder .. "bundlekey.txt")
        return
    end
    local caption = Util.Child(screen, "canvas/panel/caption"):FindComponent("Text")
    local manifest = Engine.BundleManifest.LoadFromFile(folder .. Engine.BundleManifest.FileName)
    if manifest == nil then
        caption.text = "包清单缺失 no bundle manifest"
        return
    end
    local encrypt = Corvel.encrypt.Encrypt.New()
    encrypt:SetEncryptResKey(key)
    local order = manifest:GetAllDependencies("pictures")
    order[#order + 1] = "pictures"
    local loads = {}
    for i, name in ipairs(order) do
        local stream = encrypt:EncryptResByPath(folder .. manifest:GetFile(name))
        if stream == nil then
            Util.LogError("LoginView: " .. name .. " cannot be opened in " .. folder)
            caption.text = "读取失败 " .. name .. " cannot be read"
            return
        end
        loads[i] = Engine.AssetBundle.LoadFromStreamAsync(stream, manifest:GetHash(name))
    end
    state.bundleLoads, state.bundleCaption = loads, caption
    loads[#loads].onDone = function(load)
        state.bundleLoads = nil
        local bundle = load.bundle
        if bundle == nil then
            caption.text = "包读取失败 the bundle failed: " .. tostring(load.error)
            return
        end
        Util.Child(screen, "canvas/panel/emblem"):FindComponent("Image").sprite = bundle:LoadSprite("emblem")
        caption.text = bundle:LoadText("caption") or ""
        bundle:Unload()
        Util.Log("[LoginView] picture from the encrypted bundle in " .. folder .. " (through the manifest)")
    end
end

-- While the bundles load: a bar of their progress in the caption.
local function showBundleProgress()
    local loads = state.bundleLoads
    if loads == nil then
        return
    end
    local sum = 0
    for _, load in ipairs(loads) do
        sum = sum + load.progress
    end
    local share = sum / #loads
    local filled = math.floor(share * 10 + 0.5)
    state.bundleCaption.text = "读取中 loading [" .. string.rep("#", filled) .. string.rep("-", 10 - filled) .. "] "
        .. math.floor(share * 100) .. "%"
end

-- After the sign-in: the player's form posted to the dev server, which echoes what it got.
local function postSignInForm()
    local form = Engine.WebForm.New()
    form:AddField("player", "旅人 traveller")
    form:AddField("platform", tostring(Engine.Application.platform))
    local request = Engine.WebRequest.Post(UpdateView.config.server .. "/echo", form)
    request.timeout = 5
    request:SendWebRequest()
    state.formRequest = request
end

local function showFormAnswer()
    local request = state.formRequest
    if request == nil or not request.isDone then
        return
    end
    state.formRequest = nil
    if request.error ~= nil then
        addChat("[表单 form] 没有回应 no answer: " .. request.error)
        return
    end
    local ok, echo = pcall(cjson.decode, request.text)
    if ok and type(echo) == "table" and type(echo.fields) == "table" then
        addChat("[表单 form] " .. echo.method .. " /echo → " .. request.responseCode .. ", player=" .. tostring(echo.fields.player))
    else
        addChat("[表单 form] " .. request.responseCode .. " (an answer that is not the echo)")
    end
end

function LoginView.Show()
    if GameConfig ~= nil and GameConfig.gameServerPort ~= nil then
        LoginView.port = GameConfig.gameServerPort
    end
    local template = Engine.Resources.Load("ui/LoginScreen")
    if template == nil then
        Util.LogError("LoginView: the template ui/LoginScreen is missing")
        return
    end
    local screen = Engine.SceneObject.Instantiate(template)
    screen.name = "LoginScreen"
    LoginView.status = Util.Child(screen, "canvas/panel/status"):FindComponent("Text")
    LoginView.chat = Util.Child(screen, "canvas/panel/chat"):FindComponent("Text")
    showBundlePicture(screen)

    state.phase = "sdk"
    refresh()
    local driver = Engine.SceneObject.Find("Driver")
    local sdk = driver and driver:FindComponent("SDKManager")
    if sdk == nil then
        Util.LogError("LoginView: no SDKManager on the Driver object; connecting without the SDK login")
        connect()
        return
    end
    -- The answer arrives through callToOvrin (at once on the desktop, later on a phone).
    sdk:ucall(2000, "")
end

-- From callToOvrin, with the decoded JSON answer.
function LoginView.OnSdkAnswer(answer)
    if tostring(answer.code) ~= "2000" or state.phase ~= "sdk" then
        return
    end
    if tostring(answer.data) == "true" then
        addChat("[SDK] 登录成功 signed in")
        postSignInForm()
        connect()
    else
        addChat("[SDK] 登录失败 sign-in failed: " .. tostring(answer.data))
        state.phase = "offline"
        refresh()
    end
end

-- From cshapeCallLua event 1, every frame.
function LoginView.OnFrame(dt)
    showBundleProgress()
    showFormAnswer()
    if state.socket == nil then
        return
    end
    state.socket:handlerRecivePack()
    if state.phase == "online" then
        state.chatTimer = state.chatTimer + dt
        if state.chatTimer >= LoginView.chatEvery then
            state.chatTimer = 0
            local line = demoLines[state.nextLine]
            state.nextLine = state.nextLine % #demoLines + 1
            send(MSG_CHAT, function(b) b:writeString(line) end)
        end
    elseif state.phase == "connecting" or state.phase == "offline" then
        state.retryTimer = state.retryTimer + dt
        if state.retryTimer >= LoginView.retryEvery then
            connect()
        end
    end
end
