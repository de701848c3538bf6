-- The game's UI pictures (Resources/ui/kit, made by scripts/make-ui-pictures.py): framed pictures drawn as
-- nine slices and icons. UiKit.Style(image, name) dresses an existing Image in a frame ("panel", "panel-dark",
-- "button", "button-pressed", "bar-frame", "bar-hp", "bar-mp", "slot", "tooltip"); UiKit.Icon(name) gives the
-- Sprite of an icon or nil. Every picture is read once and its sprite kept.
UiKit = { sprites = {} }

local cjson = require "cjson"
local Util = Kestrine.Util
local NineSlice = Engine.UI.ImageDrawMode.NineSlice

local kit = nil

local function readKit()
    if kit ~= nil then
        return kit
    end
    kit = { frames = {}, icons = {} }
    local text = Engine.Resources.LoadText("ui/kit/kit")
    if text == nil then
        Util.LogError("UiKit: ui/kit/kit.json is missing; the UI draws without pictures")
        return kit
    end
    local ok, decoded = pcall(cjson.decode, text)
    if not ok or type(decoded) ~= "table" then
        Util.LogError("UiKit: ui/kit/kit.json is not JSON: " .. tostring(decoded))
        return kit
    end
    kit.frames = decoded.frames or {}
    for _, name in ipairs(decoded.icons or {}) do
        kit.icons[name] = true
    end
    return kit
end

-- The sprite of a picture of the kit, made on first use; false is kept for pictures that are missing.
local function sprite(name)
    local known = UiKit.sprites[name]
    if known ~= nil then
        return known or nil
    end
    local texture = Engine.Resources.LoadTexture("ui/kit/" .. name)
    if texture == nil then
        Util.LogError("UiKit: the picture ui/kit/" .. name .. ".png is missing")
        UiKit.sprites[name] = false
        return nil
    end
    local b = (readKit().frames[name] or {}).border or { 0, 0, 0, 0 }
    local made = Engine.Sprite.Create(texture, Engine.Rect.New(0, 0, texture.width, texture.height),
        Vector2.New(0.5, 0.5), 100, Vector4.New(b[1], b[2], b[3], b[4]))
    made.name = name
    UiKit.sprites[name] = made
    return made
end

-- The framed sprite by name (for a control's pressed picture, say), or nil.
function UiKit.Frame(name)
    if readKit().frames[name] == nil then
        return nil
    end
    return sprite(name)
end

-- Puts the frame on the image, drawn as nine slices in its own colours; false when the name is unknown.
function UiKit.Style(image, name)
    local framed = UiKit.Frame(name)
    if framed == nil then
        Util.LogError("UiKit.Style: no frame called '" .. tostring(name) .. "'")
        return false
    end
    image.sprite = framed
    image.drawMode = NineSlice
    image.color = Color.New(1, 1, 1, 1)
    return true
end

function UiKit.Icon(name)
    if not readKit().icons[name] then
        return nil
    end
    return sprite(name)
end
