using System.Collections;
using System.Numerics;
using Tessel.Core;
using Tessel.Engine;

namespace Tessel.Effects;

/// <summary>
/// The line score shown over the cleared lines in the placed piece's colour, fading away: a
/// small pool of number objects in the world.
/// </summary>
public sealed class ScoreCtr : Component
{
    /// <summary>Drawn above dragged blocks, which use 5.</summary>
    public const int SortingOrder = 6;

    /// <summary>One pop-up: its root, its 3-D text and the text's renderer.</summary>
    public readonly record struct ScoreData(GameObject scoreObj, TextMesh scoreTxt, MeshRenderer render);

    /// <summary>A root with the 3-D text and its renderer on child 0.</summary>
    public Template scorePrefab = null!;

    /// <summary>Hidden pop-ups; the last one hidden shows next.</summary>
    public readonly Pool<ScoreData> listText;

    // The fade each pop-up was given at its first showing, kept for the next.
    private readonly Dictionary<GameObject, PopUpFade> _fades = new();

    /// <summary>Fade progress over normalised time.</summary>
    public Curve ac = Curve.Linear(0f, 0f, 1f, 1f);

    /// <summary>Wait between the clear and the pop-up, seconds.</summary>
    public float delay;

    /// <summary>The pop-up's material per skin ID.</summary>
    public Material[] colorMat = [];

    /// <summary>Length of the fade, seconds.</summary>
    public float duration;

    /// <summary>The colour at the end of the fade.</summary>
    public Color colorEnd = new(1f, 1f, 1f, 0f);

    /// <summary>Pop-ups made ready when play is prepared.</summary>
    public int preload = 2;

    public ScoreCtr()
    {
        listText = new Pool<ScoreData>(NewText, onTake: t => t.scoreObj.SetActive(true), onReturn: t => t.scoreObj.SetActive(false));
    }

    public void Preload()
    {
        listText.Clear();
        listText.Prewarm(preload);
    }

    public ScoreData GetText() => listText.Take();

    public void SetText(ScoreData text) => listText.Return(text);

    private ScoreData NewText()
    {
        var root = scorePrefab.Instantiate(Transform);
        var child = root.Transform.GetChild(0).GameObject;
        var render = child.GetComponent<MeshRenderer>()!;
        render.SortingOrder = SortingOrder;
        return new ScoreData(root, child.GetComponent<TextMesh>()!, render);
    }

    /// <summary>Shows <paramref name="score"/> at <paramref name="pos"/> after the delay; the number of lines is not shown.</summary>
    public void ShowText(Vector2 pos, int score, int line, int IDColor) => StartRoutine(DelayShowScore(pos, score, IDColor));

    private IEnumerator DelayShowScore(Vector2 pos, int score, int IDColor)
    {
        yield return Wait.Seconds(delay);
        var data = GetText();
        data.scoreObj.Transform.Position = new Vector3(pos.X, pos.Y, 0f);
        data.scoreTxt.Text = NumberText.Of(score);
        var mat = colorMat[IDColor];
        // The fade drives the pop-up's own "_Color" from white, so the skin's colour rides on the text, which it multiplies.
        data.scoreTxt.Color = mat.Color;
        // Each pop-up fades its own copy of the skin's material, so pop-ups of one skin fade apart.
        if (!_fades.TryGetValue(data.scoreObj, out var fade) || fade.Running)
        {
            fade = new PopUpFade(this, data);
            _fades[data.scoreObj] = fade;
        }

        fade.Begin(IDColor);
        LaunchRoutine(fade);
    }
}
