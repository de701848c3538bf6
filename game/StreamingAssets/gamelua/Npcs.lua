-- The town's people: the merchant at the stall and the guard at the north gate, each the hero's model idling
-- through its motion graph (started at different points of the clip so they do not breathe together), with
-- their name over their head: a label on the labels canvas placed each frame where the head is on screen
-- (its text set only when the language changes). A click on one, or E within reach, talks to them: the
-- merchant offers his goods, news or goodbye; the guard says his line.
Npcs = { reach = 3.2, people = {} }


local E = Engine
local Util = Kestrine.Util
local KeyCode = E.KeyCode

local HEAD = 2.05 -- metres above the feet where the name sits, before the person's scale

local function showGoods()
    NpcDialog.Close()
    Shop.Open()
end

local AFTER_NEWS = { { key = "town.goods", pick = showGoods }, { key = "town.bye", pick = NpcDialog.Close } }
local MERCHANT = {
    { key = "town.goods", pick = showGoods },
    { key = "town.news", pick = function() NpcDialog.Open(T("town.merchant"), T("town.newsLine"), AFTER_NEWS) end },
    { key = "town.bye", pick = NpcDialog.Close },
}
local GUARD = { { key = "town.bye", pick = NpcDialog.Close } }

local function merchantTalk()
    NpcDialog.Open(T("town.merchant"), T("town.merchantHello"), MERCHANT)
end

local function guardTalk()
    NpcDialog.Open(T("town.guard"), T("town.guardLine"), GUARD)
end

-- What each wears over the hero's figure, on its joints: { joint, part } with parts as TownBuild.Part takes them.
local PT = E.PrimitiveType
local PEOPLE = {
    { object = "Merchant", name = "town.merchant", talk = merchantTalk, phase = 0.15, wears = {
        { "Head", { PT.Cylinder, 0, 0.3, 0, 0.62, 0.02, 0.62, "straw" } },
        { "Head", { PT.Cylinder, 0, 0.36, 0, 0.28, 0.06, 0.28, "straw" } },
        { "Chest", { PT.Cube, 0, -0.2, -0.125, 0.36, 0.5, 0.02, "apron" } },
    } },
    { object = "Guard", name = "town.guard", talk = guardTalk, phase = 0.6, wears = {
        { "Head", { PT.Cube, 0, 0.25, 0, 0.3, 0.14, 0.3, "steel" } },
        { "Chest", { PT.Cube, 0, 0, 0, 0.46, 0.28, 0.28, "steel" } },
        { "HandR", { PT.Cylinder, 0, 0.45, 0, 0.04, 1.1, 0.04, "timber" } },
        { "HandR", { PT.Cube, 0, 1.62, 0, 0.07, 0.2, 0.07, "steel" } },
    } },
}

local function findJoint(transform, name)
    if transform.sceneObject.name == name then
        return transform
    end
    for i = 0, transform.childCount - 1 do
        local found = findJoint(transform:GetChild(i), name)
        if found ~= nil then
            return found
        end
    end
    return nil
end

local function dress(object, wears)
    for _, w in ipairs(wears) do
        local joint = findJoint(object.transform, w[1])
        if joint == nil then
            Util.LogWarning("[Npcs] " .. object.name .. " has no joint " .. w[1])
        else
            TownBuild.Part(joint.sceneObject, w[2], false)
        end
    end
end

local function talk(person)
    Util.Log("[Npcs] talking to " .. person.object.name)
    person.talk()
end

local function distanceTo(person)
    local a, b = MapWalk.hero.transform.position, person.object.transform.position
    local dx, dz = a.x - b.x, a.z - b.z
    return math.sqrt(dx * dx + dz * dz), dx, dz
end

-- A click on a person: talk when near, else walk towards them and talk once within reach (unless the walk
-- is given up or replaced on the way).
local function clicked(object)
    for _, person in ipairs(Npcs.people) do
        if person.object == object then
            if distanceTo(person) <= Npcs.reach then
                talk(person)
            else
                local p = object.transform.position
                MapWalk.WalkTo(p.x, p.z)
                Npcs.pending, Npcs.pendingWalk = person, MapWalk.target
            end
            return
        end
    end
end

local function walkUp()
    local person = Npcs.pending
    if MapWalk.target ~= Npcs.pendingWalk then
        Npcs.pending = nil
    elseif distanceTo(person) <= Npcs.reach then
        Npcs.pending, MapWalk.target = nil, nil
        talk(person)
    end
end

function Npcs.Start(labels)
    local template = TownUi.Find(labels, "label")
    Npcs.scale = labels:FindComponent("Canvas")
    Npcs.people = {}
    for _, def in ipairs(PEOPLE) do
        local object = E.SceneObject.Find(def.object)
        if object == nil then
            Util.LogWarning("[Npcs] the town has no " .. def.object)
        else
            dress(object, def.wears)
            local machine = object:FindComponent("MotionStateMachine")
            if machine ~= nil then
                machine:PlayState("Idle", 0, def.phase)
            end
            local label = E.SceneObject.Instantiate(template)
            label.name = def.object .. " Name"
            label.transform:SetParent(labels.transform, false)
            label:SetActiveFlag(true)
            local person = { object = object, talk = def.talk, name = def.name, label = label, rect = label.transform,
                text = label:FindComponent("Text"), height = HEAD * object.transform.localScale.y, shown = true }
            Npcs.people[#Npcs.people + 1] = person
        end
    end
    TownUi.Words(function()
        for _, person in ipairs(Npcs.people) do
            person.text.text = T(person.name)
        end
    end)
    MapWalk.onPerson = clicked
    Util.Log("[Npcs] " .. #Npcs.people .. " people in town")
end

--- The person nearest the hero within reach, or nil.
function Npcs.Nearest()
    local best, bestDistance = nil, Npcs.reach
    for _, person in ipairs(Npcs.people) do
        local d = distanceTo(person)
        if d <= bestDistance then
            best, bestDistance = person, d
        end
    end
    return best
end

function Npcs.OnFrame(dt)
    local camera = E.Camera.main
    if camera == nil then
        return
    end
    if Npcs.pending ~= nil then
        walkUp()
    end
    local factor = Npcs.scale.scaleFactor
    for _, person in ipairs(Npcs.people) do
        local p = person.object.transform.position
        local s = camera:WorldToScreenPoint(Vector3.New(p.x, p.y + person.height, p.z))
        local shown = s.z > 0 and not NpcDialog.open
        if shown ~= person.shown then
            person.shown = shown
            person.label:SetActiveFlag(shown)
        end
        if shown then
            person.rect.anchorOffset = Vector2.New(s.x / factor, s.y / factor)
        end
    end
    if E.Input.GetKeyDown(KeyCode.E) and not NpcDialog.open and not TownChat.IsTyping() then
        local person = Npcs.Nearest()
        if person ~= nil then
            talk(person)
        end
    end
end
