/*
 * Feeds pointer events to a headless game and checks what the input state, buttons, touch areas
 * and camera make of them. Events either go straight into the input queue and are consumed by
 * Step, or pass through the host's Tap, PointerDown and PointerUp helpers. The expected positions
 * rest on a 1080 by 1920 screen.
 */
using System.Numerics;
using Tessaly.Platform;

namespace Tessaly.Tests.Platform.Engine;

public class InputTests
{
    [Fact]
    public void PressAndReleaseWithinOneHostFrameAreSeenInTwoFrames()
    {
        using var f = new EngineFixture();
        var input = f.Context.Input;
        input.QueuePointerDown(new Vector2(10, 10));
        input.QueuePointerUp(new Vector2(12, 10));
        f.Host.Step();
        // Both events are already queued, yet this frame shows only the press. The release waits
        // for the next one, so game code polling once a frame can't miss a short tap.
        Assert.True(input.pointerWentDown && input.pointerHeld && !input.pointerWentUp);
        f.Host.Step();
        Assert.True(input.pointerWentUp && !input.pointerHeld);
        Assert.Equal(new Vector2(12, 10), input.pointerPosition);
        f.Host.Step();
        Assert.False(input.pointerWentUp);
    }

    /// <summary>
    /// Anchors and pivot at zero make the position the rectangle's lower corner in screen pixels:
    /// at (0, 0) with size (200, 200) it covers 0 to 200 on both axes.
    /// </summary>
    private static (GameObject canvasChild, Button button) AddButton(Vector2 at, Vector2 size)
    {
        var go = new GameObject("button");
        var rect = go.AddComponent<ScreenRect>();
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.pivot = Vector2.Zero;
        rect.anchoredPosition = at;
        rect.sizeDelta = size;
        return (go, go.AddComponent<Button>());
    }

    [Fact]
    public void ButtonClicksOnlyWhenReleasedOverItAndBlocksTheWorldBelow()
    {
        using var f = new EngineFixture();
        var cam = new GameObject("cam").AddComponent<Camera>();
        f.Context.MainCamera = cam;
        var world = new GameObject("tray").AddComponent<TouchArea>();
        world.size = new Vector2(100, 100);
        var worldDowns = 0;
        world.onDown = () => worldDowns++;
        var (_, button) = AddButton(new Vector2(0, 0), new Vector2(200, 200));
        var clicks = 0;
        button.onClick = () => clicks++;

        f.Host.Tap(new Vector2(50, 50));
        Assert.Equal(1, clicks);
        f.Host.PointerDown(new Vector2(50, 50));
        f.Host.PointerUp(new Vector2(500, 500));          // dragged off: no click
        Assert.Equal(1, clicks);
        // Two presses have landed on the button by now, and the world area must have heard
        // neither.
        Assert.Equal(0, worldDowns);
        f.Host.Tap(new Vector2(540, 960));                // the screen centre: the world area
        Assert.Equal(1, worldDowns);
    }

    [Fact]
    public void TouchAreaReleaseFiresWhereverThePressEnds()
    {
        using var f = new EngineFixture();
        var (go, button) = AddButton(new Vector2(0, 0), new Vector2(100, 100));
        // With the button disabled, the touch area added to the same rectangle is what answers the
        // press.
        button.enabled = false;
        var area = go.AddComponent<TouchArea>();
        var log = new List<string>();
        area.onDown = () => log.Add("down");
        area.onUp = () => log.Add("up");
        f.Host.PointerDown(new Vector2(10, 10));
        Assert.True(f.Context.Input.IsPointerOverControl());
        // (900, 900) is far outside the 100 by 100 rectangle, but the area that took the press
        // still gets the release.
        f.Host.PointerUp(new Vector2(900, 900));
        Assert.Equal(new[] { "down", "up" }, log);
        Assert.False(f.Context.Input.IsPointerOverControl());
    }

    [Fact]
    public void CameraMapsScreenToWorldAndBack()
    {
        using var f = new EngineFixture();
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.orthographicSize = 8f;
        cam.transform.position = new Vector3(3.5f, 2f, -10f);
        var world = cam.ScreenToWorldPoint(new Vector3(1080, 1920, 0));
        // The size is half the view's height: 8 up, and 8 * 1080 / 1920 = 4.5 across. The top
        // right corner is therefore (3.5 + 4.5, 2 + 8).
        Assert.Equal(3.5f + 4.5f, world.X, 4);
        Assert.Equal(10f, world.Y, 4);
        var back = cam.WorldToScreenPoint(world);
        Assert.Equal(1080f, back.X, 3);
        Assert.Equal(1920f, back.Y, 3);
    }
}
