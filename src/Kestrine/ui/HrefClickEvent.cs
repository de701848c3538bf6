using Engine.UI;

namespace Corvel.ui;

/// <summary>A click on a <see cref="LinkImageText"/>: the link's 1-based number in the text, −1 when the click hit no link.</summary>
public class HrefClickEvent : IntEvent
{
}
