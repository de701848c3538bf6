-- Number helpers with the engine's names.
local floor, abs, min, max, sqrt = math.floor, math.abs, math.min, math.max, math.sqrt

local Maths = {
    PI = math.pi,
    Deg2Rad = math.pi / 180,
    Rad2Deg = 180 / math.pi,
    Epsilon = 1.401298e-45,
    Infinity = math.huge,
}

function Maths.Clamp(v, lo, hi)
    return v < lo and lo or (v > hi and hi or v)
end

function Maths.Clamp01(v)
    return v < 0 and 0 or (v > 1 and 1 or v)
end

function Maths.Lerp(a, b, t)
    return a + (b - a) * Maths.Clamp01(t)
end

function Maths.LerpUnclamped(a, b, t)
    return a + (b - a) * t
end

-- Rounds halves to the even neighbour, as the engine does.
function Maths.Round(v)
    local f = floor(v)
    local d = v - f
    if d > 0.5 or (d == 0.5 and f % 2 == 1) then
        return f + 1
    end
    return f
end

function Maths.Sign(v)
    return v >= 0 and 1 or -1
end

function Maths.Approximately(a, b)
    return abs(b - a) < max(1e-6 * max(abs(a), abs(b)), 1.1210387714598537e-44)
end

function Maths.Repeat(t, length)
    return t - floor(t / length) * length
end

-- current moved towards target by at most maxDelta, never past it.
function Maths.StepTowards(current, target, maxDelta)
    if abs(target - current) <= maxDelta then
        return target
    end
    return current + Maths.Sign(target - current) * maxDelta
end

-- A critically damped approach of target: returns the new value and velocity; pass the velocity back next time.
-- smoothTime is about the time it takes to get there; maxSpeed (optional) caps the speed.
function Maths.SmoothApproach(current, target, velocity, smoothTime, deltaTime, maxSpeed)
    smoothTime = max(0.0001, smoothTime)
    local omega = 2 / smoothTime
    local x = omega * deltaTime
    local decay = 1 / (1 + x + 0.48 * x * x + 0.235 * x * x * x)
    local change = current - target
    if maxSpeed ~= nil then
        local limit = maxSpeed * smoothTime
        change = change < -limit and -limit or (change > limit and limit or change)
    end
    local goal = current - change
    local temp = (velocity + omega * change) * deltaTime
    velocity = (velocity - omega * temp) * decay
    local value = goal + (change + temp) * decay
    if (target - current > 0) == (value > target) then
        value = target
        velocity = (value - target) / deltaTime
    end
    return value, velocity
end

Maths.Abs, Maths.Min, Maths.Max, Maths.Sqrt, Maths.Floor = abs, min, max, sqrt, floor
Maths.Ceil, Maths.Sin, Maths.Cos, Maths.Tan, Maths.Atan2 = math.ceil, math.sin, math.cos, math.tan, math.atan2

return Maths
