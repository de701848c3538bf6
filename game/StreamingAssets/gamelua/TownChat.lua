-- The town's chat window in the bottom left corner: the last lines said and an input line. Return (or the send
-- button) sends the typed line through the game connection (GameLink.SendChat) and GameLink's "chat" events
-- add what others said; without a connection the line is shown here only. Return on the town starts typing; while
-- typing the walking keys stay quiet. The lines' text is set only when a line comes in.
TownChat = { keep = 7, lines = {} }

local Util = Kestrine.Util
local KeyCode = Engine.KeyCode

local function redraw()
    TownChat.view.text = table.concat(TownChat.lines, "\n")
end

--- Adds a line to the window: who said it (nil for the town's own notes) and what.
function TownChat.Add(who, text)
    local line = who ~= nil and ("<color=#FFD878>" .. who .. "</color>: " .. text) or ("<color=#9AB4CC>" .. text .. "</color>")
    local lines = TownChat.lines
    lines[#lines + 1] = line
    if #lines > TownChat.keep then
        table.remove(lines, 1)
    end
    redraw()
end

local function connected()
    return GameLink ~= nil and GameLink.connected
end

local function send()
    local entry = TownChat.entry
    local text = entry.text
    TownChat.justSent = true -- the Return that sent the line does not start a new one
    entry.text = ""
    entry:EndEditing()
    if text == "" then
        return
    end
    if connected() then
        GameLink.SendChat(text)
        Util.Log("[TownChat] sent " .. text)
    else
        TownChat.Add((GameLink ~= nil and GameLink.name) or T("town.player"), text .. " " .. T("town.chatLocal"))
        Util.Log("[TownChat] not connected, shown here: " .. text)
    end
end

function TownChat.Build(canvas)
    local panel = TownUi.Find(canvas, "ChatPanel")
    TownUi.Style(panel:FindComponent("Image"), "panel-dark")
    TownChat.view = TownUi.Part(panel, "lines", "Text")
    TownChat.entry = TownUi.Part(panel, "line", "TextEntry")
    TownChat.entry.selectedColor = Color.New(1.3, 1.45, 1.8, 1)
    TownUi.Style(TownUi.Part(panel, "line", "Image"), "slot")
    TownUi.Style(TownUi.Part(panel, "send", "Image"), "button")
    local hint = TownUi.Part(panel, "line/hint", "Text")
    local sendLabel = TownUi.Part(panel, "send/label", "Text")
    TownUi.Words(function()
        hint.text = T("town.chatHint")
        sendLabel.text = T("town.send")
    end)
    TownChat.entry.submitted:AddListener(send)
    TownUi.OnClick(panel, "send", send)
    if GameLink ~= nil then
        GameLink.On("chat", function(fromId, fromName, text) TownChat.Add(fromName, text) end)
    end
    TownChat.Add(nil, T("town.hint"))
end

--- True while a line is being typed.
function TownChat.IsTyping()
    return TownChat.entry ~= nil and TownChat.entry.isEditing
end

function TownChat.OnFrame()
    if TownChat.justSent then
        TownChat.justSent = false
        return
    end
    if TownChat.entry ~= nil and not TownChat.entry.isEditing and Engine.Input.GetKeyDown(KeyCode.Return) then
        Engine.UI.EventSystem.current:Select(TownChat.entry.sceneObject)
        TownChat.entry:BeginEditing()
    end
end
