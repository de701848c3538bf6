-- The fight's enemy on the ground: a mountain wolf (Resources/fight/Wolf.json) that trots towards the hero,
-- bites when close, and falls over and sinks into the ground when its hit points run out. Its place is kept in
-- numbers of its own and written to its transform through vectors made once, so a frame makes no garbage.
-- Fight.lua spawns it and hears what it does: onBite(damage) and onFallen(enemy).
Enemy = {
    speed = 2.4,     -- metres a second
    reach = 1.5,     -- bites from this far (feet to feet)
    biteEvery = 2.0, -- seconds between bites
    biteDamage = { 3, 6 },
    maxHp = 75,
    armour = 3,
    barHeight = 1.55, -- the hit point bar's height over its feet
}
Enemy.__index = Enemy

require "Skill"
require "Engine.ClipPlayer" -- registered on first use

local Util = Kestrine.Util
local deg, atan2, sqrt, min, floor = math.deg, math.atan2, math.sqrt, math.min, math.floor

-- The script on the wolf's object: its fall clip calls OnFallen at the end.
local WolfScript = {}
WolfScript.__index = WolfScript

function WolfScript:OnFallen()
    self.enemy:Fallen()
end

-- A wolf at x, z on the ground; height(x, z) gives the ground's height there. Nil (logged) without the template.
function Enemy.Spawn(x, z, height, random)
    local template = Engine.Resources.Load("fight/Wolf")
    if template == nil then
        Util.LogError("[Fight] the template fight/Wolf is missing")
        return nil
    end
    local obj = Engine.SceneObject.Instantiate(template)
    obj.name = "Wolf"
    local self = setmetatable({
        obj = obj, transform = obj.transform, clips = obj:FindComponent("ClipPlayer"),
        height = height, random = random or math.random,
        x = x, z = z, y = height(x, z), yaw = 0,
        hp = Enemy.maxHp, maxHp = Enemy.maxHp, armour = Enemy.armour,
        state = "idle", biteIn = 0.6,
        place = Vector3.New(x, 0, z), turn = Vector3.New(0, 0, 0),
    }, Enemy)
    Kestrine.LuaBehaviourEntry.Create(obj, setmetatable({ enemy = self }, WolfScript))
    self:Put()
    return self
end

function Enemy:Put()
    self.place:Set(self.x, self.y, self.z)
    self.transform.position = self.place
    self.turn:Set(0, self.yaw, 0)
    self.transform.eulerAngles = self.turn
end

function Enemy:alive()
    return self.state ~= "dying" and self.state ~= "gone"
end

function Enemy:Play(state, clip)
    if self.state ~= state then
        self.state = state
        self.clips:BlendTo(clip, 0.15)
    end
end

-- One frame: towards the hero at hx, hz while farther than the reach, else stand and bite now and then.
function Enemy:OnFrame(dt, hx, hz)
    if not self:alive() then
        return
    end
    local dx, dz = hx - self.x, hz - self.z
    local distance = sqrt(dx * dx + dz * dz)
    if distance > 0.01 then
        self.yaw = deg(atan2(dx, dz))
    end
    if distance > self.reach + (self.state == "walk" and 0 or 0.4) then
        local step = min(Enemy.speed * dt, distance - self.reach)
        self.x = self.x + dx / distance * step
        self.z = self.z + dz / distance * step
        self.y = self.height(self.x, self.z)
        self:Play("walk", "EnemyWalk")
        self.biteIn = math.max(self.biteIn, 0.5)
    else
        if self.state == "walk" then
            self:Play("idle", "EnemyIdle")
        end
        self.biteIn = self.biteIn - dt
        if self.biteIn <= 0 and PlayerStats.hp > 0 then -- a hero who is down is left alone
            self.biteIn = Enemy.biteEvery
            self.clips:Play("EnemyBite")
            self.clips:PlayAfter("EnemyIdle")
            local low, high = Enemy.biteDamage[1], Enemy.biteDamage[2]
            if self.onBite ~= nil then
                self.onBite(low + floor((high - low + 1) * self.random() * 0.9999))
            end
        end
    end
    self:Put()
end

-- Takes a hit; returns the damage dealt. At 0 hit points the wolf falls.
function Enemy:Hit(amount)
    if not self:alive() then
        return 0
    end
    local dealt = Skill.Hurt(self, amount)
    if self.hp <= 0 then
        self.state = "dying"
        self.clips:Play("EnemyFall")
    end
    return dealt
end

-- The fall clip has ended: the wolf is gone.
function Enemy:Fallen()
    if self.state == "gone" then
        return
    end
    self.state = "gone"
    if self.onFallen ~= nil then
        self.onFallen(self)
    end
    Engine.SceneObject.Destroy(self.obj)
end
