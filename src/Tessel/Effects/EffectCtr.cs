using System.Numerics;
using Tessel.Engine;

namespace Tessel.Effects;

/// <summary>
/// The particles thrown by every block that bursts out of a cleared line: a pool of particle
/// groups made from one template, coloured for the block's skin, played for a fixed time and
/// parked again. Consecutive bursts bounce on the collision bars through five masks in turn.
/// </summary>
public sealed class EffectCtr : Component
{
    /// <summary>One particle group: its root and its three systems (gems on the root, ring on child 0, light on child 1).</summary>
    public readonly record struct ParticleGroup(GameObject mainObj, ParticleSystem particleGem, ParticleSystem particleLight, ParticleSystem particleRing);

    public Template particlePrefab = null!;

    /// <summary>Parked groups, hidden; the last one parked is the first one taken.</summary>
    public readonly Pool<ParticleGroup> listParticlesDisable;

    // The bodies of the routines that put played-out groups back, free for the next bursts.
    private readonly Stack<GroupRest> _rests = new();

    /// <summary>Colour over lifetime per skin ID, one array per system.</summary>
    public Gradient[] listGemColor = [];
    public Gradient[] listLightColor = [];
    public Gradient[] listRingColor = [];

    /// <summary>How long a group plays before it is parked again, seconds.</summary>
    public float durationDeactive;

    /// <summary>Groups made before play begins, so a clearing wave creates no objects.</summary>
    public int preload;

    /// <summary>The collision masks (a bit per layer) used in turn.</summary>
    public int layer0;
    public int layer1;
    public int layer2;
    public int layer3;
    public int layer4;

    /// <summary>Bursts started so far.</summary>
    public int countEffect;

    public EffectCtr()
    {
        listParticlesDisable = new Pool<ParticleGroup>(NewGroup, onTake: g => g.mainObj.SetActive(true), onReturn: g => g.mainObj.SetActive(false));
    }

    public void Preload() => CreateFirst();

    public void CreateFirst()
    {
        var made = new List<ParticleGroup>(preload);
        for (var i = 0; i < preload; i++) made.Add(GetParticle(0));
        foreach (var group in made) SetParticle(group);
    }

    public ParticleGroup GetParticle(int ID)
    {
        var group = listParticlesDisable.Take();
        group.particleGem.ColorOverLifetime = listGemColor[ID];
        group.particleLight.ColorOverLifetime = listLightColor[ID];
        group.particleRing.ColorOverLifetime = listRingColor[ID];
        return group;
    }

    public void SetParticle(ParticleGroup group) => listParticlesDisable.Return(group);

    private ParticleGroup NewGroup()
    {
        var root = particlePrefab.Instantiate(Transform);
        return new ParticleGroup(
            root,
            root.GetComponent<ParticleSystem>()!,
            root.Transform.GetChild(1).GameObject.GetComponent<ParticleSystem>()!,
            root.Transform.GetChild(0).GameObject.GetComponent<ParticleSystem>()!);
    }

    /// <summary>One burst at a bursting block's world position, in the colours of its skin.</summary>
    public void Effect(Vector2 pos, int iD)
    {
        var group = GetParticle(iD);
        group.mainObj.Transform.Position = new Vector3(pos.X, pos.Y, 0f);
        group.particleGem.CollidesWith = (countEffect % 5) switch
        {
            0 => layer0,
            1 => layer1,
            2 => layer2,
            3 => layer3,
            _ => layer4,
        };
        var rest = _rests.Count > 0 ? _rests.Pop() : new GroupRest(this);
        rest.Begin(group);
        LaunchRoutine(rest);
        countEffect++;
    }

    /// <summary>A rest has put its group back: its body waits for the next burst.</summary>
    internal void RestDone(GroupRest rest) => _rests.Push(rest);
}
