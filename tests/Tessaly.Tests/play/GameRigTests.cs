
/*
 * Checks that a fresh rig, once made playable, has blocks in trays 0 to 2.
 */
namespace Tessaly.Tests.Play;

public class GameRigTests
{
    [Fact]
    public void The_rig_opens_on_a_playable_board()
    {
        using var rig = new GameRig();
        rig.Playable();
        Assert.All(Enumerable.Range(0, 3), i => Assert.NotEmpty(rig.Tray(i).listBlock));
    }
}
