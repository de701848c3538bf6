-- Click-to-move on the 3D map: a click on the ground walks "Hero" there through its walking mover (round props,
-- pillars and crates in the way are slid along or pushed), a click on a prop selects it with a warm tint. The ray
-- goes from the main camera through the pointer; the ground is the terrain (layer 8).
MapWalk = { speed = 3.2, target = nil, fall = 0, selected = nil }

local E = Engine
local Util = Kestrine.Util
require "Engine.CharacterMover" -- registered on first use

local GROUND_LAYER = 8
local CLICK_MASK = -1 - 16 -- everything (layer 4 is bit 16) but the pond's layer, so a click on the water walks to the ground under it
local TINT = Color.New(1.0, 0.85, 0.35, 1)

-- "Hero" from the scene (its origin at its feet), or a capsule standing in for it (its origin at its middle).
local function findHero()
    local hero = E.SceneObject.Find("Hero")
    local made = hero == nil
    if made then
        hero = E.SceneObject.CreatePrimitive(E.PrimitiveType.Capsule)
        hero.name = "Hero"
        hero.transform.position = Vector3.New(-0.2, 0, 1.6)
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

function MapWalk.Build()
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
    if obj.layer == GROUND_LAYER then
        MapWalk.target = hit.point
        Util.Log(string.format("[MapWalk] walk to %.1f, %.1f, %.1f", hit.point.x, hit.point.y, hit.point.z))
    elseif obj ~= MapWalk.hero then
        select(obj)
    end
end

-- The dialog and its button sit over the map: clicks there are theirs.
local function overScreenControls(mouse)
    if MapView.dialog ~= nil and MapView.dialog.activeFlag then
        return true
    end
    return mouse.y > E.Screen.height - 90 and mouse.x > E.Screen.width - 200
end

function MapWalk.OnFrame(dt)
    local mover = MapWalk.mover
    if mover == nil or not E.SceneObject.IsAlive(MapWalk.hero) then
        return
    end
    if E.Input.GetMouseButtonDown(0) then
        local mouse = E.Input.mousePosition
        if not overScreenControls(mouse) then
            onClick(mouse)
        end
    end
    local step = Vector3.New(0, 0, 0)
    local target = MapWalk.target
    if target ~= nil then
        local p = MapWalk.hero.transform.position
        local dx, dz = target.x - p.x, target.z - p.z
        local distance = math.sqrt(dx * dx + dz * dz)
        if distance < 0.15 then
            MapWalk.target = nil
        else
            local move = math.min(MapWalk.speed * dt, distance)
            step = Vector3.New(dx / distance * move, 0, dz / distance * move)
            local heading = math.deg(math.atan2(dx, dz)) + (MapWalk.modelFacesBack and 180 or 0)
            MapWalk.hero.transform.eulerAngles = Vector3.New(0, heading, 0)
        end
    end
    -- Gravity: fall faster the longer in the air; on the ground keep a small push down so it stays there.
    MapWalk.fall = mover.onGround and 1 or math.min(MapWalk.fall + 9.81 * dt, 30)
    step.y = -MapWalk.fall * dt
    local touched = mover:Move(step)
    if MapWalk.target ~= nil and touched % 2 == 1 and step.x * step.x + step.z * step.z > 0 then
        MapWalk.blocked = (MapWalk.blocked or 0) + 1
        if MapWalk.blocked > 45 then -- pressed against a wall for a while: give up the walk
            MapWalk.target, MapWalk.blocked = nil, 0
            Util.Log("[MapWalk] blocked, stopped")
        end
    else
        MapWalk.blocked = 0
    end
end
