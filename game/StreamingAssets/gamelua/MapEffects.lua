-- The map camera's screen effects besides the soft glow, all placed on the camera by the scene and switched
-- here: a spread that darkens the picture from the middle out while the dialog is open, a water wave that runs
-- over the screen for a few seconds each time V is pressed, and the quality choice (B) between the soft glow
-- ("high") and the cheaper mobile bloom ("low"), kept in the stored preferences.
MapEffects = { waveSeconds = 3, qualityKey = "map.quality" }

local Util = Kestrine.Util
local KeyCode = Engine.KeyCode

function MapEffects.Attach(camera)
    MapEffects.soft = camera:FindComponent("ScreenSoft")
    MapEffects.bloom = camera:FindComponent("MobileBloom")
    MapEffects.wave = camera:FindComponent("WaterWaveEffect")
    MapEffects.spread = camera:FindComponent("ScreenSpread")
    MapEffects.waveLeft = 0
    MapEffects.SetQuality(Engine.StoredPreferences.GetString(MapEffects.qualityKey, "high"))
end

function MapEffects.SetQuality(quality)
    local low = quality == "low"
    MapEffects.quality = low and "low" or "high"
    if MapEffects.soft ~= nil then MapEffects.soft.enabled = not low end
    if MapEffects.bloom ~= nil then MapEffects.bloom.enabled = low end
    Engine.StoredPreferences.SetString(MapEffects.qualityKey, MapEffects.quality)
    Util.Log("[MapEffects] quality " .. MapEffects.quality .. (low and ": mobile bloom" or ": soft glow"))
end

function MapEffects.DialogShown(shown)
    if MapEffects.spread ~= nil then
        MapEffects.spread.enabled = shown
    end
end

function MapEffects.OnFrame(dt)
    if MapEffects.wave == nil then
        return
    end
    local typing = TownChat ~= nil and TownChat.IsTyping() -- the letters go into the chat's line
    if Engine.Input.GetKeyDown(KeyCode.V) and not typing then
        -- Switching it off and on restarts the wave from the middle.
        MapEffects.wave.enabled = false
        MapEffects.wave.enabled = true
        MapEffects.waveLeft = MapEffects.waveSeconds
        Util.Log("[MapEffects] water wave")
    elseif MapEffects.waveLeft > 0 then
        MapEffects.waveLeft = MapEffects.waveLeft - dt
        if MapEffects.waveLeft <= 0 then
            MapEffects.wave.enabled = false
        end
    end
    if Engine.Input.GetKeyDown(KeyCode.B) and not typing then
        MapEffects.SetQuality(MapEffects.quality == "low" and "high" or "low")
    end
end
