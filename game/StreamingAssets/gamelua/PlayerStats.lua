-- The player's hit points and mana. The fight takes and spends them, potions give them back, the HUD's bars
-- show them: PlayerStats.OnChange(fn) calls fn(stats) after every change.
PlayerStats = { hp = 100, maxHp = 100, mp = 60, maxMp = 60, listeners = {} }

local function clamp(v, hi)
    if v < 0 then return 0 end
    if v > hi then return hi end
    return v
end

local function changed()
    for _, fn in ipairs(PlayerStats.listeners) do
        local ok, err = pcall(fn, PlayerStats)
        if not ok then
            Kestrine.Util.LogError("[PlayerStats] a listener failed: " .. tostring(err))
        end
    end
end

function PlayerStats.OnChange(fn)
    PlayerStats.listeners[#PlayerStats.listeners + 1] = fn
end

function PlayerStats.Damage(amount)
    PlayerStats.hp = clamp(PlayerStats.hp - amount, PlayerStats.maxHp)
    changed()
    return PlayerStats.hp
end

function PlayerStats.Heal(amount)
    PlayerStats.hp = clamp(PlayerStats.hp + amount, PlayerStats.maxHp)
    changed()
end

-- Spends mana when there is enough; false (nothing spent) otherwise.
function PlayerStats.UseMana(amount)
    if PlayerStats.mp < amount then
        return false
    end
    PlayerStats.mp = PlayerStats.mp - amount
    changed()
    return true
end

function PlayerStats.RestoreMana(amount)
    PlayerStats.mp = clamp(PlayerStats.mp + amount, PlayerStats.maxMp)
    changed()
end
