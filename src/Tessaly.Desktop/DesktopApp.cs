using System.CommandLine;
using System.CommandLine.Parsing;
using System.Data.Common;
using Tessaly.App;
using Tessaly.Platform;
using Tessaly.Sim;

namespace Tessaly.Desktop;

/// <summary>The executable: reads the command line and runs the window, the headless game or a subcommand.</summary>
internal static class DesktopApp
{
    /// <summary>The line printed (to standard error) when a window was asked for and there is no display.</summary>
    public const string NoDisplayMessage = "tessaly: no display available; run with --headless or set DISPLAY";

    /// <summary>The exit code of a command line that could not be read.</summary>
    public const int UsageError = 2;

    /// <summary>Runs the executable with <paramref name="args"/>; returns the process exit code.</summary>
    public static int Run(IReadOnlyList<string> args, HostEnvironment env)
    {
        var commandLine = new DesktopCommandLine(
            o => Guarded(() => Play(o, env), env),
            dir => Guarded(() => PrefsListing.Print(dir, env.Out, env.Error), env),
            // Windows has no freedesktop menu: the two commands are not offered there.
            env.IsWindows ? null : () => Guarded(() => DesktopInstall.Install(env, DesktopInstall.CurrentLaunch()), env),
            env.IsWindows ? null : () => Guarded(() => DesktopInstall.Uninstall(env), env),
            dir => Guarded(() => NotificationCommands.List(dir, env.Out, env.Error), env),
            dir => Guarded(() => NotificationCommands.DeliverDue(dir, env.Out, env.Error), env),
            env.IsWindows);
        commandLine.Root.Add(SimCommand.Create(env.Out, env.Error, face: weight => DisplayFace.Read(weight)));
        var (headless, frames, screenshot) = commandLine.WindowFlags;
        RecordCommands.Add(commandLine.Root, commandLine.DataDir, env.Out, env.Error,
            o => Guarded(() => Play(o, env), env), headless, frames, screenshot);
        ReviewCommand.Add(commandLine.Root, commandLine.DataDir, env.Out, env.Error);
        var parsed = commandLine.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            // A mistake on the command line gets a short answer, as POSIX tools give, not the whole help.
            foreach (var error in parsed.Errors)
            {
                env.Error.WriteLine($"tessaly: {error.Message}");
            }
            env.Error.WriteLine($"Try '{CommandPath(parsed.CommandResult)} --help' for the list of flags.");
            return UsageError;
        }
        return parsed.Invoke(new InvocationConfiguration { Output = env.Out, Error = env.Error });
    }

    // "tessaly" and the words of the subcommand the mistake was made in ("tessaly simulate merge").
    private static string CommandPath(CommandResult command)
    {
        var words = new List<string>();
        for (var c = command; c.Parent is CommandResult parent; c = parent)
        {
            words.Insert(0, c.Command.Name);
        }
        words.Insert(0, "tessaly");
        return string.Join(' ', words);
    }

    private static int Play(LaunchOptions options, HostEnvironment env)
    {
        if (!options.Headless && env.Window is null)
        {
            // Read while the display and the data folder are checked (a window opened early has its values).
            DesktopValues.LoadAhead();
        }
        if (!options.Headless && !env.DisplayIsUsable())
        {
            // Opening a window without a display, or on one that is gone, crashes the process; say so plainly.
            env.Error.WriteLine(NoDisplayMessage);
            return 1;
        }
        if (!options.Headless)
        {
            // A folder that cannot be used, or that another running game holds, is refused before a window
            // opens; the game takes the folder for itself as it is set up.
            using (DataFolder.Lock(DataFolder.Resolve(options.Game.DataDir), line => env.Error.WriteLine("tessaly: " + line)))
            {
            }
        }
        return options.Headless ? HeadlessRunner.Run(options, env.Error) : WindowHost.Run(options, env);
    }

    /// <summary>Runs <paramref name="run"/>; a data folder or store that cannot be used ends it with one line on
    /// standard error and exit code 1 instead of a crash.</summary>
    private static int Guarded(Func<int> run, HostEnvironment env)
    {
        try
        {
            return run();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            env.Error.WriteLine($"tessaly: {e.Message}");
            return 1;
        }
        catch (DesignerValuesException e)
        {
            // The designer values shipped with the game do not match its fields: a broken build.
            env.Error.WriteLine($"tessaly: {e.Message}");
            return 1;
        }
        catch (DbException e)
        {
            env.Error.WriteLine($"tessaly: the preference store ({DataFolder.PreferencesFile}) cannot be used: {e.Message}");
            return 1;
        }
    }
}
