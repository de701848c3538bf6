-- The loading picture: shown by the host while it boots, hidden once the game's first screen is up.
LoadingView = {}

function LoadingView.Hide()
    local loading = Engine.SceneObject.Find("loadingGo")
    if loading == nil then
        return
    end
    local picture = Kestrine.Util.Child(loading, "loadingCanvas/loadingView/bgImg")
    if picture ~= nil then
        picture:SetActiveFlag(false)
    end
end
