-- The town's dialog: a townsperson's name, what they say and up to three choices, over a blurred, tinted
-- screenshot of the town laid over the whole view by a backdrop quad in front of the camera (the particle clouds
-- hide meanwhile, the camera's spread darkens it); closing lets go of both. NpcDialog.Open(title, body, choices)
-- with choices a list of { key = a text key of the choice's words, pick = function }.
NpcDialog = { open = false }

local Util = Kestrine.Util

local BACKDROP_LAYER = 8 -- not mirrored by the pond

function NpcDialog.Build(canvas)
    local panel = TownUi.Find(canvas, "DialogPanel")
    NpcDialog.panel = panel
    TownUi.Style(panel:FindComponent("Image"), "panel")
    NpcDialog.title = TownUi.Part(panel, "title", "Text")
    NpcDialog.body = TownUi.Part(panel, "body", "Text")
    NpcDialog.choices = {}
    for i = 1, 3 do
        local path = "choices/choice" .. i
        local choice = { object = TownUi.Find(panel, path), label = TownUi.Part(panel, path .. "/label", "Text") }
        TownUi.Style(choice.object:FindComponent("Image"), "button")
        TownUi.OnClick(panel, path, function()
            if choice.pick ~= nil then
                Util.Log("[NpcDialog] chose " .. choice.key)
                choice.pick()
            end
        end)
        NpcDialog.choices[i] = choice
    end
end

local function backdrop()
    local camera = Engine.Camera.main
    local find = Engine.Shader.Find
    ScreenShot.setup(find("MARLO/ScreenShot/BlendColor"), find("MARLO/ImageEffect/Blur"), find("MARLO/ScreenShot/Spread"))
    local shot = ScreenShot.GenerateBlurBlendColorScreenShot(camera, Color.New(0.62, 0.72, 0.9, 1), 6)
    if shot == nil then
        Util.LogWarning("[NpcDialog] no screenshot on this device: the dialog opens over the live town")
        return
    end
    NpcDialog.shot = shot
    local quad = Engine.SceneObject.CreatePrimitive(Engine.PrimitiveType.Quad)
    quad.name = "Dialog Backdrop"
    quad.layer = BACKDROP_LAYER
    quad.transform:SetParent(camera.transform, false)
    quad.transform.localPosition = Vector3.New(0, 0, 1)
    quad.transform.localScale = Vector3.New(6, 6, 1)
    local material = Engine.Material.New(find("MARLO/Scene/Backdrop"))
    material:SetTexture("_MainTex", shot)
    quad:FindComponent("MeshRenderer").sharedMaterial = material
    NpcDialog.backdrop = quad
    MapLook.ShowParticles(false)
    Util.Log(string.format("[NpcDialog] dialog over a blurred screenshot %dx%d", shot.width, shot.height))
end

--- Shows the dialog (or changes what it says while it is open).
function NpcDialog.Open(title, body, choices)
    if NpcDialog.panel == nil then
        return
    end
    NpcDialog.title.text = title
    NpcDialog.body.text = body
    for i, choice in ipairs(NpcDialog.choices) do
        local given = choices[i]
        choice.pick, choice.key = given and given.pick, given and given.key
        choice.object:SetActiveFlag(given ~= nil)
        if given ~= nil then
            choice.label.text = T(given.key)
        end
    end
    if not NpcDialog.open then
        NpcDialog.open = true
        backdrop()
        NpcDialog.panel:SetActiveFlag(true)
        MapEffects.DialogShown(true)
        Util.Log("[NpcDialog] " .. title .. ": " .. body)
    end
end

function NpcDialog.Close()
    if not NpcDialog.open then
        return
    end
    NpcDialog.open = false
    NpcDialog.panel:SetActiveFlag(false)
    MapLook.ShowParticles(true)
    MapEffects.DialogShown(false)
    if NpcDialog.backdrop ~= nil then
        Engine.SceneObject.Destroy(NpcDialog.backdrop)
        NpcDialog.backdrop = nil
    end
    if NpcDialog.shot ~= nil then
        NpcDialog.shot:Release()
        NpcDialog.shot = nil
    end
    Util.Log("[NpcDialog] dialog closed")
end
