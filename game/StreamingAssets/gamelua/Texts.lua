-- The game's words in Chinese and English, from one table. Each area of the game adds its own entries with
-- Texts.Add{ key = { zh = "…", en = "…" } } in its own file; Texts.T(key) gives the word in the chosen language
-- (the key itself when nothing is known, so a missing word shows instead of vanishing). Texts.OnChange(fn)
-- calls fn after the language changes, so screens can set their labels again at once.
Texts = { language = "zh", entries = {}, listeners = {} }

local Prefs = Engine.StoredPreferences
Texts.preferenceKey = "settings.textLanguage"

function Texts.Add(entries)
    for key, words in pairs(entries) do
        Texts.entries[key] = words
    end
end

function Texts.T(key, ...)
    local words = Texts.entries[key]
    local text = words ~= nil and (words[Texts.language] or words.en or words.zh) or key
    if select("#", ...) > 0 then
        return string.format(text, ...)
    end
    return text
end

function Texts.OnChange(fn)
    Texts.listeners[#Texts.listeners + 1] = fn
end

-- "zh" or "en"; stored in the preferences and applied at once.
function Texts.SetLanguage(language)
    if language ~= "zh" and language ~= "en" then
        return false
    end
    Texts.language = language
    Prefs.SetString(Texts.preferenceKey, language)
    for _, fn in ipairs(Texts.listeners) do
        local ok, err = pcall(fn, language)
        if not ok then
            Kestrine.Util.LogError("[Texts] a language listener failed: " .. tostring(err))
        end
    end
    return true
end

function Texts.Load()
    local stored = Prefs.GetString(Texts.preferenceKey, "zh")
    Texts.language = (stored == "en") and "en" or "zh"
end

T = Texts.T
