-- Walking in the town: a click on the ground walks "Hero" there through its walking mover (props in the way are
-- slid along or pushed), WASD or the arrows walk it along the screen's directions, a click on a prop selects it
-- with a warm tint and a click on a townsperson goes to them (MapWalk.onPerson, set by the town, is told).
-- The ray goes from the main camera through the pointer; the ground is the terrain (layer 8). MapWalk.speed
-- (metres a second) of this frame's walk is what the hero's animation and footsteps follow.
MapWalk = { walkSpeed = 3.2, speed = 0, target = nil, fall = 0, selected = nil, onPerson = nil }

local E = Engine
local Util = Kestrine.Util
local KeyCode = E.KeyCode
require "Engine.CharacterMover" -- registered on first use

local GROUND_LAYER = 8
local PERSON_LAYER = 9
local CLICK_MASK = -1 - 16 -- everything (layer 4 is bit 16) but the pond's layer, so a click on the water walks to the ground under it
local TINT = Color.New(1.0, 0.85, 0.35, 1)

-- "Hero" from the scene (its origin at its feet), or a capsule standing in for it (its origin at its middle).
local function findHero()
    local hero = E.SceneObject.Find("Hero")
    local made = hero == nil
    if made then
        hero = E.SceneObject.CreatePrimitive(E.PrimitiveType.Capsule)
        hero.name = "Hero"
        hero.transform.position = Vector3.New(0, 0, 1)
        hero.transform.localScale = Vector3.New(0.7, 0.8, 0.7)
        local material = E.Material.New(E.Shader.Find("MARLO/Scene/World"))
        material.color = Color.New(0.25, 0.55, 0.95, 1)
        hero:FindComponent("MeshRenderer").sharedMaterial = material
    end
    local mover = hero:FindComponent("CharacterMover")
    if mover == nil then
        mover = hero:AttachComponent("CharacterMover")
        mover.radius, mover.height, mover.stepHeight, mover.maxSlope = 0.3, 1.6, 0.3, 40
        mover.center = Vector3.New(0, made and 0 or 0.8, 0)
    end
    -- Stand on the ground from the first frame.
    local ground = E.SceneObject.Find("Ground")
    local terrain = ground and ground:FindComponent("Terrain")
    if terrain ~= nil then
        local p = hero.transform.position
        local lift = made and mover.height * 0.5 or 0
        hero.transform.position = Vector3.New(p.x, terrain:HeightAt(p.x, p.z) + lift + 0.02, p.z)
    end
    return hero, mover
end

-- The slab is drawn on with the pointer (PlayerDrawLine): a press that lands on it is not a walk. A plane of the
-- engine is 10 x 10 before its scale.
local function slabArea()
    local slab = E.SceneObject.Find("Slab")
    if slab == nil then
        return nil
    end
    local p, s = slab.transform.position, slab.transform.localScale
    return { x0 = p.x - 5 * s.x, x1 = p.x + 5 * s.x, z0 = p.z - 5 * s.z, z1 = p.z + 5 * s.z }
end

local function onSlab(point)
    local a = MapWalk.slab
    return a ~= nil and point.x >= a.x0 and point.x <= a.x1 and point.z >= a.z0 and point.z <= a.z1
end

function MapWalk.Build()
    MapWalk.slab = slabArea()
    MapWalk.hero, MapWalk.mover = findHero()
    Util.Log("[MapWalk] hero ready at " .. tostring(MapWalk.hero.transform.position))
end

local function select(obj)
    if MapWalk.selected ~= nil and E.SceneObject.IsAlive(MapWalk.selected.obj) then
        MapWalk.selected.renderer.material.color = MapWalk.selected.color
    end
    MapWalk.selected = nil
    local renderer = obj:FindComponent("MeshRenderer")
    if renderer == nil then
        return
    end
    local material = renderer.material
    MapWalk.selected = { obj = obj, renderer = renderer, color = material.color }
    local c = material.color
    material.color = Color.New(c.r * 0.3 + TINT.r * 0.7, c.g * 0.3 + TINT.g * 0.7, c.b * 0.3 + TINT.b * 0.7, 1)
    Util.Log("[MapWalk] selected " .. obj.name)
end

--- Walks the hero to the world point (x, z); MapWalk.target is that point until it arrives or stops.
function MapWalk.WalkTo(x, z)
    MapWalk.target = Vector3.New(x, 0, z)
    Util.Log(string.format("[MapWalk] walk to %.1f, %.1f", x, z))
end

local function onClick(screen)
    local camera = E.Camera.main
    if camera == nil then
        return
    end
    local hit = E.Physics.FirstRayHit(camera:RayThroughScreenPoint(screen), 300, CLICK_MASK)
    if not hit.found then
        return
    end
    local obj = hit.sceneObject
    if obj.layer == PERSON_LAYER and MapWalk.onPerson ~= nil then
        MapWalk.onPerson(obj)
    elseif obj.layer == GROUND_LAYER and not onSlab(hit.point) then
        MapWalk.WalkTo(hit.point.x, hit.point.z)
    elseif obj ~= MapWalk.hero and obj.layer ~= GROUND_LAYER then
        select(obj)
    end
end

-- The keys' walk: x to the right of the screen, z into it (the camera looks along +z).
local function keyAxis(plus, plusArrow, minus, minusArrow)
    local v = 0
    if E.Input.GetKey(plus) or E.Input.GetKey(plusArrow) then v = v + 1 end
    if E.Input.GetKey(minus) or E.Input.GetKey(minusArrow) then v = v - 1 end
    return v
end

--- MapWalk.keysQuiet (a function) answers true while the keys belong to something else (a text being typed).
function MapWalk.OnFrame(dt)
    local mover = MapWalk.mover
    if mover == nil or not E.SceneObject.IsAlive(MapWalk.hero) then
        return
    end
    local transform = MapWalk.hero.transform
    local before = transform.position
    if E.Input.GetMouseButtonDown(0) then
        local events = E.UI.EventSystem.current
        if events == nil or not events:IsPointerOverGameObject() then
            onClick(E.Input.mousePosition)
        end
    end
    local kx, kz = 0, 0
    if not (MapWalk.keysQuiet ~= nil and MapWalk.keysQuiet()) then
        kx = keyAxis(KeyCode.D, KeyCode.RightArrow, KeyCode.A, KeyCode.LeftArrow)
        kz = keyAxis(KeyCode.W, KeyCode.UpArrow, KeyCode.S, KeyCode.DownArrow)
    end
    local dx, dz, distance = 0, 0, 0
    if kx ~= 0 or kz ~= 0 then
        MapWalk.target = nil -- the keys take over from a click's walk
        distance = math.sqrt(kx * kx + kz * kz)
        dx, dz = kx / distance, kz / distance
        distance = math.huge
    elseif MapWalk.target ~= nil then
        dx, dz = MapWalk.target.x - before.x, MapWalk.target.z - before.z
        distance = math.sqrt(dx * dx + dz * dz)
        if distance < 0.15 then
            MapWalk.target, distance = nil, 0
        else
            dx, dz = dx / distance, dz / distance
        end
    end
    local move = math.min(MapWalk.walkSpeed * dt, distance)
    if move > 0 then
        transform.eulerAngles = Vector3.New(0, math.deg(math.atan2(-dx, -dz)), 0) -- the model looks along -z
    end
    -- Gravity: fall faster the longer in the air; on the ground keep a small push down so it stays there.
    MapWalk.fall = mover.onGround and 1 or math.min(MapWalk.fall + 9.81 * dt, 30)
    local touched = mover:Move(Vector3.New(dx * move, -MapWalk.fall * dt, dz * move))
    local after = transform.position
    local mx, mz = after.x - before.x, after.z - before.z
    MapWalk.speed = dt > 0 and math.sqrt(mx * mx + mz * mz) / dt or 0
    if MapWalk.target ~= nil and touched % 2 == 1 and move > 0 then
        MapWalk.blocked = (MapWalk.blocked or 0) + 1
        if MapWalk.blocked > 45 then -- pressed against a wall for a while: give up the walk
            MapWalk.target, MapWalk.blocked = nil, 0
            Util.Log("[MapWalk] blocked, stopped")
        end
    else
        MapWalk.blocked = 0
    end
end
