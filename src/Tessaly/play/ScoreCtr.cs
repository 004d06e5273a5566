using System.Collections;
using System.Globalization;
using System.Numerics;
using Tessaly.App;
using Tessaly.Platform;

namespace Tessaly.Play;

/// <summary>
/// The floating score texts and praise images of multi-line clears, both pooled (last returned, first
/// taken). Every score text uses one shared material, so all texts on screen take the newest fade colour.
/// </summary>
public sealed partial class ScoreCtr : Behaviour
{
    /// <summary>Template of a score text: an object whose first child carries the world text.</summary>
    public GameObject textTemplate = null!;

    /// <summary>Template of a praise image: an object with a sprite.</summary>
    public GameObject imageTemplate = null!;

    /// <summary>Idle score texts, used as a stack.</summary>
    public List<ScoreData> listText = new();

    /// <summary>Idle praise images, used as a stack.</summary>
    public List<GameObject> listImage = new();

    /// <summary>The material shared by all score texts; the fade drives its "_Color".</summary>
    public ScoreMaterial mat = new();

    /// <summary>The fade curve: elapsed fraction of the fade to blend factor (play.json).</summary>
    public Func<float, float> ac = null!;

    /// <summary>Wait before a text shows, and again before its praise image moves and sounds (seconds).</summary>
    public float delay;

    public Color startColor;
    public Color endColor;

    /// <summary>Length of a text's fade, in seconds.</summary>
    public float duration;

    /// <summary>Length of the springy pop with which a praise picture arrives (0 for none).</summary>
    public float praisePop;

    public Sprite? good;
    public Sprite? exellent;
    public Sprite? perfect;

    /// <summary>Where every praise image is shown, in world units.</summary>
    public static readonly Vector3 PraisePlace = new(3.5f, 3.5f, 0f);

    private static readonly WaitForSeconds ReleaseWait = new(2f);

    /// <summary>Builds the pools: two idle texts and one idle image.</summary>
    public void Preload()
    {
        listText = new List<ScoreData>();
        listImage = new List<GameObject>();
        var a = GetText();
        var b = GetText();
        SetText(a);
        SetText(b);
        SetImage(GetImage(3));
    }

    /// <summary>Shows <paramref name="score"/> at the world point <paramref name="pos"/> after a short
    /// wait, with a praise image for two lines or more; returns at once.</summary>
    public void ShowText(Vector2 pos, int score, int line) => StartCoroutine(DelayShowScore(pos, score, line));

    /// <summary>An idle score text (a new one when the pool is empty), shown in <see cref="startColor"/> until
    /// the next fade step sets the shared colour.</summary>
    public ScoreData GetText()
    {
        ScoreData data;
        if (listText.Count == 0)
        {
            var go = GameObject.Instantiate(textTemplate, transform);
            var text = go.transform.GetChild(0).gameObject.GetComponent<TextMesh>()
                ?? throw new InvalidOperationException("the score-text template has no text on its first child");
            mat.Use(text);
            data = new ScoreData(go, text);
        }
        else
        {
            data = listText[^1];
            listText.RemoveAt(listText.Count - 1);
            data.scoreObj.SetActive(true);
        }
        // A new text would otherwise take the shared colour as the last fade left it, invisible at its end.
        data.scoreTxt.color = startColor;
        return data;
    }

    /// <summary>Hides a score text and returns it to the pool.</summary>
    public void SetText(ScoreData data)
    {
        data.scoreObj.SetActive(false);
        listText.Add(data);
    }

    /// <summary>An idle praise image (a new one when the pool is empty) with the picture for
    /// <paramref name="line"/> lines, shown where it was last left.</summary>
    public GameObject GetImage(int line)
    {
        var pooled = listImage.Count > 0;
        GameObject image;
        if (pooled)
        {
            image = listImage[^1];
            listImage.RemoveAt(listImage.Count - 1);
        }
        else
        {
            image = GameObject.Instantiate(imageTemplate, transform);
        }
        if (image.GetComponent<SpriteRenderer>() is { } renderer)
        {
            // A new copy keeps the template's colour; one from the pool starts again at the start colour.
            if (pooled)
            {
                renderer.color = startColor;
            }
            renderer.sprite = PraiseFor(line);
        }
        image.SetActive(true);
        return image;
    }

    /// <summary>Hides a praise image and returns it to the pool.</summary>
    public void SetImage(GameObject image)
    {
        image.SetActive(false);
        listImage.Add(image);
    }

    /// <summary>The praise picture for a count of lines: 3 excellent, 4 or more perfect, else good.</summary>
    private Sprite? PraiseFor(int line) => line switch
    {
        3 => exellent,
        >= 4 => perfect,
        _ => good,
    };

    /// <summary>The floating text of one placement, and its praise image for two lines or more.</summary>
    public IEnumerator DelayShowScore(Vector2 pos, int score, int line)
    {
        yield return new WaitForSeconds(delay);
        var text = GetText();
        text.scoreObj.transform.position = new Vector3(pos.X, pos.Y, 0f);
        text.scoreTxt.text = score.ToString(CultureInfo.InvariantCulture);
        if (line < 2)
        {
            StartCoroutine(FadeOut(text));
            yield break;
        }
        var image = GetImage(line);
        text.scoreObj.transform.position = ClearOfPraise(pos, image);
        // The pop starts as the picture shows, so it grows in instead of flashing at full size first.
        Pop(image);
        yield return new WaitForSeconds(delay);
        PlayPraiseSound();
        image.transform.position = PraisePlace;
        StartCoroutine(WaitDisable(image));
        StartCoroutine(FadeOut(text));
    }

    /// <summary>Returns a praise image to the pool after 2 s of frame time.</summary>
    public IEnumerator WaitDisable(GameObject image)
    {
        yield return ReleaseWait;
        SetImage(image);
    }

    /// <summary>Fades the shared material from <see cref="startColor"/> to <see cref="endColor"/> along
    /// <see cref="ac"/>, then returns the text to the pool.</summary>
    public IEnumerator FadeOut(ScoreData data)
    {
        var t = 0f;
        while (t < duration)
        {
            t += Context.Time.DeltaTime;
            mat.SetColor("_Color", Color.Lerp(startColor, endColor, ac(t / duration)));
            yield return null;
        }
        SetText(data);
    }

    /// <summary>Gap kept between the floating points and the praise picture, in world units.</summary>
    public float praiseGap;

    /// <summary>
    /// Where the floating points of a praised clear go: at <paramref name="pos"/> unless that would put them
    /// on the praise picture (shown at <see cref="PraisePlace"/>), then straight below it, or above it when
    /// below is off the board, so the word is never hidden behind the number.
    /// </summary>
    public Vector3 ClearOfPraise(Vector2 pos, GameObject image)
    {
        var at = new Vector3(pos.X, pos.Y, 0f);
        if (image.GetComponent<SpriteRenderer>()?.sprite is not { } picture)
        {
            return at;
        }
        var rest = imageTemplate.transform.localScale;
        var half = picture.worldSize.Y * rest.Y / 2f;
        var textHalf = TextHalfHeight();
        var reach = half + textHalf + praiseGap;
        if (MathF.Abs(pos.Y - PraisePlace.Y) >= reach)
        {
            return at;
        }
        var below = PraisePlace.Y - reach;
        return new Vector3(pos.X, below - textHalf >= -0.5f ? below : PraisePlace.Y + reach, 0f);
    }

    // Half the height of a line of the floating points.
    private float TextHalfHeight()
    {
        var mesh = textTemplate.transform.childCount > 0 ? textTemplate.transform.GetChild(0).gameObject.GetComponent<TextMesh>() : null;
        return mesh is null ? 0.5f : mesh.characterSize * 0.6f;
    }

    private static void PlayPraiseSound() => MainAudio.Main?.PlaySound(TypeAudio.SoundGood);

    // A praise picture arrives with a springy pop.
    private void Pop(GameObject image)
    {
        if (praisePop <= 0f)
        {
            return;
        }
        var tr = image.transform;
        var rest = imageTemplate.transform.localScale;
        tr.localScale = rest * new Vector3(0.4f, 0.4f, 1f);
        Context.Tweens.To(() => tr.localScale, v => tr.localScale = v, rest, praisePop).SetEase(Ease.OutBack).SetTarget(tr);
    }
}
