using Pelbrook;

namespace Kestrine;

/// <summary>The host's Lua file loader: resolves names against the search folders and reads files from disk.
/// Constructing it installs it as the binding layer's single file loader.</summary>
public class LuaLoader : LuaFileLoader
{
}
