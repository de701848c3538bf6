/*
 * Connects the Lua manager to the list of classes and callback kinds that scripts can use. Control
 * runs in two steps: a module initializer stores the Register method in a static member of
 * LuaManager, and the export work happens only when that stored delegate is invoked with a
 * LuaState. Register then passes the state to HostExports, whose own body is empty because its
 * Register method is generated from the attributes above it. Those attributes are therefore the
 * part to edit when exports change. Types are named with typeof, which the compiler checks, but
 * members are plain strings, so renaming a member means updating its string too.
 */
using System.Numerics;
using Corvel.encrypt;
using Corvel.socket;
using Corvel.ui;
using Engine;
using Engine.UI;
using Pelbrook;

namespace Kestrine;

/// <summary>
/// Registers what scripts see of the host (see <see cref="HostExports"/>). The list names classes of every folder,
/// so it lives at the host's root; the Lua manager gets it handed in when the assembly loads and knows no folder.
/// </summary>
public static class HostBinding
{
    /// <summary>
    /// Hands the state straight on to the generated method and keeps nothing, so the outcome
    /// depends only on the state given and the attribute list on HostExports. Adding a LuaClass or
    /// LuaCallback line there changes what this call does with no edit here; the line for Driver,
    /// for example, names the single member fileLoaderManager. The signature has to stay compatible
    /// with the type of LuaManager.exportRegistration, since the method is assigned to it by name
    /// below. An exception thrown during registration is not caught here and reaches whoever
    /// invoked the delegate.
    /// </summary>
    public static void Register(LuaState state) => HostExports.Register(state);

#pragma warning disable CA2255 // the wiring of the host's own assembly, done once before any of its code runs
    /// <summary>
    /// The runtime calls this method because of the attribute, so it has a purpose even though no
    /// code here calls it; without it nothing in this class would give LuaManager its delegate. The
    /// language requires a module initializer to be static, parameterless, void, non-generic and
    /// reachable from the whole module, which is why it is internal and cannot be made private. It
    /// only stores the method and registers nothing, so no LuaState has to exist yet. The plain
    /// assignment replaces any earlier value instead of adding to it. Keep the body small: an
    /// exception here would surface as a failure to initialise the module.
    /// </summary>
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void HandToTheLuaManager() => LuaManager.exportRegistration = Register;
#pragma warning restore CA2255
}

/// <summary>
/// What scripts see of the host: every exported class and callback kind, in registration order — the global
/// module (boot driver and jobs), the engine classes module by module with their callback kinds, the base
/// library, then the framework (Kestrine), the in-house library (Corvel) and the scene data (Game.Scene).
/// The binding's generator turns this list into <c>Register(LuaState)</c>. Module names of the engine and base
/// library are listed in the README under "Lua modules".
/// </summary>
[LuaExportList]
// ---- global module ----
[LuaClass(typeof(Driver), Members = new[] { "fileLoaderManager" })]
[LuaClass(typeof(FileLoader), Members = new[] { "DownloadFileAsync", "New" })]
[LuaClass(typeof(FileLoaderManager), Members = new[] { "SetLocalPath", "SetUnCompressPath", "DownloadFile", "DownloadFileThread", "UnZipResource", "UnZipStream", "tick", "New", "mono" })]
[LuaClass(typeof(FileLoaderThread), Members = new[] { "DownloadFileAsync", "DownloadFileWithProgress", "mainThreadToCallBack", "dispose", "New", "thread", "downLoadtate" })]
[LuaClass(typeof(ScreenShot), Members = new[] { "setup", "GenerateBlurBlendColorScreenShot", "New", "bc", "gb", "sp" })]
[LuaClass(typeof(SceneLightMgr), Members = new[] { "_Ambient", "_AmbientIntensity", "_CharDiffuse", "_CharDiffuseIntensity", "_CharSpecular", "_CharSpecularIntensity", "_ObjDiffuse", "_ObjDiffuseIntensity", "_ObjSpecular", "_ObjSpecularIntensity", "_FogDensity", "_FogGradient", "_FogInfo", "_HeightFogInfo", "_SunDir", "_SunFogInfo", "_SkyFogColor", "_SkyHeightFogInfo", "_FogTexure1", "_LightningEnable", "_LightningColor", "_LightningX", "_LightningY", "_LightningZ", "_LightningIntensity", "_LightningIntensityScale", "_LightnintTimeScale" })]
[LuaClass(typeof(ScreenSoft), Members = new[] { "Init", "_BloomIntensity", "_Threshold", "_Range", "_Minus", "_Center", "_Smoothness", "_Color", "_VignetteIntensity" })]
// ---- Engine: scene graph ----
[LuaClass(typeof(SceneObject), Module = "Engine", Members = new[] { "New", "name", "tag", "layer", "activeFlag", "activeInTree", "transform", "scene", "IsDestroyed", "SetActiveFlag", "CompareTag", "SendMessage", "FindComponent", "FindComponents", "AttachComponent", "Find", "FindWithTag", "FindAllWithTag", "CreatePrimitive", "Destroy", "DestroyImmediate", "KeepAcrossScenes", "Instantiate", "IsAlive" })]
[LuaClass(typeof(Component), Module = "Engine", Members = new[] { "sceneObject", "transform", "name", "tag", "IsDestroyed", "CompareTag", "FindComponent", "IsAlive" })]
[LuaClass(typeof(Behaviour), Module = "Engine", Members = new[] { "enabled", "isActiveAndEnabled", "StartRoutine", "StopRoutine", "StopAllRoutines", "Invoke", "InvokeRepeating", "CancelInvoke", "IsInvoking" })]
[LuaClass(typeof(Transform), Module = "Engine", Members = new[] { "localPosition", "position", "localRotation", "rotation", "localScale", "lossyScale", "eulerAngles", "localEulerAngles", "hasChanged", "right", "up", "forward", "localToWorldMatrix", "worldToLocalMatrix", "parent", "root", "childCount", "GetChild", "Find", "IsChildOf", "SetParent", "DetachChildren", "GetSiblingIndex", "SetSiblingIndex", "SetAsFirstSibling", "SetAsLastSibling", "TransformPoint", "InverseTransformPoint", "TransformDirection", "InverseTransformDirection", "TransformVector", "Translate", "Rotate", "FacePoint" })]
[LuaClass(typeof(LayoutRect), Module = "Engine", Members = new[] { "anchorMin", "anchorMax", "pivot", "sizeOffset", "anchorOffset", "offsetMin", "offsetMax", "rect", "GetWorldCorners", "GetLocalCorners", "SetSizeWithCurrentAnchors" })]
[LuaClass(typeof(LayoutRect.Axis), Module = "Engine.LayoutRect")]
[LuaClass(typeof(Scene), Module = "Engine", Members = new[] { "name", "path", "isLoaded", "rootCount", "GetRootObjects" })]
[LuaClass(typeof(SceneManager), Module = "Engine", Members = new[] { "activeScene", "dontDestroyOnLoadScene", "sceneCount", "isLoadPending", "LoadScene", "LoadSceneAsync", "SceneExists" })]
[LuaClass(typeof(LoadRequest), Module = "Engine", Members = new[] { "isDone", "progress", "error", "onDone" })]
[LuaClass(typeof(SceneLoad), Module = "Engine", Members = new[] { "sceneName", "allowActivation", "isReady" })]
[LuaClass(typeof(SceneLoadMode), Module = "Engine")]
// ---- Engine: application and system ----
[LuaClass(typeof(Application), Module = "Engine", Members = new[] { "platform", "isMobilePlatform", "isEditor", "isPlaying", "isFocused", "dataPath", "savedDataFolder", "shippedFilesFolder", "temporaryCachePath", "productName", "companyName", "version", "targetFrameRate", "runInBackground", "networkAccess", "isQuitting", "Quit" })]
[LuaClass(typeof(TargetPlatform), Module = "Engine")]
[LuaClass(typeof(NetworkAccess), Module = "Engine")]
[LuaClass(typeof(SystemInfo), Module = "Engine", Members = new[] { "deviceName", "deviceModel", "deviceUniqueIdentifier", "deviceKind", "systemMemorySize", "processorType", "processorFrequency", "processorCount", "operatingSystem", "graphicsApi", "graphicsDeviceName", "graphicsDeviceVendor", "graphicsDeviceVersion", "graphicsMemorySize", "supportedRenderTargetCount", "maxTextureSize", "graphicsShaderLevel", "supportsImageEffects", "supportsRenderTextures" })]
[LuaClass(typeof(DeviceKind), Module = "Engine")]
[LuaClass(typeof(GraphicsApi), Module = "Engine")]
[LuaClass(typeof(RenderQuality), Module = "Engine", Members = new[] { "vSyncCount", "antiAliasing" })]
[LuaClass(typeof(Screen), Module = "Engine", Members = new[] { "width", "height", "dpi", "sleepTimeout" })]
[LuaClass(typeof(ScreenSleep), Module = "Engine", Members = new[] { "Never", "SystemDefault" })]
[LuaClass(typeof(Time), Module = "Engine", Members = new[] { "deltaTime", "unscaledDeltaTime", "smoothDeltaTime", "fixedDeltaTime", "time", "unscaledTime", "fixedTime", "timeSinceLevelLoad", "realSecondsSinceStart", "frameCount", "timeScale", "maximumDeltaTime", "inFixedTimeStep" })]
[LuaClass(typeof(Input), Module = "Engine", Members = new[] { "mousePosition", "mouseScrollDelta", "touchSupported", "multiTouchEnabled", "touchCount", "anyKey", "anyKeyDown", "inputString", "GetKey", "GetKeyDown", "GetKeyUp", "GetMouseButton", "GetMouseButtonDown", "GetMouseButtonUp", "GetTouch" })]
[LuaClass(typeof(KeyCode), Module = "Engine")]
[LuaClass(typeof(Touch), Module = "Engine", Members = new[] { "fingerId", "position", "rawPosition", "deltaPosition", "deltaTime", "tapCount", "phase" })]
[LuaClass(typeof(TouchPhase), Module = "Engine")]
[LuaClass(typeof(StoredPreferences), Module = "Engine", Members = new[] { "GetInt", "SetInt", "GetFloat", "SetFloat", "GetString", "SetString", "HasKey", "DeleteKey", "DeleteAll", "Save" })]
[LuaClass(typeof(Resources), Module = "Engine", Members = new[] { "Load", "LoadText", "LoadBytes", "LoadTexture", "UnloadUnusedAssets" })]
[LuaClass(typeof(WebRequest), Module = "Engine", Members = new[] { "Get", "Post", "Put", "Head", "Delete", "url", "method", "isDone", "error", "responseCode", "bytes", "text", "texture", "uploadBytes", "contentType", "timeout", "SetRequestHeader", "GetResponseHeader", "GetResponseHeaderNames", "uploadProgress", "downloadProgress", "downloadedBytes", "SendWebRequest", "Dispose" })]
[LuaClass(typeof(WebForm), Module = "Engine", Members = new[] { "New", "AddField", "AddFile", "fieldCount", "fileCount" })]
[LuaClass(typeof(NetworkPing), Module = "Engine", Members = new[] { "New", "host", "timeoutMilliseconds", "isDone", "time", "error" })]
[LuaClass(typeof(AssetBundle), Module = "Engine", Members = new[] { "LoadFromMemory", "LoadFromStream", "LoadFromFile", "LoadAsset", "LoadTexture", "LoadSprite", "LoadText", "LoadTemplate", "LoadBytes", "Contains", "GetAllAssetNames", "Unload", "name", "isUnloaded", "LoadFromFileAsync", "LoadFromStreamAsync", "LoadAssetAsync" })]
[LuaClass(typeof(BundleLoad), Module = "Engine", Members = new[] { "what", "bundle" })]
[LuaClass(typeof(AssetLoad), Module = "Engine", Members = new[] { "name", "asset" })]
[LuaClass(typeof(BundleManifest), Module = "Engine", Members = new[] { "Parse", "LoadFromFile", "GetAllBundles", "Contains", "GetDirectDependencies", "GetAllDependencies", "GetHash", "GetFile", "GetSize", "GetVariant", "GetVariantsOf", "FileName" })]
[LuaClass(typeof(ConsoleLog), Module = "Engine", Members = new[] { "Log", "LogWarning", "LogError" })]
[LuaClass(typeof(ConsoleMessageKind), Module = "Engine")]
// ---- Engine: rendering ----
[LuaClass(typeof(Camera), Module = "Engine", Members = new[] { "clearFlags", "backgroundColor", "depth", "main", "allCamerasCount", "orthographic", "orthographicSize", "fieldOfView", "nearClipPlane", "farClipPlane", "cullingMask", "useOcclusionCulling", "allowHDR", "allowMSAA", "targetTexture", "pixelWidth", "pixelHeight", "aspect", "Render", "WorldToScreenPoint" })]
[LuaClass(typeof(Texture), Module = "Engine", Members = new[] { "name", "width", "height", "filterMode", "wrapMode", "texelSize" })]
[LuaClass(typeof(FilterMode), Module = "Engine")]
[LuaClass(typeof(TextureWrapMode), Module = "Engine")]
[LuaClass(typeof(RenderTexture), Module = "Engine", OnFirstUse = true, Members = new[] { "New", "depth", "format", "active", "Create", "Release", "IsCreated", "DiscardContents", "TakePooled", "ReturnPooled" })]
[LuaClass(typeof(RenderTextureFormat), Module = "Engine")]
[LuaClass(typeof(Shader), Module = "Engine", Members = new[] { "Find", "name", "isSupported", "passCount", "PropertyToID", "EnableKeyword", "DisableKeyword", "IsKeywordEnabled", "SetGlobalColor", "SetGlobalFloat", "SetGlobalInt", "SetGlobalVector", "SetGlobalTexture", "GetGlobalColor", "GetGlobalFloat", "GetGlobalInt", "GetGlobalVector", "GetGlobalTexture" })]
[LuaClass(typeof(Material), Module = "Engine", Members = new[] { "New", "name", "shader", "color", "mainTexture", "passCount", "shaderKeywords", "SetColor", "GetColor", "SetFloat", "GetFloat", "SetInt", "GetInt", "SetVector", "GetVector", "SetTexture", "GetTexture", "HasProperty", "EnableKeyword", "DisableKeyword", "IsKeywordEnabled", "CopyPropertiesFromMaterial", "UsePass" })]
[LuaClass(typeof(Graphics), Module = "Engine", Members = new[] { "Blit" })]
[LuaClass(typeof(GL), Module = "Engine", Members = new[] { "LINES", "PushMatrix", "PopMatrix", "LoadOrtho", "LoadPixelMatrix", "Begin", "End", "Color", "Vertex3", "Vertex", "Clear" })]
[LuaClass(typeof(Mesh), Module = "Engine", Members = new[] { "New", "name", "vertexCount", "vertices", "normals", "uv", "colors", "triangles", "bounds", "RecalculateBounds", "RecalculateNormals", "Clear" })]
[LuaClass(typeof(Bounds), Module = "Engine", Members = new[] { "center", "extents", "size", "min", "max", "Contains" })]
[LuaClass(typeof(PrimitiveType), Module = "Engine")]
[LuaClass(typeof(System.Numerics.Matrix4x4), Module = "Engine", Name = "Matrix4x4", Members = new[] { "M11", "M12", "M13", "M14", "M21", "M22", "M23", "M24", "M31", "M32", "M33", "M34", "M41", "M42", "M43", "M44", "IsIdentity" })]
[LuaClass(typeof(MatrixMath), Module = "Engine", Members = new[] { "Identity", "Multiply", "Inverse", "IsInvertible", "Transpose", "FromParts", "TransformPoint", "TransformDirection", "Element", "TranslationOf" })]
[LuaClass(typeof(Rotations), Module = "Engine", Members = new[] { "Facing" })]
[LuaClass(typeof(KeyNames), Module = "Engine", Members = new[] { "Parse" })]
[LuaClass(typeof(ScreenCapture), Module = "Engine", Members = new[] { "CaptureFrame", "CaptureToFile" })]
[LuaClass(typeof(FrameCapture), Module = "Engine", Members = new[] { "path", "texture" })]
[LuaClass(typeof(FrameProfile), Module = "Engine", Members = new[] { "enabled", "Begin", "End", "GetMilliseconds", "GetCalls", "GetSectionNames" })]
[LuaClass(typeof(Primitives), Module = "Engine", Members = new[] { "Get" })]
[LuaClass(typeof(MeshSlot), Module = "Engine", Members = new[] { "mesh", "sharedMesh" })]
[LuaClass(typeof(Renderer), Module = "Engine", Members = new[] { "enabled", "material", "sharedMaterial", "sharedMaterials", "isVisible", "bounds", "castsShadows" })]
[LuaClass(typeof(MeshRenderer), Module = "Engine", Members = new string[0])]
[LuaClass(typeof(Keyframe), Module = "Engine", Members = new[] { "New", "time", "value", "inTangent", "outTangent" })]
[LuaClass(typeof(AnimationCurve), Module = "Engine", Members = new[] { "New", "keys", "length", "preWrapMode", "postWrapMode", "Evaluate", "AddKey", "RemoveKey", "Linear", "EaseInOut", "Constant" })]
[LuaClass(typeof(WrapMode), Module = "Engine")]
[LuaClass(typeof(Gradient), Module = "Engine", Members = new[] { "New", "mode", "colorKeys", "alphaKeys", "SetKeys", "Evaluate" })]
[LuaClass(typeof(GradientColorKey), Module = "Engine", Members = new[] { "New", "color", "time" })]
[LuaClass(typeof(GradientAlphaKey), Module = "Engine", Members = new[] { "New", "alpha", "time" })]
[LuaClass(typeof(GradientMode), Module = "Engine")]
[LuaClass(typeof(CameraClear), Module = "Engine")]
[LuaClass(typeof(Texture2D), Module = "Engine", Members = new[] { "New", "width", "height", "name", "LoadImage", "GetPixel", "SetPixel", "Fill", "Apply", "Resize", "EncodeToPNG", "Decode" })]
[LuaClass(typeof(Sprite), Module = "Engine", Members = new[] { "Create", "name", "texture", "rect", "textureRect", "pivot", "normalizedPivot", "pixelsPerUnit", "uvRect" })]
[LuaClass(typeof(Engine.Rect), Module = "Engine", Members = new[] { "New", "x", "y", "width", "height", "position", "size", "center", "min", "max", "xMin", "yMin", "xMax", "yMax", "zero", "MinMaxRect", "Contains", "Overlaps" })]
[LuaClass(typeof(Font), Module = "Engine", Members = new[] { "name", "glyphCount", "Default" })]
// ---- Engine: particles, lights and the scene's look ----
[LuaClass(typeof(ParticleCloud), Module = "Engine", Members = new[] { "duration", "loops", "startsWarm", "startDelay", "playsOnStart", "lifespan", "launchSpeed", "launchSize", "launchAngle", "launchColour", "gravityFactor", "space", "capacity", "seed", "ratePerSecond", "ratePerMetre", "bursts", "origin", "ageVelocityX", "ageVelocityY", "ageVelocityZ", "speedCap", "speedCapDamping", "colourByAge", "sizeByAge", "spinByAge", "isEmitting", "isPaused", "anyAlive", "liveCount", "cycleTime", "Play", "Pause", "Stop", "Clear", "Emit", "Simulate", "GetPosition", "GetVelocity", "GetAge", "GetLifespan", "GetColour", "GetSize", "GetAngle" })]
[LuaClass(typeof(ParticleDrawer), Module = "Engine", Members = new[] { "texture", "picturePath", "blend", "facing", "stretch", "tint", "sheetColumns", "sheetRows", "sheetCycles", "sheetFrameByAge", "cloud" })]
[LuaClass(typeof(ParticleBurst), Module = "Engine", Members = new[] { "New", "time", "count", "repeats", "interval" })]
[LuaClass(typeof(ParticleOrigin), Module = "Engine", Members = new[] { "New", "kind", "radius", "angle", "boxSize", "length", "surfaceOnly", "mesh" })]
[LuaClass(typeof(VaryingFloat), Module = "Engine", Members = new[] { "New", "mode", "min", "max", "curve", "curveMax", "curveScale", "Constant", "Between", "Over", "BetweenCurves", "Evaluate" })]
[LuaClass(typeof(VaryingColour), Module = "Engine", Members = new[] { "New", "mode", "colour", "colourMax", "gradient", "gradientMax", "Constant", "Between", "Over", "BetweenCurves", "Evaluate" })]
[LuaClass(typeof(VaryingMode), Module = "Engine")]
[LuaClass(typeof(OriginKind), Module = "Engine")]
[LuaClass(typeof(ParticleSpace), Module = "Engine")]
[LuaClass(typeof(ParticleBlend), Module = "Engine")]
[LuaClass(typeof(ParticleFacing), Module = "Engine")]
[LuaClass(typeof(Light), Module = "Engine", Members = new[] { "kind", "color", "intensity", "range", "coneAngle", "castsShadows", "direction", "main" })]
[LuaClass(typeof(LightKind), Module = "Engine")]
[LuaClass(typeof(ShadowDetail), Module = "Engine")]
[LuaClass(typeof(SceneLook), Module = "Engine", Members = new[] { "ambientSet", "ambient", "fog", "fogColor", "fogStart", "fogEnd", "sky", "shadows", "shadowDistance", "shadowStrength" })]
[LuaClass(typeof(SkyPictures), Module = "Engine", Members = new[] { "FromFaces", "FromCross", "atlas", "faceSize" })]
[LuaClass(typeof(SceneLookSettings), Module = "Engine", Members = new[] { "Apply" })]
[LuaClass(typeof(WorldSprite), Module = "Engine", Members = new[] { "sprite", "color", "flipX", "flipY", "sortingOrder" })]
// ---- Engine.UI ----
[LuaClass(typeof(Canvas), Module = "Engine.UI", Members = new[] { "renderMode", "sortingOrder", "scaleFactor", "isRootCanvas", "rootCanvas" })]
[LuaClass(typeof(RenderMode), Module = "Engine.UI")]
[LuaClass(typeof(Graphic), Module = "Engine.UI", Members = new[] { "color", "takesPointer", "layoutRect", "canvas", "mainTexture", "MarkAllChanged", "MarkLayoutChanged", "MarkMeshChanged", "MarkMaterialChanged" })]
[LuaClass(typeof(Image), Module = "Engine.UI", Members = new[] { "sprite", "preserveAspect", "preferredWidth", "preferredHeight", "SetNativeSize" })]
[LuaClass(typeof(Text), Module = "Engine.UI", Members = new[] { "text", "font", "fontSize", "lineSpacing", "supportRichText", "alignment", "horizontalOverflow", "verticalOverflow", "preferredWidth", "preferredHeight" })]
[LuaClass(typeof(TextAnchor), Module = "Engine.UI")]
[LuaClass(typeof(HorizontalWrapMode), Module = "Engine.UI")]
[LuaClass(typeof(VerticalWrapMode), Module = "Engine.UI")]
[LuaClass(typeof(UIEvent), Module = "Engine.UI", Members = new[] { "New", "AddListener", "RemoveListener", "RemoveAllListeners", "Invoke", "listenerCount" })]
[LuaClass(typeof(IntEvent), Module = "Engine.UI", Members = new[] { "New", "AddListener", "RemoveListener", "RemoveAllListeners", "Invoke", "listenerCount" })]
[LuaClass(typeof(PointerEvent), Module = "Engine.UI", Members = new[] { "position", "delta", "pressPosition", "clickCount", "pointerId", "dragging" })]
// ---- Engine callback kinds ----
[LuaCallback(typeof(LoadDone), Module = "Engine")]
[LuaCallback(typeof(UIAction), Module = "Engine.UI", Name = "UIAction")]
[LuaCallback(typeof(UIAction<int>), Module = "Engine.UI")]
[LuaCallback(typeof(UIAction<Vector2>), Module = "Engine.UI")]
[LuaCallback(typeof(PointerEventCallback), Module = "Engine.UI")]
[LuaCallback(typeof(UIHitCallback), Module = "Engine.UI")]
[LuaCallback(typeof(UIHitPredicate), Module = "Engine.UI")]
[LuaCallback(typeof(UIHitComparison), Module = "Engine.UI")]
[LuaCallback(typeof(CanvasesRendering), Module = "Engine.UI.Canvas")]
[LuaCallback(typeof(FontAtlasRebuilt), Module = "Engine.Font")]
[LuaCallback(typeof(MemoryLow), Module = "Engine.Application")]
[LuaCallback(typeof(AdvertisingIdReceived), Module = "Engine.Application")]
[LuaCallback(typeof(CameraRenderStep), Module = "Engine.Camera")]
[LuaCallback(typeof(DrivenLayoutReapply), Module = "Engine.LayoutRect")]
[LuaCallback(typeof(AudioStreamSeek), Module = "Engine.AudioClip")]
[LuaCallback(typeof(AudioStreamFill), Module = "Engine.AudioClip")]
[LuaCallback(typeof(AsyncOperationCompleted), Module = "Engine")]
[LuaCallback(typeof(LogMessageHandler), Module = "Engine")]
[LuaCallback(typeof(InputCharacterCheck), Module = "Engine.UI.InputField")]
// ---- base library ----
[LuaClass(typeof(GC), Module = "System", Members = new[] { "Collect", "GetTotalMemory", "CollectionCount" })]
[LuaClass(typeof(System.Threading.Thread), Module = "System.Threading", Members = new[] { "CurrentThread", "ManagedThreadId", "Name", "IsBackground", "IsAlive", "Sleep" })]
[LuaClass(typeof(File), Module = "System.IO", Members = new[] { "Exists", "ReadAllText", "WriteAllText", "AppendAllText", "ReadAllBytes", "WriteAllBytes", "Delete", "Copy", "Move" })]
[LuaClass(typeof(Directory), Module = "System.IO", Members = new[] { "Exists", "CreateDirectory", "Delete", "GetFiles", "GetDirectories" })]
[LuaClass(typeof(Stream), Module = "System.IO", Members = new[] { "CanRead", "CanWrite", "CanSeek", "Length", "Position", "Read", "Write", "Seek", "Flush", "Close", "Dispose" })]
[LuaClass(typeof(SeekOrigin), Module = "System.IO")]
[LuaClass(typeof(TextWriter), Module = "System.IO", Members = new[] { "Write", "WriteLine", "Flush", "Close", "Dispose" })]
[LuaClass(typeof(StreamWriter), Module = "System.IO", Members = new[] { "New", "AutoFlush" })]
[LuaClass(typeof(List<Vector2>), Module = "System.Collections.Generic", Name = "List_Vector2", Members = new[] { "New", "Count", "Add", "Insert", "RemoveAt", "Clear", "Contains", "IndexOf", "Item" })]
// ---- base-library callback kinds ----
[LuaCallback(typeof(Action), Module = "System", Name = "Action")]
[LuaCallback(typeof(Action<int>))]
[LuaCallback(typeof(Action<bool>))]
[LuaCallback(typeof(Action<byte[]>), Name = "Action_bytes")]
[LuaCallback(typeof(Action<string>))]
[LuaCallback(typeof(Action<float>))]
[LuaCallback(typeof(Action<Font>))]
[LuaCallback(typeof(Action<Scene>))]
[LuaCallback(typeof(Action<Scene, SceneLoadMode>))]
[LuaCallback(typeof(Action<Scene, Scene>))]
[LuaCallback(typeof(AsyncCallback))]
[LuaCallback(typeof(Func<bool>))]
[LuaCallback(typeof(Func<int, int>))]
[LuaCallback(typeof(Func<int, bool>))]
[LuaCallback(typeof(Func<Vector2, bool>))]
[LuaCallback(typeof(Func<string, SceneObject>))]
[LuaCallback(typeof(Comparison<int>))]
[LuaCallback(typeof(Comparison<Vector2>))]
// ---- Kestrine ----
[LuaClass(typeof(Util), Module = "Kestrine", Members = new[] { "Int", "Float", "Long", "Random", "Uid", "GetTime", "Child", "Peer", "md5", "md5file", "ClearChild", "GetRelativePath", "GetFileText", "AppContentPath", "Log", "LogWarning", "LogError", "CheckRuntimeFile", "CheckEnvironment", "AddResSearchPath", "GetResSearchPath", "New", "DataPath", "NetAvailable", "IsWifi" })]
[LuaClass(typeof(AppConst), Module = "Kestrine", Members = new[] { "New", "DebugMode", "LuaByteMode", "GameFrameRate", "AppName", "LuaTempDir", "ExtName", "AssetDir", "Version", "PcLuaPath", "PcResPath", "PcKestrine", "FrameworkRoot", "PlayerMode" })]
[LuaClass(typeof(LuaManager), Module = "Kestrine", Members = new[] { "InitStart", "LuaDoString", "DoFile", "CallFunction", "LuaGC", "Close", "instance" })]
[LuaClass(typeof(SDKManager), Module = "Kestrine", Members = new[] { "showLogEnable", "ucall", "callToOvrin" })]
[LuaClass(typeof(LuaBehaviourEntry), Module = "Kestrine", Members = new[] { "Create" })]
// ---- Corvel ----
[LuaClass(typeof(SocketNative), Module = "Corvel.socket", Members = new[] { "connect", "startReceive", "stopReceive", "handlerRecivePack", "send", "close", "setStatusListener", "setRecivePackListener", "clearListeners", "New", "receivePackTime", "ip", "port", "isUseDns", "maxBachNum", "closeTimeOut", "isConnect" })]
[LuaClass(typeof(ByteArray), Module = "Corvel.socket", Members = new[] { "init", "loadBytes", "loadBytesOffset", "readByte", "writeByte", "readBoolean", "writeBoolean", "readShort", "writeShort", "readInt", "writeInt", "readNumber", "writeNumber", "readString", "writeString", "writeStringNoLenth", "getPosition", "setPosition", "readUByte", "readUShort", "readUInt", "readIntString", "getLength", "getSendBytes", "reSet", "New" })]
[LuaClass(typeof(Encrypt), Module = "Corvel.encrypt", Members = new[] { "SetEncryptResKey", "EncryptRes", "CheckNeedEncryptRes", "EncryptResByPath", "New" })]
[LuaClass(typeof(UIData), Module = "Corvel.ui", Members = new[] { "type", "param" })]
[LuaClass(typeof(UIButton), Module = "Corvel.ui", Members = new[] { "OnClicked", "OnPressed", "OnReleased", "UpdateOriginalPosition", "onPointerClick", "onPointerDown", "onPointerUp", "playAudioFunc", "Enabled", "EnableContinuousClick", "StartTriggerTime", "TriggerInterval", "ClickScale" })]
[LuaClass(typeof(UIText), Module = "Corvel.ui", Members = new[] { "GetOutputText", "OnClicked", "onLinkClick", "preferredHeight", "preferredWidth", "IsLinkText" })]
[LuaClass(typeof(UIImage), Module = "Corvel.ui", Members = new[] { "SetGrey", "GreyShader", "GreyETCShader" })]
[LuaClass(typeof(UIScrollContent), Module = "Corvel.ui", Members = new[] { "onSizeChange", "onPositionChange" })]
[LuaClass(typeof(UIScrollView), Module = "Corvel.ui", Members = new string[0])]
[LuaClass(typeof(LinkClickEvent), Module = "Corvel.ui", Members = new[] { "New" })]
[LuaClass(typeof(UIProgressBar), Module = "Corvel.ui", Members = new[] { "SetSize", "SetMotionSpeed", "SetValue", "dispose" })]
[LuaClass(typeof(UIHotArea), Module = "Corvel.ui", Members = new[] { "MarkAllChanged", "MarkLayoutChanged", "MarkMeshChanged", "MarkMaterialChanged", "OnClicked", "OnPressed", "OnReleased", "onPointerClick", "onPointerDown", "onPointerUp" })]
[LuaClass(typeof(UIHotArea2), Module = "Corvel.ui", Members = new[] { "MarkAllChanged", "MarkLayoutChanged", "MarkMeshChanged", "MarkMaterialChanged", "OnClicked", "OnPressed", "OnReleased", "OnDragStart", "OnDragMove", "OnDragEnd", "onPointerClick", "onPointerDown", "onPointerUp", "onBeginDrag", "onDrag", "onEndDrag" })]
[LuaClass(typeof(LinkImageText), Module = "Corvel.ui", Members = new[] { "MarkMeshChanged", "OnClicked", "OnPressed", "OnReleased", "setIsSwallow", "m_positionList", "funLoadSprite", "textHeight", "onLinkClick", "preferredHeight", "preferredWidth" })]
[LuaClass(typeof(HrefClickEvent), Module = "Corvel.ui", Members = new[] { "New" })]
// ---- Game.Scene ----
[LuaClass(typeof(Game.Scene.SceneData), Module = "Game.Scene", Members = new[] { "objType", "objId" })]
public static partial class HostExports
{
}
