// Player: kestrine-player, the command line that configures the engine, picks a window or headless device, boots
// the host and runs the frame loop. Uses the engine and the host.

using Player;

PlayerCommandLine.Outcome outcome = PlayerCommandLine.Parse(args, Environment.CurrentDirectory, AppContext.BaseDirectory);
if (outcome.Options == null)
{
    if (outcome.Error != null)
        Console.Error.WriteLine("kestrine-player: " + outcome.Error);
    return outcome.ExitCode;
}
return PlayerRun.Run(outcome.Options);
