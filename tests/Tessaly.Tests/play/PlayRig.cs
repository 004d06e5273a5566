using System.Numerics;
using Tessaly.App;
using Tessaly.Platform;
using Tessaly.Play;
using Tessaly.Tests.Scenario;

namespace Tessaly.Tests.Play;

/// <summary>
/// A game with only the play objects and a sound player, stepped on a fixed 10 ms frame. The rig stays
/// entered into its game for its whole life, so statics read through it between frames.
/// </summary>
internal sealed class PlayRig : IDisposable
{
    private readonly GameContext.Scope scope;

    public PlayRig(double frameSeconds = 0.01)
    {
        Context = new GameContext(new GameContextOptions { Seed = 7 });
        scope = Context.Enter();
        Host = new HeadlessHost(Context, frameSeconds);
        World = new GameObject("World").transform;
        Canvas = new GameObject("Canvas").transform;
        Objects = PlayBuilder.Build(Context, World, Canvas);
        var audioGo = new GameObject("Audio");
        audioGo.AddComponentInstance(new MainAudio
        {
            listInputAudio = Enum.GetValues<TypeAudio>()
                .Select(t => new InputAudio(t, new AudioClip(t.ToString(), new float[8], 1000), false, 1f))
                .ToArray(),
        });
    }

    public GameContext Context { get; }

    public HeadlessHost Host { get; }

    public Transform World { get; }

    public Transform Canvas { get; }

    public PlayObjects Objects { get; }

    public Orvel_InGameScript InGame => Objects.InGame;

    public ScoreCtr Score => Objects.ScoreCtr;

    /// <summary>The names of the sounds played so far, in order.</summary>
    public IReadOnlyList<string> Sounds =>
        ((SilentAudioBackend)Context.Audio).Played.Select(p => p.clip).ToList();

    public void Seconds(double seconds) => Host.StepSeconds(seconds);

    /// <summary>Steps frames for <paramref name="seconds"/>, recording <paramref name="read"/> after
    /// each frame whenever it changes.</summary>
    public List<T> Watch<T>(double seconds, Func<T> read)
    {
        var seen = new List<T> { read() };
        var frames = (int)Math.Ceiling(seconds / Host.FrameSeconds - 1e-9);
        for (var i = 0; i < frames; i++)
        {
            Host.Step();
            var v = read();
            if (!EqualityComparer<T>.Default.Equals(v, seen[^1]))
            {
                seen.Add(v);
            }
        }
        return seen;
    }

    /// <summary>The error lines this test expects; any other fails it at <see cref="Dispose"/>.</summary>
    public ExpectedErrors Errors => errors ??= new ExpectedErrors((MemoryDebugLog)Context.Log);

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
            Context.Dispose();
        }
    }
}
