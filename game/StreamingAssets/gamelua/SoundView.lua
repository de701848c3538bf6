-- The demo's sound: a click for every button and a tick for every link, a soft music loop on the first screen
-- and the town's tune in the town, thunder a moment after each lightning flash, footsteps while the hero walks,
-- and a humming crystal over the well that the camera hears from its side. The sounds are made by
-- scripts/make-sounds.sh and scripts/make-town-sounds.sh (sox) into Resources/sounds.
-- The settings panel's volume sliders reach the mix through SoundView.SetVolume (the panel keeps the values).
SoundView = {}

local Util = Kestrine.Util
local SoundMixer = Engine.SoundMixer
local SoundGroup = Engine.SoundGroup

local clips = {}
local groups = { music = SoundGroup.Music, effects = SoundGroup.Effects }

-- The clip Resources/sounds/<name>, loaded once (a missing file logs its error once and plays silence).
local function clip(name)
    local c = clips[name]
    if c == nil then
        c = Engine.SoundClip.Load("sounds/" .. name)
        clips[name] = c
    end
    return c
end

-- A flat emitter on a new object; kept across scenes when asked, else it goes with its scene.
local function emitter(name, keep)
    local go = Engine.SceneObject.New(name)
    if keep then
        Engine.SceneObject.KeepAcrossScenes(go)
    end
    return go:AttachComponent("SoundEmitter")
end

local function playMusic(name)
    local music = emitter("Music " .. name, false)
    music.group = SoundGroup.Music
    music.clip = clip(name)
    music.loop = true
    music.volume = 0.6
    music:Play()
    return music
end

--- Sets a volume from 0 to 1: kind is "master", "music" or "effects".
function SoundView.SetVolume(kind, value)
    value = math.max(0, math.min(1, tonumber(value) or 1))
    if kind == "master" then
        SoundMixer.masterVolume = value
    elseif groups[kind] ~= nil then
        SoundMixer.SetGroupVolume(groups[kind], value)
    else
        Util.LogWarning("SoundView.SetVolume: no volume named " .. tostring(kind) .. " (master, music or effects)")
    end
end

--- The volume of kind ("master", "music" or "effects"), 0 to 1.
function SoundView.GetVolume(kind)
    if kind == "master" then
        return SoundMixer.masterVolume
    end
    return SoundMixer.GetGroupVolume(groups[kind] or SoundGroup.Effects)
end

function SoundView.Click()
    SoundView.effects:PlayOverlapping(clip("click"), 0.8)
end

--- The click handler fn with the button's click sound before it.
function SoundView.Clicked(fn)
    return function(...)
        SoundView.Click()
        return fn(...)
    end
end

--- The link handler fn with the link's tick before it.
function SoundView.LinkClicked(fn)
    return function(...)
        SoundView.effects:PlayOverlapping(clip("tick"), 0.8)
        return fn(...)
    end
end

function SoundView.Start()
    if SettingsView ~= nil then
        SettingsView.AddVolumeListener(SoundView.SetVolume) -- applies the stored volumes at once
    end
    SoundView.effects = emitter("Effects", true)
    Corvel.ui.UIButton.playAudioFunc = SoundView.Click
    playMusic("music-title")
    Util.Log("[SoundView] sound on the " .. SoundMixer.outputName)
end

-- The town: its own music, the camera's ear, a humming crystal heard in space, and the thunder's emitter.
function SoundView.EnterMap()
    playMusic("music-town").volume = 0.5
    local camera = Engine.Camera.main
    if camera ~= nil then
        camera.sceneObject:AttachComponent("SoundEar")
    end
    local crystal = Engine.SceneObject.Find("Crystal")
    if crystal ~= nil then
        local hum = crystal:AttachComponent("SoundEmitter")
        hum.clip = clip("crystal-hum")
        hum.loop = true
        hum.blend3D = 1
        hum.nearDistance = 6
        hum.farDistance = 40
        hum:Play()
    end
    SoundView.thunder = emitter("Thunder", false)
    SoundView.thunder.clip = clip("thunder")
    SoundView.thunder.volume = 0.7
end

--- A lightning flash: its thunder follows after the time the sound takes to arrive.
function SoundView.Lightning()
    if SoundView.thunder ~= nil then
        SoundView.thunder:PlayAfter(0.6 + math.random() * 0.8)
    end
end

--- One footstep of the hero.
function SoundView.Footstep()
    if SoundView.effects ~= nil then
        SoundView.effects:PlayOverlapping(clip("footstep"), 0.35 + math.random() * 0.1)
    end
end
