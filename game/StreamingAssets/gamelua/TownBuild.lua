-- The town's buildings and props, put together from the engine's primitives when the town is shown: houses
-- with gable roofs, doors, windows and chimneys, the well on the square, the market stall, the north gate and
-- the garden fence. Each part is a list { mesh, x, y, z, sx, sy, sz, colour [, turn about y [, about z]] } in
-- its building's space; walls and posts are solid and cast shadows. One material per colour, shared by every
-- part. The buildings are on their own layer, which the pond does not mirror (it lies beside them, and each
-- mirrored part would be drawn once more every frame).
TownBuild = { layer = 10 }

local E = Engine
local PT = E.PrimitiveType

local COLOURS = {
    plaster = "#B9A88A", timber = "#6B4A32", roof = "#8A3B2C", roofDark = "#5E4A58", stone = "#8E8C88",
    door = "#4A3222", window = "#FFD88A", water = "#1C3A4C", cloth = "#C24A3A", clothLight = "#CFC4A8",
    wood = "#8A6440", leaf = "#4F7A38", steel = "#A8B0BC", straw = "#D8B860", apron = "#3E5A7A",
}
local materials = {}

local function material(name)
    local m = materials[name]
    if m == nil then
        m = E.Material.New(E.Shader.Find("MARLO/Scene/World"))
        m.name = "Town " .. name
        local hex = COLOURS[name]
        m.color = Color.New(tonumber(hex:sub(2, 3), 16) / 255, tonumber(hex:sub(4, 5), 16) / 255, tonumber(hex:sub(6, 7), 16) / 255, 1)
        materials[name] = m
    end
    return m
end

--- The shared material of a colour of the town (plaster, timber, roof, stone, steel, straw, ...).
TownBuild.Material = material

--- A part { mesh, x, y, z, sx, sy, sz, colour [, turn about y [, about z]] } under parent; solid adds a collider.
function TownBuild.Part(parent, p, solid)
    local o = E.SceneObject.CreatePrimitive(p[1])
    o.transform:SetParent(parent.transform, false)
    o.transform.localPosition = Vector3.New(p[2], p[3], p[4])
    o.transform.localScale = Vector3.New(p[5], p[6], p[7])
    o.transform.localEulerAngles = Vector3.New(0, p[9] or 0, p[10] or 0)
    o.layer = parent.layer
    local renderer = o:FindComponent("MeshRenderer")
    renderer.sharedMaterial = material(p[8])
    renderer.castsShadows = solid
    if solid then
        o:AttachComponent(p[1] == PT.Cylinder and "CapsuleCollider" or "BoxCollider")
    end
    return o
end

-- A building: a root at (x, z) turned by turn degrees, its solid parts and the rest.
local function build(name, x, z, turn, solid, decor)
    local root = E.SceneObject.New(name)
    root.layer = TownBuild.layer
    root.transform.position = Vector3.New(x, 0, z)
    root.transform.eulerAngles = Vector3.New(0, turn, 0)
    for _, p in ipairs(solid) do TownBuild.Part(root, p, true) end
    for _, p in ipairs(decor) do TownBuild.Part(root, p, false) end
    return root
end

-- A house w wide (x), d deep (z), walls h high, door on its -z face; the roof's ridge runs along z.
local function house(name, x, z, turn, w, d, h, roof)
    local side = (w + 0.5) / math.sqrt(2)
    local root = build(name, x, z, turn, {
        { PT.Cube, 0, h / 2, 0, w, h, d, "plaster" },
    }, {
        { PT.Cube, 0, h - 0.08, 0, w + 0.08, 0.16, d + 0.08, "timber" },
        { PT.Cube, -w / 2, h / 2, -d / 2, 0.14, h, 0.14, "timber" },
        { PT.Cube, w / 2, h / 2, -d / 2, 0.14, h, 0.14, "timber" },
        { PT.Cube, 0, 0.95, -d / 2 - 0.03, 0.9, 1.9, 0.08, "door" },
        { PT.Cube, -w / 4 - 0.2, h * 0.6, -d / 2 - 0.03, 0.7, 0.6, 0.06, "window" },
        { PT.Cube, w / 4 + 0.2, h * 0.6, -d / 2 - 0.03, 0.7, 0.6, 0.06, "window" },
        { PT.Cube, w / 2 + 0.03, h * 0.6, 0, 0.06, 0.6, 0.7, "window" },
        { PT.Cube, w * 0.25, h + w * 0.42, d * 0.2, 0.45, 1.2, 0.45, "stone" },
    })
    -- The roof: a cube turned 45 degrees about z under a parent flattened in y, so the gable is less steep.
    local holder = E.SceneObject.New(name .. " Roof")
    holder.layer = TownBuild.layer
    holder.transform:SetParent(root.transform, false)
    holder.transform.localPosition = Vector3.New(0, h, 0)
    holder.transform.localScale = Vector3.New(1, 0.62, 1)
    local top = TownBuild.Part(holder, { PT.Cube, 0, 0, 0, side, side, d + 0.5, roof, 0, 45 }, false)
    top:FindComponent("MeshRenderer").castsShadows = true
    return root
end

local function well(x, z)
    return build("Well", x, z, 0, {
        { PT.Cylinder, 0, 0.4, 0, 1.8, 0.4, 1.8, "stone" },
    }, {
        { PT.Cylinder, 0, 0.81, 0, 1.4, 0.02, 1.4, "water" },
        { PT.Cube, -0.8, 1.2, 0, 0.14, 1.6, 0.14, "timber" },
        { PT.Cube, 0.8, 1.2, 0, 0.14, 1.6, 0.14, "timber" },
        { PT.Cube, 0, 1.95, 0, 1.9, 0.12, 0.14, "timber" },
    })
end

-- The stall's counter faces -z; its keeper stands behind it.
local function stall(x, z)
    return build("Market Stall", x, z, 0, {
        { PT.Cube, 0, 0.45, 0, 2.8, 0.9, 0.8, "wood" },
    }, {
        { PT.Cube, 0, 0.92, 0, 2.9, 0.06, 0.9, "timber" },
        { PT.Cube, -1.35, 1.2, -0.35, 0.1, 2.4, 0.1, "timber" },
        { PT.Cube, 1.35, 1.2, -0.35, 0.1, 2.4, 0.1, "timber" },
        { PT.Cube, -1.35, 1.35, 1.3, 0.1, 2.7, 0.1, "timber" },
        { PT.Cube, 1.35, 1.35, 1.3, 0.1, 2.7, 0.1, "timber" },
        { PT.Cube, -0.75, 2.55, 0.45, 1.5, 0.06, 2.1, "cloth", 0, 0 },
        { PT.Cube, 0.75, 2.55, 0.45, 1.5, 0.06, 2.1, "clothLight", 0, 0 },
        { PT.Cube, -0.7, 1.05, -0.1, 0.35, 0.2, 0.35, "window" },
        { PT.Cube, 0.1, 1.05, 0.05, 0.3, 0.25, 0.3, "leaf" },
        { PT.Cube, 0.8, 1.05, -0.05, 0.4, 0.18, 0.3, "cloth" },
    })
end

-- The canopy leans towards the front: its halves are turned about x by hand, as parts only turn about y and z.
local function leanCanopy(stallObject)
    local t = stallObject.transform
    for i = 0, t.childCount - 1 do
        local child = t:GetChild(i)
        if child.localPosition.y > 2.5 then
            child.localEulerAngles = Vector3.New(-12, 0, 0)
        end
    end
end

local function gate(x, z)
    return build("North Gate", x, z, 0, {
        { PT.Cube, -2.4, 1.6, 0, 0.5, 3.2, 0.5, "timber" },
        { PT.Cube, 2.4, 1.6, 0, 0.5, 3.2, 0.5, "timber" },
    }, {
        { PT.Cube, 0, 3.25, 0, 5.6, 0.35, 0.5, "timber" },
        { PT.Cube, 0, 3.6, 0, 3.2, 0.4, 0.6, "roof" },
    })
end

-- A fence from (x1, z1) to (x2, z2): posts every 1.2 m and two rails.
local function fence(name, x1, z1, x2, z2)
    local dx, dz = x2 - x1, z2 - z1
    local length = math.sqrt(dx * dx + dz * dz)
    local turn = math.deg(math.atan2(dx, dz)) - 90
    local posts, decor = {}, {}
    local n = math.max(1, math.floor(length / 1.2 + 0.5))
    for i = 0, n do
        local along = length * i / n - length / 2
        posts[#posts + 1] = { PT.Cube, along, 0.45, 0, 0.12, 0.9, 0.12, "wood" }
    end
    decor[1] = { PT.Cube, 0, 0.35, 0, length, 0.08, 0.05, "wood" }
    decor[2] = { PT.Cube, 0, 0.7, 0, length, 0.08, 0.05, "wood" }
    return build(name, (x1 + x2) / 2, (z1 + z2) / 2, turn, posts, decor)
end

function TownBuild.Build()
    local town = E.SceneObject.New("Town")
    local function add(o) o.transform:SetParent(town.transform, true) end
    add(house("House West", -8.5, 15.5, 0, 5, 4, 3.2, "roof"))
    add(house("House East", 8.5, 16, 0, 4.5, 4, 3, "roofDark"))
    add(house("Inn", -7.5, 26, 0, 6, 4.5, 3.8, "roof"))
    add(house("House North", 7.5, 26.5, 0, 4, 4, 2.8, "roof"))
    add(house("Cottage", -11, 7, 90, 3.6, 3.2, 2.6, "roofDark"))
    add(well(0, 11))
    local s = stall(5.2, 7.2)
    leanCanopy(s)
    add(s)
    add(gate(0, 23))
    add(fence("Garden Fence South", -12, 1.5, -7, 1.5))
    add(fence("Garden Fence East", -7, 1.5, -7, 4.5))
    add(fence("Road Fence", 3.2, -3, 3.2, 2.6))
    Kestrine.Util.Log("[TownBuild] " .. town.transform.childCount .. " buildings and props")
    return town
end
