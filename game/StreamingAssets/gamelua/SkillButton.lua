-- The skill panel in the bottom right corner (the screen Resources/ui/SkillScreen.json): the fire skill's button
-- with its icon, its key and its mana cost. While the skill cools down a dark shade covers the button and shrinks
-- towards the bottom, with the seconds left over it; the label changes only when the tenths of a second do, and
-- its texts are made once for each tenth.
SkillButton = {}

local Util = Kestrine.Util

local shadeSize = Vector2.New(0, 0)
local tenthsTexts = {}

local function tenthsText(tenths)
    local text = tenthsTexts[tenths]
    if text == nil then
        text = string.format("%.1f", tenths / 10)
        tenthsTexts[tenths] = text
    end
    return text
end

-- Finds the panel's parts under canvas; onPress is called by a click on the button.
function SkillButton.Build(canvas, skill, onPress)
    local function find(path) return Util.Child(canvas, "SkillPanel/" .. path) end
    SkillButton.skill = skill
    SkillButton.panel = Util.Child(canvas, "SkillPanel")
    SkillButton.shade = find("button/shade")
    SkillButton.shadeRect = SkillButton.shade:FindComponent("Image").layoutRect
    local height = find("button"):FindComponent("UIButton").layoutRect.rect.height
    SkillButton.fullHeight = height > 0 and height or 72
    SkillButton.seconds = find("button/seconds"):FindComponent("Text")
    find("button/cost"):FindComponent("Text").text = tostring(skill.def.cost)
    find("button"):FindComponent("UIButton").onPointerClick = function() onPress() end
    SkillButton.shown = -1
    local icon = UiKit ~= nil and UiKit.Icon ~= nil and UiKit.Icon("skill-fire") or nil
    if icon ~= nil then
        local image = find("button/icon"):FindComponent("Image")
        image.sprite = icon
        image.color = Color.New(1, 1, 1, 1)
    end
    if UiKit ~= nil and UiKit.Style ~= nil then
        UiKit.Style(SkillButton.panel:FindComponent("Image"), "slot")
    end
end

-- Every frame: the shade and the seconds of the cooldown (nothing changes while the skill is ready).
function SkillButton.OnFrame(now)
    local skill = SkillButton.skill
    if skill == nil then
        return
    end
    local left = skill:Left(now)
    local tenths = math.ceil(left * 10)
    if tenths <= 0 then
        if SkillButton.shown ~= 0 then
            SkillButton.shown = 0
            SkillButton.shade:SetActiveFlag(false)
            SkillButton.seconds.text = ""
        end
        return
    end
    if SkillButton.shown <= 0 then
        SkillButton.shade:SetActiveFlag(true)
    end
    shadeSize:Set(0, SkillButton.fullHeight * skill:ShadeFraction(now))
    SkillButton.shadeRect.sizeOffset = shadeSize
    if tenths ~= SkillButton.shown then
        SkillButton.shown = tenths
        SkillButton.seconds.text = tenthsText(tenths)
    end
end
