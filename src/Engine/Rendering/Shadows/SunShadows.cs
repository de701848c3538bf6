using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// The sun's shadow: once a frame, before the cameras, the renderers that cast shadows are drawn as depth
/// from the main directional light into one depth texture that covers the main camera's view out to the
/// shadow distance; the lit shaders then read it through the globals "_ShadowMap", "_ShadowMatrix",
/// "_ShadowInfo" and "_ShadowNormalOffset". With no sun, no window or shadows off, "_ShadowInfo".w is 0.
/// </summary>
internal static class SunShadows
{
    private static readonly int MapId = Shader.PropertyToID("_ShadowMap"), MatrixId = Shader.PropertyToID("_ShadowMatrix"),
        InfoId = Shader.PropertyToID("_ShadowInfo"), OffsetId = Shader.PropertyToID("_ShadowNormalOffset");

    // Casters this far behind the covered view, towards the sun, still cast into it.
    private const float CasterReach = 60f;

    private static RenderTexture? _map;
    private static Material? _depth;
    private static bool _on;
    private static readonly Vector3[] Corners = new Vector3[8];

    /// <summary>The light's view of the last map drawn (for tests and tools).</summary>
    public static ViewProjection lightView { get; private set; }

    public static RenderTexture? map => _on ? _map : null;

    public static void Render(GraphicsDevice device)
    {
        Light? sun = Light.main;
        Camera? camera = Camera.main ?? FirstWindowCamera();
        ShadowDetail detail = SceneLook.shadows;
        if (sun == null || !sun.castsShadows || camera == null || detail == ShadowDetail.Off || !device.compilesShaders)
        {
            TurnOff();
            return;
        }
        int size = detail switch { ShadowDetail.Low => 1024, ShadowDetail.High => 4096, _ => 2048 };
        float distance = SceneLook.shadowDistance > 0f ? SceneLook.shadowDistance : detail switch { ShadowDetail.Low => 25f, ShadowDetail.High => 60f, _ => 40f };
        ViewProjection view = Fit(camera, sun.direction, MathF.Min(distance, camera.farClipPlane), size);
        lightView = view;

        if (_map == null || _map.width != size)
        {
            _map?.Release();
            _map = new RenderTexture(size, size, 24, RenderTextureFormat.Depth) { name = "sun shadow map", filterMode = FilterMode.Point, wrapMode = TextureWrapMode.Clamp };
        }
        _depth ??= new Material(Shader.Find(ShadowShaderSource.Name)!) { name = "shadow depth" };
        RenderTexture? previous = device.target;
        device.SetRenderTarget(_map);
        device.Clear(Color.white);
        IReadOnlyList<Renderer> renderers = Renderer.all;
        for (int i = 0; i < renderers.Count; i++)
        {
            Renderer r = renderers[i];
            if (r.castsShadows && r.drawable && (camera.cullingMask & (1 << r.sceneObject.layer)) != 0 && view.Sees(r.bounds))
                r.DrawShadow(device, _depth, view);
        }
        device.SetRenderTarget(previous);

        _on = true;
        float texelWorld = 2f / (view.projection.M11 * size);
        Shader.SetGlobalTexture(MapId, _map);
        Shader.SetGlobalMatrix(MatrixId, view.viewProjection);
        Shader.SetGlobalVector(InfoId, new Vector4(1f / size, Math.Clamp(SceneLook.shadowStrength, 0f, 1f), 0.0015f, 1f));
        Shader.SetGlobalFloat(OffsetId, texelWorld * 1.5f);
    }

    /// <summary>An orthographic view along the light that holds the camera's view out to <paramref name="distance"/>.</summary>
    internal static ViewProjection Fit(Camera camera, Vector3 lightDirection, float distance, int size)
    {
        Vector3 f = Vector3.Normalize(lightDirection);
        Vector3 up0 = MathF.Abs(f.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        Vector3 r = Vector3.Normalize(Vector3.Cross(up0, f));
        Vector3 u = Vector3.Cross(f, r);

        Matrix4x4 toWorld = camera.transform.localToWorldMatrix;
        float near = camera.nearClipPlane, far = MathF.Max(distance, near + 0.01f);
        for (int i = 0; i < 8; i++)
        {
            float z = (i & 4) == 0 ? near : far;
            float x, y;
            if (camera.orthographic)
            {
                y = camera.orthographicSize;
                x = y * camera.aspect;
            }
            else
            {
                y = MathF.Tan(camera.fieldOfView * MathF.PI / 360f) * z;
                x = y * camera.aspect;
            }
            Corners[i] = Vector3.Transform(new Vector3((i & 1) == 0 ? -x : x, (i & 2) == 0 ? -y : y, z), toWorld);
        }
        // A sphere around the covered view keeps the map's size steady as the camera turns.
        Vector3 centre = Vector3.Zero;
        for (int i = 0; i < 8; i++)
            centre += Corners[i] / 8f;
        float radius = 0f;
        for (int i = 0; i < 8; i++)
            radius = MathF.Max(radius, Vector3.Distance(centre, Corners[i]));
        radius = MathF.Ceiling(radius * 4f) / 4f;
        // Snapped to whole texels across the light, so the shadow's edges stay put while the camera moves.
        float texel = 2f * radius / size;
        float cx = MathF.Floor(Vector3.Dot(centre, r) / texel) * texel, cy = MathF.Floor(Vector3.Dot(centre, u) / texel) * texel;
        float cz = Vector3.Dot(centre, f);
        Vector3 eye = r * cx + u * cy + f * (cz - radius - CasterReach);
        var view = new Matrix4x4(
            r.X, u.X, f.X, 0f,
            r.Y, u.Y, f.Y, 0f,
            r.Z, u.Z, f.Z, 0f,
            -Vector3.Dot(r, eye), -Vector3.Dot(u, eye), -Vector3.Dot(f, eye), 1f);
        Matrix4x4 projection = ViewProjection.Orthographic(radius, 1f, 0f, 2f * radius + CasterReach);
        return new ViewProjection(view, projection, eye, size, size);
    }

    private static Camera? FirstWindowCamera()
    {
        IReadOnlyList<Camera> all = Camera.allCameras;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i].isActiveAndEnabled && all[i].targetTexture == null)
                return all[i];
        }
        return null;
    }

    private static void TurnOff()
    {
        if (!_on && Shader.TryGetGlobal(InfoId, out _))
            return;
        _on = false;
        Shader.SetGlobalVector(InfoId, Vector4.Zero);
        Shader.SetGlobalTexture(MapId, null);
    }

    internal static void Reset()
    {
        _map?.Release();
        _map = null;
        _depth = null;
        _on = false;
    }
}
