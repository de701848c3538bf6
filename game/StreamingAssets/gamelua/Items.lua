-- What can be in the bag: each item's names, the icon it shows (a picture name of the UI set, see UiKit) and
-- what the shop asks for it in coins. The fight's loot and the shop's goods both come from here.
Items = {
    potion = { zh = "生命药水", en = "Health potion", icon = "potion", price = 10, heal = 40 },
    elixir = { zh = "法力药剂", en = "Mana elixir", icon = "elixir", price = 15, mana = 30 },
    sword = { zh = "铁剑", en = "Iron sword", icon = "sword", price = 120 },
    shield = { zh = "木盾", en = "Wooden shield", icon = "shield", price = 80 },
    herb = { zh = "草药", en = "Herb", icon = "herb", price = 4 },
    fang = { zh = "狼牙", en = "Wolf fang", icon = "fang", price = 6 },
    coin = { zh = "金币", en = "Coins", icon = "coin", price = 1 },
}

-- The item's name in the chosen language.
function Items.Name(id)
    local item = Items[id]
    if type(item) ~= "table" then
        return tostring(id)
    end
    return (Texts ~= nil and item[Texts.language]) or item.en
end
