using Tessaly.App;
using Tessaly.Board;
using Tessaly.Platform;
using Tessaly.Play;
using Tessaly.Services;

namespace Tessaly.Compose;

/// <summary>The objects of the main scene made by <see cref="MainSceneBuilder"/>.</summary>
public sealed record MainSceneObjects(
    Camera Camera,
    GameObject World,
    GameObject Canvas,
    Orvel_MainObjControl Registry,
    Orvel_MainCanvas Controller,
    ScreenCtr Screen,
    BoardObjects Board,
    PlayObjects Play,
    ShellFx Shell,
    TimeCtr TimeCtr,
    GameOverCounter? GameOverCounter);
