using System.Reflection;
using Tessaly.Platform;
using Tessaly.Tests.Scenario;

namespace Tessaly.Tests.Shell;

/// <summary>A game on a fake clock for the shell's tests: entered on the test's thread until disposed.</summary>
internal sealed class ShellTestGame : IDisposable
{
    private readonly GameContext.Scope scope;

    public ShellTestGame(double frameSeconds = 1.0 / 60.0, int seed = 7)
    {
        Ctx = new GameContext(new GameContextOptions { Seed = seed });
        scope = Ctx.Enter();
        Host = new HeadlessHost(Ctx, frameSeconds);
    }

    public GameContext Ctx { get; }

    public HeadlessHost Host { get; }

    public SilentAudioBackend Audio => (SilentAudioBackend)Ctx.Audio;

    public HeadlessDevice Device => (HeadlessDevice)Ctx.Device;

    /// <summary>Attaches an already configured behaviour to a new object (so it wakes wired).</summary>
    public static T Attach<T>(T behaviour, string? name = null) where T : Behaviour
    {
        new GameObject(name ?? typeof(T).Name).AddComponentInstance(behaviour);
        return behaviour;
    }

    /// <summary>A behaviour with no code of its own, to start routines on.</summary>
    public static Runner NewRunner() => Attach(new Runner());

    /// <summary>Gives every unset object, transform and canvas-group field of another component a stand-in,
    /// for tests that only need that component's calls not to fail.</summary>
    public static T StandIns<T>(T component) where T : Component
    {
        foreach (var f in typeof(T).GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            if (f.GetValue(component) is not null)
            {
                continue;
            }
            if (f.FieldType == typeof(GameObject))
            {
                f.SetValue(component, new GameObject(f.Name));
            }
            else if (f.FieldType == typeof(Transform))
            {
                f.SetValue(component, new GameObject(f.Name).transform);
            }
            else if (f.FieldType == typeof(CanvasGroup))
            {
                f.SetValue(component, new GameObject(f.Name).AddComponent<CanvasGroup>());
            }
            else if (f.FieldType == typeof(UIText))
            {
                f.SetValue(component, new GameObject(f.Name).AddComponent<UIText>());
            }
            else if (f.FieldType == typeof(Image))
            {
                f.SetValue(component, new GameObject(f.Name).AddComponent<Image>());
            }
        }
        return component;
    }

    /// <summary>The error lines this test expects; any other fails it at <see cref="Dispose"/>.</summary>
    public ExpectedErrors Errors => errors ??= new ExpectedErrors((MemoryDebugLog)Ctx.Log);

    private ExpectedErrors? errors;

    public void Dispose()
    {
        try
        {
            Errors.Verify();
        }
        finally
        {
            scope.Dispose();
            Ctx.Dispose();
        }
    }

    internal sealed class Runner : Behaviour
    {
    }
}
