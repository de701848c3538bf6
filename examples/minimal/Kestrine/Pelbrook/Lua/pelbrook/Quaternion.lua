-- Rotation quaternion; crosses to the host as System.Numerics.Quaternion. Euler angles are in degrees,
-- applied in the order Z, X, Y (the engine's order).
local sin, cos, sqrt, acos = math.sin, math.cos, math.sqrt, math.acos
local rad = math.pi / 180
local Quaternion = {}
Quaternion.__index = Quaternion

function Quaternion.New(x, y, z, w)
    return setmetatable({ x = x or 0, y = y or 0, z = z or 0, w = w or 1 }, Quaternion)
end

function Quaternion.Euler(x, y, z)
    if type(x) == "table" then
        x, y, z = x.x, x.y, x.z
    end
    local sp, cp = sin(x * rad / 2), cos(x * rad / 2)
    local sy, cy = sin(y * rad / 2), cos(y * rad / 2)
    local sr, cr = sin(z * rad / 2), cos(z * rad / 2)
    return Quaternion.New(
        cy * sp * cr + sy * cp * sr,
        sy * cp * cr - cy * sp * sr,
        cy * cp * sr - sy * sp * cr,
        cy * cp * cr + sy * sp * sr)
end

function Quaternion.AngleAxis(angle, axis)
    local n = axis:Normalize()
    local s = sin(angle * rad / 2)
    return Quaternion.New(n.x * s, n.y * s, n.z * s, cos(angle * rad / 2))
end

function Quaternion.Dot(a, b)
    return a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w
end

function Quaternion.Angle(a, b)
    local d = math.abs(Quaternion.Dot(a, b))
    d = d > 1 and 1 or d
    return 2 * acos(d) / rad
end

function Quaternion:Inverse()
    return Quaternion.New(-self.x, -self.y, -self.z, self.w)
end

function Quaternion:Normalize()
    local m = sqrt(self.x * self.x + self.y * self.y + self.z * self.z + self.w * self.w)
    if m < 1e-10 then
        return Quaternion.New(0, 0, 0, 1)
    end
    return Quaternion.New(self.x / m, self.y / m, self.z / m, self.w / m)
end

function Quaternion.Slerp(a, b, t)
    t = t < 0 and 0 or (t > 1 and 1 or t)
    local d = Quaternion.Dot(a, b)
    local bx, by, bz, bw = b.x, b.y, b.z, b.w
    if d < 0 then
        d, bx, by, bz, bw = -d, -bx, -by, -bz, -bw
    end
    local s0, s1
    if d > 0.9995 then
        s0, s1 = 1 - t, t
    else
        local theta = acos(d)
        local st = sin(theta)
        s0, s1 = sin((1 - t) * theta) / st, sin(t * theta) / st
    end
    return Quaternion.New(a.x * s0 + bx * s1, a.y * s0 + by * s1, a.z * s0 + bz * s1, a.w * s0 + bw * s1):Normalize()
end

-- q * q composes rotations; q * v rotates a vector.
Quaternion.__mul = function(a, b)
    if getmetatable(b) == Quaternion then
        return Quaternion.New(
            a.w * b.x + a.x * b.w + a.y * b.z - a.z * b.y,
            a.w * b.y + a.y * b.w + a.z * b.x - a.x * b.z,
            a.w * b.z + a.z * b.w + a.x * b.y - a.y * b.x,
            a.w * b.w - a.x * b.x - a.y * b.y - a.z * b.z)
    end
    local x, y, z = a.x * 2, a.y * 2, a.z * 2
    local xx, yy, zz, xy, xz, yz = a.x * x, a.y * y, a.z * z, a.x * y, a.x * z, a.y * z
    local wx, wy, wz = a.w * x, a.w * y, a.w * z
    return Vector3.New(
        (1 - (yy + zz)) * b.x + (xy - wz) * b.y + (xz + wy) * b.z,
        (xy + wz) * b.x + (1 - (xx + zz)) * b.y + (yz - wx) * b.z,
        (xz - wy) * b.x + (yz + wx) * b.y + (1 - (xx + yy)) * b.z)
end
Quaternion.__eq = function(a, b) return Quaternion.Dot(a, b) > 0.999999 end
Quaternion.__tostring = function(a) return string.format("(%.1f, %.1f, %.1f, %.1f)", a.x, a.y, a.z, a.w) end

setmetatable(Quaternion, {
    __index = function(_, k)
        if k == "identity" then
            return Quaternion.New(0, 0, 0, 1)
        end
    end,
    __call = function(_, x, y, z, w) return Quaternion.New(x, y, z, w) end,
})

return Quaternion
