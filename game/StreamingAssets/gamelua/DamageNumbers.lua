-- Numbers that rise and fade over whatever was hit. The text objects are made once (copies of the screen's
-- "number") and handed out from a pool: Show takes one (the oldest on screen when none is free), OnFrame moves and
-- fades the ones in the air and gives each back when its time is up. Number texts are kept once made, so a hit
-- builds no string after the first of its value.
DamageNumbers = { life = 1.1, rise = 80, free = {}, flying = {} }

local plain = Color.New(1, 0.88, 0.29, 1)
local critical = Color.New(1, 0.42, 0.16, 1)
local texts = { plain = {}, crit = {} }

local function numberText(amount, crit)
    local cache = crit and texts.crit or texts.plain
    local text = cache[amount]
    if text == nil then
        text = crit and (tostring(amount) .. "!") or tostring(amount)
        cache[amount] = text
    end
    return text
end

-- Makes count copies of template under parent (a transform), all hidden and free.
function DamageNumbers.Build(template, parent, count)
    DamageNumbers.free, DamageNumbers.flying = {}, {}
    for i = 1, count do
        local obj = Engine.SceneObject.Instantiate(template)
        obj.name = "number " .. i
        obj.transform:SetParent(parent, false)
        obj:SetActiveFlag(false)
        local text = obj:FindComponent("Text")
        DamageNumbers.free[i] = { obj = obj, text = text, rect = text.layoutRect, colour = Color.New(1, 1, 1, 1), age = 0, x = 0, y = 0, z = 0, drift = 0 }
    end
end

-- A number of amount over the world point x, y, z; a critical hit is bigger, redder and has a "!".
function DamageNumbers.Show(x, y, z, amount, crit)
    local free, flying = DamageNumbers.free, DamageNumbers.flying
    local number = free[#free]
    if number ~= nil then
        free[#free] = nil
    else
        number = table.remove(flying, 1) -- all in the air: the oldest goes first
        if number == nil then
            return nil
        end
    end
    number.x, number.y, number.z, number.age = x, y, z, 0
    number.drift = (math.random() - 0.5) * 40
    number.text.text = numberText(amount, crit)
    number.text.fontSize = crit and 46 or 34
    local c = crit and critical or plain
    number.colour.r, number.colour.g, number.colour.b, number.colour.a = c.r, c.g, c.b, 1
    number.text.color = number.colour
    flying[#flying + 1] = number
    DamageNumbers.place(number)
    number.obj:SetActiveFlag(true)
    return number
end

function DamageNumbers.place(number)
    local t = number.age / DamageNumbers.life
    -- Up fast, then slower; in the second half it fades out.
    local lift = DamageNumbers.rise * (1 - (1 - t) * (1 - t))
    return Fight.PlaceOnScreen(number.rect, number.x, number.y, number.z, number.drift * t, 48 + lift)
end

function DamageNumbers.OnFrame(dt)
    local flying, free = DamageNumbers.flying, DamageNumbers.free
    for i = #flying, 1, -1 do
        local number = flying[i]
        number.age = number.age + dt
        if number.age >= DamageNumbers.life then
            number.obj:SetActiveFlag(false)
            table.remove(flying, i)
            free[#free + 1] = number
        else
            DamageNumbers.place(number)
            local t = number.age / DamageNumbers.life
            if t > 0.5 then
                number.colour.a = 1 - (t - 0.5) * 2
                number.text.color = number.colour
            end
        end
    end
end

-- How many numbers are in the air now.
function DamageNumbers.Count()
    return #DamageNumbers.flying
end
