-- The hero's animation and footsteps: its state machine's "speed" (0 standing, 1 a full stride) eases towards
-- how fast MapWalk moved it this frame, so it walks while it moves and idles when it stands; a footstep sounds
-- every half stride while it walks; G pulls the "wave" trigger. MapView.lua calls Start once the town is shown
-- and OnFrame every frame after MapWalk has moved the hero.
HeroWalker = { strideSpeed = 3.2, stepEvery = 0.4 }

local Util = Kestrine.Util
local KeyCode = Engine.KeyCode

function HeroWalker.Start()
    local hero = Engine.SceneObject.Find("Hero")
    if hero == nil then
        Util.LogWarning("[HeroWalker] the town has no object named Hero")
        return
    end
    HeroWalker.hero = hero
    HeroWalker.machine = hero:FindComponent("MotionStateMachine")
    HeroWalker.stride = 0
    HeroWalker.stepLeft = 0
    Util.Log("[HeroWalker] the hero walks by clicks and keys (G: wave)")
end

function HeroWalker.OnFrame(dt)
    local machine = HeroWalker.machine
    if machine == nil then
        return
    end
    if Engine.Input.GetKeyDown(KeyCode.G) and not TownChat.IsTyping() then
        machine:PullTrigger("wave")
        Util.Log("[HeroWalker] wave")
    end
    local speed = MapWalk ~= nil and MapWalk.speed or 0
    local goal = math.min(1, speed / HeroWalker.strideSpeed)
    -- The stride eases in and out, so the blend from idle into the walk shows.
    local rate = 4 * dt
    if HeroWalker.stride < goal then
        HeroWalker.stride = math.min(goal, HeroWalker.stride + rate)
    else
        HeroWalker.stride = math.max(goal, HeroWalker.stride - rate)
    end
    if goal > 0.1 and HeroWalker.stride < 0.15 then
        HeroWalker.stride = 0.15
    end
    machine:SetFloatValue("speed", HeroWalker.stride)

    if goal > 0.1 then
        HeroWalker.stepLeft = HeroWalker.stepLeft - dt
        if HeroWalker.stepLeft <= 0 then
            HeroWalker.stepLeft = HeroWalker.stepEvery
            SoundView.Footstep()
        end
    else
        HeroWalker.stepLeft = 0
    end

    local stateName = machine:StateNameNow()
    if stateName ~= HeroWalker.stateName then
        local p = HeroWalker.hero.transform.position
        Util.Log(string.format("[HeroWalker] %s -> %s at %.1f s, x %.2f z %.2f", tostring(HeroWalker.stateName), stateName, Engine.Time.timeSinceLevelLoad, p.x, p.z))
        HeroWalker.stateName = stateName
    end
end
