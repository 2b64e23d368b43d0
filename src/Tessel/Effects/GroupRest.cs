using Tessel.Engine;

namespace Tessel.Effects;

/// <summary>
/// The routine body that puts a particle group back in the pool once its burst has played out:
/// kept in a pool of its own, so a burst starts no new body.
/// </summary>
internal sealed class GroupRest(EffectCtr owner) : RoutineSteps
{
    private EffectCtr.ParticleGroup _group;

    /// <summary>Sets the body up to rest <paramref name="group"/>.</summary>
    public void Begin(EffectCtr.ParticleGroup group)
    {
        _group = group;
        Restart();
    }

    protected override bool Step(int index, out object? yielded)
    {
        if (index == 0)
        {
            yielded = Wait.Seconds(owner.durationDeactive);
            return true;
        }

        yielded = null;
        var group = _group;
        _group = default;
        owner.SetParticle(group);
        owner.RestDone(this);
        return false;
    }
}
