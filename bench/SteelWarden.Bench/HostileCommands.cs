namespace SteelWarden.Bench;

/// <summary>The long runs that attack the game as a careful tester would: <c>monkey</c>, <c>fuzz</c>, <c>kill-test</c>
/// and <c>soak</c> (see each command for its arguments).</summary>
public static class HostileCommands
{
    public static bool TryRun(string[] args, out int code)
    {
        code = 0;
        if (args.Length == 0) return false;
        switch (args[0])
        {
            case "monkey": code = MonkeyCommand.Run(args); return true;
            case "fuzz": code = FuzzCommand.Run(args); return true;
            case "kill-test": code = KillCommand.Run(args); return true;
            case "soak": code = SoakCommand.Run(args); return true;
            default: return false;
        }
    }
}
