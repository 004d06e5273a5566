namespace Tessaly.Desktop;

internal static class Program
{
    public static int Main(string[] args)
    {
        var env = HostEnvironment.System;
        // The single-file build's own native libraries, before anything calls into one.
        if (!NativeUnpack.Prepare(env.GetVariable, env.Error))
        {
            return 1;
        }
        if (RunsGame(args))
        {
            // From here on SIGTERM and Ctrl+C shut the game down cleanly, also while it is still being set up.
            ShutdownSignals.RegisterEarly();
            NativeMemory.MapLargeBlocks();
        }
        if (!MayOpenWindow(args))
        {
            return DesktopApp.Run(args, env);
        }
        // The window's values are the first thing it waits for: their reading starts before the command line
        // is even read, and is simply not used when the command line turns out to ask for no window.
        DesktopValues.LoadAhead();
        // The display is checked once, before any window; the game's own check then gives the same answer.
        var usable = env.DisplayIsUsable();
        env = env with { DisplayAnswers = _ => usable };
        return usable ? EarlyWindow.Run(args, env) : DesktopApp.Run(args, env);
    }

    // A launch of the game, with or without a window (not a subcommand, not help).
    private static bool RunsGame(string[] args) =>
        (args.Length == 0 || args[0].StartsWith('-'))
        && !Array.Exists(args, a => a is "--help" or "-h" or "-?" or "/?" or "/h" or "--version");

    // A plain launch (flags only, no subcommand) that asks neither for help nor to run without a window.
    private static bool MayOpenWindow(string[] args) =>
        (args.Length == 0 || args[0].StartsWith('-'))
        && !Array.Exists(args, a => a is "--headless" or "--help" or "-h" or "-?" or "/?" or "/h" or "--version");
}
