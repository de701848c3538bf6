using Engine.UI;

namespace Corvel.ui;

/// <summary>
/// A graphic that takes part in raycasting with its rectangle but never draws and never asks for a rebuild:
/// the base of the invisible hot areas.
/// </summary>
public abstract class HotAreaGraphic : Graphic
{
    public override void MarkAllChanged() { }

    public override void MarkLayoutChanged() { }

    public override void MarkMeshChanged() { }

    public override void MarkMaterialChanged() { }

    protected override void OnBuildMesh(UIMeshBuilder vh) { }
}
