-- Four-component vector; crosses to the host as System.Numerics.Vector4.
local sqrt = math.sqrt
local Vector4 = {}
Vector4.__index = Vector4

function Vector4.New(x, y, z, w)
    return setmetatable({ x = x or 0, y = y or 0, z = z or 0, w = w or 0 }, Vector4)
end

function Vector4:Set(x, y, z, w)
    self.x, self.y, self.z, self.w = x or 0, y or 0, z or 0, w or 0
    return self
end

function Vector4:Magnitude()
    return sqrt(self.x * self.x + self.y * self.y + self.z * self.z + self.w * self.w)
end

function Vector4.Dot(a, b)
    return a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w
end

Vector4.__add = function(a, b) return Vector4.New(a.x + b.x, a.y + b.y, a.z + b.z, a.w + b.w) end
Vector4.__sub = function(a, b) return Vector4.New(a.x - b.x, a.y - b.y, a.z - b.z, a.w - b.w) end
Vector4.__mul = function(a, b)
    if type(a) == "number" then
        a, b = b, a
    end
    return Vector4.New(a.x * b, a.y * b, a.z * b, a.w * b)
end
Vector4.__eq = function(a, b) return a.x == b.x and a.y == b.y and a.z == b.z and a.w == b.w end
Vector4.__tostring = function(a) return string.format("(%.1f, %.1f, %.1f, %.1f)", a.x, a.y, a.z, a.w) end

setmetatable(Vector4, { __call = function(_, x, y, z, w) return Vector4.New(x, y, z, w) end })

return Vector4
