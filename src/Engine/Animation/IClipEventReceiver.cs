namespace Engine;

/// <summary>
/// A behaviour that answers clip events itself rather than through methods of its class (a component whose
/// logic is a script looks the function up in the script).
/// </summary>
public interface IClipEventReceiver
{
    /// <summary>Calls the event's function; false when there is no function of that name.</summary>
    bool ReceiveClipEvent(in ClipEvent clipEvent);
}
