using System.Collections;
using Tessel.Engine;

namespace Tessel.Effects;

/// <summary>
/// The routine body that puts a particle group back in the pool once its burst has played out:
/// kept in a pool of its own, so a burst starts no new body.
/// </summary>
internal sealed class GroupRest(EffectCtr owner) : IEnumerator
{
    private EffectCtr.ParticleGroup _group;
    private int _step;

    public object? Current { get; private set; }

    /// <summary>Sets the body up to rest <paramref name="group"/>.</summary>
    public void Begin(EffectCtr.ParticleGroup group)
    {
        _group = group;
        Reset();
    }

    public void Reset()
    {
        _step = 0;
        Current = null;
    }

    public bool MoveNext()
    {
        if (_step++ == 0)
        {
            Current = Wait.Seconds(owner.durationDeactive);
            return true;
        }

        Current = null;
        if (_step != 2) return false;
        var group = _group;
        _group = default;
        owner.SetParticle(group);
        owner.RestDone(this);
        return false;
    }
}
