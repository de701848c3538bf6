/*
 * Reads the command line from left to right into a record that Program.Main acts on. TryParse
 * yields either true with the complete options, or false with a message that Main prints above
 * Usage. Nothing here touches the disk, so a folder that does not exist is only noticed once
 * packing starts.
 */
namespace Packer;

/// <summary>The packer's command line.</summary>
public sealed record PackerOptions(string Game, IReadOnlyList<(string Folder, string Archive)> Zips, bool ShowHelp)
{
    public const string Usage = """
        usage: kestrine-packer [--game DIR] [--zip FOLDER ARCHIVE]...

          --game DIR              the game package folder (default: game)
          --zip FOLDER ARCHIVE    also pack FOLDER into the zip ARCHIVE, entries relative to FOLDER
                                  (e.g. a resource pack that the dev server serves)

        In the game package it writes, below StreamingAssets/:
          lua/...     the framework scripts of Kestrine/Lua and Kestrine/Pelbrook/Lua, mirrored, so that a
                      device finds them in its data folder
          files.txt   one line path|md5|size for every file in a folder of StreamingAssets except the four
                      entry scripts gamelua/Game.lua, GameConfig.lua, GameScene.lua, LoadingView.lua
          lua.zip     the script archive: every file of gamelua/ and lua/
        Files whose content would not change are not rewritten.
        """;

    public static bool TryParse(string[] args, out PackerOptions options, out string error)
    {
        string game = "game";
        var zips = new List<(string, string)>();
        bool help = false;
        error = "";
        // The out parameter must be set before the early returns below; the record is built again
        // at the end, once game and help are final.
        options = new PackerOptions(game, zips, false);
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--help" or "-h":
                    // Parsing goes on after the help switch, so a bad option later in the line
                    // still makes the call fail.
                    help = true;
                    break;
                case "--game":
                    if (i + 1 >= args.Length)
                    {
                        error = "packer: --game needs a folder";
                        return false;
                    }
                    // Stepping over the value keeps the loop from reading it as an option. A
                    // repeated --game replaces the earlier one.
                    game = args[++i];
                    break;
                case "--zip":
                    // Both values must exist: for "--zip pics" i is 0 and the length 2, so 0 + 2
                    // >= 2 reports the error.
                    if (i + 2 >= args.Length)
                    {
                        error = "packer: --zip needs a folder and an archive path";
                        return false;
                    }
                    zips.Add((args[i + 1], args[i + 2]));
                    i += 2;
                    break;
                default:
                    error = "packer: unknown option " + args[i];
                    return false;
            }
        }
        options = new PackerOptions(game, zips, help);
        return true;
    }
}
