-- The login screen of the game's start: the account name (from the stored preferences), the platform SDK's
-- sign-in, a choice of game server and the connect button; the game server's answer shows in the status line
-- (logged in, refused, unreachable) and a failure turns the button into a retry. Return connects as well.
-- Once logged in, `onLoggedIn` runs (the town).
--
--   LoginScreen.Show(onLoggedIn)   LoginScreen.OnFrame(dt)   LoginScreen.OnSdkAnswer(answer)
local Util = Kestrine.Util
local Prefs = Engine.StoredPreferences

local gamePort = tonumber(os.getenv("KESTRINE_GAME_PORT") or "") or (GameConfig.gameServerPort or 8090)

LoginScreen = {
    accountKey = "login.account",
    servers = {
        { key = "login.server.local", host = "127.0.0.1", port = gamePort },
        -- A second loopback address nothing listens on: the dev server binds 127.0.0.1 only.
        { key = "login.server.backup", host = "127.0.0.2", port = gamePort },
    },
    enterHold = 0.6,      -- seconds the "logged in" line stays before the town loads
    phase = "idle",       -- idle -> sdk -> ready -> connecting -> in / failed
}

local ui = {}
local chosen = 1
local sdkState = "waiting" -- waiting, ok, failed, none
local enterLeft = 0
local onLoggedIn
local listening = false

local GREEN, RED, BLUE = Color.New(0.15, 0.45, 0.22, 0.85), Color.New(0.55, 0.14, 0.12, 0.85), Color.New(0.12, 0.25, 0.4, 0.7)

-- The UI kit's framed pictures when the kit is there; the template's flat colours otherwise.
local function style(object, name)
    if UiKit ~= nil then
        UiKit.Style(object:FindComponent("Image"), name)
    end
end

local function status(text, colour)
    ui.status.text = text
    ui.statusBack.color = colour
end

local function address(server)
    return server.host .. ":" .. server.port
end

local function setButton(key)
    ui.connectLabel.text = T(key)
end

local function sdkLine()
    local key = "login.sdk." .. sdkState
    ui.sdk.text = sdkState == "failed" and T(key, tostring(ui.sdkReason)) or T(key)
end

local function askSdk()
    local driver = Engine.SceneObject.Find("Driver")
    local sdk = driver and driver:FindComponent("SDKManager")
    if sdk == nil then
        sdkState = "none"
        sdkLine()
        return
    end
    sdkState = "waiting"
    sdkLine()
    -- The answer comes through callToOvrin: at once on the desktop, later on a phone.
    sdk:ucall(2000, "")
end

function LoginScreen.Connect()
    if ui.screen == nil or LoginScreen.phase == "connecting" or LoginScreen.phase == "in" then
        return
    end
    if sdkState == "waiting" or sdkState == "failed" then
        askSdk()
        if sdkState ~= "ok" and sdkState ~= "none" then
            return
        end
    end
    local name = ui.account.text
    if name == "" then
        status(T("login.nameNeeded"), RED)
        return
    end
    Prefs.SetString(LoginScreen.accountKey, name)
    Prefs.Save()
    local server = LoginScreen.servers[chosen]
    LoginScreen.phase = "connecting"
    status(T("login.connecting", address(server)), BLUE)
    Util.Log("[LoginScreen] connecting to " .. address(server) .. " as " .. name)
    GameLink.Connect(server.host, server.port, name)
end

local function failed(key, detail)
    LoginScreen.phase = "failed"
    status(T(key, detail), RED)
    setButton("login.retry")
end

local function listen()
    if listening then
        return
    end
    listening = true
    Texts.OnChange(function()
        if ui.screen ~= nil then
            ui.relabel()
        end
    end)
    GameLink.On("login", function(ok, _, message)
        if LoginScreen.phase ~= "connecting" then
            return
        end
        if ok then
            LoginScreen.phase = "in"
            enterLeft = LoginScreen.enterHold
            status(T("login.ok", message), GREEN)
            Util.Log("[LoginScreen] logged in as " .. GameLink.name)
        else
            failed("login.refused", message)
            Util.Log("[LoginScreen] refused: " .. message)
            GameLink.Close()
        end
    end)
    GameLink.On("down", function(why)
        if LoginScreen.phase ~= "connecting" then
            return
        end
        local server = LoginScreen.servers[chosen]
        failed(why == "unreachable" and "login.unreachable" or "login.closed", address(server))
        Util.Log("[LoginScreen] " .. why .. ": " .. address(server))
    end)
end

local function storedName()
    local name = Prefs.GetString(LoginScreen.accountKey, "")
    if name == "" then
        name = Prefs.GetString("settings.playerName", "")
    end
    if name ~= "" then
        return name
    end
    -- A first start: a traveller with a number, so that two players on one machine tell each other apart.
    math.randomseed(os.time() + math.floor(os.clock() * 1000))
    return T("login.defaultName") .. math.random(100, 999)
end

function LoginScreen.Show(whenLoggedIn)
    onLoggedIn = whenLoggedIn
    local template = Engine.Resources.Load("ui/LoginScreenSignIn")
    if template == nil then
        Util.LogError("LoginScreen: the template ui/LoginScreenSignIn is missing")
        return false
    end
    local screen = Engine.SceneObject.Instantiate(template)
    screen.name = "LoginScreenSignIn"
    ui.screen = screen
    local function find(path) return Util.Child(screen, "canvas/" .. path) end
    local function text(path) return find(path):FindComponent("Text") end
    -- The fixed words, again whenever the language changes.
    local labels = {
        { text("TitlePanel/title"), "start.title" }, { text("LoginPanel/heading"), "login.heading" },
        { text("LoginPanel/accountLabel"), "login.account" }, { text("LoginPanel/serverLabel"), "login.server" },
        { text("LoginPanel/hint"), "login.hint" }, { text("LoginPanel/account/hint"), "login.accountHint" },
    }
    ui.relabel = function()
        for _, label in ipairs(labels) do
            label[1].text = T(label[2])
        end
        for i, name in ipairs({ "local", "backup" }) do
            local server = LoginScreen.servers[i]
            text("LoginPanel/servers/" .. name .. "/label").text = T(server.key, address(server))
        end
        setButton(LoginScreen.phase == "failed" and "login.retry" or "login.connect")
        sdkLine()
    end
    ui.sdk = text("LoginPanel/sdk")
    ui.status = text("LoginPanel/statusBack/status")
    ui.statusBack = find("LoginPanel/statusBack"):FindComponent("Image")
    ui.connectLabel = text("LoginPanel/connect/label")
    ui.account = find("LoginPanel/account"):FindComponent("TextEntry")
    ui.account.text = storedName()
    ui.account.submitted:AddListener(LoginScreen.Connect)
    find("LoginPanel/connect"):FindComponent("Button").clicked:AddListener(SoundView.Clicked(LoginScreen.Connect))
    for i, name in ipairs({ "local", "backup" }) do
        local server = LoginScreen.servers[i]
        style(find("LoginPanel/servers/" .. name), "slot")
        local toggle = find("LoginPanel/servers/" .. name):FindComponent("Toggle")
        toggle:SetCheckedQuietly(i == chosen)
        toggle.checkedChanged:AddListener(function(on)
            if on then
                chosen = i
                Util.Log("[LoginScreen] server " .. address(server))
            end
        end)
    end
    style(find("TitlePanel"), "panel-dark")
    style(find("LoginPanel"), "panel")
    style(find("LoginPanel/account"), "slot")
    style(find("LoginPanel/connect"), "button")
    status("", Color.New(0, 0, 0, 0))
    listen()
    LoginScreen.phase = "ready"
    ui.relabel()
    Util.Log("[LoginScreen] shown, account " .. ui.account.text)
    askSdk()
    return true
end

-- From callToOvrin, with the decoded JSON answer.
function LoginScreen.OnSdkAnswer(answer)
    if ui.screen == nil or tostring(answer.code) ~= "2000" then
        return
    end
    if tostring(answer.data) == "true" then
        sdkState = "ok"
    else
        sdkState = "failed"
        ui.sdkReason = answer.data
    end
    sdkLine()
    Util.Log("[LoginScreen] SDK sign-in " .. sdkState)
end

function LoginScreen.OnFrame(dt)
    if ui.screen == nil then
        return
    end
    if LoginScreen.phase == "in" then
        enterLeft = enterLeft - dt
        if enterLeft <= 0 then
            ui.screen = nil -- it goes with the scene change
            if onLoggedIn ~= nil then
                onLoggedIn()
            end
        end
    elseif Engine.Input.GetKeyDown(Engine.KeyCode.Return) and not ui.account.isEditing then
        LoginScreen.Connect()
    end
end

function LoginScreen.Hide()
    if ui.screen ~= nil then
        Engine.SceneObject.Destroy(ui.screen)
        ui.screen = nil
    end
    LoginScreen.phase = "idle"
end
