-- The chat's input line at the bottom of the login panel: Return or the send button sends the line through
-- the game connection (LoginView.SendChat) and keeps the line ready for the next one.
ChatInput = {}

local Util = Kestrine.Util

local function send(entry)
    local text = entry.text
    if text == "" then
        return
    end
    if LoginView.SendChat(text) then
        Util.Log("[ChatInput] sent " .. text)
    else
        Util.LogWarning("[ChatInput] not connected: the line was not sent")
    end
    entry.text = ""
    entry:BeginEditing()
end

function ChatInput.Show()
    local panel = Util.Child(Engine.SceneObject.Find("LoginScreen"), "canvas/panel")
    local template = Engine.Resources.Load("ui/ChatInput")
    if panel == nil or template == nil then
        Util.LogError("ChatInput: the login panel or the template ui/ChatInput is missing")
        return
    end
    local root = Engine.SceneObject.Instantiate(template)
    local line = Util.Child(root, "line")
    line.transform:SetParent(panel.transform, false)
    Engine.SceneObject.Destroy(root)
    -- The chat's lines move up to make room for the input line.
    local chat = Util.Child(panel, "chat").transform
    chat.anchorOffset = Vector2.New(chat.anchorOffset.x, chat.anchorOffset.y + 38)
    chat.sizeOffset = Vector2.New(chat.sizeOffset.x, chat.sizeOffset.y - 38)
    local entry = line:FindComponent("TextEntry")
    entry.selectedColor = Color.New(1.3, 1.45, 1.8, 1)
    ChatInput.entry = entry
    entry.submitted:AddListener(function() send(entry) end)
    Util.Child(line, "send"):FindComponent("Button").clicked:AddListener(function() send(entry) end)
end
