-- The other players in the town: the local "Hero"'s position goes to the game server when it changed (at most
-- sendEvery apart), and every other player (the server's patrol bot too) is an avatar, the hero's model in a
-- colour of its own, walking smoothly to where it was last reported, with its name over its head. An avatar
-- goes when its player leaves.
--
--   OtherPlayers.Start()        once the town is built
--   OtherPlayers.OnFrame(dt)    every frame in the town
OtherPlayers = {
    sendEvery = 0.1,      -- seconds between two moves sent at most
    walkSpeed = 2.4,      -- world units a second an avatar walks at; it hurries when far behind
    jumpBeyond = 8,       -- world units behind at which an avatar is put at once where it belongs
    nameHeight = 2.1,     -- world units above the feet of the name
    model = "Resources/anim/Hero.glb",
    graph = "Resources/anim/Hero.graph.json",
    count = 0,
}

local Util = Kestrine.Util

local avatars = {}     -- id -> avatar
local hero, heroTransform, camera, canvas
local sendTimer = 0
local sentX, sentZ
local listening = false

local colours = {
    Color.New(0.35, 0.62, 1, 1), Color.New(0.95, 0.78, 0.3, 1), Color.New(0.55, 0.9, 0.5, 1),
    Color.New(0.85, 0.45, 0.9, 1), Color.New(0.95, 0.5, 0.4, 1),
}

local botColour = Color.New(0.6, 0.65, 0.75, 1)
local BOT_ID = 2147483647 -- the dev server's patrol: clients count up from 1

local function tinted(id)
    local material = Engine.Material.New(Engine.Shader.Find("MARLO/Scene/World"))
    material:SetColor("_Color", id == BOT_ID and botColour or colours[(id - 1) % #colours + 1])
    return material
end

-- The hero's model with its walk, or an engine capsule when the model cannot be built.
local function body(id)
    local object = Engine.SceneObject.New("Other Player " .. id)
    local model = object:AttachComponent("ModelHierarchy")
    model.material = tinted(id)
    model.model = OtherPlayers.model
    if model.isBuilt then
        object.transform.localScale = Vector3.New(0.9, 0.9, 0.9)
        local machine = object:AttachComponent("MotionStateMachine")
        machine.graphPath = OtherPlayers.graph
        return object, machine
    end
    Engine.SceneObject.Destroy(object)
    Util.LogWarning("[OtherPlayers] the model " .. OtherPlayers.model .. " cannot be built: a capsule stands in")
    object = Engine.SceneObject.CreatePrimitive(Engine.PrimitiveType.Capsule)
    object.name = "Other Player " .. id
    object:FindComponent("MeshRenderer").sharedMaterial = tinted(id)
    return object, nil
end

local function nameLabel(name)
    local object = Engine.SceneObject.New("name")
    local text = object:AttachComponent("Text")
    text.text, text.fontSize, text.alignment, text.takesPointer = name, 18, Engine.UI.TextAnchor.MiddleCenter, false
    text.color = Color.New(1, 0.96, 0.82, 1)
    object.transform:SetParent(canvas.transform, false)
    local rect = object.transform
    rect.anchorMin, rect.anchorMax, rect.pivot = Vector2.New(0, 0), Vector2.New(0, 0), Vector2.New(0.5, 0)
    rect.sizeOffset = Vector2.New(220, 26)
    return object, rect
end

local function add(id, name, x, z)
    local object, machine = body(id)
    local transform = object.transform
    transform.position = Vector3.New(x, 0, z)
    local label, rect = nameLabel(name)
    local avatar = {
        object = object, transform = transform, machine = machine, label = label, rect = rect,
        x = x, z = z, tx = x, tz = z, stride = 0, walking = true, labelShown = true,
    }
    avatars[id] = avatar
    OtherPlayers.count = OtherPlayers.count + 1
    Util.Log("[OtherPlayers] " .. name .. " (" .. id .. ") appears at " .. string.format("%.2f, %.2f", x, z))
    return avatar
end

local function remove(id)
    local avatar = avatars[id]
    if avatar == nil then
        return
    end
    avatars[id] = nil
    OtherPlayers.count = OtherPlayers.count - 1
    Engine.SceneObject.Destroy(avatar.object)
    Engine.SceneObject.Destroy(avatar.label)
    Util.Log("[OtherPlayers] player " .. id .. " left")
end

local function target(id, name, x, z)
    if id == GameLink.playerId or canvas == nil then
        return
    end
    local avatar = avatars[id] or add(id, name, x, z)
    avatar.tx, avatar.tz = x, z
end

local function listen()
    if listening or GameLink == nil then
        return
    end
    listening = true
    GameLink.On("moved", target)
    GameLink.On("players", function(list)
        for i = 1, #list do
            local p = list[i]
            target(p.id, p.name, p.x, p.z)
        end
    end)
    GameLink.On("left", remove)
end

function OtherPlayers.Start()
    hero = Engine.SceneObject.Find("Hero")
    heroTransform = hero and hero.transform
    camera = Engine.Camera.main
    local object = Engine.SceneObject.New("OtherPlayersCanvas")
    canvas = object
    object:AttachComponent("Canvas").sortingOrder = 5
    listen()
    if GameLink ~= nil then
        for id, other in pairs(GameLink.others) do
            target(id, other.name, other.x, other.z)
        end
    end
    Util.Log("[OtherPlayers] in the town with " .. OtherPlayers.count .. " other players")
end

-- The hero's position to the server, when it changed and the last one went out long enough ago.
local function sendHero(dt)
    sendTimer = sendTimer + dt
    if heroTransform == nil or sendTimer < OtherPlayers.sendEvery or not GameLink.connected then
        return
    end
    local p = heroTransform.position
    -- Hundredths of a unit are what the wire carries: a smaller change is no move.
    if sentX ~= nil and math.abs(p.x - sentX) < 0.01 and math.abs(p.z - sentZ) < 0.01 then
        return
    end
    sendTimer = 0
    sentX, sentZ = p.x, p.z
    GameLink.SendMove(p.x, p.z)
end

local function walk(avatar, dt)
    local dx, dz = avatar.tx - avatar.x, avatar.tz - avatar.z
    local left = math.sqrt(dx * dx + dz * dz)
    local moving = left > 0.02
    if left > OtherPlayers.jumpBeyond then
        avatar.x, avatar.z = avatar.tx, avatar.tz
    elseif moving then
        local step = math.min(left, OtherPlayers.walkSpeed * math.max(1, left) * dt)
        avatar.x, avatar.z = avatar.x + dx / left * step, avatar.z + dz / left * step
        -- The model looks along -z.
        avatar.transform.localEulerAngles = Vector3.New(0, math.deg(math.atan2(-dx, -dz)), 0)
    end
    if moving or avatar.walking then
        avatar.transform.position = Vector3.New(avatar.x, 0, avatar.z)
    end
    avatar.walking = moving
    if avatar.machine ~= nil then
        local goal = moving and 1 or 0
        if avatar.stride ~= goal then
            avatar.stride = goal > avatar.stride and math.min(goal, avatar.stride + 4 * dt) or math.max(goal, avatar.stride - 4 * dt)
            avatar.machine:SetFloatValue("speed", avatar.stride)
        end
    end
end

local function placeName(avatar)
    local screen = camera:WorldToScreenPoint(Vector3.New(avatar.x, OtherPlayers.nameHeight, avatar.z))
    local visible = screen.z > 0
    if visible ~= avatar.labelShown then
        avatar.labelShown = visible
        avatar.label:SetActiveFlag(visible)
    end
    if visible then
        avatar.rect.anchorOffset = Vector2.New(screen.x, screen.y)
    end
end

function OtherPlayers.OnFrame(dt)
    if canvas == nil or GameLink == nil then
        return
    end
    sendHero(dt)
    for _, avatar in pairs(avatars) do
        walk(avatar, dt)
        if camera ~= nil then
            placeName(avatar)
        end
    end
end
