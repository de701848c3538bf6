using Engine;

namespace Game.Scene;

/// <summary>Tags a scene object for the scripts with its kind and identifier; no behaviour.</summary>
public class SceneData : Behaviour
{
    public byte objType;
    public double objId;
}
