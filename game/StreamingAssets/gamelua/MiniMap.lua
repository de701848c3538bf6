-- The mini-map in the top right corner: a camera looking straight down over the hero draws the town into a
-- small render texture, which the panel shows through a texture image; the marker in its middle is the hero
-- (the camera keeps it there, north up).
MiniMap = { size = 256, span = 15, height = 40 }

-- What the top view shows: the props (0), the pond (4), the ground (8), the townspeople (9) and the buildings
-- (10); not the rain (11).
MiniMap.layers = 1 + 16 + 256 + 512 + 1024

local E = Engine
local Util = Kestrine.Util

function MiniMap.Build(canvas)
    local panel = TownUi.Find(canvas, "MiniMapPanel")
    TownUi.Style(panel:FindComponent("Image"), "panel-dark")
    local label = TownUi.Part(panel, "label", "Text")
    TownUi.Words(function() label.text = T("town.name") end)
    local texture = E.RenderTexture.New(MiniMap.size, MiniMap.size, 16)
    texture.name = "MiniMap"
    local object = E.SceneObject.New("MiniMap Camera")
    local camera = object:AttachComponent("Camera")
    camera.orthographic = true
    camera.orthographicSize = MiniMap.span
    camera.nearClipPlane, camera.farClipPlane = 1, MiniMap.height + 20
    camera.clearFlags = E.CameraClear.SolidColor
    camera.backgroundColor = Color.New(0.12, 0.16, 0.14, 1)
    camera.depth = -5
    camera.cullingMask = MiniMap.layers
    camera.targetTexture = texture
    object.transform.eulerAngles = Vector3.New(90, 0, 0)
    TownUi.Part(panel, "map", "TextureImage").texture = texture
    MiniMap.camera, MiniMap.transform, MiniMap.texture = camera, object.transform, texture
    Util.Log("[MiniMap] a " .. MiniMap.size .. " px top view over " .. (2 * MiniMap.span) .. " m")
end

function MiniMap.OnFrame(hero)
    if MiniMap.transform ~= nil then
        local p = hero.position
        MiniMap.transform.position = Vector3.New(p.x, p.y + MiniMap.height, p.z)
    end
end
