-- A skill's rules, apart from the screen: whether a cast may go (cooldown, a target, mana), how hard it hits and
-- what the hit leaves of its target. Times are the caller's seconds (Engine.Time.time in the game); random is a
-- function giving numbers in [0, 1) (math.random in the game, a fixed list in tests).
Skill = {}
Skill.__index = Skill

local floor, max = math.floor, math.max

-- def: cost (mana), cooldown (seconds), damage = { lowest, highest }, critChance (0..1), critFactor.
function Skill.New(def)
    return setmetatable({ def = def, readyAt = -math.huge }, Skill)
end

-- Seconds until the skill may be cast again (0 when ready).
function Skill:Left(now)
    return max(0, self.readyAt - now)
end

-- The fraction of the cooldown still to run, 1 right after a cast, 0 when ready.
function Skill:ShadeFraction(now)
    local cooldown = self.def.cooldown
    if cooldown <= 0 then
        return 0
    end
    return math.min(1, self:Left(now) / cooldown)
end

-- Casts when it may: true, or false and why: "cooldown", "target" (none given) or "mana". Mana is spent and the
-- cooldown started only by a cast that goes.
function Skill:TryCast(now, hasTarget)
    if self:Left(now) > 0 then
        return false, "cooldown"
    end
    if not hasTarget then
        return false, "target"
    end
    if not PlayerStats.UseMana(self.def.cost) then
        return false, "mana"
    end
    self.readyAt = now + self.def.cooldown
    return true
end

-- The damage of one hit and whether it is a critical one.
function Skill:Roll(random)
    local low, high = self.def.damage[1], self.def.damage[2]
    local amount = low + floor((high - low + 1) * random())
    if amount > high then
        amount = high
    end
    local crit = random() < (self.def.critChance or 0)
    if crit then
        amount = floor(amount * (self.def.critFactor or 1.5) + 0.5)
    end
    return amount, crit
end

-- A hit of amount on target (a table with hp and, if it has any, armour): what gets through the armour, never
-- below 0, comes off the hit points, which never drop below 0. Returns the damage dealt.
function Skill.Hurt(target, amount)
    local dealt = (tonumber(amount) or 0) - (target.armour or 0)
    if dealt ~= dealt or dealt < 0 then -- NaN or all stopped by the armour
        dealt = 0
    end
    dealt = floor(dealt)
    target.hp = max(0, target.hp - dealt)
    return dealt
end
