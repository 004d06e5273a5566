using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using Microsoft.Data.Sqlite;
using Tessaly.Compose;

namespace Tessaly.Desktop;

/// <summary>
/// Work a window launch starts on worker threads in its first moment, before the command line is read: the
/// first use in a process of the SQLite library and of each designer-values file's reading code takes tens of
/// milliseconds each, which the game's set-up would otherwise spend one after the other while the window
/// waits for it. What is done here is only done earlier; a failure is left for the set-up to meet and report.
/// </summary>
internal static class StartUpWarming
{
    public static void Begin()
    {
        Start(OpenSqlite);
        // Each file on a thread of its own: most of a first read is compiling its reading code, which the
        // threads share out between them.
        foreach (var read in GameScene.ValueReads)
        {
            Start(read);
        }
    }

    /// <summary>
    /// Compiles the game's own code on a worker while the loading screen shows (call once its first picture is
    /// up). The frame that first shows the board runs hundreds of the game's methods for the first time, and a
    /// build compiled as it runs compiles each at its first call: about half of that frame. Code compiled ahead
    /// (a published build) costs next to nothing here. A method that cannot be compiled alone is left to its
    /// first call.
    /// </summary>
    public static void CompileGameCode()
    {
        // A build compiled ahead of time has nothing left to compile, and no metadata to walk.
        if (RuntimeFeature.IsDynamicCodeCompiled)
        {
            Start(CompileAll);
        }
    }

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Runs only where code is compiled as it runs, never in the build compiled ahead of time; the single file trims partially and keeps the game's own assemblies whole, and a method trimmed away is simply not compiled early.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "As above: the walk only finds methods to compile early.")]
    private static void CompileAll()
    {
        Thread.CurrentThread.Priority = ThreadPriority.BelowNormal;
        const BindingFlags declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic
            | BindingFlags.Instance | BindingFlags.Static;
        foreach (var assembly in new[] { typeof(GameScene).Assembly, typeof(Tessaly.Platform.GameContext).Assembly })
        {
            foreach (var type in assembly.GetTypes())
            {
                if (type.ContainsGenericParameters)
                {
                    continue;
                }
                foreach (var method in type.GetMethods(declared))
                {
                    if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() is null)
                    {
                        continue;
                    }
                    try
                    {
                        RuntimeHelpers.PrepareMethod(method.MethodHandle);
                    }
                    catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException
                        or BadImageFormatException or TypeLoadException)
                    {
                        // Compiled at its first call instead.
                    }
                }
            }
        }
    }

    // A connection to a database in memory, through the same library as the preference store, and one statement.
    private static void OpenSqlite()
    {
        using var connection = new SqliteConnection("Data Source=:memory:;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA user_version;";
        _ = command.ExecuteScalar();
    }

    private static void Start(Action work) =>
        _ = Task.Factory.StartNew(work, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default)
            // Observed, so that a failure here is never reported as an unobserved one; the set-up reports it.
            .ContinueWith(t => _ = t.Exception, TaskScheduler.Default);
}
