namespace Engine;

/// <summary>
/// A value a component holds as its own (an event and its listeners, a curve): a copy of the component gets
/// a copy of it, never the same object, so a change made through one copy does not reach the others.
/// </summary>
public interface IOwnedByCopy
{
    /// <summary>A new object with the same contents.</summary>
    object CopyForNewOwner();
}
