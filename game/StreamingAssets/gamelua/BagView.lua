-- The bag panel (I, or the HUD's bag button): a slot for every item the bag holds, with its icon, name and
-- count, and the purse. It is redrawn from Bag on Bag.OnChange (and when the language changes), never per frame.
BagView = { isOpen = false, slots = {} }

local Util = Kestrine.Util

local function slot(i)
    local s = BagView.slots[i]
    if s == nil then
        local object = Engine.SceneObject.Instantiate(BagView.template)
        object.name = "slot " .. i
        object.transform:SetParent(BagView.grid.transform, false)
        TownUi.Style(object:FindComponent("Image"), "slot")
        s = { object = object, icon = TownUi.Part(object, "icon", "Image"), count = TownUi.Part(object, "count", "Text"),
            name = TownUi.Part(object, "name", "Text") }
        BagView.slots[i] = s
    end
    return s
end

local function redraw()
    local n = 0
    for _, id in ipairs(Bag.order) do
        local count = Bag.Count(id)
        if count > 0 then
            n = n + 1
            local s = slot(n)
            s.object:SetActiveFlag(true)
            TownUi.Icon(s.icon, id)
            s.count.text = tostring(count)
            s.name.text = Items.Name(id)
        end
    end
    for i = n + 1, #BagView.slots do
        BagView.slots[i].object:SetActiveFlag(false)
    end
    BagView.coins.text = n == 0 and (T("town.coins", Bag.Count("coin")) .. " · " .. T("town.bagEmpty")) or T("town.coins", Bag.Count("coin"))
    BagView.filled = n
end

function BagView.Build(canvas)
    local panel = TownUi.Find(canvas, "BagPanel")
    BagView.panel = panel
    TownUi.Style(panel:FindComponent("Image"), "panel")
    BagView.grid = TownUi.Find(panel, "grid")
    BagView.template = TownUi.Find(panel, "slot")
    BagView.coins = TownUi.Part(panel, "coins", "Text")
    local title = TownUi.Part(panel, "title", "Text")
    TownUi.Style(TownUi.Part(panel, "close", "Image"), "button")
    TownUi.OnClick(panel, "close", BagView.Toggle)
    TownUi.Words(function()
        title.text = T("town.bagTitle")
        redraw()
    end)
    Bag.OnChange(redraw)
end

function BagView.Toggle()
    BagView.isOpen = not BagView.isOpen
    BagView.panel:SetActiveFlag(BagView.isOpen)
    Util.Log("[BagView] " .. (BagView.isOpen and "open, " .. BagView.filled .. " kinds of items" or "closed"))
end
