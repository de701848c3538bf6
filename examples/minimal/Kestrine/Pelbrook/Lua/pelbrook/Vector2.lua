-- Two-component vector; crosses to the host as System.Numerics.Vector2.
local sqrt = math.sqrt
local Vector2 = {}
local get = {}

Vector2.__index = function(t, k)
    local v = rawget(Vector2, k)
    if v ~= nil then
        return v
    end
    local g = get[k]
    return g and g(t)
end

function Vector2.New(x, y)
    return setmetatable({ x = x or 0, y = y or 0 }, Vector2)
end

function Vector2:Set(x, y)
    self.x, self.y = x or 0, y or 0
    return self
end

function Vector2:Clone()
    return Vector2.New(self.x, self.y)
end

function Vector2:Magnitude()
    return sqrt(self.x * self.x + self.y * self.y)
end

function Vector2:SqrMagnitude()
    return self.x * self.x + self.y * self.y
end

function Vector2:Normalize()
    local m = self:Magnitude()
    if m > 1e-5 then
        return Vector2.New(self.x / m, self.y / m)
    end
    return Vector2.New(0, 0)
end

function Vector2.Dot(a, b)
    return a.x * b.x + a.y * b.y
end

function Vector2.Distance(a, b)
    return (a - b):Magnitude()
end

function Vector2.Lerp(a, b, t)
    t = t < 0 and 0 or (t > 1 and 1 or t)
    return Vector2.New(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t)
end

get.magnitude = Vector2.Magnitude
get.sqrMagnitude = Vector2.SqrMagnitude
get.normalized = Vector2.Normalize

Vector2.__add = function(a, b) return Vector2.New(a.x + b.x, a.y + b.y) end
Vector2.__sub = function(a, b) return Vector2.New(a.x - b.x, a.y - b.y) end
Vector2.__mul = function(a, b)
    if type(a) == "number" then
        return Vector2.New(b.x * a, b.y * a)
    elseif type(b) == "number" then
        return Vector2.New(a.x * b, a.y * b)
    end
    return Vector2.New(a.x * b.x, a.y * b.y)
end
Vector2.__div = function(a, d) return Vector2.New(a.x / d, a.y / d) end
Vector2.__unm = function(a) return Vector2.New(-a.x, -a.y) end
Vector2.__eq = function(a, b) return (a - b):SqrMagnitude() < 1e-10 end
Vector2.__tostring = function(a) return string.format("(%.1f, %.1f)", a.x, a.y) end

local statics = {
    zero = function() return Vector2.New(0, 0) end,
    one = function() return Vector2.New(1, 1) end,
    up = function() return Vector2.New(0, 1) end,
    right = function() return Vector2.New(1, 0) end,
}
setmetatable(Vector2, {
    __index = function(_, k)
        local f = statics[k]
        return f and f()
    end,
    __call = function(_, x, y) return Vector2.New(x, y) end,
})

return Vector2
