-- The merchant's shop: a scroll list of his goods (icon, name, price and a Buy button each); buying goes through
-- Bag.Buy and the line at the bottom says what came of it. The purse shown follows Bag.OnChange.
Shop = { goods = { "potion", "shield", "sword", "elixir", "herb" }, isOpen = false }

local Util = Kestrine.Util

local function showCoins()
    Shop.coins.text = T("town.coins", Bag.Count("coin"))
end

local function buy(id)
    local ok, why = Bag.Buy(id)
    if ok then
        Shop.result.text = T("town.bought", Items.Name(id))
        Shop.result.color = Color.New(0.6, 1, 0.6, 1)
        Util.Log("[Shop] bought " .. id .. ", " .. Bag.Count("coin") .. " coins left")
    else
        Shop.result.text = T("town.noCoins")
        Shop.result.color = Color.New(1, 0.5, 0.45, 1)
        Util.Log("[Shop] cannot buy " .. id .. ": " .. tostring(why))
    end
end

local function addRow(content, template, id)
    local row = Engine.SceneObject.Instantiate(template)
    row.name = "row " .. id
    row.transform:SetParent(content.transform, false)
    row:SetActiveFlag(true)
    TownUi.Style(row:FindComponent("Image"), "slot")
    TownUi.Icon(TownUi.Part(row, "icon", "Image"), id)
    TownUi.Style(TownUi.Part(row, "buy", "Image"), "button")
    TownUi.OnClick(row, "buy", function() buy(id) end)
    return { id = id, name = TownUi.Part(row, "name", "Text"), price = TownUi.Part(row, "price", "Text"), buy = TownUi.Part(row, "buy/label", "Text") }
end

function Shop.Build(canvas)
    local panel = TownUi.Find(canvas, "ShopPanel")
    Shop.panel = panel
    TownUi.Style(panel:FindComponent("Image"), "panel")
    Shop.coins = TownUi.Part(panel, "coins", "Text")
    Shop.result = TownUi.Part(panel, "result", "Text")
    local title = TownUi.Part(panel, "title", "Text")
    TownUi.Style(TownUi.Part(panel, "view", "Image"), "panel-dark")
    local content = TownUi.Find(panel, "view/content")
    local template = TownUi.Find(panel, "row")
    local rows = {}
    for _, id in ipairs(Shop.goods) do
        rows[#rows + 1] = addRow(content, template, id)
    end
    TownUi.Style(TownUi.Part(panel, "close", "Image"), "button")
    TownUi.OnClick(panel, "close", Shop.Close)
    TownUi.Words(function()
        title.text = T("town.shopTitle")
        for _, row in ipairs(rows) do
            row.name.text = Items.Name(row.id)
            row.price.text = T("town.price", Items[row.id].price)
            row.buy.text = T("town.buy")
        end
        showCoins()
    end)
    Bag.OnChange(function(id)
        if id == "coin" then
            showCoins()
        end
    end)
end

function Shop.Open()
    Shop.result.text = ""
    Shop.panel:SetActiveFlag(true)
    Shop.isOpen = true
    Util.Log("[Shop] open with " .. #Shop.goods .. " goods")
end

function Shop.Close()
    if Shop.isOpen then
        Shop.panel:SetActiveFlag(false)
        Shop.isOpen = false
        Util.Log("[Shop] closed")
    end
end
