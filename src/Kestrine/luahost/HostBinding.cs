using Pelbrook;

namespace Kestrine;

/// <summary>
/// What scripts see of the host: every exported class and callback kind, in registration order. The binding's
/// generator turns this list into <c>Register(LuaState)</c>.
/// </summary>
[LuaExportList]
[LuaClass(typeof(Driver), Members = new[] { "fileLoaderManager" })]
[LuaClass(typeof(Engine.SceneObject), Module = "Engine", Members = new[] { "name", "tag", "layer", "activeSelf", "activeInHierarchy", "transform", "SetActive", "Find", "FindWithTag", "Destroy", "DontDestroyOnLoad", "Instantiate", "GetComponent", "AddComponent", "IsDestroyed" })]
[LuaClass(typeof(Engine.Component), Module = "Engine", Members = new[] { "sceneObject", "transform", "name", "tag", "IsDestroyed" })]
[LuaClass(typeof(Engine.Behaviour), Module = "Engine", Members = new[] { "enabled", "isActiveAndEnabled" })]
[LuaClass(typeof(Engine.Transform), Module = "Engine", Members = new[] { "localPosition", "position", "localScale", "parent", "SetParent", "childCount", "GetChild", "Find", "root" })]
[LuaClass(typeof(Engine.RectTransform), Module = "Engine", Members = new[] { "anchorMin", "anchorMax", "pivot", "sizeDelta", "anchoredPosition" })]
[LuaClass(typeof(Engine.UI.Canvas), Module = "Engine.UI", Members = new[] { "sortingOrder", "scaleFactor" })]
[LuaClass(typeof(Engine.UI.Graphic), Module = "Engine.UI", Members = new[] { "color", "raycastTarget", "rectTransform", "SetAllDirty", "SetVerticesDirty" })]
[LuaClass(typeof(Engine.UI.Image), Module = "Engine.UI", Members = new[] { "sprite", "preserveAspect", "SetNativeSize" })]
[LuaClass(typeof(Engine.UI.Text), Module = "Engine.UI", Members = new[] { "text", "fontSize", "lineSpacing", "supportRichText", "preferredWidth", "preferredHeight" })]
[LuaClass(typeof(Engine.Resources), Module = "Engine", Members = new[] { "Load" })]
[LuaClass(typeof(Engine.ConsoleLog), Module = "Engine", Members = new[] { "Log", "LogWarning", "LogError" })]
[LuaClass(typeof(Engine.Application), Module = "Engine", Members = new[] { "platform", "isMobilePlatform", "isEditor", "dataPath", "persistentDataPath", "streamingAssetsPath", "targetFrameRate" })]
[LuaClass(typeof(Engine.Time), Module = "Engine", Members = new[] { "deltaTime", "unscaledDeltaTime", "fixedDeltaTime", "time", "frameCount", "realtimeSinceStartup" })]
[LuaClass(typeof(Engine.Screen), Module = "Engine", Members = new[] { "width", "height", "sleepTimeout" })]
[LuaClass(typeof(Util), Module = "Kestrine")]
[LuaClass(typeof(AppConst), Module = "Kestrine")]
[LuaClass(typeof(LuaManager), Module = "Kestrine", Members = new[] { "InitStart", "LuaDoString", "DoFile", "CallFunction", "LuaGC", "Close", "instance" })]
[LuaClass(typeof(SDKManager), Module = "Kestrine", Members = new[] { "showLogEnable", "ucall", "callToOvrin" })]
[LuaClass(typeof(LuaBehaviourEntry), Module = "Kestrine", Members = new[] { "Create" })]
public static partial class HostBinding
{
}
