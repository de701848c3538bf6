-- What a fallen enemy leaves: always a fang, then either a herb or a few coins. Roll picks, Give puts it in the
-- bag and gives back the note to show ("获得 狼牙 ×1、金币 ×5" / "Got Wolf fang ×1, Coins ×5").
EnemyLoot = {
    always = { id = "fang", count = { 1, 1 } },
    either = { { id = "herb", count = { 1, 2 } }, { id = "coin", count = { 3, 8 } } },
}

local floor = math.floor

local function count(range, random)
    return range[1] + floor((range[2] - range[1] + 1) * random() * 0.9999)
end

-- A list of { id = , count = } from random (numbers in [0, 1)).
function EnemyLoot.Roll(random)
    local first = { id = EnemyLoot.always.id, count = count(EnemyLoot.always.count, random) }
    local second = EnemyLoot.either[1 + floor(random() * #EnemyLoot.either * 0.9999)]
    return { first, { id = second.id, count = count(second.count, random) } }
end

-- Adds the items to the bag; returns the note of what went in ("" when nothing did) and the log's list.
function EnemyLoot.Give(items)
    local shown, logged = {}, {}
    for _, item in ipairs(items) do
        if Bag.Add(item.id, item.count) then
            shown[#shown + 1] = Texts.T("fight.lootItem", Items.Name(item.id), item.count)
            logged[#logged + 1] = item.id .. " x" .. item.count
        else
            Kestrine.Util.LogWarning("[Fight] the loot '" .. tostring(item.id) .. "' is no item of the bag")
        end
    end
    if #shown == 0 then
        return "", ""
    end
    return Texts.T("fight.got", table.concat(shown, Texts.T("fight.lootJoin"))), table.concat(logged, ", ")
end
