namespace Engine.Rendering;

/// <summary>Blend factors in the engine's numbering (the numbers materials store in "_SrcBlend" and "_DstBlend").</summary>
public enum BlendFactor
{
    Zero = 0,
    One = 1,
    DstColor = 2,
    SrcColor = 3,
    OneMinusDstColor = 4,
    SrcAlpha = 5,
    OneMinusSrcColor = 6,
    DstAlpha = 7,
    OneMinusDstAlpha = 8,
    SrcAlphaSaturate = 9,
    OneMinusSrcAlpha = 10,
}

public enum CullMode
{
    Off = 0,
    Front = 1,
    Back = 2,
}

public enum CompareFunction
{
    Disabled = 0,
    Never = 1,
    Less = 2,
    Equal = 3,
    LessEqual = 4,
    Greater = 5,
    NotEqual = 6,
    GreaterEqual = 7,
    Always = 8,
}

/// <summary>A render-state setting: a fixed number, or the number a material holds in an int or float property.</summary>
public readonly record struct StateValue(int constant, int propertyId = -1)
{
    public bool isProperty => propertyId >= 0;

    public int Resolve(Material? material) =>
        isProperty && material != null ? (int)material.GetFloat(propertyId) : constant;
}

/// <summary>How a pass writes its pixels: blend factors, face culling, depth writes and the depth test.</summary>
public sealed record RenderState(StateValue srcBlend, StateValue dstBlend, StateValue cull, StateValue zWrite, StateValue zTest)
{
    /// <summary>Replace the target's pixels, no culling, no depth: what a full-screen blit wants.</summary>
    public static readonly RenderState Opaque = new(
        new StateValue((int)BlendFactor.One), new StateValue((int)BlendFactor.Zero),
        new StateValue((int)CullMode.Off), new StateValue(0), new StateValue((int)CompareFunction.Always));

    public static readonly RenderState AlphaBlended = Opaque with
    {
        srcBlend = new StateValue((int)BlendFactor.SrcAlpha),
        dstBlend = new StateValue((int)BlendFactor.OneMinusSrcAlpha),
    };
}
