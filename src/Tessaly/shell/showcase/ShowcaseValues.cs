/*
 * Holds the numbers, colours and texts that ShowcaseScene.Build lays the scene out with and
 * ShowcaseDirector times its grey-out by, read through Load.
 */
namespace Tessaly.Shell;

/// <summary>The showcase scene's designer values (assets/scene/showcase.json).</summary>
public sealed class ShowcaseValues
{
    public float[] cameraCentre = [3.5f, 2.3f];
    public float cameraSize = 8.2f;
    public string backgroundTop = "#1C2247";
    public string backgroundBottom = "#0B0E22";
    public string panelColor = "#060817B0";
    public float panelMargin = 0.22f;
    public float panelRadius = 0.05f;
    public string tileColor = "#FFFFFF12";
    public float tileInset = 0.05f;
    public float tileRadius = 0.14f;
    /// <summary>
    /// The first string is the top row; a digit picks a palette sprite, and a character outside the
    /// palette leaves its cell empty.
    /// </summary>
    public string[] board = [];
    public string title = "Tessaly";
    public float titleSize = 112f;
    public string titleColor = "#F4F1FF";
    public string caption = "";
    public float captionSize = 44f;
    public string captionColor = "#B9B6E0";
    public string shadowColor = "#00000066";
    /// <summary>
    /// Seconds: the wait before the first grey-out, then the pauses after greying and after
    /// restoring.
    /// </summary>
    public float grayStart = 1.4f;
    public float grayHold = 2.6f;
    public float grayRest = 2f;

    public static ShowcaseValues Load() => Assets.SceneValues<ShowcaseValues>("showcase");
}
