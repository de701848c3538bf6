-- The binding's runtime, run once when a state is created: the class machinery of registered host
-- classes, the finalizer of host userdata, the traceback handler of host calls, the 64-bit integer
-- value, the Lua halves of the wait functions, and protected helpers the host uses.
-- Receives the host's raise marker (nil when host functions raise natively) and the address of the
-- collector's threshold (nil where it is not known), and returns its table.
local raiseMarker, collectorThreshold = ...

local ffi = require("ffi")
local rawget, rawset, setmetatable, getmetatable = rawget, rawset, setmetatable, getmetatable
local error, type, tostring, select, next = error, type, tostring, select, next
local traceback = debug.traceback
local R = {}

-- Host userdata: the first 32 bits hold the object's index. The finalizer only records the index: the
-- host releases recorded indices at the looper's update, as finalizers may run inside any allocation.
local dropped = {}
R.dropped = dropped
local indexOf = ffi.typeof("const int32_t *")
local cast = ffi.cast
function R.gc(ud)
    dropped[#dropped + 1] = cast(indexOf, ud)[0]
end

-- The error text with the traceback of the function that raised, for an error handler to return:
-- level 1 is this function, level 2 the handler, level 3 the function that raised. Neither this call
-- of traceback nor the handler's call of this function may be a tail call, or the levels shift.
local interruptTraceback
local function tracebackFromHandler(e)
    local interrupted = interruptTraceback(e)
    if interrupted then
        return interrupted
    end
    if type(e) ~= "string" then
        e = tostring(e)
    end
    local text = traceback(e, 3)
    return text
end

function R.traceback(e)
    local text = tracebackFromHandler(e)
    return text
end

-- Debug hooks. One function, dispatch, is the VM's hook for the state's life: it runs the hook a script set
-- with debug.sethook, and it is what the call watchdog arms. The watchdog's thread writes the number of its
-- arming into a native cell and sets a count hook of 1 when a host call runs past its limit; from then on
-- every Lua instruction of that call raises the limit error (a script's pcall, xpcall handler or coroutine
-- cannot swallow it) until the host call has returned and the host clears the cell. The host's own error
-- handlers are exempt, so that the error reaches the host with the traceback of where the loop was.
local getinfo, sethook = debug.getinfo, debug.sethook
local exempt = setmetatable({}, { __mode = "k" })
R.exempt = exempt
local armed
local seenArming, interruptText, interruptTrace = 0, nil, nil
local scriptHook, scriptMask, scriptCount = nil, "", 0

local function dispatch(event, line)
    local arming = armed[0]
    if arming ~= 0 then
        local running = getinfo(2, "fSl")
        if running == nil or exempt[running.func] then
            return
        end
        if arming ~= seenArming then
            seenArming = arming
            interruptText = running.short_src .. ":" .. running.currentline .. ": " .. R.limitText
            interruptTrace = traceback(interruptText, 2)
        end
        error(interruptText, 0)
    end
    local h = scriptHook
    if h ~= nil then
        return h(event, line)
    end
end

-- The traceback of an error that is the watchdog's interrupt (also as coroutine.wrap passes it on, with a
-- position in front): the one taken where the call was looping.
function interruptTraceback(e)
    local text = interruptText
    if text ~= nil and type(e) == "string" and (e == text or (#e > #text and e:sub(-#text - 2) == ": " .. text)) then
        return interruptTrace
    end
end
exempt[interruptTraceback], exempt[tracebackFromHandler], exempt[R.traceback] = true, true, true

-- Makes dispatch the VM's hook (armed with a huge count so that the host can read the hook's address, then
-- cleared by the host). Scripts' debug.sethook and debug.gethook keep their meaning, but set the mask of
-- dispatch through the host, which keeps the watchdog's arming; the library's own sethook is dropped here.
function R.installHooks(cell, setHookMask)
    armed = ffi.cast("volatile int32_t *", cell)
    sethook(dispatch, "", 0x40000000)
    sethook = nil
    local function toMask(mask, count)
        local m = 0
        if mask:find("c", 1, true) then m = m + 1 end
        if mask:find("r", 1, true) then m = m + 2 end
        if mask:find("l", 1, true) then m = m + 4 end
        if count > 0 then m = m + 8 end
        return m
    end
    function debug.sethook(...)
        local f, mask, count
        if type((...)) == "thread" then
            f, mask, count = select(2, ...)
        else
            f, mask, count = ...
        end
        if f == nil then
            scriptHook, scriptMask, scriptCount = nil, "", 0
            setHookMask(0, 0)
            return
        end
        if type(f) ~= "function" then
            error("bad argument #1 to 'sethook' (function expected)", 2)
        end
        mask, count = tostring(mask or ""), tonumber(count) or 0
        scriptHook, scriptMask, scriptCount = f, mask, count
        setHookMask(toMask(mask, count), count)
    end
    function debug.gethook()
        return scriptHook, scriptMask, scriptCount
    end
    -- The watchdog's error is raised inside the hook, where LuaJIT runs the error handler with hooks off:
    -- a script's handler is skipped for it, so that a handler that loops cannot hold the call.
    local xpcall, scriptTraceback = xpcall, debug.traceback
    local function tracebackHandler(e)
        if armed[0] ~= 0 then
            return e
        end
        local text = scriptTraceback(e, 2)
        return text
    end
    function _G.xpcall(f, handler, ...)
        if handler == scriptTraceback then
            return xpcall(f, tracebackHandler, ...)
        end
        if type(handler) ~= "function" then
            return xpcall(f, handler, ...)
        end
        return xpcall(f, function(e)
            if armed[0] ~= 0 then
                return e
            end
            return handler(e)
        end, ...)
    end
end

-- Where host functions cannot raise natively, each is wrapped so that its error marker raises here.
if raiseMarker ~= nil then
    -- Every result goes through: value getters return their components as several numbers.
    local function pass(r, ...)
        if r == raiseMarker then
            error((...), 0)
        end
        return r, ...
    end

    function R.wrap(f)
        return function(...)
            return pass(f(...))
        end
    end

    -- The collector is held while the host function runs (see CollectorGate): its threshold is set to the
    -- maximum, 2^47, and put back before the results or the error go on.
    if collectorThreshold ~= nil then
        local threshold = ffi.cast("uint32_t *", collectorThreshold)
        local function release(low, high, r, ...)
            threshold[0], threshold[1] = low, high
            if r == raiseMarker then
                error((...), 0)
            end
            return r, ...
        end
        function R.wrap(f)
            return function(...)
                local low, high = threshold[0], threshold[1]
                threshold[0], threshold[1] = 0, 0x8000
                return release(low, high, f(...))
            end
        end
    end
end

-- A full collection for the host, as a protected call: a finalizer's error is an ordinary Lua error here.
local collectgarbage = collectgarbage
function R.collect()
    collectgarbage("collect")
end

function R.module(path)
    local t = _G
    if path == "" then
        return t
    end
    for part in path:gmatch("[^%.]+") do
        local n = rawget(t, part)
        if n == nil then
            n = {}
            rawset(t, part, n)
        end
        t = n
    end
    return t
end

-- Value tables (vectors, quaternions, colours) read by the host in one call: their number fields, with 0
-- (1 for a colour's alpha) where a field is missing or not a number.
local function component(v, default)
    if type(v) == "number" then
        return v
    end
    return default
end

function R.xyzw(t)
    return component(rawget(t, "x"), 0), component(rawget(t, "y"), 0), component(rawget(t, "z"), 0),
        component(rawget(t, "w"), 0)
end

function R.rgba(t)
    return component(rawget(t, "r"), 0), component(rawget(t, "g"), 0), component(rawget(t, "b"), 0),
        component(rawget(t, "a"), 1)
end

-- Instance properties of these types cross as numbers (LuaClassBuilder.ValueProperty). Kinds, as the host
-- numbers them: 1 Vector2, 2 Vector3, 3 Vector4, 4 Quaternion, 5 Color. A getter's numbers go to the base
-- script's constructor of the kind (plain tables before the base script ran); an assigned table's fields
-- go to the setter after the value and the host's mark, so the host reads them as numbers.
local plainValue = {
    function(x, y) return { x = x, y = y } end,
    function(x, y, z) return { x = x, y = y, z = z } end,
    function(x, y, z, w) return { x = x, y = y, z = z, w = w } end,
    function(x, y, z, w) return { x = x, y = y, z = z, w = w } end,
    function(r, g, b, a) return { r = r, g = g, b = b, a = a } end,
}
local valueNew = { plainValue[1], plainValue[2], plainValue[3], plainValue[4], plainValue[5] }
local valueMark

function R.setValueNew(mark, ...)
    valueMark = mark
    for kind = 1, 5 do
        valueNew[kind] = select(kind, ...) or plainValue[kind]
    end
end

-- Direct getters: the host's getter of a value property called through the FFI, which compiled code calls
-- without leaving the trace (a call of a host C function would end it); the userdata passes as its address.
-- The host writes the components into a buffer and returns 1, or returns 0 (missing object, host error) and
-- the classic getter runs instead. The value is made by the same constructor as above, looked up at each call.
local directType = ffi.typeof("int (*)(int, void *, float *)")
local components = ffi.new("float[4]")

local function directGetter(kind, address)
    local get, c, state = cast(directType, address), components, R.stateId
    if kind == 1 then
        return function(self)
            if type(self) == "userdata" and get(state, self, c) ~= 0 then
                return valueNew[1](c[0], c[1])
            end
        end
    elseif kind == 2 then
        return function(self)
            if type(self) == "userdata" and get(state, self, c) ~= 0 then
                return valueNew[2](c[0], c[1], c[2])
            end
        end
    end
    return function(self)
        if type(self) == "userdata" and get(state, self, c) ~= 0 then
            return valueNew[kind](c[0], c[1], c[2], c[3])
        end
    end
end

-- A class table is the metatable of its instances. Methods and static functions are its own fields;
-- property accessors sit in side tables (false marks a direction that is not allowed), and constants in a
-- side table of their own so that assigning one is an error; members not found go on to the base class,
-- linked by the host once every class is registered.
--
-- Instances do not walk the class chain per access: each class keeps a flattened view of its chain, built
-- at the first access to one of its instances after the host linked the classes (R.flattenAll), and built
-- again after a script adds a field to the class table or to one of its base classes. In the view, each
-- name resolves at the nearest level that has it: a getter or setter is kept as the function itself, a
-- method or constant as the table that holds it (read live, so replacing an inherited method is seen at once).
local classes = {}
local unflatteners = {}

-- Drops every class's view; each is built again when next used.
function R.flattenAll()
    for i = 1, #classes do
        unflatteners[classes[i]]()
    end
end

-- Drops the views of the classes whose chain contains class table t.
local function unflattenBelow(t)
    for i = 1, #classes do
        local c = classes[i]
        while c ~= nil and c ~= t do
            c = rawget(c, ".base")
        end
        if c ~= nil then
            unflatteners[classes[i]]()
        end
    end
end

-- The flattened view of the chain from class table cls up (see above); runs once per class and link, so it
-- stays in the interpreter: compiling its loops would cost start-up more than it saves.
local function flattenChain(cls, consts)
    local fget, fset, fholder, writeOnly, readOnly = {}, {}, {}, {}, {}
    local fvget, fvset, fkind, fdirect = {}, {}, {}, {}
    local setTaken = {}
    -- Per level, as the chain walk had it: the class's own fields, its constants (own class only), then
    -- its getters; a name taken at a nearer level hides the same name further up.
    local taken = {}
    local c = cls
    while c ~= nil do
        for k in next, c do
            if taken[k] == nil then
                taken[k] = true
                if c ~= cls then
                    fholder[k] = c
                end
            end
        end
        if c == cls then
            for k in next, consts do
                if taken[k] == nil then
                    taken[k] = true
                    fholder[k] = consts
                end
            end
        end
        for k, g in next, rawget(c, ".get") do
            if taken[k] == nil then
                taken[k] = true
                if type(g) == "table" then
                    fvget[k], fkind[k] = g[1], g[2]
                    if g[3] ~= nil then
                        fdirect[k] = directGetter(g[2], g[3])
                    end
                else
                    fget[k] = g
                    if g == false then
                        writeOnly[k] = rawget(c, ".name")
                    end
                end
            end
        end
        for k, s in next, rawget(c, ".set") do
            if setTaken[k] == nil then
                setTaken[k] = true
                if type(s) == "table" then
                    fvset[k], fkind[k] = s[1], s[2]
                else
                    fset[k] = s
                    if s == false then
                        readOnly[k] = rawget(c, ".name")
                    end
                end
            end
        end
        c = rawget(c, ".base")
    end
    return fget, fset, fholder, writeOnly, readOnly, fvget, fvset, fkind, fdirect
end
jit.off(flattenChain)

function R.class(cls, fullname, get, set, sget, sset, consts)
    rawset(cls, ".name", fullname)
    rawset(cls, ".const", consts)
    rawset(cls, ".get", get)
    rawset(cls, ".set", set)
    rawset(cls, ".sget", sget)
    rawset(cls, ".sset", sset)
    rawset(cls, "__gc", R.gc)

    -- The flattened view (see above): getters and setters by name, the holder of a method or constant by
    -- name, and the owning class names of write-only and read-only properties for their errors.
    local fget, fset, fholder, writeOnly, readOnly = {}, {}, {}, {}, {}
    -- Vector, quaternion and colour properties: their getters and setters, the value kind of each, and
    -- the direct getters of those that have one.
    local fvget, fvset, fkind, fdirect = {}, {}, {}, {}

    local function flatten()
        fget, fset, fholder, writeOnly, readOnly, fvget, fvset, fkind, fdirect = flattenChain(cls, consts)
    end
    -- Until it is built, the view is a getter table and a setter table that build it on their first miss;
    -- the accessors look into one of those two first, so the rest of the view is built by then.
    local unbuiltGet = setmetatable({}, { __index = function(_, k) flatten() return fget[k] end })
    local unbuiltSet = setmetatable({}, { __index = function(_, k) flatten() return fset[k] end })
    local function unflatten()
        fget, fset = unbuiltGet, unbuiltSet
    end
    unflatten()

    -- No tail calls below: a host accessor reports errors at the script line two levels up.
    local function index(self, k)
        local g = fget[k]
        if g then
            local r = g(self)
            return r
        end
        local vg = fvget[k]
        if vg then
            local getter = fdirect[k]
            if getter then
                local r = getter(self)
                if r ~= nil then
                    return r
                end
            end
            local r = valueNew[fkind[k]](vg(self))
            return r
        end
        local v = rawget(cls, k)
        if v ~= nil then
            return v
        end
        local holder = fholder[k]
        if holder ~= nil then
            return rawget(holder, k)
        end
        if g == false then
            error(writeOnly[k] .. "." .. tostring(k) .. " is write-only", 2)
        end
        -- A number key reads an element through the class's indexer, when it has one.
        if type(k) == "number" then
            local element = index(self, ".getitem")
            if element then
                local r = element(self, k)
                return r
            end
        end
        return nil
    end

    local function newindex(self, k, v)
        local s = fset[k]
        if s then
            s(self, v)
            return
        end
        if s == false then
            error(readOnly[k] .. "." .. tostring(k) .. " is read-only", 2)
        end
        s = fvset[k]
        if s then
            if type(v) ~= "table" then
                s(self, v)
            elseif fkind[k] == 5 then
                s(self, v, valueMark, component(rawget(v, "r"), 0), component(rawget(v, "g"), 0),
                    component(rawget(v, "b"), 0), component(rawget(v, "a"), 1))
            else
                s(self, v, valueMark, component(rawget(v, "x"), 0), component(rawget(v, "y"), 0),
                    component(rawget(v, "z"), 0), component(rawget(v, "w"), 0))
            end
            return
        end
        if type(k) == "number" then
            local element = index(self, ".setitem")
            if element then
                element(self, k, v)
                return
            end
        end
        error("field or property " .. tostring(k) .. " does not exist in " .. fullname, 2)
    end

    rawset(cls, "__index", index)
    rawset(cls, "__newindex", newindex)

    setmetatable(cls, {
        __index = function(t, k)
            local c = cls
            repeat
                local constant = rawget(c, ".const")[k]
                if constant ~= nil then
                    return constant
                end
                local g = rawget(c, ".sget")[k]
                if g then
                    local r = g()
                    return r
                elseif g == false then
                    error(rawget(c, ".name") .. "." .. tostring(k) .. " is write-only", 2)
                end
                c = rawget(c, ".base")
                if c ~= nil then
                    local v = rawget(c, k)
                    if v ~= nil then
                        return v
                    end
                end
            until c == nil
            return nil
        end,
        __newindex = function(t, k, v)
            local c = cls
            repeat
                if rawget(c, ".const")[k] ~= nil then
                    error(rawget(c, ".name") .. "." .. tostring(k) .. " is a constant", 2)
                end
                local s = rawget(c, ".sset")[k]
                if s then
                    s(v)
                    return
                elseif s == false then
                    error(rawget(c, ".name") .. "." .. tostring(k) .. " is read-only", 2)
                end
                c = rawget(c, ".base")
            until c == nil
            rawset(t, k, v)
            unflattenBelow(t)
        end,
        __tostring = function()
            return "class " .. fullname
        end,
    })
    if unflatteners[cls] == nil then
        classes[#classes + 1] = cls
    end
    unflatteners[cls] = unflatten
    return cls
end

-- The 64-bit integer value: arithmetic, comparison (also against numbers), tostring and concatenation.
ffi.cdef("typedef struct { int64_t v; } pelbrook_int64;")
local int64
local function raw64(x)
    if type(x) == "number" then
        return x
    elseif type(x) == "cdata" and ffi.istype(int64, x) then
        return x.v
    end
    return x
end
local function text64(x)
    return (tostring(raw64(x)):gsub("U?LL$", ""))
end
local methods64 = {
    tonumber = function(a) return tonumber(a.v) end,
    tostring = text64,
}
int64 = ffi.metatype("pelbrook_int64", {
    __add = function(a, b) return int64(raw64(a) + raw64(b)) end,
    __sub = function(a, b) return int64(raw64(a) - raw64(b)) end,
    __mul = function(a, b) return int64(raw64(a) * raw64(b)) end,
    __div = function(a, b) return int64(raw64(a) / raw64(b)) end,
    __mod = function(a, b) return int64(raw64(a) % raw64(b)) end,
    __unm = function(a) return int64(-a.v) end,
    __eq = function(a, b) return raw64(a) == raw64(b) end,
    __lt = function(a, b) return raw64(a) < raw64(b) end,
    __le = function(a, b) return raw64(a) <= raw64(b) end,
    __tostring = text64,
    __concat = function(a, b)
        local sa = type(a) == "cdata" and text64(a) or a
        local sb = type(b) == "cdata" and text64(b) or b
        return sa .. sb
    end,
    __index = methods64,
})
R.int64 = int64
function R.int64new(hi, lo)
    return int64(hi * 0x100000000LL + lo)
end
_G.int64 = {
    new = function(x)
        if type(x) == "string" then
            local neg, digits = x:match("^%s*(%-?)(%d+)%s*$")
            if not digits then
                error("int64.new: not an integer text: " .. x, 2)
            end
            local v = 0LL
            for i = 1, #digits do
                v = v * 10 + (digits:byte(i) - 48)
            end
            return int64(neg == "-" and -v or v)
        end
        return int64(raw64(x))
    end,
    tonumber = function(x) return tonumber(raw64(x)) end,
    tostring = text64,
    isint64 = function(x) return type(x) == "cdata" and ffi.istype(int64, x) end,
}

-- Wait functions: the host resumes a waiting coroutine through R.resume once its engine wait is over.
local create, resume, yield, running, status = coroutine.create, coroutine.resume, coroutine.yield,
    coroutine.running, coroutine.status
local stopped = setmetatable({}, { __mode = "k" })

-- Returns nothing, or the error text with the coroutine's traceback.
function R.resume(co)
    if stopped[co] or status(co) == "dead" then
        return nil
    end
    local ok, err = resume(co)
    if not ok then
        return traceback(co, tostring(err))
    end
    return nil
end
exempt[R.resume] = true

function R.installWaits(host)
    local waitSeconds, waitFixed, waitEnd, waitObject = host.seconds, host.fixed, host.endOfFrame, host.object
    local function current(name)
        local co = running()
        if co == nil then
            error(name .. " must be called inside a coroutine started with RunCoroutine", 3)
        end
        return co
    end
    function _G.RunCoroutine(f, ...)
        local co = create(f)
        local ok, err = resume(co, ...)
        if not ok then
            error(traceback(co, tostring(err)), 0)
        end
        return co
    end
    function _G.EndCoroutine(co)
        if co ~= nil then
            stopped[co] = true
        end
    end
    function _G.WaitGameSeconds(t)
        waitSeconds(current("WaitGameSeconds"), t)
        return yield()
    end
    function _G.WaitFixedStep()
        waitFixed(current("WaitFixedStep"))
        return yield()
    end
    function _G.WaitFrameEnd()
        waitEnd(current("WaitFrameEnd"))
        return yield()
    end
    -- Waits for an engine wait object (a web request, a custom wait, a routine), or one frame for nil.
    function _G.Yield(o)
        waitObject(current("Yield"), o)
        return yield()
    end
end

-- A frame batch: per frame hook, the functions and tables of the state's Lua-driven components in the
-- order of the engine's hook list, so that one host call runs a whole run of them. fns[i] is false for a
-- component without that function; selves[i] is false where a component left (a hole until closeHoles).
-- fns[0] is the place called last, which the host reads after an error to go on with the next one (an
-- interrupt of the time limit can also come between two calls).
function R.newFrameBatch()
    local B = { fns = { {}, {}, {} }, selves = { {}, {}, {} } }
    function B.run(fns, selves, first, last)
        fns[0] = first - 1
        for i = first, last do
            if fns[i] then
                fns[0] = i
                -- Called through the array rather than a local, so that the traceback names the function
                -- as it would for a call straight from the host.
                fns[i](selves[i])
            end
        end
    end
    -- The traceback handler of runs: the trace of the failing function without the run's own frame,
    -- which is its last line.
    local function batchTraceback(e)
        local text = tracebackFromHandler(e)
        local cut = text:match("^.*()\n")
        if cut then
            text = text:sub(1, cut - 1)
        end
        return text
    end
    B.traceback = batchTraceback
    exempt[batchTraceback] = true
    function B.closeHoles(fns, selves, length)
        local w = 0
        for r = 1, length do
            local self = selves[r]
            if self ~= false then
                w = w + 1
                fns[w], selves[w] = fns[r], self
            end
        end
        for r = w + 1, length do
            fns[r], selves[r] = nil, nil
        end
    end
    function B.clear(fns, selves, length)
        for r = 1, length do
            fns[r], selves[r] = nil, nil
        end
        fns[0] = nil
    end
    return B
end

-- Protected helpers for the host: field access that honours metatables, and lookup by dotted name.
function R.getfield(t, k)
    return t[k]
end

function R.setfield(t, k, v)
    t[k] = v
end

-- A global by name, or a field path ("a.b.c") below one; the global itself is read raw, so that a
-- strict-mode metatable on the global table does not turn a miss into an error.
function R.resolve(name)
    local v = rawget(_G, name)
    if v ~= nil or not name:find(".", 1, true) then
        return v
    end
    for part in name:gmatch("[^%.]+") do
        if v == nil then
            v = rawget(_G, part)
        elseif type(v) == "table" or type(v) == "userdata" then
            v = v[part]
        else
            return nil
        end
        if v == nil then
            return nil
        end
    end
    return v
end

-- The script profiler: samples the VM (LuaJIT's sampling profiler) and counts samples per function name.
do
    local profile = require("jit.profile")
    local counts, total, running = {}, 0, false
    local dumpstack = profile.dumpstack
    local P = {}
    function P.Start(intervalMs)
        if running then
            return
        end
        counts, total, running = {}, 0, true
        profile.start("fi" .. tostring(math.max(1, math.floor(intervalMs or 1))), function(thread, samples, vmstate)
            local name = dumpstack(thread, "f", 1)
            if name == "" then
                name = "[" .. vmstate .. "]"
            end
            counts[name] = (counts[name] or 0) + samples
            total = total + samples
        end)
    end
    function P.Stop()
        if running then
            profile.stop()
            running = false
        end
    end
    function P.Clear()
        counts, total = {}, 0
    end
    function P.IsRunning()
        return running
    end
    -- The top list as text: one line per function, most samples first, with its share of all samples.
    function P.Report(top)
        local list = {}
        for name, n in pairs(counts) do
            list[#list + 1] = { name, n }
        end
        table.sort(list, function(a, b) return a[2] > b[2] or (a[2] == b[2] and a[1] < b[1]) end)
        local lines = { string.format("LuaProfiler: %d samples", total) }
        for i = 1, math.min(top or 20, #list) do
            local e = list[i]
            lines[#lines + 1] = string.format("%3d. %6.2f%% %6d  %s", i, 100 * e[2] / math.max(total, 1), e[2], e[1])
        end
        return table.concat(lines, "\n")
    end
    function P.Print(top)
        LuaLog.Log(P.Report(top))
    end
    _G.LuaProfiler = P
end

-- A class registered on first use: require(path) runs loader (which registers it and answers the class table),
-- and so does the first read of the name in its module table, where the module is a plain table.
function R.firstUse(path, loader)
    package.preload[path] = loader
    local modulePath, name = path:match("^(.*)%.([^.]+)$")
    if modulePath == nil then
        return
    end
    local m = R.module(modulePath)
    local mt = getmetatable(m)
    if mt == nil then
        mt = {}
        setmetatable(m, mt)
    end
    local waiting = rawget(mt, ".firstUse")
    if waiting == nil then
        if rawget(mt, "__index") ~= nil then
            return -- a class table as module: require only
        end
        waiting = {}
        rawset(mt, ".firstUse", waiting)
        mt.__index = function(t, k)
            local full = waiting[k]
            if full == nil then
                return nil
            end
            waiting[k] = nil
            return require(full)
        end
    end
    waiting[name] = path
end

-- An engine routine that runs a Lua coroutine (or a function, run as one): each step resumes it and answers
-- whether it is still alive, what it yielded (the engine wait to pass on) or, when it failed, the error with
-- the coroutine's traceback.
function R.routineStep(fco)
    local co = type(fco) == "thread" and fco or create(fco)
    return function()
        if status(co) == "dead" then
            return false
        end
        local ok, value = resume(co)
        if not ok then
            return false, nil, traceback(co, tostring(value))
        end
        return status(co) ~= "dead", value
    end
end

return R
