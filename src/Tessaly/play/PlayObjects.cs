namespace Tessaly.Play;

/// <summary>The play objects a scene builder wires into the registry and the game controller.</summary>
public sealed record PlayObjects(
    Orvel_InGameScript InGame,
    Orvel_LostScript Lost,
    ScoreCtr ScoreCtr,
    PlaneView PlaneView,
    GroundView GroundView,
    Tutorial Tutorial,
    AutoPlay? AutoPlay,
    HintCoach? Coach = null,
    RelaxedPlay? Relaxed = null);
