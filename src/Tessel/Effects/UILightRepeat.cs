using System.Collections;
using Tessel.Engine;

namespace Tessel.Effects;

/// <summary>Blinks its own sprite: hidden for <see cref="delayStart"/>, then shown for <see cref="liveTime"/> and hidden for <see cref="delayLoop"/>, for ever.</summary>
public sealed class UILightRepeat : Component
{
    public float delayStart;
    public float delayLoop;
    public float liveTime;

    public SpriteRenderer? image;

    protected override void Start()
    {
        image ??= GetComponent<SpriteRenderer>();
        if (image is null) return;
        image.Enabled = false;
        StartRoutine(Blink(image));
    }

    private IEnumerator Blink(SpriteRenderer sprite)
    {
        yield return Wait.Seconds(delayStart);
        while (true)
        {
            sprite.Enabled = true;
            yield return Wait.Seconds(liveTime);
            sprite.Enabled = false;
            yield return Wait.Seconds(delayLoop);
        }
    }
}
