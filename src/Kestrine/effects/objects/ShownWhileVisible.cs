// effects/objects: components that scenes attach to objects; none is visible to scripts.

using Engine;

namespace Kestrine;

/// <summary>
/// An object animation that runs only while a camera sees its object: it switches itself on when the
/// object's renderer becomes visible to a camera and off when no camera sees it any more.
/// </summary>
public abstract class ShownWhileVisible : Behaviour
{
    private void OnEnterView() => enabled = true;

    private void OnLeaveView() => enabled = false;
}
