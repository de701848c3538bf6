-- The widget demo strip: chat with clickable names, a loot line with inline icons, an HP bar moving with the
-- wrap, press-effect buttons that repeat while held, a bag of 100 items in a scroll view and a map that pans.
WidgetView = { hp = 80, maxHp = 100, frames = 0, iconsPlaced = false, bagItems = 100 }

local Util = Kestrine.Util

local names = { "Anna", "Bert", "小明", "Coral" }
local lines = {
    { 1, "组队吗 party up?" },
    { 2, "我在主城 I'm in the capital" },
    { 3, "一起打怪 let's hunt" },
    { 4, "再见 bye" },
}
local iconColours = { gem = Color.New(0.35, 0.8, 1, 1), coin = Color.New(1, 0.8, 0.2, 1) }

local function nameLink(i)
    return "<a href=player" .. i .. "><color=#ffd24a>" .. names[i] .. "</color></a>"
end

local function chatText()
    local out = {}
    for _, line in ipairs(lines) do
        out[#out + 1] = nameLink(line[1]) .. ": " .. line[2]
    end
    return table.concat(out, "\n")
end

local function showClick(what)
    WidgetView.clicked.text = "点击 clicked: " .. what
    Util.Log("[WidgetView] clicked " .. what)
end

local function showHp()
    WidgetView.hpLabel.text = string.format("HP %d / %d", WidgetView.hp, WidgetView.maxHp)
end

-- Adding HP past the maximum wraps: the bar runs to full, starts from empty and the maximum grows.
local function changeHp(delta)
    local hp, maxHp = WidgetView.hp + delta, WidgetView.maxHp
    if hp > maxHp then
        hp, maxHp = hp - maxHp, maxHp + 50
    end
    WidgetView.hp, WidgetView.maxHp = math.max(hp, 0), maxHp
    WidgetView.bar:SetValue(WidgetView.hp, WidgetView.maxHp, true, delta > 0)
    showHp()
end

local function newChild(parent, name, component)
    local o = Engine.SceneObject.New(name)
    local c = o:AttachComponent(component)
    o.transform:SetParent(parent.transform, false)
    return o, c
end

local function fillBag(content)
    for i = 1, WidgetView.bagItems do
        local item, image = newChild(content, "item" .. i, "Image")
        image.color = Color.New(0.25 + (i % 5) * 0.12, 0.3 + (i % 3) * 0.15, 0.45 + (i % 7) * 0.07, 1)
        local data = item:AttachComponent("UIData")
        data.type, data.param = "item", tostring(i)
        local _, label = newChild(item, "n", "Text")
        label.layoutRect.anchorMin = Vector2.New(0, 0)
        label.layoutRect.anchorMax = Vector2.New(1, 1)
        label.layoutRect.sizeOffset = Vector2.New(0, 0)
        label.text, label.fontSize, label.alignment, label.takesPointer = tostring(i), 12, Engine.UI.TextAnchor.MiddleCenter, false
        label.color = Color.New(1, 1, 1, 1)
    end
end

-- Puts an icon on each image placeholder of the loot line, once the text has published their positions.
local function placeIcons()
    local positions = WidgetView.loot.m_positionList
    if positions.Count == 0 then
        return
    end
    WidgetView.iconsPlaced = true
    local ok, first = pcall(function() return positions[0] end)
    if not ok or first == nil then
        -- The binding gives scripts the list's count but no element access yet.
        Util.LogWarning("[WidgetView] " .. positions.Count .. " image positions published, but list elements cannot be read from Lua")
        return
    end
    local kinds = { "gem", "coin" }
    for i = 0, positions.Count - 1 do
        local _, icon = newChild(WidgetView.loot.sceneObject, "icon" .. i, "Image")
        local rt = icon.layoutRect
        rt.anchorMin, rt.anchorMax, rt.pivot = Vector2.New(0, 0), Vector2.New(0, 0), Vector2.New(0, 0)
        rt.sizeOffset = Vector2.New(18, 18)
        local p = positions[i]
        rt.anchorOffset = Vector2.New(p.x, p.y)
        icon.color = iconColours[kinds[i + 1]] or iconColours.gem
        icon.takesPointer = false
    end
end

function WidgetView.Show()
    local template = Engine.Resources.Load("ui/WidgetPanel")
    if template == nil then
        Util.LogError("WidgetView: the template ui/WidgetPanel is missing")
        return
    end
    local screen = Engine.SceneObject.Instantiate(template)
    screen.name = "WidgetPanel"
    local function find(path) return Util.Child(screen, "canvas/panel/" .. path) end

    local chat = find("chat"):FindComponent("UIText")
    chat.text = chatText()
    chat.onLinkClick:AddListener(SoundView.LinkClicked(function(n) showClick("玩家 player " .. names[lines[n][1]] .. " (link " .. n .. ")") end))

    WidgetView.loot = find("loot"):FindComponent("LinkImageText")
    WidgetView.loot.text = "拾取 <quad name=gem size=18 width=1/> 和 <quad name=coin size=18 width=1/> 来自 <a href=boss u=1>山贼王 Boss</a>"
    WidgetView.loot.onLinkClick:AddListener(SoundView.LinkClicked(function(n) showClick(n == 1 and "链接 link Boss" or "空白 no link (" .. n .. ")") end))

    WidgetView.clicked = find("clicked"):FindComponent("Text")
    WidgetView.bar = find("hpBack/bar"):FindComponent("UIProgressBar")
    WidgetView.hpLabel = find("hpBack/label"):FindComponent("Text")
    WidgetView.bar:SetMotionSpeed(30)
    WidgetView.bar:SetValue(WidgetView.hp, WidgetView.maxHp, false, false)
    showHp()

    for name, delta in pairs({ minus = -7, plus = 9 }) do
        local button = find(name):FindComponent("UIButton")
        button.EnableContinuousClick = true
        button.StartTriggerTime = 0.4
        button.TriggerInterval = 0.12
        button.onPointerClick = SoundView.Clicked(function()
            changeHp(delta)
            Util.Log(string.format("[WidgetView] %s pressed: HP %d / %d", name, WidgetView.hp, WidgetView.maxHp))
        end)
    end

    -- A button that cannot be used yet: grey, and its press does nothing.
    local locked = find("locked"):FindComponent("UIButton")
    locked.Enabled = false
    locked:SetGrey(true)

    local bag = find("bag")
    bag:AttachComponent("UIScrollView")
    fillBag(find("bag/mask/content"))
    WidgetView.bagContent = find("bag/mask/content").transform
    WidgetView.bagY, WidgetView.bagMoving = 0, 0

    local ground = find("map/ground").transform
    local touch = find("map/touch"):FindComponent("UIHotArea2")
    touch.onBeginDrag = function(e)
        Util.Log(string.format("[WidgetView] map drag begin at %d, %d", e.position.x, e.position.y))
    end
    touch.onDrag = function(e)
        local p = ground.anchorOffset
        ground.anchorOffset = Vector2.New(p.x + e.delta.x, p.y + e.delta.y)
        Util.Log(string.format("[WidgetView] map drag by %d, %d", e.delta.x, e.delta.y))
    end
    touch.onEndDrag = function(e)
        Util.Log(string.format("[WidgetView] map drag end at %d, %d", e.position.x, e.position.y))
    end
    touch.onPointerClick = function(e) showClick(string.format("地图 map at %d, %d", e.position.x, e.position.y)) end
end

function WidgetView.OnFrame(dt)
    if WidgetView.bar == nil then
        return
    end
    WidgetView.frames = WidgetView.frames + 1
    if not WidgetView.iconsPlaced then
        placeIcons()
    end
    -- The bag's grid scrolls under the wheel and a drag; its resting offsets go to the log.
    local y = math.floor(WidgetView.bagContent.anchorOffset.y + 0.5)
    if y == WidgetView.bagMoving and y ~= WidgetView.bagY then
        WidgetView.bagY = y
        Util.Log("[WidgetView] bag scrolled to " .. y)
    end
    WidgetView.bagMoving = y
    -- A heal after two seconds shows the wrap: 80 of 100 plus 90 runs to full, wraps and ends at 70 of 150.
    if WidgetView.frames == 60 then
        changeHp(90)
    end
end
