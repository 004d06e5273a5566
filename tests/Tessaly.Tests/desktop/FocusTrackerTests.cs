using Tessaly.Platform;
using Tessaly.Desktop;

namespace Tessaly.Tests.Desktop;

public sealed class FocusTrackerTests
{
    // Each step is "F" focused, "U" unfocused, "M" minimised (and unfocused); the expected change per step is
    // "." none, "B" to the background, "C" back.
    [Theory]
    [InlineData("FFUUF", "..B.C")]
    [InlineData("UUUU", "....")]
    [InlineData("UUMU", "..BC")]
    [InlineData("FMMF", ".B.C")]
    [InlineData("FMU", ".B.")]
    [InlineData("UFUF", "..BC")]
    public void Focus_and_minimising_map_onto_the_background(string steps, string expected)
    {
        var tracker = new FocusTracker();
        var seen = string.Concat(steps.Select(s => tracker.Observe(focused: s == 'F', minimized: s == 'M') switch
        {
            LifecycleChange.GoToBackground => 'B',
            LifecycleChange.ComeBack => 'C',
            _ => '.',
        }));
        Assert.Equal(expected, seen);
    }
}
