using Tessel.Art;
using Tessel.Core;
using Tessel.Effects;
using Tessel.Engine;
using Tessel.Play;

namespace Tessel.Scenes;

/// <summary>
/// The clear effects: the particle groups thrown by bursting blocks and the line-score pop-ups,
/// both in the skins' colours, hooked to the board's clearing.
/// </summary>
internal static class ClearEffectsScene
{
    /// <summary>The colour of each skin ID, as the effects show it.</summary>
    public static readonly Color[] SkinHues =
    [
        Color.FromHex("#EF4E5A"),
        Color.FromHex("#FF942E"),
        Color.FromHex("#FFCC2F"),
        Color.FromHex("#4CC45A"),
        Color.FromHex("#339CF2"),
        Color.FromHex("#A062EE"),
    ];

    /// <summary>Particles draw over board blocks and under dragged blocks and pop-ups.</summary>
    private const int ParticleOrder = 2;

    // The bursts fire on the first frame after the group is placed, not at its parked place.
    private const float BurstTime = 0.001f;

    public static EffectCtr BuildEffects(GameArt art)
    {
        var effects = new GameObject("EffectCtr").AddComponent<EffectCtr>();
        effects.particlePrefab = new Template("ClearParticles", () => ParticleGroup(art));
        effects.listGemColor = SkinHues.Select(h => new Gradient(
            [(0f, Lighter(h, 0.45f)), (0.3f, h), (1f, (h * 0.8f) with { A = 1f })],
            [(0f, 1f), (0.7f, 1f), (1f, 0f)])).ToArray();
        effects.listRingColor = SkinHues.Select(h => new Gradient(
            [(0f, Lighter(h, 0.6f)), (1f, h)],
            [(0f, 1f), (1f, 0f)])).ToArray();
        effects.listLightColor = SkinHues.Select(h => new Gradient(
            [(0f, Color.White), (1f, Lighter(h, 0.3f))],
            [(0f, 0.85f), (1f, 0f)])).ToArray();
        effects.durationDeactive = 1.3f;
        effects.preload = 24;
        const int tray = 1 << ColiderCtr.TrayLayer;
        const int board = 1 << ColiderCtr.BoardLayer;
        // Two bursts in five bounce on every bar, two on the board's only, one falls through.
        effects.layer0 = tray | board;
        effects.layer1 = board;
        effects.layer2 = tray | board;
        effects.layer3 = 0;
        effects.layer4 = board;
        GameRegistry.Current.Events.BlockBurst += burst => effects.Effect(burst.position, burst.skin);
        return effects;
    }

    public static ScoreCtr BuildScorePopups()
    {
        var popups = new GameObject("ScoreCtr").AddComponent<ScoreCtr>();
        popups.scorePrefab = new Template("ScorePopup", () =>
        {
            var root = new GameObject("ScorePopup");
            var text = GameObject.Create("Text", root.Transform);
            var mesh = text.AddComponent<TextMesh>();
            mesh.Font = GameFonts.Rounded;
            mesh.FontSize = 64;
            mesh.CharacterSize = 0.18f;
            // A dark ring keeps the number readable on every skin and on the board behind it.
            mesh.OutlineColor = new Color(0.08f, 0.06f, 0.16f, 0.8f);
            mesh.OutlineWidth = 0.05f;
            text.AddComponent<MeshRenderer>();
            return root;
        });
        popups.colorMat = SkinHues.Select((h, i) => new Material($"ScoreSkin{i}") { Color = Lighter(h, 0.2f) }).ToArray();
        popups.preload = 2;
        popups.delay = 0.12f;
        popups.duration = 0.8f;
        // Stays clear for the first half, then fades out quickly.
        popups.ac = new Curve(new Keyframe(0f, 0f), new Keyframe(0.45f, 0.05f, 0.3f, 0.3f), new Keyframe(1f, 1f, 2.6f, 0f));
        GameRegistry.Current.Events.LinesCleared += lines => popups.ShowText(lines.center, lines.lineScore, lines.lineCount, lines.skin);
        return popups;
    }

    private static GameObject ParticleGroup(GameArt art)
    {
        var root = new GameObject("ClearParticles");
        var gems = root.AddComponent<ParticleSystem>();
        gems.Duration = 0.2f;
        gems.Bursts.Add((BurstTime, 6));
        gems.StartLifetime = new MinMax(0.6f, 0.95f);
        gems.StartSpeed = new MinMax(3.5f, 6.5f);
        gems.StartSize = new MinMax(0.18f, 0.32f);
        gems.StartRotation = new MinMax(0f, 360f);
        gems.AngularVelocity = new MinMax(-540f, 540f);
        gems.Gravity = 16f;
        gems.Drag = 0.3f;
        gems.Shape = ParticleShape.Cone;
        gems.ConeAngle = 70f;
        gems.Radius = 0.25f;
        gems.SizeOverLifetime = Curve.Linear(0f, 1f, 1f, 0.45f);
        gems.CollisionEnabled = true;
        gems.Bounce = 0.45f;
        gems.Dampen = 0.25f;
        gems.LifetimeLoss = 0.1f;
        gems.Sprite = art.Star;
        gems.SortingOrder = ParticleOrder;

        var ring = GameObject.Create("Ring", root.Transform).AddComponent<ParticleSystem>();
        ring.Duration = 0.2f;
        ring.Bursts.Add((BurstTime, 10));
        ring.StartLifetime = new MinMax(0.26f, 0.32f);
        ring.StartSpeed = new MinMax(3.2f, 3.6f);
        ring.StartSize = 0.16f;
        ring.Drag = 3f;
        ring.Radius = 0.1f;
        ring.SizeOverLifetime = Curve.Linear(0f, 1f, 1f, 0.3f);
        ring.Sprite = art.Dot;
        ring.Additive = true;
        ring.SortingOrder = ParticleOrder;

        var light = GameObject.Create("Light", root.Transform).AddComponent<ParticleSystem>();
        light.Duration = 0.2f;
        light.Bursts.Add((BurstTime, 1));
        light.StartLifetime = 0.22f;
        light.StartSpeed = 0f;
        light.StartSize = 1.5f;
        light.SizeOverLifetime = Curve.Linear(0f, 0.6f, 1f, 1.3f);
        light.Sprite = art.Dot;
        light.Additive = true;
        light.SortingOrder = ParticleOrder;
        return root;
    }

    private static Color Lighter(Color c, float k) => Color.Lerp(c, Color.White, k);
}
