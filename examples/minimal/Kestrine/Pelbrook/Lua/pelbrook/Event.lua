-- A list of handlers called in the order they were added; handlers may be added or removed while the
-- event runs. Every handler runs even when one fails; the first failure is raised afterwards.
local Event = {}
Event.__index = Event

function Event.New(name)
    return setmetatable({ name = name, list = {} }, Event)
end

function Event:Add(func, obj)
    assert(type(func) == "function", "Event:Add needs a function")
    local list = {}
    for i = 1, #self.list do
        list[i] = self.list[i]
    end
    list[#list + 1] = { func, obj }
    self.list = list
end

function Event:Remove(func, obj)
    local list = {}
    for i = 1, #self.list do
        local h = self.list[i]
        if not (h[1] == func and h[2] == obj) then
            list[#list + 1] = h
        end
    end
    self.list = list
end

function Event:Count()
    return #self.list
end

function Event:Clear()
    self.list = {}
end

local traceback = debug.traceback

Event.__call = function(self, ...)
    local list = self.list
    local failure
    for i = 1, #list do
        local h = list[i]
        local ok, err
        if h[2] ~= nil then
            ok, err = xpcall(h[1], traceback, h[2], ...)
        else
            ok, err = xpcall(h[1], traceback, ...)
        end
        if not ok and failure == nil then
            failure = err
        end
    end
    if failure ~= nil then
        error(self.name .. ": " .. tostring(failure), 0)
    end
end

return Event
