-- The HUD in the top left corner: the player's name, the HP and MP bars with their numbers, and the bag button.
-- The bars follow PlayerStats.OnChange; nothing here runs per frame.
Hud = {}

local function bar(panel, path, picture)
    local frame = TownUi.Part(panel, path, "Image")
    TownUi.Style(frame, "bar-frame")
    local fill = TownUi.Part(panel, path .. "/fill", "Image")
    TownUi.Style(fill, picture)
    return { fill = fill.layoutRect, value = TownUi.Part(panel, path .. "/value", "Text") }
end

local function show(b, key, value, max)
    local share = max > 0 and math.max(0, math.min(1, value / max)) or 0
    b.fill.anchorMax = Vector2.New(share, 1)
    b.value.text = T(key, value, max)
end

function Hud.Refresh(stats)
    show(Hud.hp, "town.hp", stats.hp, stats.maxHp)
    show(Hud.mp, "town.mp", stats.mp, stats.maxMp)
end

function Hud.Build(canvas)
    local panel = TownUi.Find(canvas, "HudPanel")
    TownUi.Style(panel:FindComponent("Image"), "panel-dark")
    Hud.hp = bar(panel, "hp", "bar-hp")
    Hud.mp = bar(panel, "mp", "bar-mp")
    local name = TownUi.Part(panel, "name", "Text")
    local bagLabel = TownUi.Part(panel, "bag/label", "Text")
    TownUi.Style(TownUi.Part(panel, "bag", "Image"), "button")
    TownUi.Icon(TownUi.Part(panel, "bag/icon", "Image"), "bag")
    TownUi.OnClick(panel, "bag", BagView.Toggle)
    TownUi.Words(function()
        local player = GameLink ~= nil and GameLink.name or nil
        name.text = (player ~= nil and player ~= "") and player or T("town.player")
        bagLabel.text = T("town.bag")
        Hud.Refresh(PlayerStats)
    end)
    PlayerStats.OnChange(Hud.Refresh)
end
