/*
 * Draws a citizen from a handful of tinted meshes and moves the limbs by formula instead of
 * recorded animation. FigureLook holds sixteen fixed looks, and Dress applies one to the parts
 * that Build makes. CrossFade switches the clip; each Update then advances the clocks, asks
 * Evaluate for the clip's pose, blends it with the pose held at the switch and writes the result
 * to the transforms in Apply.
 */
using System.Numerics;
using Pelora.Art;
using Pelora.Host.Graphics;

namespace Pelora.LivingCity;

/// <summary>How one citizen looks: skin, hair, clothes and build.</summary>
public sealed record FigureLook(bool IsFemale, Color Skin, Color Hair, int Cut, Color Shirt, Color Trousers, bool Dress)
{
    /// <summary>
    /// The colour arrays must stay above Templates: static fields are set in the order they are
    /// written, and Templates reads them while it is being built.
    /// </summary>
    private static readonly Color[] Skins = [Color.Hex("#F6D7C0"), Color.Hex("#E9B992"), Color.Hex("#C98B62"), Color.Hex("#8D5A3C"), Color.Hex("#FFE3CF")];
    private static readonly Color[] Hairs = [Color.Hex("#3B2A20"), Color.Hex("#E8C36A"), Color.Hex("#A2502C"), Color.Hex("#1E1E26"), Color.Hex("#C9C4BE"), Color.Hex("#7A4B2E")];
    private static readonly Color[] Shirts = [Color.Hex("#F0564F"), Color.Hex("#328EE5"), Color.Hex("#FFC542"), Color.Hex("#4CC26B"), Color.Hex("#9B5DE5"), Color.Hex("#FF8A3D"), Color.Hex("#F4F8FC"), Color.Hex("#2EC4B6")];
    private static readonly Color[] Legs = [Color.Hex("#2D4F7C"), Color.Hex("#3A3A44"), Color.Hex("#7A5A3A"), Color.Hex("#4A6B3A"), Color.Hex("#5B6573")];

    /// <summary>The templates the pools use in turn: enough to make a crowd look mixed.</summary>
    public static readonly FigureLook[] Templates =
    [
        .. Enumerable.Range(0, 16).Select(i =>
        {
            bool female = i % 2 == 1;
            // The steps share no factor with the lengths of their arrays, so the sixteen looks use
            // every colour. Look 5 is female with skin 0, hair 2, cut 1, shirt 1, legs 0 and a
            // dress. Women have cut 1 or 2 and men 0 or 3; dresses go to looks 1, 5, 9 and 13.
            return new FigureLook(female, Skins[(i * 3) % Skins.Length], Hairs[(i * 5 + 1) % Hairs.Length], female ? 1 + (i / 2) % 2 : (i / 2) % 2 == 0 ? 0 : 3,
                Shirts[(i * 3 + 2) % Shirts.Length], Legs[(i * 2) % Legs.Length], female && i % 4 == 1);
        }),
    ];
}

/// <summary>
/// A citizen's body, built of instanced parts, and its five clips as poses of the limbs: the run loop, a
/// stumble, sitting down, sitting, and standing up, cross-faded into one another.
/// </summary>
public sealed class FigureAnimator : Component
{
    public const string RunLoop = "run@loop", Damage = "damage", Sit = "sit", SitIdle = "sit_idle@loop", Stand = "stand";

    private static readonly Dictionary<string, float> Lengths = new() { [Damage] = 0.55f, [Sit] = 0.45f, [Stand] = 0.45f };

    private struct Pose
    {
        /// <summary>
        /// Limb, Lean and Head values are degrees, Drop and Bob are units of height. All zeros is
        /// the upright pose.
        /// </summary>
        public float LegL, LegR, ArmL, ArmR, Spread, Lean, Drop, Bob, Head;

        public static Pose Lerp(Pose a, Pose b, float t) => new()
        {
            LegL = a.LegL + (b.LegL - a.LegL) * t,
            LegR = a.LegR + (b.LegR - a.LegR) * t,
            ArmL = a.ArmL + (b.ArmL - a.ArmL) * t,
            ArmR = a.ArmR + (b.ArmR - a.ArmR) * t,
            Spread = a.Spread + (b.Spread - a.Spread) * t,
            Lean = a.Lean + (b.Lean - a.Lean) * t,
            Drop = a.Drop + (b.Drop - a.Drop) * t,
            Bob = a.Bob + (b.Bob - a.Bob) * t,
            Head = a.Head + (b.Head - a.Head) * t,
        };
    }

    private Transform _body = null!, _head = null!, _legL = null!, _legR = null!, _armL = null!, _armR = null!;
    /// <summary>
    /// The order matters, as Dress goes by index: torso, head, hair, left arm, right arm, left leg,
    /// right leg. A part added in Build anywhere but at the end shifts the rest.
    /// </summary>
    private readonly List<MeshRenderer> _parts = [];

    private string _clip = Stand;
    /// <summary>
    /// Past the 0.45 seconds of Stand, so a new figure begins upright with the clip already over.
    /// </summary>
    private float _clipTime = 1;
    private Pose _from, _current;
    private float _fade = 1, _fadeTime = 0.1f;
    /// <summary>
    /// The angle of the run cycle in radians. It goes on turning during other clips and CrossFade
    /// does not reset it.
    /// </summary>
    private float _phase;

    /// <summary>How fast the run cycle turns, in strides per second; the walker's pace sets it.</summary>
    public float Cadence { get; set; } = 2.2f;

    public string Clip => _clip;

    /// <summary>Whether a clip is still playing: a loop always is, a single clip until its end.</summary>
    public bool IsPlaying(string clip) => _clip == clip && (clip.EndsWith("@loop", StringComparison.Ordinal) || _clipTime < Lengths[clip]);

    public void CrossFade(string clip, float seconds)
    {
        if (clip != RunLoop && clip != SitIdle && !Lengths.ContainsKey(clip)) throw new ArgumentException($"No clip {clip}");
        // Starts from the pose now shown, even one halfway through another fade, so an interrupted
        // clip does not jump.
        _from = _current;
        _fade = 0;
        // The floor keeps Update from dividing by zero when no fade is asked for.
        _fadeTime = MathF.Max(0.01f, seconds);
        _clip = clip;
        _clipTime = 0;
    }

    public void Dress(FigureLook look)
    {
        // Either this or Awake may come first; the one that does builds the parts, and the count
        // stops the other from building them twice.
        if (_parts.Count == 0) Build();
        _parts[0].Mesh = Figures.Torso(look.Dress);
        _parts[0].Tint = look.Shirt;
        _parts[1].Tint = look.Skin;
        _parts[2].Mesh = Figures.Hair(look.Cut);
        _parts[2].Tint = look.Hair;
        _parts[3].Tint = _parts[4].Tint = look.Shirt.Darker(0.05f);
        // Under a dress the legs are bare, so they take the skin colour and the trouser colour
        // goes unused.
        _parts[5].Tint = _parts[6].Tint = look.Dress ? look.Skin : look.Trousers;
    }

    private void Build()
    {
        var body = Node.AddChild("body");
        // The body's origin is at the hips, so a lean turns the figure about them, and the head,
        // arms and legs, being its children, go along.
        body.Transform.LocalPosition = new Vector3(0, Figures.HipHeight, 0);
        _body = body.Transform;
        Part(body, Figures.Torso(false));
        var head = body.AddChild("head");
        head.Transform.LocalPosition = new Vector3(0, Figures.ShoulderHeight - Figures.HipHeight + 0.04f, 0);
        _head = head.Transform;
        Part(head, Figures.Head);
        // Hair and arms lie inside the shadow of the head and body, a texel or two wide: they cast none of their own.
        var hair = head.AddChild("hair");
        Part(hair, Figures.Hair(0)).CastShadows = false;
        _armL = Limb(body, "arm-l", new Vector3(-0.43f, Figures.ShoulderHeight - Figures.HipHeight - 0.06f, 0), Figures.Arm, casts: false);
        _armR = Limb(body, "arm-r", new Vector3(0.43f, Figures.ShoulderHeight - Figures.HipHeight - 0.06f, 0), Figures.Arm, casts: false);
        _legL = Limb(body, "leg-l", new Vector3(-0.16f, 0, 0), Figures.Leg);
        _legR = Limb(body, "leg-r", new Vector3(0.16f, 0, 0), Figures.Leg);
    }

    private Transform Limb(Node parent, string name, Vector3 at, Mesh mesh, bool casts = true)
    {
        var n = parent.AddChild(name);
        n.Transform.LocalPosition = at;
        Part(n, mesh).CastShadows = casts;
        return n.Transform;
    }

    private MeshRenderer Part(Node n, Mesh mesh)
    {
        var part = n.AddComponent(new MeshRenderer(mesh));
        _parts.Add(part);
        return part;
    }

    protected override void Awake()
    {
        if (_parts.Count == 0) Build();
    }

    protected override void Update()
    {
        float dt = (float)Engine!.Time.DeltaTime;
        _clipTime += dt;
        _phase += dt * Cadence * MathF.Tau;
        // Rises from 0 to 1 over the fade time: with 0.1 seconds and frames of 0.02, five frames.
        // The target clip keeps moving meanwhile.
        _fade = MathF.Min(1, _fade + dt / _fadeTime);
        var target = Evaluate(_clip, _clipTime);
        _current = _fade >= 1 ? target : Pose.Lerp(_from, target, _fade);
        Apply(_current);
    }

    private Pose Evaluate(string clip, float t)
    {
        float s = MathF.Sin(_phase);
        var seated = new Pose { LegL = 85, LegR = 80, ArmL = 20, ArmR = 20, Spread = 12, Lean = -6, Drop = 0.62f };
        var upright = new Pose();
        switch (clip)
        {
            case RunLoop:
                // Each arm swings against the leg on its own side. The body is highest as the legs
                // pass each other, which happens twice in a cycle.
                return new Pose { LegL = 38 * s, LegR = -38 * s, ArmL = -42 * s, ArmR = 42 * s, Spread = 6, Lean = 10, Bob = MathF.Abs(MathF.Cos(_phase)) * 0.12f, Head = -4 };
            case Damage:
                {
                    // Rises from 0 to 1 at half the clip and falls back to 0, so the stumble
                    // begins and ends upright. At 0.275 seconds the left leg is at -20 degrees,
                    // the right at 25 and the body at -22.
                    float k = MathF.Sin(MathF.Min(1, t / Lengths[Damage]) * MathF.PI);
                    float wobble = MathF.Sin(t * 40) * 10 * k;
                    return new Pose { LegL = -20 * k, LegR = 25 * k, ArmL = 150 * k + wobble, ArmR = 140 * k - wobble, Spread = 35 * k, Lean = -22 * k, Drop = 0.1f * k, Head = 18 * k };
                }
            case Sit:
                // Smooth clamps its input, so once the clip is over the figure stays seated until
                // another clip starts.
                return Pose.Lerp(upright, seated, Smooth(t / Lengths[Sit]));
            case SitIdle:
                {
                    var p = seated;
                    p.ArmL += MathF.Sin(t * 1.7f) * 6;
                    // The added 1 puts the arms out of step with each other.
                    p.ArmR += MathF.Sin(t * 1.7f + 1) * 6;
                    p.Head = MathF.Sin(t * 1.1f) * 8;
                    return p;
                }
            default:
                return Pose.Lerp(seated, upright, Smooth(t / Lengths[Stand]));
        }
    }

    private static float Smooth(float x)
    {
        x = Math.Clamp(x, 0, 1);
        // Eases in and out: 0.25 gives about 0.16 and 0.5 gives 0.5.
        return x * x * (3 - 2 * x);
    }

    private void Apply(Pose p)
    {
        const float D = MathF.PI / 180;
        _body.LocalPosition = new Vector3(0, Figures.HipHeight - p.Drop + p.Bob, 0);
        _body.LocalRotation = Quaternion.CreateFromYawPitchRoll(0, p.Lean * D, 0);
        _head.LocalRotation = Quaternion.CreateFromYawPitchRoll(0, p.Head * D, 0);
        // The legs hang from the body and would tilt with it, so the lean is taken off again. In a
        // run with Lean 10 and LegL 38 the local pitch is -48, and the body's 10 brings it back to
        // -38.
        _legL.LocalRotation = Quaternion.CreateFromYawPitchRoll(0, -p.LegL * D - p.Lean * D, 0);
        _legR.LocalRotation = Quaternion.CreateFromYawPitchRoll(0, -p.LegR * D - p.Lean * D, 0);
        // The arms do keep the body's lean. Spread has opposite signs on the two sides, which
        // mirrors them.
        _armL.LocalRotation = Quaternion.CreateFromYawPitchRoll(0, -p.ArmL * D, -p.Spread * D);
        _armR.LocalRotation = Quaternion.CreateFromYawPitchRoll(0, -p.ArmR * D, p.Spread * D);
    }
}
