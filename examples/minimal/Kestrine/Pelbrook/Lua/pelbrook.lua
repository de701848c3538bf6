-- Base script of the Lua binding, run once by LuaState.Start: the value types that cross to the host
-- (vectors, colours, quaternions), the frame events the looper fires, and small helpers.
Maths = require("pelbrook.Maths")
Vector2 = require("pelbrook.Vector2")
Vector3 = require("pelbrook.Vector3")
Vector4 = require("pelbrook.Vector4")
Quaternion = require("pelbrook.Quaternion")
Color = require("pelbrook.Color")
Event = require("pelbrook.Event")

UpdateBeat = Event.New("UpdateBeat")
LateUpdateBeat = Event.New("LateUpdateBeat")
FixedUpdateBeat = Event.New("FixedUpdateBeat")

-- Entry points of the looper (LuaLooper): one call per frame, late update and fixed step.
pelbrook = pelbrook or {}
pelbrook.deltaTime = 0
pelbrook.unscaledDeltaTime = 0
pelbrook.fixedDeltaTime = 0.02

function pelbrook.update(deltaTime, unscaledDeltaTime)
    pelbrook.deltaTime = deltaTime
    pelbrook.unscaledDeltaTime = unscaledDeltaTime
    UpdateBeat(deltaTime, unscaledDeltaTime)
end

function pelbrook.lateUpdate()
    LateUpdateBeat()
end

function pelbrook.fixedUpdate(fixedDeltaTime)
    pelbrook.fixedDeltaTime = fixedDeltaTime
    FixedUpdateBeat(fixedDeltaTime)
end
