using Engine.UI;

namespace Corvel.ui;

/// <summary>
/// A graphic that takes part in raycasting with its rectangle but never draws and never asks for a rebuild:
/// the base of the invisible hot areas.
/// </summary>
public abstract class HotAreaGraphic : Graphic
{
    public override void SetAllDirty() { }

    public override void SetLayoutDirty() { }

    public override void SetVerticesDirty() { }

    public override void SetMaterialDirty() { }

    protected override void OnPopulateMesh(VertexHelper vh) { }
}
