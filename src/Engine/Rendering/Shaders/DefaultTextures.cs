/*
 * Builds three 1x1 textures once, in the static initialisers, and hands out those same shared
 * instances by name, so filling one changes it for every user.
 */
namespace Engine.Rendering;

/// <summary>One-pixel textures that texture properties name as defaults ("white", "black", "gray").</summary>
internal static class DefaultTextures
{
    public static readonly Texture2D White = Pixel("white", Engine.Color.white);
    public static readonly Texture2D Black = Pixel("black", Engine.Color.black);
    public static readonly Texture2D Gray = Pixel("gray", new Color(0.5f, 0.5f, 0.5f, 1f));

    /// <summary>
    /// Names match by exact case; an unknown one gives null.
    /// </summary>
    public static Texture2D? Named(string name) => name switch
    {
        "white" => White,
        "black" => Black,
        "gray" or "grey" => Gray,
        _ => null,
    };

    private static Texture2D Pixel(string name, Color color)
    {
        var t = new Texture2D(1, 1) { name = name };
        t.Fill(color);
        return t;
    }
}
