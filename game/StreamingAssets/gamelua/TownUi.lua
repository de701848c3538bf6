-- Small helpers the town's panels share: the UI set's pictures when UiKit is there (plain colours until then),
-- item icons, and the language hook.
TownUi = {}

local Util = Kestrine.Util

-- Colours standing in for the item icons while the UI set has no picture for one.
local ICON_COLOURS = {
    potion = Color.New(0.86, 0.24, 0.22, 1), elixir = Color.New(0.26, 0.46, 0.9, 1), sword = Color.New(0.78, 0.8, 0.86, 1),
    shield = Color.New(0.62, 0.44, 0.24, 1), herb = Color.New(0.36, 0.7, 0.3, 1), fang = Color.New(0.92, 0.9, 0.8, 1),
    coin = Color.New(0.95, 0.78, 0.25, 1), bag = Color.New(0.8, 0.6, 0.34, 1),
}
local WHITE = Color.New(1, 1, 1, 1)

--- The object at path below root, or nil (logged).
function TownUi.Find(root, path)
    local found = Util.Child(root, path)
    if found == nil then
        Util.LogError("[Town] the screen has no " .. path)
    end
    return found
end

--- The component kind on the object at path below root.
function TownUi.Part(root, path, kind)
    local found = TownUi.Find(root, path)
    return found and found:FindComponent(kind)
end

--- Puts the UI set's picture name on the image (nine-slice), when the set is there.
function TownUi.Style(image, name)
    if UiKit ~= nil and image ~= nil then
        UiKit.Style(image, name)
    end
end

--- Shows the item's icon on the image: the UI set's picture, or a square of the item's colour.
function TownUi.Icon(image, id)
    local item = Items[id]
    local name = type(item) == "table" and item.icon or id
    local sprite = UiKit ~= nil and UiKit.Icon(name) or nil
    if sprite ~= nil then
        image.sprite = sprite
        image.color = WHITE
    else
        image.color = ICON_COLOURS[name] or WHITE
    end
end

--- Calls fn now and again whenever the language changes.
function TownUi.Words(fn)
    fn()
    Texts.OnChange(fn)
end

--- A button's click with the click sound.
function TownUi.OnClick(root, path, fn)
    local button = TownUi.Part(root, path, "Button")
    if button ~= nil then
        button.clicked:AddListener(SoundView.Clicked(fn))
    end
    return button
end
