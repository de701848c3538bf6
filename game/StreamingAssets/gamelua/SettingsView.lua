-- The game's settings: music and effects volumes, screen effects on or off, the shadows' detail and the
-- language, kept in the stored preferences and applied as soon as they change (and again at the next start).
-- The settings button at the top right opens the panel on the login screen and in the town; every
-- control answers to the pointer and to the keys (Tab and the arrows move, Return presses, Escape closes).
require "UiKit"
require "UiTexts"

SettingsView = { volumeListeners = {} }

local Util = Kestrine.Util
local Prefs = Engine.StoredPreferences
local KeyCode = Engine.KeyCode

local KEYS = {
    music = "settings.musicVolume",
    effects = "settings.effectsVolume",
    shadows = "settings.shadows",
}
local SHADOWS = { "off", "low", "medium", "high" }
local SHADOW_DETAIL = { off = "Off", low = "Low", medium = "Medium", high = "High" }
local SHADOW_WORD = { off = "settings.off", low = "settings.shadowLow", medium = "settings.shadowMedium", high = "settings.shadowHigh" }

local root, panel, shade, note, wasTyping = nil, nil, nil, nil, false
local labels = {}

local function say(text)
    if note ~= nil then
        note.text = text
    end
end

-- The pointer's and the keyboard's states must show on the dark wood: a lighter hover, a golden selection.
local function style(control)
    control.hoverColor = Color.New(1.2, 1.15, 1.05, 1)
    control.selectedColor = Color.New(1.5, 1.35, 0.9, 1)
    control.pressColor = Color.New(0.75, 0.75, 0.75, 1)
    return control
end

local function find(path, kind)
    return style(Util.Child(panel, path):FindComponent(kind))
end

local function dress(path, frame)
    local part = path == "" and panel or Util.Child(panel, path)
    UiKit.Style(part:FindComponent("Image"), frame)
end

-- Sound hooks its volumes here: fn(kind, value) with kind "music" or "effects" and value from 0 to 1, called
-- at once with the stored value and then on every change.
function SettingsView.AddVolumeListener(fn)
    table.insert(SettingsView.volumeListeners, fn)
    fn("music", SettingsView.Volume("music"))
    fn("effects", SettingsView.Volume("effects"))
end

function SettingsView.Volume(kind)
    return Prefs.GetFloat(KEYS[kind], 0.8)
end

local function volumeChanged(kind, value)
    Prefs.SetFloat(KEYS[kind], value)
    for _, fn in ipairs(SettingsView.volumeListeners) do
        local ok, err = pcall(fn, kind, value)
        if not ok then
            Util.LogError("SettingsView: a volume listener failed: " .. tostring(err))
        end
    end
    say(T("settings.volumeNote", T("settings." .. kind), math.floor(value * 100 + 0.5)))
end

-- True while the player types into a text entry: the screen's letter shortcuts stay quiet then.
function SettingsView.IsTyping()
    local events = Engine.UI.EventSystem.current
    local selected = events and events.selected
    local entry = selected and selected:FindComponent("TextEntry")
    return entry ~= nil and entry.isEditing
end

function SettingsView.ShadowLevel()
    local stored = Prefs.GetString(KEYS.shadows, "medium")
    return SHADOW_DETAIL[stored] ~= nil and stored or "medium"
end

-- Puts the stored shadow detail on the scene's look; a scene's own look settings set it when the scene
-- starts, so the town calls this again once it is built.
function SettingsView.ApplyShadows()
    Engine.SceneLook.shadows = Engine.ShadowDetail[SHADOW_DETAIL[SettingsView.ShadowLevel()]]
end

function SettingsView.ScreenEffectsOn()
    return Prefs.GetString("map.quality", "high") ~= "low"
end

local function showScreenEffects(on)
    Util.Child(panel, "screenEffects/label"):FindComponent("Text").text = T(on and "settings.on" or "settings.off")
end

local function setScreenEffects(on)
    if MapEffects ~= nil then
        MapEffects.SetQuality(on and "high" or "low") -- keeps the choice in its own preference
    else
        Prefs.SetString("map.quality", on and "high" or "low")
    end
    showScreenEffects(on)
    Util.Log("[SettingsView] screen effects " .. (on and "on" or "off"))
    say(T("settings.effectsNote", T(on and "settings.on" or "settings.off")))
end

local function setShadows(level)
    Prefs.SetString(KEYS.shadows, level)
    SettingsView.ApplyShadows()
    Util.Log("[SettingsView] shadows " .. level)
    say(T("settings.shadowNote", T(SHADOW_WORD[level])))
end

local function wireToggles(group, names, chosen, changed)
    for _, name in ipairs(names) do
        local toggle = find(group .. "/" .. name, "Toggle")
        toggle:SetCheckedQuietly(name == chosen)
        toggle.checkedChanged:AddListener(function(on)
            if on then changed(name) end
        end)
        dress(group .. "/" .. name, "button")
    end
end

-- Every word of the panel, set again whenever the language changes.
local function relabel()
    for path, key in pairs(labels) do
        Util.Child(panel, path):FindComponent("Text").text = T(key)
    end
    showScreenEffects(SettingsView.ScreenEffectsOn())
    say(T("settings.keys"))
end

local function wireLabels()
    labels = {
        title = "settings.title", musicLabel = "settings.music", effectsLabel = "settings.effects",
        screenEffectsLabel = "settings.screenEffects", shadowsLabel = "settings.shadows",
        languageLabel = "settings.language", ["close/label"] = "settings.close",
        ["shadows/off/label"] = "settings.off", ["shadows/low/label"] = "settings.shadowLow",
        ["shadows/medium/label"] = "settings.shadowMedium", ["shadows/high/label"] = "settings.shadowHigh",
        ["language/zh/label"] = "settings.chinese", ["language/en/label"] = "settings.english",
    }
    relabel()
    Texts.OnChange(relabel)
end

local function dressAll()
    dress("", "panel")
    for _, kind in ipairs({ "music", "effects" }) do
        dress(kind, "bar-frame")
        dress(kind .. "/fill", "bar-mp")
        dress(kind .. "/handle", "button")
    end
    dress("close", "button")
    local open = Util.Child(root, "canvas/SettingsButtonPanel")
    UiKit.Style(open:FindComponent("Image"), "button")
    local icon = Util.Child(open, "icon"):FindComponent("Image")
    icon.sprite = UiKit.Icon("settings")
    icon.preserveAspect = true
end

function SettingsView.IsOpen()
    return panel ~= nil and panel.activeFlag
end

function SettingsView.Open()
    -- The town's B key switches the screen effects too: show what holds now.
    local effectsOn = SettingsView.ScreenEffectsOn()
    Util.Child(panel, "screenEffects"):FindComponent("Toggle"):SetCheckedQuietly(effectsOn)
    showScreenEffects(effectsOn)
    panel:SetActiveFlag(true)
    shade:SetActiveFlag(true)
    say(T("settings.keys"))
    Util.Child(panel, "music"):FindComponent("Slider"):Select()
    Util.Log("[SettingsView] opened")
end

function SettingsView.Close()
    if not SettingsView.IsOpen() then
        return
    end
    panel:SetActiveFlag(false)
    shade:SetActiveFlag(false)
    Prefs.Save()
    Util.Log(string.format("[SettingsView] settings saved: music %d%%, effects %d%%, shadows %s, language %s",
        math.floor(SettingsView.Volume("music") * 100 + 0.5), math.floor(SettingsView.Volume("effects") * 100 + 0.5),
        SettingsView.ShadowLevel(), Texts.language))
    SettingsView.openButton:Select()
end

-- Applies what is stored (the volumes through the listeners as they join, the shadows here) and builds the
-- panel once; it stays across scene changes, so the town has the same button.
function SettingsView.Show()
    SettingsView.ApplyShadows()
    if root ~= nil then
        return
    end
    local template = Engine.Resources.Load("ui/SettingsPanel")
    if template == nil then
        Util.LogError("SettingsView: the template ui/SettingsPanel is missing")
        return
    end
    root = Engine.SceneObject.Instantiate(template)
    root.name = "SettingsPanel"
    Engine.SceneObject.KeepAcrossScenes(root)
    panel = Util.Child(root, "canvas/SettingsPanel")
    shade = Util.Child(root, "canvas/shade")
    note = Util.Child(panel, "note"):FindComponent("Text")
    for _, kind in ipairs({ "music", "effects" }) do
        local slider = find(kind, "Slider")
        slider.value = SettingsView.Volume(kind)
        slider.valueChanged:AddListener(function(v) volumeChanged(kind, v) end)
    end
    local effectsSwitch = find("screenEffects", "Toggle")
    effectsSwitch:SetCheckedQuietly(SettingsView.ScreenEffectsOn())
    effectsSwitch.checkedChanged:AddListener(setScreenEffects)
    dress("screenEffects", "button")
    wireToggles("shadows", SHADOWS, SettingsView.ShadowLevel(), setShadows)
    wireToggles("language", { "zh", "en" }, Texts.language, function(language)
        Texts.SetLanguage(language)
        Util.Log("[SettingsView] language " .. language)
        say(T("settings.languageNote"))
    end)
    dressAll()
    wireLabels()
    find("close", "Button").clicked:AddListener(SoundView.Clicked(SettingsView.Close))
    SettingsView.openButton = style(Util.Child(root, "canvas/SettingsButtonPanel"):FindComponent("Button"))
    SettingsView.openButton.clicked:AddListener(SoundView.Clicked(function()
        if SettingsView.IsOpen() then SettingsView.Close() else SettingsView.Open() end
    end))
    panel:SetActiveFlag(false)
    shade:SetActiveFlag(false)
end

-- Every frame, on every screen: while the panel is open, Escape closes it unless it ended an edit this frame.
-- Closed, it costs one flag read.
function SettingsView.OnFrame()
    if panel == nil or not panel.activeFlag then
        wasTyping = false
        return
    end
    local typing = SettingsView.IsTyping()
    if not typing and not wasTyping and Engine.Input.GetKeyDown(KeyCode.Escape) then
        SettingsView.Close()
    end
    wasTyping = typing
end
