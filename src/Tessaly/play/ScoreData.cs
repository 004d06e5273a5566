using Tessaly.Platform;

namespace Tessaly.Play;

/// <summary>One floating score text: its object and the text drawn on its first child.</summary>
public record struct ScoreData(GameObject scoreObj, TextMesh scoreTxt);
