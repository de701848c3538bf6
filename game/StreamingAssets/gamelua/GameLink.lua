-- The game connection: one framed socket to the game server (tools/DevServer/Game/GameServer.cs lists the
-- messages), the login, chat, the world's players and their moves, and the server's ticks.
--
--   GameLink.Connect(host, port, name)   starts a connection and logs in with name once it stands
--   GameLink.Close()                     ends it ("down" follows)
--   GameLink.OnFrame(dt)                 every frame: delivers what arrived, notices a connect that fails
--   GameLink.On(event, fn)               events, each listener called in the order added:
--     "login"(ok, playerId, message)     the server's answer
--     "players"(list)                    every world state: a list of { id=, name=, x=, z= } (world units)
--     "moved"(id, name, x, z)            another player (or the bot) moved
--     "left"(id)                         a player is no longer in the world
--     "chat"(fromId, fromName, text)     a chat line, one's own included
--     "tick"(tick)                       the server's tick
--     "down"(message)                    the connection could not be made, or ended
--   GameLink.SendChat(text), GameLink.SendMove(x, z)   true when sent (online)
--   GameLink.connected, GameLink.playerId, GameLink.name, GameLink.host, GameLink.port
--   GameLink.others                      id -> { name=, x=, z= } of every other player now in the world
GameLink = { connected = false, playerId = 0, name = "", host = "127.0.0.1", port = 8090, connectTimeout = 3, others = {} }

local Util = Kestrine.Util

local MSG_LOGIN, MSG_CHAT, MSG_MOVE = 1, 2, 4
local MSG_LOGIN_ANSWER, MSG_WORLD, MSG_CHAT_LINE, MSG_TICK, MSG_MOVED = 101, 102, 103, 104, 106

local listeners = {}
local socket
local reader            -- one byte buffer for every payload that arrives
local waiting = -1      -- seconds since the connect began, while no answer has come; -1 otherwise
local known = {}        -- id -> name of the players in the last world state
local seen = {}         -- scratch set for the world state being read

local function emit(event, ...)
    local fns = listeners[event]
    if fns == nil then
        return
    end
    for i = 1, #fns do
        local ok, err = pcall(fns[i], ...)
        if not ok then
            Util.LogError("[GameLink] a listener of " .. event .. " failed: " .. tostring(err))
        end
    end
end

function GameLink.On(event, fn)
    local fns = listeners[event]
    if fns == nil then
        fns = {}
        listeners[event] = fns
    end
    fns[#fns + 1] = fn
end

local function send(id, a, b)
    if socket == nil or not socket.isConnect then
        return false
    end
    local out = Corvel.socket.ByteArray.New()
    out:writeShort(id)
    if id == MSG_MOVE then
        out:writeShort(a)
        out:writeShort(b)
    elseif id == MSG_LOGIN then
        out:writeString(a)
        out:writeInt(b)
    else
        out:writeString(a)
    end
    socket:send(out:getSendBytes())
    return true
end

function GameLink.SendChat(text)
    return GameLink.connected and send(MSG_CHAT, text)
end

-- x, z in world units; the wire carries hundredths.
function GameLink.SendMove(x, z)
    return GameLink.connected and send(MSG_MOVE, math.floor(x * 100 + 0.5), math.floor(z * 100 + 0.5))
end

-- Everyone known is gone: the connection ended.
local function forgetAll()
    for id in pairs(known) do
        known[id] = nil
        GameLink.others[id] = nil
        emit("left", id)
    end
end

-- Where another player is now; one record per player, kept as it moves.
local function place(id, name, x, z)
    if id == GameLink.playerId then
        return
    end
    local other = GameLink.others[id]
    if other == nil then
        other = {}
        GameLink.others[id] = other
    end
    other.name, other.x, other.z = name, x, z
    known[id] = name
end

local function readWorld(r)
    local tick, count = r:readInt(), r:readShort()
    local list = {}
    for i = 1, count do
        local id, name, x, z = r:readInt(), r:readString(), r:readShort(), r:readShort()
        list[i] = { id = id, name = name, x = x / 100, z = z / 100 }
        place(id, name, x / 100, z / 100)
        seen[id] = true
    end
    for id in pairs(known) do
        if not seen[id] then
            known[id] = nil
            GameLink.others[id] = nil
            emit("left", id)
        end
    end
    for id in pairs(seen) do
        seen[id] = nil
    end
    emit("players", list)
end

local function onPacket(payload)
    reader:setPosition(0)
    reader:loadBytes(payload, 0)
    local id = reader:readShort()
    if id == MSG_MOVED then
        local pid, name, x, z = reader:readInt(), reader:readString(), reader:readShort(), reader:readShort()
        place(pid, name, x / 100, z / 100)
        emit("moved", pid, name, x / 100, z / 100)
    elseif id == MSG_TICK then
        emit("tick", reader:readInt())
    elseif id == MSG_WORLD then
        readWorld(reader)
    elseif id == MSG_CHAT_LINE then
        local from, name, text = reader:readInt(), reader:readString(), reader:readString()
        emit("chat", from, name, text)
    elseif id == MSG_LOGIN_ANSWER then
        local ok, playerId, message = reader:readBoolean(), reader:readInt(), reader:readString()
        waiting = -1
        if ok then
            GameLink.connected = true
            GameLink.playerId = playerId
        end
        Util.Log("[GameLink] login " .. (ok and "ok" or "refused") .. ": " .. message)
        emit("login", ok, playerId, message)
    end
end

local function onStatus(status)
    if status == 1 then
        send(MSG_LOGIN, GameLink.name, 0)
    elseif status == 4 then
        local was = GameLink.connected
        GameLink.connected = false
        GameLink.playerId = 0
        waiting = -1
        forgetAll()
        Util.Log("[GameLink] connection to " .. GameLink.host .. ":" .. GameLink.port .. " ended")
        emit("down", was and "closed" or "ended")
    end
end

function GameLink.Connect(host, port, name)
    if socket == nil then
        socket = Corvel.socket.SocketNative.New()
        socket:setStatusListener(onStatus)
        socket:setRecivePackListener(onPacket)
        reader = Corvel.socket.ByteArray.New()
    end
    if socket.isConnect then
        socket:close()
    end
    GameLink.host, GameLink.port, GameLink.name = host, port, name
    GameLink.connected, GameLink.playerId = false, 0
    waiting = 0
    Util.Log("[GameLink] connecting to " .. host .. ":" .. port .. " as " .. name)
    socket:connect(host, port)
end

function GameLink.Close()
    if socket ~= nil then
        socket:close()
    end
end

-- Whether a connect or a login answer is still awaited.
function GameLink.IsConnecting()
    return waiting >= 0
end

function GameLink.OnFrame(dt)
    if socket == nil then
        return
    end
    socket:handlerRecivePack()
    if waiting >= 0 then
        waiting = waiting + dt
        -- A refused or unreachable server sends no status: no answer in time means it is not there.
        if waiting > GameLink.connectTimeout then
            waiting = -1
            Util.Log("[GameLink] no answer from " .. GameLink.host .. ":" .. GameLink.port)
            if socket.isConnect then
                socket:close() -- connected but not answered: the close reports "down"
            else
                emit("down", "unreachable")
            end
        end
    end
end
