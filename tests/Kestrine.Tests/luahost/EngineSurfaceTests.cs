/*
 * Checks that engine and base-library classes can be reached under their module paths and behave
 * when called from Lua. Most cases are a one-chunk theory row whose text result is compared; the
 * longer tests cover values crossing the boundary: arrays, bytes, numbers, vectors and a web
 * request. Tests that need the script-side vector classes load their Lua source into a global
 * first. Files are made under Root, and chunks that must share a value do so through Lua globals.
 */
using Engine;

namespace Kestrine.Tests.Binding;

/// <summary>The engine and base-library classes under their modules, used from Lua as scripts use them.</summary>
public sealed class EngineSurfaceTests : SurfaceTest
{
    /// <summary>
    /// A class table's tostring gives "class " and its full path, so the comparison proves both
    /// that the name resolves and that it is registered under that module. The names are split on
    /// single spaces and evaluated one at a time, so a failure shows which class is absent.
    /// </summary>
    [Theory]
    [InlineData("Engine", "SceneObject Component Behaviour Transform LayoutRect Scene SceneManager SceneLoadMode Application TargetPlatform NetworkAccess SystemInfo DeviceKind GraphicsApi RenderQuality Screen ScreenSleep Time Input KeyCode Touch TouchPhase StoredPreferences Resources WebRequest ConsoleLog ConsoleMessageKind Camera CameraClear Texture2D Sprite Rect Font")]
    [InlineData("Engine.UI", "Canvas RenderMode Graphic Image Text TextAnchor HorizontalWrapMode VerticalWrapMode")]
    [InlineData("System", "GC")]
    [InlineData("System.Threading", "Thread")]
    [InlineData("System.IO", "File Directory Stream SeekOrigin TextWriter StreamWriter")]
    [InlineData("System.Collections.Generic", "List_Vector2")]
    public void EveryClassOfAModuleIsAClassTable(string module, string classes)
    {
        foreach (string name in classes.Split(' '))
            Assert.Equal("class " + module + "." + name, Text($"return tostring({module}.{name})"));
    }

    /// <summary>
    /// A boolean returned as it is comes out in C# spelling, "True", while one passed through
    /// tostring in Lua is "true"; the expected texts depend on which the chunk does. For
    /// Rect.New(1, 2, 3, 4) yMax is 2 + 4 = 6, and the point (2, 3) lies inside.
    /// </summary>
    [Theory]
    [InlineData("local go = Engine.SceneObject.New('hero') go.layer = 5 return go.name .. go.layer .. tostring(go.activeFlag)", "hero5true")]
    [InlineData("local go = Engine.SceneObject.New('p') local c = Engine.SceneObject.New('c') c.transform:SetParent(go.transform) return go.transform.childCount .. c.transform.parent.sceneObject.name", "1p")]
    [InlineData("local go = Engine.SceneObject.New('p') return tostring(go.transform == go.transform) .. tostring(go.transform.sceneObject == go)", "truetrue")]
    [InlineData("return Engine.KeyCode.Escape .. ',' .. Engine.KeyCode.A .. ',' .. Engine.KeyCode.Alpha1", "27,97,49")]
    [InlineData("return tostring(Engine.Input.GetKey(Engine.KeyCode.Space))", "false")]
    [InlineData("return Engine.ScreenSleep.Never .. ',' .. Engine.Screen.width", "-1,1280")]
    [InlineData("Engine.Time.timeScale = 0.5 return Engine.Time.timeScale", "0.5")]
    [InlineData("return Engine.Application.platform == Engine.TargetPlatform.DesktopLinux", "True")]
    [InlineData("Engine.StoredPreferences.SetInt('k', 4) Engine.StoredPreferences.SetString('s', 'v') return Engine.StoredPreferences.GetInt('k') .. Engine.StoredPreferences.GetString('s') .. Engine.StoredPreferences.GetFloat('none', 1.5)", "4v1.5")]
    [InlineData("local t = Engine.Texture2D.New(4, 2) return t.width * t.height", "8")]
    [InlineData("local r = Engine.Rect.New(1, 2, 3, 4) return r.width .. ',' .. r.yMax .. ',' .. tostring(r:Contains({x = 2, y = 3}))", "3,6,true")]
    [InlineData("return tostring(Engine.SceneManager.activeScene.name ~= nil) .. tostring(Engine.SceneManager.isLoadPending)", "truefalse")]
    [InlineData("return System.IO.File.Exists('/definitely/not/here')", "False")]
    [InlineData("local l = System.Collections.Generic.List_Vector2.New() l:Add({x = 1, y = 2}) return l.Count", "1")]
    public void EngineClassesWorkFromScripts(string chunk, string expected)
    {
        // Preferences outlive a single case, so they are emptied first; a stored 'none' would
        // otherwise hide the 1.5 default that GetFloat has to return.
        Engine.StoredPreferences.DeleteAll();
        Assert.Equal(expected, Text(chunk));
    }

    [Fact]
    public void EngineArraysAndBytesCrossAsTablesAndStringsAndNumbersPickNumericOverloads()
    {
        // The path is pasted into quoted Lua strings, where a backslash would start an escape
        // sequence.
        string dir = Root.Replace("\\", "/");
        File.WriteAllText(Path.Combine(Root, "a.txt"), "AB");
        // A host array becomes a Lua table counted from 1, and a byte array becomes a Lua string,
        // so the two bytes of a.txt read as AB.
        Assert.Equal("table 1 AB", Text($"""
            local files = System.IO.Directory.GetFiles('{dir}', '*.txt')
            return type(files) .. ' ' .. #files .. ' ' .. System.IO.File.ReadAllBytes(files[1])
            """));
        string vector3 = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "PelbrookLua", "Vector3.lua"));
        // Wrapping the source in a function turns the module's return value into a global. The
        // line break before end keeps it from being swallowed if the source finishes with a line
        // comment.
        Lua.DoString("Vector3 = (function()\n" + vector3 + "\nend)()");
        // Tables of script vectors and of numbers are turned into host arrays on assignment and
        // back into tables on reading, so m.triangles[3] is the third entry, 2.
        Assert.Equal("3 2", Text("""
            local m = Engine.Mesh.New()
            m.vertices = { Vector3.New(0, 0, 0), Vector3.New(1, 0, 0), Vector3.New(0, 1, 0) }
            m.triangles = { 0, 1, 2 }
            return #m.vertices .. ' ' .. m.triangles[3]
            """));
        // The result must be the digits 65. Had the character overload of Write been picked, the
        // file would hold the letter A. Close comes before the read so that buffered text has
        // reached the file.
        Assert.Equal("65", Text($"""
            local w = System.IO.StreamWriter.New('{dir}/w.txt')
            w:Write(65)
            w:Close()
            return System.IO.File.ReadAllText('{dir}/w.txt')
            """));
    }

    [Fact]
    public void VectorsOfTheScriptClassCrossAsHostVectors()
    {
        string source = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "PelbrookLua", "Vector2.lua"));
        Lua.DoString("Vector2 = (function()\n" + source + "\nend)()");
        // The assert makes sure v is a table of the script's own class, so that Contains and Add
        // really convert a script value. The rectangle covers x 1 to 4 and y 2 to 6, so (2, 3) is
        // inside and (9, 9) outside.
        Assert.Equal("true,false,1", Text("""
            local v = Vector2.New(2, 3)
            assert(getmetatable(v) == Vector2)
            local r = Engine.Rect.New(1, 2, 3, 4)
            local l = System.Collections.Generic.List_Vector2.New()
            l:Add(Vector2.New(5, 6))
            return tostring(r:Contains(v)) .. ',' .. tostring(r:Contains(Vector2.New(9, 9))) .. ',' .. l.Count
            """));
    }

    [Fact]
    public void AWebRequestMadeFromLuaReadsAFile()
    {
        string file = Path.Combine(Root, "hello.txt");
        File.WriteAllText(file, "hello");
        // The address is handed over as a global rather than pasted into the chunk, so a path
        // needs no Lua escaping. The request is kept in the global req because later chunks poll
        // it.
        Lua.SetGlobal("url", "file://" + file);
        Lua.DoString("req = Engine.WebRequest.Get(url):SendWebRequest()");
        // The deadline only bounds the wait. When it passes, the loop ends without failing and the
        // assertion below reports what the request holds by then.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!(bool)Eval("return req.isDone")! && DateTime.UtcNow < deadline)
            Thread.Sleep(5);
        Assert.Equal("hello|nil", Text("return req.text .. '|' .. tostring(req.error)"));
    }
}
