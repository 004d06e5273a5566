namespace Tessaly.Desktop;

internal static class Program
{
    public static int Main(string[] args)
    {
        if (MayOpenWindow(args))
        {
            // The window's values are the first thing it waits for: their reading starts before the command
            // line is even read, and is simply not used when the command line turns out to ask for no window.
            DesktopValues.LoadAhead();
        }
        return DesktopApp.Run(args, HostEnvironment.System);
    }

    // A plain launch (flags only, no subcommand) that does not ask to run without a window.
    private static bool MayOpenWindow(string[] args) =>
        (args.Length == 0 || args[0].StartsWith('-')) && Array.IndexOf(args, "--headless") < 0;
}
