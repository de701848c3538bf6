-- The first screen's settings panel: music and effects volumes, a quality level, the player's name and the
-- language, all kept in the stored preferences. The "settings" button opens it; every control answers to the
-- pointer and to the keys (Tab and the arrows move, Return presses, Escape closes).
SettingsView = { volumeListeners = {} }

local Util = Kestrine.Util
local Prefs = Engine.StoredPreferences
local KeyCode = Engine.KeyCode

local KEYS = {
    music = "settings.musicVolume",
    effects = "settings.effectsVolume",
    quality = "settings.quality",
    name = "settings.playerName",
    language = "settings.language",
}
local QUALITY = { "low", "medium", "high" }
local LANGUAGES = { "English", "中文 Chinese", "日本語 Japanese", "Deutsch" }
local NAME_MIN, NAME_MAX = 2, 12

local panel, note, wasTyping = nil, nil, false

local function say(text)
    if note ~= nil then
        note.text = text
    end
end

-- The pointer's and the keyboard's states must show on dark backgrounds: a lighter hover, a blue selection.
local function style(control)
    control.hoverColor = Color.New(1.25, 1.25, 1.25, 1)
    control.selectedColor = Color.New(1.3, 1.45, 1.8, 1)
    control.pressColor = Color.New(0.75, 0.75, 0.75, 1)
    return control
end

local function find(path, kind)
    return style(Util.Child(panel, path):FindComponent(kind))
end

-- Sound (once there is an audio layer) hooks its volumes here: fn(kind, value) with kind "music" or
-- "effects" and value from 0 to 1, called at once with the stored value and then on every change.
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
    say(string.format("%s %d%%", kind == "music" and "音乐 music" or "音效 effects", math.floor(value * 100 + 0.5)))
end

-- True while the player types into a text entry: the screen's letter shortcuts stay quiet then.
function SettingsView.IsTyping()
    local events = Engine.UI.EventSystem.current
    local selected = events and events.selected
    local entry = selected and selected:FindComponent("TextEntry")
    return entry ~= nil and entry.isEditing
end

-- Names: letters and digits of any script, "_" and "-"; no spaces or other signs.
local function nameCheck(text, index, c)
    if c >= 0x2E80 or (c >= 48 and c <= 57) or (c >= 65 and c <= 90) or (c >= 97 and c <= 122) or c == 95 or c == 45 then
        return c
    end
    say("名字里不能有 a name cannot hold '" .. (c < 128 and string.char(c) or "?") .. "'")
    return 0
end

local function utf8Length(s)
    local _, count = s:gsub("[^\128-\191]", "")
    return count
end

local function wireName()
    local entry = find("name", "TextEntry")
    entry.text = Prefs.GetString(KEYS.name, "")
    entry.characterCheck = nameCheck
    entry.editFinished:AddListener(function(text)
        if utf8Length(text) < NAME_MIN then
            say("名字太短 the name needs " .. NAME_MIN .. " to " .. NAME_MAX .. " letters")
            return
        end
        Prefs.SetString(KEYS.name, text)
        say("名字 name: " .. text)
        Util.Log("[SettingsView] player name " .. text)
    end)
end

local function wireQuality()
    local stored = Prefs.GetInt(KEYS.quality, 2)
    for i, level in ipairs(QUALITY) do
        local toggle = find("quality/" .. level, "Toggle")
        toggle:SetCheckedQuietly(i == stored)
        toggle.checkedChanged:AddListener(function(on)
            if on then
                Prefs.SetInt(KEYS.quality, i)
                say("画质 quality: " .. level)
                Util.Log("[SettingsView] quality " .. level)
            end
        end)
    end
end

local function wireLanguage()
    local dropdown = find("language", "Dropdown")
    for _, language in ipairs(LANGUAGES) do
        dropdown:AddItem(language)
    end
    dropdown:SetChoiceQuietly(Prefs.GetInt(KEYS.language, 0))
    dropdown.choiceChanged:AddListener(function(index)
        Prefs.SetInt(KEYS.language, index)
        say("语言 language: " .. LANGUAGES[index + 1])
        Util.Log("[SettingsView] language " .. LANGUAGES[index + 1])
    end)
end

function SettingsView.Open()
    panel:SetActiveFlag(true)
    say("Tab / ↑↓ 移动 move · ←→ 调节 adjust · Return 确定 press · Esc 关闭 close")
    Util.Child(panel, "music"):FindComponent("Slider"):Select()
end

function SettingsView.Close()
    if not panel.activeFlag then
        return
    end
    panel:SetActiveFlag(false)
    Prefs.Save()
    Util.Log("[SettingsView] settings saved")
    SettingsView.openButton:Select()
end

function SettingsView.Show()
    local template = Engine.Resources.Load("ui/SettingsPanel")
    if template == nil then
        Util.LogError("SettingsView: the template ui/SettingsPanel is missing")
        return
    end
    local root = Engine.SceneObject.Instantiate(template)
    root.name = "SettingsPanel"
    panel = Util.Child(root, "canvas/panel")
    note = Util.Child(panel, "note"):FindComponent("Text")
    for _, kind in ipairs({ "music", "effects" }) do
        local slider = find(kind, "Slider")
        slider.value = SettingsView.Volume(kind)
        slider.valueChanged:AddListener(function(v) volumeChanged(kind, v) end)
    end
    wireQuality()
    wireName()
    wireLanguage()
    find("close", "Button").clicked:AddListener(SettingsView.Close)
    SettingsView.openButton = style(Util.Child(root, "canvas/open"):FindComponent("Button"))
    SettingsView.openButton.clicked:AddListener(function()
        if panel.activeFlag then SettingsView.Close() else SettingsView.Open() end
    end)
    panel:SetActiveFlag(false)
end

-- From cshapeCallLua event 1, every frame: Escape closes the panel unless it ended an edit this frame.
function SettingsView.OnFrame()
    if panel == nil then
        return
    end
    local typing = SettingsView.IsTyping()
    if panel.activeFlag and not typing and not wasTyping and Engine.Input.GetKeyDown(KeyCode.Escape) then
        SettingsView.Close()
    end
    wasTyping = typing
end
