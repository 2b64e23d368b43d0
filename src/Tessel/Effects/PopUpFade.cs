using Tessel.Engine;

namespace Tessel.Effects;

/// <summary>
/// The fade of one pooled score pop-up, made once with it: its own copy of each skin's material
/// (brought back to the skin's values at every showing, as a fresh copy would be) and one tween,
/// so a pop-up that shows again allocates nothing.
/// </summary>
internal sealed class PopUpFade(ScoreCtr owner, ScoreCtr.ScoreData data) : RoutineSteps
{
    private Material?[] _own = [];
    private Material? _mat;
    private Tween? _tween;

    /// <summary>Sets the fade up for a showing in skin <paramref name="skin"/>'s material, now on the pop-up.</summary>
    public void Begin(int skin)
    {
        if (skin >= _own.Length) Array.Resize(ref _own, owner.colorMat.Length);
        var shared = owner.colorMat[skin];
        var own = _own[skin] ??= shared.Clone();
        own.CopyFrom(shared);
        // The pop-up's own material from here on, as reading its Material would make it.
        data.render.Material = own;
        _mat = own;
        Restart();
    }

    protected override bool Step(int index, out object? yielded)
    {
        if (index == 0)
        {
            if (_tween is null || _tween.Duration != owner.duration) _tween = Tween.Run(owner.duration, Fade);
            else _tween.Reset();
            yielded = _tween.Ease(owner.ac);
            return true;
        }

        yielded = null;
        owner.SetText(data);
        return false;
    }

    private void Fade(float b) => _mat!.SetColor("_Color", Color.White + (owner.colorEnd - Color.White) * Math.Clamp(b, 0f, 1f));
}
