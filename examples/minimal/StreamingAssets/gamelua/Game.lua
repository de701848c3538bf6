-- The entry script: the host runs it, then calls Start with the boot driver's scene object.
local Util = Kestrine.Util

local label

function Start(driverObject)
    Util.Log("minimal game started on " .. tostring(driverObject.name))
    -- The host shows the loading picture while it boots; the game hides it once its own screen is up.
    local loading = Engine.SceneObject.Find("loadingGo")
    if loading ~= nil then
        loading:SetActiveFlag(false)
    end
    local canvasObject = Engine.SceneObject.New("Canvas")
    canvasObject:AttachComponent("Canvas")
    local textObject = Engine.SceneObject.New("Hello")
    textObject.transform:SetParent(canvasObject.transform, false)
    label = textObject:AttachComponent("Text")
    label.text = "Hello from a game package of your own"
    label.fontSize = 32
    label.color = Color(1, 0.86, 0.55, 1)
    label.alignment = Engine.UI.TextAnchor.MiddleCenter
    label.layoutRect.sizeOffset = Vector2(800, 60)
end

-- Frame events from the host: 1 frame (dt), 2 fixed step, 3 late update (dt), 4 pause (flag).
function cshapeCallLua(code, value)
    if code == 1 and label ~= nil and Engine.Time.frameCount % 30 == 0 then
        label.text = "Hello from a game package of your own · frame " .. Engine.Time.frameCount
    end
end
