namespace Tessaly.Desktop;

internal static class Program
{
    public static int Main(string[] args) => DesktopApp.Run(args, HostEnvironment.System);
}
