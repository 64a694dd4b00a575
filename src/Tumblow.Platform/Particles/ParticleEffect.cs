using System.Numerics;
using Tumblow.Platform.Engine;
using Tumblow.Platform.UI;

namespace Tumblow.Platform.Particles;

/// <summary>Rockets that rise, trail sparks and burst into coloured sparks with gravity, drag and fade, drawn
/// as additive glows by the object that hosts it (a <see cref="UIHolder"/>). It takes no input.</summary>
/// <remarks>
/// Rockets and sparks live in pools of the recipe's capacity, made once: a frame allocates nothing, and a burst
/// that finds the pool full leaves its extra sparks out. The effect draws its numbers from a generator of its
/// own, seeded by the recipe, so the same recipe gives the same show and the game's own draws are untouched.
/// While it is on, rockets go up one after the other; switched off, no new rocket starts and everything left
/// fades out in the recipe's stop time, after which the effect rests (<see cref="HostedObject.Active"/> false)
/// and costs nothing.
/// </remarks>
public sealed class ParticleEffect : HostedObject
{
    /// <summary>The longest step simulated at once: a frame that comes late does not throw sparks across the screen.</summary>
    public const float MaxStep = 0.1f;

    private struct Rocket
    {
        public Vector2 Pos, Vel;
        public float Fuse, TrailDebt;
    }

    private struct Spark
    {
        public Vector2 Pos, Vel;
        public float Age, Life, Size, Glow, Phase;
        public UIColor Color;
        public SparkKind Kind;
    }

    private enum SparkKind : byte
    {
        Burst,
        Trail,
        /// <summary>The flash of a burst: a wide light where it went off, gone in a moment.</summary>
        Flash,
    }

    private readonly Rocket[] _rockets;
    private readonly Spark[] _sparks;
    private int _rocketCount, _sparkCount;
    private XorShift _random;
    private float _untilLaunch;
    private bool _on;
    private float _fadeLeft = -1;

    public ParticleEffect(ParticleRecipe recipe)
    {
        Recipe = recipe;
        _rockets = new Rocket[recipe.RocketCapacity];
        _sparks = new Spark[recipe.SparkCapacity];
        Seed(recipe.Seed);
        Active = false;
    }

    public ParticleRecipe Recipe { get; }

    /// <summary>Switched on: rockets go up, one after the other, until it is switched off.</summary>
    public bool On => _on;

    public int LiveRockets => _rocketCount;

    public int LiveSparks => _sparkCount;

    /// <summary>Nothing of the effect is left on screen.</summary>
    public bool Empty => _rocketCount == 0 && _sparkCount == 0;

    /// <summary>Bursts so far, since the effect was made or last reset.</summary>
    public int Bursts { get; private set; }

    /// <summary>Reads the recipe <paramref name="path"/> ("Effects/Fireworks" is
    /// <c>Effects/Fireworks.particles</c> under the assets folder); null, with one error line, when it is missing
    /// or faulty.</summary>
    public static ParticleEffect? Load(string path, string assetsRoot)
    {
        string file = path + ".particles";
        string full = Path.Combine(assetsRoot, file);
        try
        {
            return new ParticleEffect(ParticleRecipe.Parse(file, File.ReadAllText(full)));
        }
        catch (ParticleFormatException e)
        {
            Engine.Engine.Log.Error($"no effect {path}: {e.Message}");
        }
        catch (IOException e)
        {
            Engine.Engine.Log.Error($"no effect {path}: {file} cannot be read: {e.Message}");
        }
        catch (UnauthorizedAccessException e)
        {
            Engine.Engine.Log.Error($"no effect {path}: {file} cannot be read: {e.Message}");
        }
        return null;
    }

    /// <summary>Starts the show at once (a rocket goes up in the next step), or goes on with it.</summary>
    public void SwitchOn()
    {
        if (!_on && _fadeLeft < 0) _untilLaunch = 0;
        _on = true;
        _fadeLeft = -1;
        Active = true;
    }

    /// <summary>No new rocket; what is left fades out within the recipe's stop time.</summary>
    public void SwitchOff()
    {
        if (!_on) return;
        _on = false;
        _fadeLeft = Empty ? 0 : Recipe.StopFade;
        if (Empty) Rest();
    }

    /// <summary>Clears every rocket and spark, switches off and starts the generator again from
    /// <paramref name="seed"/> (the recipe's by default).</summary>
    public void Reset(int? seed = null)
    {
        Rest();
        _on = false;
        Bursts = 0;
        Seed(seed ?? Recipe.Seed);
    }

    private void Rest()
    {
        _rocketCount = _sparkCount = 0;
        _fadeLeft = -1;
        Active = false;
    }

    private void Seed(int seed) => _random = new XorShift((uint)seed);

    /// <summary>0 to 1, evenly.</summary>
    private float Next() => _random.NextUnit();

    private float Pick(Spread s) => s.At(Next());

    public override void Update(float deltaTime)
    {
        float dt = Math.Clamp(deltaTime, 0, MaxStep);
        var r = Recipe;
        if (_on)
        {
            _untilLaunch -= dt;
            while (_untilLaunch <= 0)
            {
                Launch();
                _untilLaunch += MathF.Max(0.02f, Pick(r.Every));
            }
        }
        for (int i = 0; i < _rocketCount; i++)
        {
            ref var k = ref _rockets[i];
            k.Vel.Y += r.RocketGravity * dt;
            k.Pos += k.Vel * dt;
            k.Fuse -= dt;
            k.TrailDebt += r.TrailRate * dt;
            while (k.TrailDebt >= 1)
            {
                k.TrailDebt -= 1;
                EmitTrail(k.Pos, k.Vel);
            }
            if (k.Fuse > 0) continue;
            // a rocket left when the show was switched off fades with the rest instead of bursting
            if (_fadeLeft < 0) Burst(k.Pos, k.Vel);
            _rockets[i] = _rockets[--_rocketCount];
            i--;
        }
        float drag = MathF.Exp(-r.Drag * dt), trailDrag = MathF.Exp(-3 * r.Drag * dt);
        var fall = new Vector2(0, r.SparkGravity * dt);
        for (int i = 0; i < _sparkCount; i++)
        {
            ref var s = ref _sparks[i];
            s.Age += dt;
            if (s.Age >= s.Life)
            {
                _sparks[i] = _sparks[--_sparkCount];
                i--;
                continue;
            }
            if (s.Kind == SparkKind.Flash) continue;
            bool trail = s.Kind == SparkKind.Trail;
            s.Vel = s.Vel * (trail ? trailDrag : drag) + (trail ? fall * 0.3f : fall);
            s.Pos += s.Vel * dt;
        }
        if (_fadeLeft >= 0)
        {
            _fadeLeft -= dt;
            if (_fadeLeft <= 0) Rest();
        }
        else if (!_on && Empty) Rest();
    }

    private void Launch()
    {
        if (_rocketCount >= _rockets.Length) return;
        var r = Recipe;
        _rockets[_rocketCount++] = new Rocket
        {
            Pos = new Vector2(Pick(r.LaunchX), Pick(r.LaunchY)),
            Vel = new Vector2(Pick(r.Drift), -Pick(r.LaunchSpeed)),
            Fuse = Pick(r.Fuse),
        };
    }

    private void EmitTrail(Vector2 pos, Vector2 vel)
    {
        if (_sparkCount >= _sparks.Length) return;
        var r = Recipe;
        float angle = Next() * MathF.Tau, speed = Pick(r.TrailSpeed);
        _sparks[_sparkCount++] = new Spark
        {
            Pos = pos,
            Vel = vel * 0.15f + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
            Life = Pick(r.TrailLife),
            Size = r.TrailSize,
            Glow = r.TrailSize * 4,
            Color = r.RocketColor,
            Kind = SparkKind.Trail,
        };
    }

    private void Burst(Vector2 pos, Vector2 vel)
    {
        var r = Recipe;
        Bursts++;
        var palette = r.Palette;
        var first = palette[(int)(Next() * palette.Count) % palette.Count];
        var second = Next() < r.TwoColourChance ? palette[(int)(Next() * palette.Count) % palette.Count] : first;
        bool ring = Next() < r.RingChance;
        float ringSpeed = r.BurstSpeed.Max;
        int count = (int)Pick(r.BurstSparks);
        float turn = Next() * MathF.Tau;
        if (_sparkCount < _sparks.Length && r.Flash > 0)
            _sparks[_sparkCount++] = new Spark { Pos = pos, Life = r.FlashTime, Glow = r.Flash, Color = first, Kind = SparkKind.Flash };
        for (int n = 0; n < count && _sparkCount < _sparks.Length; n++)
        {
            // evenly round, with a little scatter; a sphere seen from the side has most sparks at its middle speeds
            float angle = turn + (n + Next() * 0.6f) * MathF.Tau / count;
            float speed = ring ? ringSpeed * (0.96f + 0.04f * Next()) : r.BurstSpeed.At(MathF.Sqrt(Next()));
            _sparks[_sparkCount++] = new Spark
            {
                Pos = pos,
                Vel = vel * 0.1f + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
                Life = Pick(r.SparkLife),
                Size = r.SparkSize * (0.8f + 0.4f * Next()),
                Glow = r.SparkGlow,
                Phase = Next() * MathF.Tau,
                Color = (n & 1) == 0 ? first : second,
            };
        }
    }

    public override void Draw(IPainter painter)
    {
        var r = Recipe;
        float fade = _fadeLeft >= 0 ? Math.Clamp(_fadeLeft / r.StopFade, 0, 1) : 1;
        for (int i = 0; i < _sparkCount; i++)
        {
            ref var s = ref _sparks[i];
            float t = s.Age / s.Life;
            if (s.Kind == SparkKind.Flash)
            {
                painter.Glow(s.Pos, s.Glow * (0.6f + 0.4f * t), UIColor.Lerp(UIColor.White, s.Color, 0.5f).WithAlpha((1 - t) * (1 - t) * 0.5f * fade));
                continue;
            }
            // bright for most of its life, then fading fast
            float a = (1 - t * t * t) * fade;
            if (s.Kind == SparkKind.Burst && r.Twinkle > 0 && t > 0.45f) a *= 1 - r.Twinkle * (0.5f + 0.5f * MathF.Sin(s.Phase + s.Age * 40));
            if (a <= 0.004f) continue;
            // white hot at first, then the spark's own colour
            var c = UIColor.Lerp(UIColor.White, s.Color, MathF.Min(1, t * 12));
            painter.Glow(s.Pos, s.Glow, c.WithAlpha(a * r.GlowStrength));
            painter.Glow(s.Pos, s.Size, UIColor.Lerp(c, UIColor.White, 0.2f).WithAlpha(a));
        }
        for (int i = 0; i < _rocketCount; i++)
        {
            var p = _rockets[i].Pos;
            painter.Glow(p, r.RocketGlow, r.RocketColor.WithAlpha(0.5f * fade));
            painter.Glow(p, r.RocketSize, UIColor.White.WithAlpha(fade));
        }
    }
}
