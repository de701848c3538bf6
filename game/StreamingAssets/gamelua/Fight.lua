-- The fight in the town. A few seconds after the town is shown (and again some seconds after each one dies) a
-- mountain wolf comes in from the edge and trots at the hero; close by it bites (PlayerStats.Damage, a red flash
-- and a snap). The fire skill (the button in the bottom right corner or the key 1) costs mana and cools down; it
-- throws a burst of flames at the wolf and a number rises over it. The fallen wolf leaves loot in the bag.
-- MapView.lua calls Fight.Start once the town is shown and Fight.OnFrame every frame after.
Fight = {
    firstWait = 3,   -- seconds from the town to the first wolf
    respawnWait = 10, -- seconds from a wolf's end to the next
    -- Where wolves come from, in turn: the meadows west and east of the town, whence the way to the square is
    -- open (a wolf trots straight at the hero over the ground).
    spawnPoints = { { -16, -1 }, { 15, 4.5 }, { -15, 10 } },
    skill = { cost = 20, cooldown = 2.5, damage = { 28, 36 }, critChance = 0.2, critFactor = 1.6 },
    manaEvery = 0.5, -- a point of mana comes back every half second, and of hit points while no wolf is about
    noteTime = 2.4,
    numberCount = 12,
    started = false,
}

require "FightTexts"
require "Skill"
require "Enemy"
require "EnemyLoot"
require "DamageNumbers"
require "SkillButton"

local Util = Kestrine.Util
local KeyCode = Engine.KeyCode

local probe = Vector3.New(0, 0, 0)
local offset = Vector2.New(0, 0)
local flashColour = Color.New(0.78, 0.08, 0.06, 0)
local noteColour = Color.New(1, 0.92, 0.69, 1)
local fillSize = Vector2.New(116, -4)
local FILL_WIDTH = 116

local clips = {}
local function sound(name, volume)
    local clip = clips[name]
    if clip == nil then
        clip = Engine.SoundClip.Load("sounds/" .. name)
        clips[name] = clip
    end
    if Fight.sounds ~= nil then
        Fight.sounds:PlayOverlapping(clip, volume or 1)
    end
end

-- Puts the layout rectangle rect (anchored to the canvas's lower left corner) over the world point x, y, z,
-- moved by dx, dy layout units; off the screen when the point is behind the camera. True when in front.
function Fight.PlaceOnScreen(rect, x, y, z, dx, dy)
    local camera = Fight.camera
    local screen = camera ~= nil and camera:WorldToScreenPoint(probe:Set(x, y, z)) or nil
    if screen == nil or screen.z < 0.1 then
        offset:Set(-10000, -10000)
        rect.anchorOffset = offset
        return false
    end
    local scale = Fight.canvas.scaleFactor
    offset:Set(screen.x / scale + dx, screen.y / scale + dy)
    rect.anchorOffset = offset
    return true
end

-- The ground's height at x, z: the terrain's when the town has one, else what a ray down meets, else 0.
local function groundHeight()
    local ground = Engine.SceneObject.Find("Ground")
    local terrain = ground and ground:FindComponent("Terrain")
    if terrain ~= nil then
        return function(x, z) return terrain:HeightAt(x, z) end
    end
    local from, down = Vector3.New(0, 0, 0), Vector3.New(0, -1, 0)
    return function(x, z)
        local hit = Engine.Physics.FirstRayHit(Engine.Ray.New(from:Set(x, 60, z), down), 120, -1)
        return hit.found and hit.point.y or 0
    end
end

local function showNote(text)
    Fight.note.text = text
    noteColour.a = 1
    Fight.note.color = noteColour
    Fight.noteObj:SetActiveFlag(true)
    Fight.noteLeft = Fight.noteTime
end

local function wolfName()
    return Texts.T("fight.wolf")
end

local function setLabels()
    Fight.barName.text = wolfName()
end

local function showHp(enemy)
    fillSize:Set(FILL_WIDTH * enemy.hp / enemy.maxHp, -4)
    Fight.fillRect.sizeOffset = fillSize
end

local function onBite(damage)
    local hp = PlayerStats.Damage(damage)
    Util.Log(string.format("[Fight] 山狼 Mountain wolf bites for %d (hero hp %d/%d)", damage, hp, PlayerStats.maxHp))
    sound("fight-bite", 0.9)
    Fight.flashLeft = 0.45
    Fight.flashObj:SetActiveFlag(true)
end

local function onFallen(enemy)
    local note, logged = EnemyLoot.Give(EnemyLoot.Roll(math.random))
    Util.Log("[Fight] loot: " .. logged)
    if note ~= "" then
        showNote(note)
        sound("fight-loot", 0.8)
    end
    Fight.enemy = nil
    Fight.spawnIn = Fight.respawnWait
end

local function spawn()
    Fight.spawned = Fight.spawned + 1
    local point = Fight.spawnPoints[(Fight.spawned - 1) % #Fight.spawnPoints + 1]
    local enemy = Enemy.Spawn(point[1], point[2], Fight.height)
    if enemy == nil then
        Fight.spawnIn = Fight.respawnWait
        return
    end
    enemy.onBite, enemy.onFallen = onBite, onFallen
    Fight.enemy = enemy
    showHp(enemy)
    Fight.barObj:SetActiveFlag(true)
    showNote(Texts.T("fight.appears", wolfName()))
    Util.Log(string.format("[Fight] 山狼 Mountain wolf %d appears at %.1f, %.1f", Fight.spawned, point[1], point[2]))
end

local function refuse(why)
    local text
    if why == "cooldown" then
        text = Texts.T("fight.cooldown", Fight.fire:Left(Engine.Time.time))
    elseif why == "mana" then
        text = Texts.T("fight.noMana", Fight.fire.def.cost)
    else
        text = Texts.T("fight.noTarget")
    end
    showNote(text)
    sound("fight-refused", 0.7)
    Util.Log("[Fight] skill refused: " .. why)
end

-- The fire skill, from the button or the key.
function Fight.Cast()
    local enemy = Fight.enemy
    local target = enemy ~= nil and enemy:alive()
    local ok, why = Fight.fire:TryCast(Engine.Time.time, target)
    if not ok then
        refuse(why)
        return false
    end
    local amount, crit = Fight.fire:Roll(math.random)
    local dealt = enemy:Hit(amount)
    local x, y, z = enemy.x, enemy.y, enemy.z
    Fight.burst.transform.position = probe:Set(x, y + 0.6, z)
    Fight.flames:Emit(50)
    Fight.sparks:Emit(90)
    Fight.glowLeft = 0.6
    sound("fight-fire", 1)
    DamageNumbers.Show(x, y + Enemy.barHeight, z, dealt, crit)
    showHp(enemy)
    local screen = Fight.camera:WorldToScreenPoint(probe:Set(x, y + 0.6, z))
    Util.Log(string.format("[Fight] fire hits 山狼 Mountain wolf for %d%s (hp %d/%d) at screen %d, %d",
        dealt, crit and " (critical)" or "", enemy.hp, enemy.maxHp, math.floor(screen.x), math.floor(screen.y)))
    if enemy.hp <= 0 then
        Fight.barObj:SetActiveFlag(false)
        sound("fight-fall", 0.9)
        Util.Log("[Fight] 山狼 Mountain wolf died")
    end
    return true
end

function Fight.Start()
    if Fight.started then
        return
    end
    local template = Engine.Resources.Load("ui/SkillScreen")
    local burstTemplate = Engine.Resources.Load("fight/FireBurst")
    if template == nil or burstTemplate == nil then
        Util.LogError("[Fight] the templates ui/SkillScreen and fight/FireBurst are needed; there is no fight")
        return
    end
    local screen = Engine.SceneObject.Instantiate(template)
    screen.name = "SkillScreen"
    if Engine.UI.EventSystem.current == nil then
        screen:AttachComponent("EventSystem")
    end
    local canvas = Util.Child(screen, "canvas")
    Fight.canvas = canvas:FindComponent("Canvas")
    Fight.flashObj = Util.Child(canvas, "hurtFlash")
    Fight.flash = {}
    for i, edge in ipairs({ "top", "bottom", "left", "right" }) do
        Fight.flash[i] = Util.Child(Fight.flashObj, edge):FindComponent("Image")
    end
    Fight.barObj = Util.Child(canvas, "enemyBar")
    Fight.barRect = Fight.barObj.transform -- a layout rectangle
    Fight.fillRect = Util.Child(canvas, "enemyBar/back/fill"):FindComponent("Image").layoutRect
    Fight.barName = Util.Child(canvas, "enemyBar/name"):FindComponent("Text")
    Fight.noteObj = Util.Child(canvas, "note")
    Fight.note = Fight.noteObj:FindComponent("Text")
    local numbers = Util.Child(canvas, "numbers")
    DamageNumbers.Build(Util.Child(numbers, "number"), numbers.transform, Fight.numberCount)

    Fight.fire = Skill.New(Fight.skill)
    SkillButton.Build(canvas, Fight.fire, Fight.Cast)

    local burst = Engine.SceneObject.Instantiate(burstTemplate)
    burst.name = "FireBurst"
    Fight.burst = burst
    Fight.flames = Util.Child(burst, "flames"):FindComponent("ParticleCloud")
    Fight.sparks = Util.Child(burst, "sparks"):FindComponent("ParticleCloud")
    Fight.glow = Util.Child(burst, "glow"):FindComponent("Light")

    Fight.sounds = Engine.SceneObject.New("Fight Sounds"):AttachComponent("SoundEmitter")
    Fight.sounds.group = Engine.SoundGroup.Effects
    Fight.hero = Engine.SceneObject.Find("Hero")
    Fight.camera = Engine.Camera.main
    Fight.height = groundHeight()
    Fight.spawnIn, Fight.spawned, Fight.enemy = Fight.firstWait, 0, nil
    Fight.manaClock, Fight.flashLeft, Fight.glowLeft, Fight.noteLeft = 0, 0, 0, 0
    setLabels()
    if not Fight.listening then
        Fight.listening = true
        Texts.OnChange(function()
            if Fight.started then
                setLabels()
            end
        end)
    end
    Fight.started = true
    Util.Log(string.format("[Fight] ready: the first wolf comes in %.0f s (key 1: fire)", Fight.firstWait))
end

local function fade(dt)
    if Fight.flashLeft > 0 then
        Fight.flashLeft = Fight.flashLeft - dt
        if Fight.flashLeft <= 0 then
            Fight.flashObj:SetActiveFlag(false)
        else
            flashColour.a = Fight.flashLeft * 1.6
            for i = 1, #Fight.flash do
                Fight.flash[i].color = flashColour
            end
        end
    end
    if Fight.glowLeft > 0 then
        Fight.glowLeft = math.max(0, Fight.glowLeft - dt)
        Fight.glow.intensity = 5 * Fight.glowLeft
    end
    if Fight.noteLeft > 0 then
        Fight.noteLeft = Fight.noteLeft - dt
        if Fight.noteLeft <= 0 then
            Fight.noteObj:SetActiveFlag(false)
        elseif Fight.noteLeft < 0.5 then
            noteColour.a = Fight.noteLeft * 2
            Fight.note.color = noteColour
        end
    end
end

-- While a text is typed (the chat's line, a field of the settings) the key 1 is a letter of it.
local function typing()
    return (TownChat ~= nil and TownChat.IsTyping ~= nil and TownChat.IsTyping())
        or (SettingsView ~= nil and SettingsView.IsTyping ~= nil and SettingsView.IsTyping())
end

function Fight.OnFrame(dt)
    if not Fight.started then
        return
    end
    if Engine.Input.GetKeyDown(KeyCode.Alpha1) and not typing() then
        Fight.Cast()
    end
    Fight.manaClock = Fight.manaClock + dt
    if Fight.manaClock >= Fight.manaEvery then
        Fight.manaClock = Fight.manaClock - Fight.manaEvery
        if PlayerStats.mp < PlayerStats.maxMp then
            PlayerStats.RestoreMana(1)
        end
        if Fight.enemy == nil and PlayerStats.hp < PlayerStats.maxHp then
            PlayerStats.Heal(1)
        end
    end
    local enemy = Fight.enemy
    if enemy == nil then
        Fight.spawnIn = Fight.spawnIn - dt
        if Fight.spawnIn <= 0 then
            spawn()
        end
    elseif Engine.SceneObject.IsAlive(Fight.hero) then
        local p = Fight.hero.transform.position
        enemy:OnFrame(dt, p.x, p.z)
        if enemy:alive() then
            Fight.PlaceOnScreen(Fight.barRect, enemy.x, enemy.y + Enemy.barHeight, enemy.z, 0, 0)
        end
    end
    DamageNumbers.OnFrame(dt)
    SkillButton.OnFrame(Engine.Time.time)
    fade(dt)
end
