/*
 * Builds the play objects once under bare world and canvas transforms and compares them with
 * separately loaded authored values, so a value lost between loading and building fails here.
 */
using Tessaly.Platform;
using Tessaly.Play;

namespace Tessaly.Tests.Play;

public class PlayBuilderTests
{
    [Fact]
    public void Build_makes_every_play_object_with_the_authored_values()
    {
        using var ctx = new GameContext();
        // Stays entered until the test ends, since statics read through the entered game.
        using var _ = ctx.Enter();
        var world = new GameObject("World").transform;
        var canvas = new GameObject("Canvas").transform;

        var objects = PlayBuilder.Build(ctx, world, canvas, autoplay: true, timeScale: 4);

        var values = PlayValues.Load();
        Assert.Equal(values.drag.distanceTouch, objects.PlaneView.distanceTouch);
        // AutoPlay is nullable; this build asks for it, and its time scale of 4 must arrive
        // unchanged.
        Assert.Equal(4, objects.AutoPlay!.timeScale);
        Assert.False(objects.Lost.popup.activeSelf);
        Assert.False(objects.Tutorial.finger.activeSelf);
        Assert.True(objects.InGame.pauseObj.activeSelf);
        Assert.False(objects.InGame.playObj.activeSelf);
        // Places authored as {"X": .., "Y": ..} are read, not left at their defaults by accident.
        Assert.Equal(new System.Numerics.Vector2(0f, -140f), values.topBar.scorePlace);
        Assert.Equal(new System.Numerics.Vector2(880f, 1300f), values.lost.panelSize);
        // The authored pair (0, -140) becomes a local position with z 0.
        Assert.Equal(new System.Numerics.Vector3(0f, -140f, 0f), objects.InGame.scoreTransform.localPosition);
    }
}
