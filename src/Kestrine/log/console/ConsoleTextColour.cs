namespace Kestrine;

/// <summary>Text colours of the debug console, by their Windows console palette numbers.</summary>
public enum ConsoleTextColour
{
    Green = 10,
    Red = 12,
    Yellow = 14,
    White = 15,
}
