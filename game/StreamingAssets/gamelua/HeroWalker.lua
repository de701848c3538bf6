-- The map's hero: walks from point to point, stands a while at each, and waves on the G key, all through the
-- state machine on the scene object "Hero" (its "speed" float blends idle into the walk, its "wave" trigger
-- plays the wave). A small panel in the corner opens with a clip and tells what the hero does. MapView.lua
-- calls Start once the map is shown and OnFrame every frame after.
HeroWalker = {
    points = { { -2.2, 2.6 }, { -4.2, 4.5 }, { -2.6, 7.0 }, { -1.8, 0.2 } },
    walkSpeed = 1.4, -- metres a second at a full stride (the walk clip covers about that)
    standTime = 2.0,
}

local Util = Kestrine.Util
local KeyCode = Engine.KeyCode
-- The single-clip player's class is registered on first use; the panel's player needs it.
require "Engine.ClipPlayer"

local function distance(x1, z1, x2, z2)
    return math.sqrt((x2 - x1) * (x2 - x1) + (z2 - z1) * (z2 - z1))
end

-- The panel's script: the opening clip calls OnPanelOpened on it when the panel is fully open.
local PanelScript = {}
PanelScript.__index = PanelScript

function PanelScript:OnPanelOpened(who)
    Util.Log("[HeroWalker] panel opened for the " .. tostring(who))
    HeroWalker.panelOpen = true
end

local function openPanel()
    local template = Engine.Resources.Load("ui/HeroPanel")
    if template == nil then
        Util.LogError("HeroWalker: the template ui/HeroPanel is missing")
        return
    end
    local panel = Engine.SceneObject.Instantiate(template)
    panel.name = "HeroPanel"
    HeroWalker.label = Util.Child(panel, "canvas/panel/label"):FindComponent("Text")
    Kestrine.LuaBehaviourEntry.Create(panel, setmetatable({}, PanelScript))
    HeroWalker.panel = panel:FindComponent("ClipPlayer")
    HeroWalker.panel:Play("PanelOpen")
end

function HeroWalker.Start()
    local hero = Engine.SceneObject.Find("Hero")
    if hero == nil then
        Util.LogWarning("[HeroWalker] the map has no object named Hero")
        return
    end
    HeroWalker.hero = hero
    HeroWalker.machine = hero:FindComponent("MotionStateMachine")
    HeroWalker.next = 2
    HeroWalker.standing = HeroWalker.standTime * 0.5
    HeroWalker.stride = 0
    HeroWalker.frames = 0
    HeroWalker.patrolling = true
    if MapWalk ~= nil then
        MapWalk.modelFacesBack = true -- the hero's model looks along -z
    end
    openPanel()
    Util.Log("[HeroWalker] the hero walks between " .. #HeroWalker.points .. " points (G: wave)")
end

-- Turns the hero to look along (dx, dz): the model faces -z.
local function face(dx, dz)
    local degrees = math.deg(math.atan2(-dx, -dz))
    HeroWalker.hero.transform.localEulerAngles = Vector3.New(0, degrees, 0)
end

function HeroWalker.OnFrame(dt)
    local machine = HeroWalker.machine
    if machine == nil then
        return
    end
    if Engine.Input.GetKeyDown(KeyCode.G) then
        machine:PullTrigger("wave")
        Util.Log("[HeroWalker] wave")
    end
    local stateName = machine:StateNameNow()
    local waving = stateName == "Wave" or machine:StateNameNext() == "Wave"
    local transform = HeroWalker.hero.transform
    local p = transform.position
    local target = HeroWalker.points[HeroWalker.next]
    local moving = false
    -- Once the player clicks the ground, MapWalk walks the hero there; the patrol ends and the walk follows it.
    local clicked = MapWalk ~= nil and MapWalk.target ~= nil
    if clicked then
        HeroWalker.patrolling = false
    end
    if HeroWalker.patrolling == false then
        moving = clicked and not waving
    elseif not waving then
        if HeroWalker.standing > 0 then
            HeroWalker.standing = HeroWalker.standing - dt
        else
            local left = distance(p.x, p.z, target[1], target[2])
            if left < 0.05 then
                HeroWalker.next = HeroWalker.next % #HeroWalker.points + 1
                HeroWalker.standing = HeroWalker.standTime
            else
                moving = true
                local dx, dz = (target[1] - p.x) / left, (target[2] - p.z) / left
                local step = math.min(left, HeroWalker.walkSpeed * HeroWalker.stride * dt)
                transform.position = Vector3.New(p.x + dx * step, p.y, p.z + dz * step)
                face(dx, dz)
            end
        end
    end
    -- The stride eases in and out, so the blend from idle into the walk shows.
    local goal = moving and 1 or 0
    local rate = 3 * dt
    if HeroWalker.stride < goal then
        HeroWalker.stride = math.min(goal, HeroWalker.stride + rate)
    else
        HeroWalker.stride = math.max(goal, HeroWalker.stride - rate)
    end
    if moving and HeroWalker.stride < 0.15 then
        HeroWalker.stride = 0.15
    end
    machine:SetFloatValue("speed", HeroWalker.stride)

    if stateName ~= HeroWalker.stateName then
        Util.Log(string.format("[HeroWalker] %s -> %s at %.1f s", tostring(HeroWalker.stateName), stateName, Engine.Time.timeSinceLevelLoad))
        HeroWalker.stateName = stateName
    end
    HeroWalker.frames = HeroWalker.frames + 1
    if HeroWalker.label ~= nil and HeroWalker.frames % 6 == 0 then
        local now = machine:StateNow()
        HeroWalker.label.text = string.format("英雄 hero · %s %.2f · speed %.2f · G 挥手", now.name, now.normalizedTime % 1, HeroWalker.stride)
    end
end
