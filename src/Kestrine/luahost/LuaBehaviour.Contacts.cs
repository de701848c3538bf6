using Engine;

namespace Kestrine;

/// <summary>
/// Touches and region overlaps of the object reach the table as OnContactStart / OnContactStay / OnContactEnd (with
/// the contact report) and OnOverlapStart / OnOverlapStay / OnOverlapEnd (with the other collider), after the fixed
/// step, like the other events: looked up once when the table is attached.
/// </summary>
public partial class LuaBehaviour : IContactReceiver
{
    void IContactReceiver.OnContactStart(ContactReport contact) => CallFunction("OnContactStart", contact);
    void IContactReceiver.OnContactStay(ContactReport contact) => CallFunction("OnContactStay", contact);
    void IContactReceiver.OnContactEnd(ContactReport contact) => CallFunction("OnContactEnd", contact);
    void IContactReceiver.OnOverlapStart(Collider other) => CallFunction("OnOverlapStart", other);
    void IContactReceiver.OnOverlapStay(Collider other) => CallFunction("OnOverlapStay", other);
    void IContactReceiver.OnOverlapEnd(Collider other) => CallFunction("OnOverlapEnd", other);
}
