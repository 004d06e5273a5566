using System.Numerics;
using Tessaly.Desktop;
using Tessaly.Platform;

namespace Tessaly.Tests.Desktop;

public sealed class PointerFeedTests
{
    // One frame per space-separated step. What the window library saw at its poll: "d" the button went down,
    // "u" it came up, "H" it is held now (else up). After "/", the server's presses "p" and releases "r" read
    // just before that poll; "o" marks a frame in which the pointer is over another window. The game sees
    // "D" (pressed) and "U" (released), one edge a frame, in order.
    [Theory]
    // A click whose press and release came between two polls: the window library saw nothing.
    [InlineData("/pr . .", "DU")]
    // Three such clicks in a row, each one reaching the game.
    [InlineData("/pr /pr /pr . . .", "DUDUDU")]
    // A held press, as the window library saw it and the server confirms: passed on once.
    [InlineData("dH/p H H u/r . .", "DU")]
    // The server's record lagging the window library by a poll is not a second click.
    [InlineData("dH H/p u/r . .", "DU")]
    [InlineData("dH u/p /r . .", "DU")]
    // A release and a fresh press in one poll while held: the window library sees the button held throughout.
    [InlineData("dH/p H/rp H u/r . .", "DUDU")]
    // A quick click then a held press, all between two polls: the window library saw only one press.
    [InlineData("dH/prp H u/r . .", "DUDU")]
    // A click over a window that lies above the game is not the game's; its release changes nothing.
    [InlineData("o/pr . .", "")]
    public void Every_press_and_release_reaches_the_game_in_order(string frames, string expected)
    {
        Assert.Equal(expected, Run(frames, withServer: true));
    }

    [Theory]
    // Without the server's record the window library's view is all there is: a click inside one poll is lost
    // (as before), an ordinary one is passed on.
    [InlineData("dH H u . .", "DU")]
    [InlineData("/pr . .", "")]
    public void Without_the_servers_record_the_window_librarys_view_holds(string frames, string expected)
    {
        Assert.Equal(expected, Run(frames, withServer: false));
    }

    [Fact]
    public void An_edge_whose_server_event_never_comes_does_not_swallow_a_later_click()
    {
        // A press and release the server never reported (a device it does not count), then, frames later, a
        // click that came between two polls.
        Assert.Equal("DUDU", Run("dH u . . . . /pr . .", withServer: true));
    }

    private static string Run(string frames, bool withServer)
    {
        var box = Letterbox.Fit(540, 960, 540, 960);
        var input = new InputState();
        var feed = new PointerFeed();
        var seen = "";
        var steps = frames.Split(' ');
        for (var i = 0; i < steps.Length + 4; i++)
        {
            var step = i < steps.Length ? steps[i] : ".";
            var parts = step.Split('/');
            var glfw = parts[0];
            var raw = parts.Length > 1 ? parts[1].Where(c => c is 'p' or 'r').Select(c => c == 'p').ToList() : [];
            feed.Feed(input, box, new Vector2(270, 480), glfw.Contains('d'), glfw.Contains('u'), !glfw.Contains('H'),
                withServer ? raw : null, pointerOnWindow: !glfw.Contains('o'));
            input.BeginFrame();
            seen += input.pointerWentDown ? "D" : input.pointerWentUp ? "U" : "";
        }
        return seen;
    }
}
