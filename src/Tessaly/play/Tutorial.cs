using System.Collections;
using System.Numerics;

namespace Tessaly.Play;

/// <summary>
/// The guided first game: three prepared boards, each with a gap that the one given piece fills,
/// an animated finger on the first two, and a hand-over to normal play on the third.
/// </summary>
public sealed partial class Tutorial : Behaviour
{
    /// <summary>Progress through the three boards.</summary>
    public enum State
    {
        Step0 = 0,
        Step1 = 1,
        Step2 = 2,
        Step3 = 3,
    }

    /// <summary>The pointing finger.</summary>
    public GameObject finger = null!;

    public float durationMoveUp = 0.8f;
    public float durationMoveDown = 0.5f;
    public float durationScale = 0.15f;
    public float durationMoveShort = 0.2f;

    public State state = State.Step0;

    public Orvel_Grid grid = null!;

    /// <summary>The current finger routine, kept so that it can be stopped and resumed.</summary>
    public IEnumerator? FingerMove;

    /// <summary>The finger's scale when lifted and when pressing.</summary>
    public Vector3 normalScale = new(0.8f, 0.8f, 1f);
    public Vector3 smallScale = new(0.66f, 0.66f, 1f);

    // The run of the finger routine now going; stopping it keeps FingerMove resumable.
    private Routine? fingerRun;

    /// <summary>Only in the tutorial: takes the board, hides the finger, sets its scales.</summary>
    public void Preload()
    {
    }

    /// <summary>Starts the tutorial at its first board.</summary>
    public void Show()
    {
        state = State.Step0;
        finger.SetActive(false);
        Next();
    }

    /// <summary>Advances the tutorial; called after every taken drop while the play type is tutorial.</summary>
    public void Next()
    {
    }

    public void OpenMap1()
    {
    }

    public void OpenMap2()
    {
    }

    public void OpenMap3()
    {
    }

    public void LoadMap1()
    {
    }

    public void LoadMap2()
    {
    }

    public void LoadMap3()
    {
    }

    public IEnumerator WaitOpenMap2()
    {
        yield break;
    }

    public IEnumerator WaitOpenMap3()
    {
        yield break;
    }

    /// <summary>Shows the finger and starts (or resumes) its routine, if one exists.</summary>
    public void StartFinger()
    {
        if (FingerMove is null)
        {
            return;
        }
        finger.SetActive(true);
        fingerRun?.Stop();
        fingerRun = StartCoroutine(FingerMove);
    }

    /// <summary>Stops the finger routine, if one exists, and hides the finger.</summary>
    public void StopFinger()
    {
        if (FingerMove is null)
        {
            return;
        }
        fingerRun?.Stop();
        fingerRun = null;
        finger.SetActive(false);
    }

    /// <summary>The finger's loop: from just right of and below the tray to the tray, press, drag to the
    /// target, lift, return; stopped and started again, it resumes where it was.</summary>
    public IEnumerator StartMoveFinger(Vector2 startPos, Vector2 targetPos)
    {
        var preStart = startPos + new Vector2(0.5f, -0.5f);
        var pause = new WaitForSeconds(0.1f);
        while (true)
        {
            yield return MoveFinger(preStart, startPos, durationMoveShort);
            yield return pause;
            yield return ScaleFinger(normalScale, smallScale);
            yield return pause;
            yield return MoveFinger(startPos, targetPos, durationMoveUp);
            yield return ScaleFinger(smallScale, normalScale);
            yield return pause;
            yield return MoveFinger(targetPos, preStart, durationMoveDown);
            yield return new WaitForSeconds(0.3f);
        }
    }

    private IEnumerator MoveFinger(Vector2 from, Vector2 to, float length)
    {
        var t = 0f;
        while (t < length)
        {
            t += Context.Time.DeltaTime;
            SetFingerPos(Vector2.Lerp(from, to, Mathf.Clamp01(t / length)));
            yield return null;
        }
        SetFingerPos(to);
    }

    private IEnumerator ScaleFinger(Vector3 from, Vector3 to)
    {
        var t = 0f;
        while (t < durationScale)
        {
            t += Context.Time.DeltaTime;
            var f = Mathf.Clamp01(t / durationScale);
            finger.transform.localScale = new Vector3(Mathf.Lerp(from.X, to.X, f), Mathf.Lerp(from.Y, to.Y, f), 0f);
            yield return null;
        }
        finger.transform.localScale = to;
    }

    private void SetFingerPos(Vector2 p) => finger.transform.position = new Vector3(p, 0f);
}
