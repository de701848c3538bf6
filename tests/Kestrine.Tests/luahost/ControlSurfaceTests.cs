/*
 * Drives sliders, toggles, text entries, dropdowns, scroll views and pointer events from Lua
 * chunks and compares one joined string per test. A test first runs the Scene chunk, which leaves
 * its canvas, event system and place helper as Lua globals, then runs a second chunk through Text
 * that builds controls with them. The globals are the only link between the two chunks, so Scene
 * has to run first.
 */
namespace Kestrine.Tests.Binding;

/// <summary>The UI controls and the event system as scripts use them: built, listened to, raycast, sorted and sent to from Lua.</summary>
public sealed class ControlSurfaceTests : SurfaceTest
{
    /// <summary>
    /// The names are globals because a Lua local ends with its chunk. With both anchors and the
    /// pivot at zero, x and y set the rectangle's corner and sizeOffset is its full size. The
    /// function returns the component when a kind is given and the scene object otherwise, so a
    /// nested parent is passed as entry.sceneObject.
    /// </summary>
    private const string Scene = """
        canvas = Engine.SceneObject.New('canvas')
        canvas:AttachComponent('Canvas')
        events = Engine.SceneObject.New('events'):AttachComponent('EventSystem')
        function place(name, x, y, w, h, kind, parent)
            local o = Engine.SceneObject.New(name)
            o:AttachComponent('Image')
            o.transform:SetParent((parent or canvas).transform, false)
            local rt = o.transform
            rt.anchorMin = { x = 0, y = 0 }
            rt.anchorMax = { x = 0, y = 0 }
            rt.pivot = { x = 0, y = 0 }
            rt.sizeOffset = { x = w, y = h }
            rt.anchorOffset = { x = x, y = y }
            return kind and o:AttachComponent(kind) or o
        end
        """;

    /// <summary>
    /// The pointer at (150, 110) lies in both rectangles, so both are hit. The slider spans x 100
    /// to 300, so the press lands at (150 - 100) / 200 = 0.25, and with highest at 10 the value is
    /// 2.5. Hits are indexed from 0 to Count - 1, while the Lua table of names starts at 1.
    /// </summary>
    [Fact]
    public void ScriptsRaycastSortSendAndSelect()
    {
        Lua.DoString(Scene);
        Assert.Equal("volume,back;back,volume;2.5;volume;true", Text("""
            place('back', 0, 0, 400, 400)
            local slider = place('volume', 100, 100, 200, 20, 'Slider')
            slider.highest = 10
            local p = Engine.UI.PointerEvent.New(events)
            p.position = { x = 150, y = 110 }
            local hits = System.Collections.Generic.List_UIHit.New()
            events:RaycastAll(p, hits)
            local function names()
                local out = {}
                for i = 0, hits.Count - 1 do out[#out + 1] = hits[i].sceneObject.name end
                return table.concat(out, ',')
            end
            local topmostFirst = names()
            hits:Sort(function(a, b) return a.depth - b.depth end)
            local bottomFirst = names()
            hits:Sort(Engine.UI.EventSystem.CompareHits)
            -- A press sent by the script moves the slider to the pointer, a quarter of the way along.
            Engine.UI.EventSystem.SendPointerEvent(slider.sceneObject, p, Engine.UI.PointerEventKind.Press)
            local value = math.floor(slider.value * 10 + 0.5) / 10
            events:Select(slider.sceneObject)
            return topmostFirst .. ';' .. bottomFirst .. ';' .. value .. ';' .. events.selected.name .. ';' .. tostring(slider.isSelected)
            """));
    }

    /// <summary>
    /// The listeners share one list, so the indexes in the result rely on slider, toggle and
    /// dropdown firing once each in that order. The slider's 25 arrives as 10, its highest. In
    /// 'na!mes' the check returns 0 for '!', which drops it without using up a place; the rest is
    /// upper-cased and stops at four characters, giving NAME.
    /// </summary>
    [Fact]
    public void ControlEventsAndTheCharacterCheckCallScriptFunctions()
    {
        Lua.DoString(Scene);
        Assert.Equal("10|on,true|NAME|1", Text("""
            local seen = {}
            local slider = place('volume', 0, 0, 100, 20, 'Slider')
            slider.valueChanged:AddListener(function(v) seen[#seen + 1] = v end)
            slider.highest = 10
            slider.value = 25
            local toggle = place('fast', 0, 50, 20, 20, 'Toggle')
            toggle.checkedChanged:AddListener(function(on) seen[#seen + 1] = on and 'on' or 'off' end)
            toggle.isChecked = true
            local entry = place('name', 0, 100, 200, 30, 'TextEntry')
            local shown = place('text', 0, 0, 200, 30, 'Text', entry.sceneObject)
            entry.textView = shown
            entry.maxLength = 4
            entry.characterCheck = function(text, index, c)
                if c == string.byte('!') then return 0 end
                return string.byte(string.upper(string.char(c)))
            end
            entry:Type('na!mes')
            local drop = place('lang', 0, 200, 100, 30, 'Dropdown')
            drop:AddItem('English')
            drop:AddItem('中文')
            drop.choiceChanged:AddListener(function(i) seen[#seen + 1] = i end)
            drop.chosenIndex = 1
            return table.concat({ tostring(seen[1]), tostring(seen[2]) .. ',' .. tostring(toggle.isChecked), entry.text, tostring(seen[3]) }, '|')
            """));
    }

    /// <summary>
    /// The 30 is never set by the chunk, so it pins the default scroll sensitivity. Clamped reads
    /// back as 2 because enum members reach Lua as plain numbers, which also lets them be
    /// concatenated; the boolean needs tostring for that.
    /// </summary>
    [Fact]
    public void TheScrollViewsMembersAndTheGroupReachScripts()
    {
        Lua.DoString(Scene);
        Assert.Equal("30,0.5,false,2", Text("""
            local view = place('view', 0, 0, 100, 100, 'ScrollView')
            local group = view.sceneObject:AttachComponent('UIGroup')
            group.alpha = 0.5
            group.takesPointer = false
            view.movementType = Engine.UI.ScrollView.MovementType.Clamped
            return view.scrollSensitivity .. ',' .. group.alpha .. ',' .. tostring(group.takesPointer) .. ',' .. view.movementType
            """));
    }
}
