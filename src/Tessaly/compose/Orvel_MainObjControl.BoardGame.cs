using System.Numerics;
using Tessaly.Board;

namespace Tessaly.Compose;

// What the board asks of the game, answered from the registry's objects and the main canvas's screens. The
// play screens are absent in a board built without them (the board's own tests): then nothing is scored.
public sealed partial class Orvel_MainObjControl : IBoardGame
{
    Orvel_Grid IBoardGame.grid => grid;

    PattemCreater IBoardGame.pattemCreater => pattemCreater;

    Orvel_NextViewerControl IBoardGame.nextViewerCtr => nextViewerCtr;

    Orvel_ColorControl IBoardGame.colorControl => colorControl;

    ShowHelpCtr IBoardGame.helpCtr => helpCtr;

    void IBoardGame.AddScore(int score, int blocks)
    {
        if (Orvel_MainCanvas.Exists)
        {
            Orvel_MainCanvas.Main.inGameScript?.SetNewScore(score, blocks);
        }
    }

    void IBoardGame.SetScoreContinue(int score)
    {
        if (Orvel_MainCanvas.Exists)
        {
            Orvel_MainCanvas.Main.inGameScript?.SetScoreContinue(score);
        }
    }

    void IBoardGame.ShowScoreText(Vector2 at, int score, int lines) => scoreCtr?.ShowText(at, score, lines);

    void IBoardGame.PickUp(List<Orvel_CubeUnit> blocks, Vector2 trayPos, SpriteData? data, int tray, float scale) =>
        planeViewCrt?.SetPattem(blocks, trayPos, data, tray, scale);

    void IBoardGame.GameOver()
    {
        if (Orvel_MainCanvas.Exists && Orvel_MainCanvas.Main.lostScript is { } lost)
        {
            lost.GameOver(true);
        }
    }

    bool IBoardGame.IsGameOverShown =>
        Orvel_MainCanvas.Exists && Orvel_MainCanvas.Main.lostScript is { } lost && lost.popup.activeSelf;

    void IBoardGame.StopTutorialFinger() => tutorial?.StopFinger();

    void IBoardGame.PlayBurst(Vector2 at, int id) => effectCtr?.Effect(new Vector3(at, 0f), id);
}
