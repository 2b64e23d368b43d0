namespace Tessel.Engine;

/// <summary>
/// One opacity for an object and everything below it. A shown group takes pointer clicks on its
/// area whatever its opacity, unless <see cref="BlocksRaycasts"/> is off.
/// </summary>
public sealed class CanvasGroup : Component
{
    /// <summary>Opacity of the whole group, 0..1 (values beyond are taken as their end).</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>Whether the group's graphics take pointer clicks.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Whether the group's controls react to clicks.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The product of the opacities of every group from this object up.</summary>
    public static float EffectiveAlpha(GameObject go)
    {
        var a = 1f;
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g is not null) a *= Math.Clamp(g.Alpha, 0f, 1f);
        }

        return a;
    }
}
