using System.Collections;
using Tessaly.Platform;

namespace Tessaly.Board;

// The grey-out at the end of a game: the blocks turn grey one after another in random order.
public sealed partial class Orvel_Grid
{
    /// <summary>Frame seconds one block takes to turn grey.</summary>
    public float durationGray;

    /// <summary>Frame seconds between the starts of two blocks' greying.</summary>
    public float waitUnit;

    /// <summary>The grey level most blocks get (probability 0.8).</summary>
    public float fullGray;

    /// <summary>The grey level of about one block in eight (probability 0.13).</summary>
    public float halfGray;

    /// <summary>The grey level of the few blocks that keep their colour (probability 0.07).</summary>
    public float nonGray;

    // The running grey-out and its block fades, so that the next game can stop them.
    private readonly List<Routine> grayRoutines = new();

    /// <summary>Starts the grey-out (<paramref name="isGrayIn"/> true) or the return to colour (false).</summary>
    public Routine GrayScaleMap(bool isGrayIn) => TrackGray(StartCoroutine(StartGrayScale(isGrayIn)));

    /// <summary>Stops a grey-out and every block fade it started: a board emptied for the next game must not
    /// have its new blocks greyed, nor pooled blocks recoloured.</summary>
    public void StopGrayScale()
    {
        foreach (var r in grayRoutines)
        {
            r.Stop();
        }
        grayRoutines.Clear();
    }

    private Routine TrackGray(Routine routine)
    {
        grayRoutines.RemoveAll(r => !r.IsRunning);
        if (routine.IsRunning)
        {
            grayRoutines.Add(routine);
        }
        return routine;
    }

    /// <summary>Visits every cell once in random order; each block found starts its greying and the
    /// next one follows <see cref="waitUnit"/> later. Empty cells cost no time. The order and the grey
    /// levels are all drawn in the first step, so the random source is left in the same state however
    /// many frames the grey-out takes and wherever it is stopped (the next game's pieces come from it).</summary>
    public IEnumerator StartGrayScale(bool isGrayIn)
    {
        var cells = new List<(int row, int col)>(numberRow * numberCol);
        for (var r = 0; r < numberRow; r++)
        {
            for (var c = 0; c < numberCol; c++)
            {
                cells.Add((r, c));
            }
        }

        var order = new List<(Orvel_CubeUnit cube, float level)>(cells.Count);
        while (cells.Count > 0)
        {
            var k = Context.Random.Range(0, cells.Count);
            var (row, col) = cells[k];
            if (grid[row, col] is { } cube)
            {
                order.Add((cube, isGrayIn ? GetRandGray() : cube.targetGray));
            }

            cells.RemoveAt(k);
        }

        var next = new WaitForSeconds(waitUnit);
        foreach (var (cube, level) in order)
        {
            if (isGrayIn)
            {
                cube.targetGray = level;
            }

            TrackGray(StartCoroutine(GrayBlock(cube, level, isGrayIn)));
            yield return next;
        }
    }

    /// <summary><see cref="fullGray"/> with probability 0.8, <see cref="halfGray"/> 0.13, else <see cref="nonGray"/>.</summary>
    public float GetRandGray()
    {
        var v = Context.Random.Value();
        return v > 0.2f ? fullGray : v > 0.07f ? halfGray : nonGray;
    }

    /// <summary>Turns one block towards grey level <paramref name="level"/> over <see cref="durationGray"/>,
    /// or back from it to its colour; only the picture changes, never <c>myData</c>.</summary>
    public IEnumerator GrayBlock(Orvel_CubeUnit block, float level, bool isGrayIn)
    {
        var palette = Palette;
        var t = 0f;
        while (t < durationGray)
        {
            t += Context.Time.DeltaTime;
            var f = Mathf.Clamp01(t / durationGray);
            var g = isGrayIn ? f * level : level * Math.Max(1f - f, 0f);
            block.SetSprite(palette.GetSprite(block.GetSpriteID(), g));
            yield return null;
        }

        if (!isGrayIn)
        {
            block.SetSprite(palette.GetSpriteData(block.GetSpriteID()));
        }
    }
}
