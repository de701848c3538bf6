-- The player's bag: counts of items by id (see Items.lua) and coins. The shop buys into it, the fight's loot
-- goes into it; Bag.OnChange(fn) calls fn(id, count) after every change so panels redraw what changed.
Bag = { counts = {}, order = {}, coins = 200, listeners = {} }

local function changed(id)
    for _, fn in ipairs(Bag.listeners) do
        local ok, err = pcall(fn, id, Bag.Count(id))
        if not ok then
            Kestrine.Util.LogError("[Bag] a listener failed: " .. tostring(err))
        end
    end
end

function Bag.OnChange(fn)
    Bag.listeners[#Bag.listeners + 1] = fn
end

function Bag.Count(id)
    if id == "coin" then
        return Bag.coins
    end
    return Bag.counts[id] or 0
end

-- Adds count (default 1) of an item; coins add to the purse. Returns false for an unknown item.
function Bag.Add(id, count)
    count = count or 1
    if Items[id] == nil or type(Items[id]) ~= "table" or count <= 0 then
        return false
    end
    if id == "coin" then
        Bag.coins = Bag.coins + count
    else
        if Bag.counts[id] == nil then
            Bag.order[#Bag.order + 1] = id
        end
        Bag.counts[id] = (Bag.counts[id] or 0) + count
    end
    Kestrine.Util.Log(string.format("[Bag] +%d %s (%d)", count, id, Bag.Count(id)))
    changed(id)
    return true
end

-- Takes count of an item out; false (and nothing changes) when there are not that many.
function Bag.Take(id, count)
    count = count or 1
    if Bag.Count(id) < count or count <= 0 then
        return false
    end
    if id == "coin" then
        Bag.coins = Bag.coins - count
    else
        Bag.counts[id] = Bag.counts[id] - count
    end
    changed(id)
    return true
end

-- Pays the item's price from the purse and adds it; false with a reason when the purse is short.
function Bag.Buy(id)
    local item = Items[id]
    if type(item) ~= "table" then
        return false, "unknown"
    end
    if Bag.coins < item.price then
        return false, "coins"
    end
    Bag.coins = Bag.coins - item.price
    changed("coin")
    Bag.Add(id, 1)
    return true
end
