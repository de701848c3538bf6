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

-- The rotation that turns +z (forward) along direction, with +y as near up as it can be (up defaults to +y).
function Quaternion.Facing(direction, up)
    local fx, fy, fz = direction.x, direction.y, direction.z
    local len = sqrt(fx * fx + fy * fy + fz * fz)
    if len < 1e-9 then
        return Quaternion.New(0, 0, 0, 1)
    end
    fx, fy, fz = fx / len, fy / len, fz / len
    local ux, uy, uz = 0, 1, 0
    if up ~= nil then ux, uy, uz = up.x, up.y, up.z end
    -- right = up x forward; when up and forward are parallel, another up serves
    local rx, ry, rz = uy * fz - uz * fy, uz * fx - ux * fz, ux * fy - uy * fx
    local rl = sqrt(rx * rx + ry * ry + rz * rz)
    if rl < 1e-6 then
        ux, uy, uz = 0, 0, 1
        if math.abs(fz) > 0.9 then ux, uy, uz = 1, 0, 0 end
        rx, ry, rz = uy * fz - uz * fy, uz * fx - ux * fz, ux * fy - uy * fx
        rl = sqrt(rx * rx + ry * ry + rz * rz)
    end
    rx, ry, rz = rx / rl, ry / rl, rz / rl
    ux, uy, uz = fy * rz - fz * ry, fz * rx - fx * rz, fx * ry - fy * rx
    -- the rotation whose columns are right, up and forward
    local m00, m11, m22 = rx, uy, fz
    local trace = m00 + m11 + m22
    if trace > 0 then
        local s = sqrt(trace + 1) * 2
        return Quaternion.New((uz - fy) / s, (fx - rz) / s, (ry - ux) / s, 0.25 * s)
    elseif m00 > m11 and m00 > m22 then
        local s = sqrt(1 + m00 - m11 - m22) * 2
        return Quaternion.New(0.25 * s, (ux + ry) / s, (fx + rz) / s, (uz - fy) / s)
    elseif m11 > m22 then
        local s = sqrt(1 + m11 - m00 - m22) * 2
        return Quaternion.New((ux + ry) / s, 0.25 * s, (fy + uz) / s, (fx - rz) / s)
    end
    local s = sqrt(1 + m22 - m00 - m11) * 2
    return Quaternion.New((fx + rz) / s, (fy + uz) / s, 0.25 * s, (ry - ux) / s)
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
