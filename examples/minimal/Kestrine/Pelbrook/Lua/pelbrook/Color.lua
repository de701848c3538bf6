-- RGBA colour with components 0..1; crosses to the host as Engine.Color.
local Color = {}
Color.__index = Color

function Color.New(r, g, b, a)
    return setmetatable({ r = r or 0, g = g or 0, b = b or 0, a = a or 1 }, Color)
end

function Color:Set(r, g, b, a)
    self.r, self.g, self.b, self.a = r or 0, g or 0, b or 0, a or 1
    return self
end

function Color.Lerp(x, y, t)
    t = t < 0 and 0 or (t > 1 and 1 or t)
    return Color.New(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t)
end

Color.__add = function(x, y) return Color.New(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a) end
Color.__sub = function(x, y) return Color.New(x.r - y.r, x.g - y.g, x.b - y.b, x.a - y.a) end
Color.__mul = function(x, y)
    if type(x) == "number" then
        x, y = y, x
    end
    if type(y) == "number" then
        return Color.New(x.r * y, x.g * y, x.b * y, x.a * y)
    end
    return Color.New(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a)
end
Color.__eq = function(x, y) return x.r == y.r and x.g == y.g and x.b == y.b and x.a == y.a end
Color.__tostring = function(c) return string.format("RGBA(%.3f, %.3f, %.3f, %.3f)", c.r, c.g, c.b, c.a) end

local named = {
    white = { 1, 1, 1, 1 },
    black = { 0, 0, 0, 1 },
    clear = { 0, 0, 0, 0 },
    red = { 1, 0, 0, 1 },
    green = { 0, 1, 0, 1 },
    blue = { 0, 0, 1, 1 },
    yellow = { 1, 0.92156863, 0.015686275, 1 },
    cyan = { 0, 1, 1, 1 },
    magenta = { 1, 0, 1, 1 },
    gray = { 0.5, 0.5, 0.5, 1 },
    grey = { 0.5, 0.5, 0.5, 1 },
}
setmetatable(Color, {
    __index = function(_, k)
        local c = named[k]
        return c and Color.New(c[1], c[2], c[3], c[4])
    end,
    __call = function(_, r, g, b, a) return Color.New(r, g, b, a) end,
})

return Color
