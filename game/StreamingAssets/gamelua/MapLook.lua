-- The map's weather and fire: the torches' lights flicker, each lightning flash throws a splash up from the
-- pond, and K (or anyone calling MapLook.SparkBurst) sends sparks up from the player, on and on while held. The rain, the flames,
-- the sun and the sky are in the scene file; this only drives them.
MapLook = { built = false }

local Util = Kestrine.Util
local KeyCode = Engine.KeyCode

local torches = {}

local function cloud(name)
    local object = Engine.SceneObject.Find(name)
    if object == nil then
        Util.LogWarning("[MapLook] the map has no object '" .. name .. "'")
        return nil
    end
    return object:FindComponent("ParticleCloud")
end

-- The particle clouds of the map; they draw after the solid props, so they are hidden while something covers
-- the view (the dialog's backdrop).
local CLOUDS = { "Rain", "Splash", "Sparks", "Torch West Flame", "Torch East Flame" }

function MapLook.Build()
    MapLook.splash = cloud("Splash")
    MapLook.sparks = cloud("Sparks")
    MapLook.player = Engine.SceneObject.FindWithTag("Player")
    -- Kept, since hidden objects cannot be found by name.
    MapLook.clouds = {}
    for _, name in ipairs(CLOUDS) do
        local object = Engine.SceneObject.Find(name)
        if object ~= nil then
            MapLook.clouds[#MapLook.clouds + 1] = object
        end
    end
    torches = {}
    for i, name in ipairs({ "Torch West Light", "Torch East Light" }) do
        local object = Engine.SceneObject.Find(name)
        if object ~= nil then
            local light = object:FindComponent("Light")
            torches[#torches + 1] = { light = light, base = light.intensity, phase = i * 1.7 }
        end
    end
    MapLook.built = true
    Util.Log(string.format("[MapLook] %d torches, rain %s", #torches, tostring(cloud("Rain") ~= nil)))
end

-- Sparks from the head of the player (the object tagged Player, the hero): count of them at once (30 when not given). Returns how many are alive.
function MapLook.SparkBurst(count)
    local sparks = MapLook.sparks
    if sparks == nil then
        return 0
    end
    if MapLook.player ~= nil then
        local p = MapLook.player.transform.position
        sparks.transform.position = Vector3.New(p.x, p.y + 1.5, p.z)
    end
    sparks:Emit(count or 30)
    return sparks.liveCount
end

-- Hides (or shows again) every particle cloud of the map.
function MapLook.ShowParticles(shown)
    for _, object in ipairs(MapLook.clouds or {}) do
        object:SetActiveFlag(shown)
    end
end

-- Called by the map view at each lightning flash.
function MapLook.OnFlash()
    if MapLook.splash ~= nil then
        MapLook.splash:Emit(140)
    end
end

function MapLook.OnFrame(dt)
    if not MapLook.built then
        return
    end
    -- Two waves and a little noise per torch, so the two never flicker together.
    local t = Engine.Time.time
    for _, torch in ipairs(torches) do
        local wobble = 0.82 + 0.1 * math.sin(t * 11 + torch.phase) + 0.06 * math.sin(t * 29 + torch.phase * 2) + 0.04 * math.random()
        torch.light.intensity = torch.base * wobble
    end
    if TownChat ~= nil and TownChat.IsTyping() then
        return -- the letters go into the chat's line
    end
    if Engine.Input.GetKeyDown(KeyCode.K) then
        Util.Log("[MapLook] sparks: " .. MapLook.SparkBurst(40) .. " alive")
    elseif Engine.Input.GetKey(KeyCode.K) then
        MapLook.SparkBurst(3)
    end
end
