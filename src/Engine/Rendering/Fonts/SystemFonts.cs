using Engine.Rendering;

namespace Engine;

/// <summary>
/// The font files the default chain is built from, in fallback order: a Latin face first, then a face with
/// the CJK ideographs, then raylib's built-in font. raylib's loader cannot open collections (.ttc), so only
/// single-face files are listed. A fonts/ folder next to the player (an exported build carries one) comes first.
/// </summary>
public static class SystemFonts
{
    private static readonly string Beside = Path.Combine(AppContext.BaseDirectory, "fonts");

    public static readonly string[] LatinCandidates =
    [
        Path.Combine(Beside, "DejaVuSans.ttf"),
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/Library/Fonts/Arial Unicode.ttf",
        "C:/Windows/Fonts/arial.ttf",
    ];

    public static readonly string[] CjkCandidates =
    [
        Path.Combine(Beside, "DroidSansFallbackFull.ttf"),
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
        "/usr/share/fonts/truetype/droid/DroidSansFallback.ttf",
        "/usr/share/fonts/droid/DroidSansFallbackFull.ttf",
        "C:/Windows/Fonts/simhei.ttf",
    ];

    /// <summary>The first loadable Latin face, the first loadable CJK face, and the built-in font.</summary>
    public static IReadOnlyList<IGlyphSource> DefaultChain()
    {
        var chain = new List<IGlyphSource>();
        AddFirst(chain, LatinCandidates, "fonts-dejavu-core");
        AddFirst(chain, CjkCandidates, "fonts-droid-fallback");
        chain.Add(new BuiltinFontFace());
        return chain;
    }

    private static void AddFirst(List<IGlyphSource> chain, string[] candidates, string package)
    {
        foreach (string path in candidates)
        {
            TrueTypeFace? face = TrueTypeFace.TryLoad(path);
            if (face != null)
            {
                chain.Add(face);
                return;
            }
        }
        ConsoleLog.LogWarning("no font file found among " + string.Join(", ", candidates) +
            "; install the package " + package + " (text falls back to the next font)");
    }
}
