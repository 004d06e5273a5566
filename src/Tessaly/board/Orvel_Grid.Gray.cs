using System.Collections;
using Tessaly.Platform;

namespace Tessaly.Board;

// The grey-out at the end of a game: the blocks turn grey one after another in random order.
public sealed partial class Orvel_Grid
{
    /// <summary>Frame seconds one block takes to turn grey.</summary>
    public float durationGray = 0.3f;

    /// <summary>Frame seconds between the starts of two blocks' greying.</summary>
    public float waitUnit = 0.02f;

    /// <summary>The grey level most blocks get (probability 0.8).</summary>
    public float fullGray = 0.9f;

    /// <summary>The grey level of about one block in eight (probability 0.13).</summary>
    public float halfGray = 0.5f;

    /// <summary>The grey level of the few blocks that keep their colour (probability 0.07).</summary>
    public float nonGray;

    /// <summary>Starts the grey-out (<paramref name="isGrayIn"/> true) or the return to colour (false).</summary>
    public Routine GrayScaleMap(bool isGrayIn) => StartCoroutine(StartGrayScale(isGrayIn));

    /// <summary>Visits every cell once in random order; each block found starts its greying and the
    /// next one follows <see cref="waitUnit"/> later. Empty cells cost no time.</summary>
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

        var next = new WaitForSeconds(waitUnit);
        while (cells.Count > 0)
        {
            var k = Context.Random.Range(0, cells.Count);
            var (row, col) = cells[k];
            if (grid[row, col] is { } cube)
            {
                float level;
                if (isGrayIn)
                {
                    level = GetRandGray();
                    cube.targetGray = level;
                }
                else
                {
                    level = cube.targetGray;
                }

                StartCoroutine(GrayBlock(cube, level, isGrayIn));
                yield return next;
            }

            cells.RemoveAt(k);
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
