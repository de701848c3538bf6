using Engine;

namespace Corvel.ui;

/// <summary>Two texts the layout or the scripts attach to an object; no behaviour.</summary>
public class UIData : Behaviour
{
    public string type = "";
    public string param = "";
}
