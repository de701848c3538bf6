namespace DevServer;

/// <summary>The command line of the dev server.</summary>
public sealed record ServerOptions(int HttpPort, string Root, bool ShowHelp)
{
    public const int DefaultHttpPort = 8089;

    public static bool TryParse(string[] args, out ServerOptions options, out string error)
    {
        options = new ServerOptions(DefaultHttpPort, ".", false);
        error = "";
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                case "--help" or "-h":
                    options = options with { ShowHelp = true };
                    break;
                case "--http-port":
                    if (i + 1 >= args.Length || !int.TryParse(args[++i], out int port) || port < 0 || port > 65535)
                    {
                        error = "devserver: --http-port needs a port number 0-65535";
                        return false;
                    }
                    options = options with { HttpPort = port };
                    break;
                case "--root":
                    if (i + 1 >= args.Length)
                    {
                        error = "devserver: --root needs a folder";
                        return false;
                    }
                    options = options with { Root = args[++i] };
                    break;
                default:
                    error = "devserver: unknown option " + arg;
                    return false;
            }
        }
        return true;
    }
}
