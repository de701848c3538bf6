using System.Numerics;
using Engine;

namespace Kestrine;

/// <summary>
/// A line drawn with the finger or the mouse that becomes a decal: while the primary button is held the
/// pointer's path is recorded (a point each time it has moved more than 5 pixels) and drawn live over every
/// camera's picture; on release, or after <see cref="maxRecordCount"/> points, the stroke is painted with a
/// square brush into a <see cref="TEX_SIZE"/> square texture that <see cref="drawPlane"/> shows as "_DecalTex".
/// After a stroke that ended by itself, nothing is recorded until the button is released and pressed again.
/// </summary>
public class PlayerDrawLine : Behaviour, IPostRender
{
    /// <summary>The engine's built-in vertex-colour shader that the live line is drawn with.</summary>
    internal const string LineShaderName = "Engine/VertexColor";
    private const int StampsPerSegment = 100;
    private static readonly int DecalTex = Shader.PropertyToID("_DecalTex");

    public readonly int TEX_SIZE = 512;
    public SceneObject? drawPlane;
    public int painterWidth = 5;
    public int maxRecordCount = 100;
    public bool isComplate;
    public List<Vector3> allPoints = new();
    public Texture2D? paintText;
    public static Material? lineMaterial;
    public Vector3 lastMousePos;
    public int recordCount;
    public bool isCanDraw = true;

    protected override void OnEnable() => ScenePostRender.Add(this);

    protected override void OnDisable() => ScenePostRender.Remove(this);

    protected override void Start()
    {
        isComplate = false;
        allPoints = new List<Vector3>();
        lastMousePos = Vector3.Zero;
        recordCount = 0;
        isCanDraw = true;
    }

    protected override void Update()
    {
        Vector3 pointer = Input.mousePosition;
        if (Input.GetMouseButton(0) && isCanDraw &&
            MathF.Abs(lastMousePos.X - pointer.X) + MathF.Abs(lastMousePos.Y - pointer.Y) > 5f)
        {
            allPoints.Add(ToViewport(pointer));
            lastMousePos = new Vector3(pointer.X, pointer.Y, lastMousePos.Z);
            recordCount++;
        }
        bool released = Input.GetMouseButtonUp(0);
        if (isCanDraw && (recordCount > maxRecordCount || released))
        {
            isCanDraw = false;
            recordCount = 0;
            DrawTexture();
            if (drawPlane != null && drawPlane.FindComponentBelow<Renderer>() is Renderer plane)
                plane.material?.SetTexture(DecalTex, paintText);
            ClearStroke();
            isComplate = true;
        }
        if (released)
            isCanDraw = true;
    }

    /// <summary>Paints the recorded stroke into a new transparent <see cref="paintText"/>, white where the brush went.</summary>
    public void DrawTexture()
    {
        int w = TEX_SIZE, h = TEX_SIZE;
        paintText = new Texture2D(w, h) { name = "Decal" };
        paintText.Fill(new Color(0f, 0f, 0f, 0f));
        for (int i = 0; i + 1 < allPoints.Count; i++)
        {
            Vector3 p = allPoints[i], q = allPoints[i + 1];
            for (int j = 0; j < StampsPerSegment; j++)
            {
                float x = p.X * w + (q.X * w - p.X * w) * j / StampsPerSegment;
                float y = p.Y * h + (q.Y * h - p.Y * h) * j / StampsPerSegment;
                Stamp(paintText, (int)x, (int)y);
            }
        }
        paintText.Apply();
    }

    /// <summary>The brush square around (xi, yi), y from the bottom row; the part outside the texture is dropped.</summary>
    private void Stamp(Texture2D texture, int xi, int yi)
    {
        int w = texture.width, h = texture.height;
        int x0 = Math.Max(xi - painterWidth, 0), x1 = Math.Min(xi + painterWidth, w);
        int y0 = Math.Max(yi - painterWidth, 0), y1 = Math.Min(yi + painterWidth, h);
        if (x0 >= x1)
            return;
        Span<byte> pixels = texture.pixels;
        for (int l = y0; l < y1; l++)
        {
            int row = (h - 1 - l) * w * 4;
            pixels.Slice(row + x0 * 4, (x1 - x0) * 4).Fill(255);
        }
    }

    private void ClearStroke()
    {
        GL.PushMatrix();
        GL.Clear(true, true, new Color(0f, 0f, 0f, 0f));
        GL.PopMatrix();
        allPoints.Clear();
    }

    public void OnPostRender()
    {
        if (!isCanDraw || !SetUpLineMaterial())
            return;
        GL.PushMatrix();
        GL.LoadOrtho();
        GL.Begin(GL.LINES);
        GL.Color(Color.white);
        for (int i = 0; i + 1 < allPoints.Count; i++)
        {
            GL.Vertex(allPoints[i]);
            GL.Vertex(allPoints[i + 1]);
        }
        GL.End();
        GL.PopMatrix();
    }

    private static bool SetUpLineMaterial()
    {
        if (lineMaterial == null)
        {
            if (Shader.Find(LineShaderName) is not Shader shader)
                return false;
            lineMaterial = new Material(shader) { objectFlags = ObjectFlags.HideAndDontSave };
            lineMaterial.SetInt("_SrcBlend", 5);
            lineMaterial.SetInt("_DstBlend", 10);
            lineMaterial.SetInt("_Cull", 0);
            lineMaterial.SetInt("_ZWrite", 0);
        }
        return lineMaterial.UsePass(0);
    }

    private static Vector3 ToViewport(Vector3 pointer)
    {
        Camera? main = Camera.main;
        int w = main?.pixelWidth ?? Screen.width, h = main?.pixelHeight ?? Screen.height;
        return new Vector3(pointer.X / w, pointer.Y / h, pointer.Z);
    }
}
