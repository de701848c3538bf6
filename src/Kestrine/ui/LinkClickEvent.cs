using Engine.UI;

namespace Corvel.ui;

/// <summary>A click on a link of a <see cref="UIText"/>: the link's 1-based number in the text.</summary>
public class LinkClickEvent : IntEvent
{
}
