-- Three-component vector; crosses to the host as System.Numerics.Vector3.
local sqrt, acos = math.sqrt, math.acos
local Vector3 = {}
local get = {}

Vector3.__index = function(t, k)
    local v = rawget(Vector3, k)
    if v ~= nil then
        return v
    end
    local g = get[k]
    return g and g(t)
end

function Vector3.New(x, y, z)
    return setmetatable({ x = x or 0, y = y or 0, z = z or 0 }, Vector3)
end

function Vector3:Set(x, y, z)
    self.x, self.y, self.z = x or 0, y or 0, z or 0
    return self
end

function Vector3:Get()
    return self.x, self.y, self.z
end

function Vector3:Clone()
    return Vector3.New(self.x, self.y, self.z)
end

function Vector3:Magnitude()
    return sqrt(self.x * self.x + self.y * self.y + self.z * self.z)
end

function Vector3:SqrMagnitude()
    return self.x * self.x + self.y * self.y + self.z * self.z
end

function Vector3:Normalize()
    local m = self:Magnitude()
    if m > 1e-5 then
        return Vector3.New(self.x / m, self.y / m, self.z / m)
    end
    return Vector3.New(0, 0, 0)
end

function Vector3.Dot(a, b)
    return a.x * b.x + a.y * b.y + a.z * b.z
end

function Vector3.Cross(a, b)
    return Vector3.New(a.y * b.z - a.z * b.y, a.z * b.x - a.x * b.z, a.x * b.y - a.y * b.x)
end

function Vector3.Distance(a, b)
    return (a - b):Magnitude()
end

function Vector3.Lerp(a, b, t)
    t = t < 0 and 0 or (t > 1 and 1 or t)
    return Vector3.New(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t)
end

-- current moved towards target by at most maxDistance, never past it.
function Vector3.StepTowards(current, target, maxDistance)
    local dx, dy, dz = target.x - current.x, target.y - current.y, target.z - current.z
    local d = math.sqrt(dx * dx + dy * dy + dz * dz)
    if d <= maxDistance or d == 0 then
        return Vector3.New(target.x, target.y, target.z)
    end
    local k = maxDistance / d
    return Vector3.New(current.x + dx * k, current.y + dy * k, current.z + dz * k)
end

-- A critically damped approach of target, axis by axis: returns the new position and velocity (see Maths.SmoothApproach).
function Vector3.SmoothApproach(current, target, velocity, smoothTime, deltaTime)
    local x, vx = Maths.SmoothApproach(current.x, target.x, velocity.x, smoothTime, deltaTime)
    local y, vy = Maths.SmoothApproach(current.y, target.y, velocity.y, smoothTime, deltaTime)
    local z, vz = Maths.SmoothApproach(current.z, target.z, velocity.z, smoothTime, deltaTime)
    return Vector3.New(x, y, z), Vector3.New(vx, vy, vz)
end

function Vector3.Scale(a, b)
    return Vector3.New(a.x * b.x, a.y * b.y, a.z * b.z)
end

-- Angle in degrees between two vectors.
function Vector3.Angle(a, b)
    local d = sqrt(a:SqrMagnitude() * b:SqrMagnitude())
    if d < 1e-15 then
        return 0
    end
    local c = Vector3.Dot(a, b) / d
    c = c < -1 and -1 or (c > 1 and 1 or c)
    return acos(c) * 180 / math.pi
end

get.magnitude = Vector3.Magnitude
get.sqrMagnitude = Vector3.SqrMagnitude
get.normalized = Vector3.Normalize

Vector3.__add = function(a, b) return Vector3.New(a.x + b.x, a.y + b.y, a.z + b.z) end
Vector3.__sub = function(a, b) return Vector3.New(a.x - b.x, a.y - b.y, a.z - b.z) end
Vector3.__mul = function(a, b)
    if type(a) == "number" then
        return Vector3.New(b.x * a, b.y * a, b.z * a)
    elseif type(b) == "number" then
        return Vector3.New(a.x * b, a.y * b, a.z * b)
    end
    return Vector3.New(a.x * b.x, a.y * b.y, a.z * b.z)
end
Vector3.__div = function(a, d) return Vector3.New(a.x / d, a.y / d, a.z / d) end
Vector3.__unm = function(a) return Vector3.New(-a.x, -a.y, -a.z) end
Vector3.__eq = function(a, b) return (a - b):SqrMagnitude() < 1e-10 end
Vector3.__tostring = function(a) return string.format("(%.1f, %.1f, %.1f)", a.x, a.y, a.z) end

local statics = {
    zero = function() return Vector3.New(0, 0, 0) end,
    one = function() return Vector3.New(1, 1, 1) end,
    up = function() return Vector3.New(0, 1, 0) end,
    down = function() return Vector3.New(0, -1, 0) end,
    right = function() return Vector3.New(1, 0, 0) end,
    left = function() return Vector3.New(-1, 0, 0) end,
    forward = function() return Vector3.New(0, 0, 1) end,
    back = function() return Vector3.New(0, 0, -1) end,
}
setmetatable(Vector3, {
    __index = function(_, k)
        local f = statics[k]
        return f and f()
    end,
    __call = function(_, x, y, z) return Vector3.New(x, y, z) end,
})

return Vector3
