using System.Numerics;
using Engine;

namespace Kestrine;

/// <summary>
/// Publishes a ground's pigment map to every shader: the picture as "_PigmentMap" and, as "_TerrainUV", the
/// planar scale and offset that map the ground's horizontal extent onto it. Recomputed each time it is switched on.
/// </summary>
public class PigmentMapSetUp : Behaviour
{
    private static readonly int TerrainUV = Shader.PropertyToID("_TerrainUV");
    private static readonly int PigmentMap = Shader.PropertyToID("_PigmentMap");

    public Vector4 terrainScaleOffset;
    public Texture2D? pigmentMap;
    public TerrainUVUtility? util;
    private SceneObject?[]? terrainObjects;

    protected override void OnEnable()
    {
        util ??= new TerrainUVUtility();
        terrainObjects ??= [sceneObject];
        terrainScaleOffset = util.ScaleOffset(terrainObjects);
        SetPigmentMap();
    }

    public void SetPigmentMap()
    {
        if (pigmentMap == null)
            return;
        Shader.SetGlobalVector(TerrainUV, terrainScaleOffset);
        Shader.SetGlobalTexture(PigmentMap, pigmentMap);
    }
}
