using System.Numerics;

namespace Tumblow.Platform.UI;

/// <summary>The easing curves the game uses.</summary>
public enum EaseType
{
    Linear,
    QuadOut,
    QuadIn,
    QuadInOut,
    BackOut,
    QuintOut,
    SineInOut,
}

public static class Ease
{
    /// <summary>The eased fraction for a linear fraction <paramref name="t"/> in 0..1.</summary>
    public static float Evaluate(EaseType type, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (type)
        {
            case EaseType.Linear: return t;
            case EaseType.QuadOut: return 1 - (1 - t) * (1 - t);
            case EaseType.QuadIn: return t * t;
            case EaseType.QuadInOut: return t < 0.5f ? 2 * t * t : 1 - 2 * (1 - t) * (1 - t);
            case EaseType.BackOut:
                {
                    const float s = 1.70158f;
                    float u = t - 1;
                    return u * u * ((s + 1) * u + s) + 1;
                }
            case EaseType.QuintOut:
                {
                    float u = 1 - t;
                    return 1 - u * u * u * u * u;
                }
            case EaseType.SineInOut: return -(MathF.Cos(MathF.PI * t) - 1) / 2;
            default: return t;
        }
    }

    public static bool TryParse(string name, out EaseType ease)
    {
        switch (name)
        {
            case "linear": ease = EaseType.Linear; return true;
            case "quadOut": ease = EaseType.QuadOut; return true;
            case "quadIn": ease = EaseType.QuadIn; return true;
            case "quadInOut": ease = EaseType.QuadInOut; return true;
            case "backOut": ease = EaseType.BackOut; return true;
            case "quintOut": ease = EaseType.QuintOut; return true;
            case "sineInOut": ease = EaseType.SineInOut; return true;
            default: ease = EaseType.QuadOut; return false;
        }
    }
}

internal enum TweenProperty
{
    XY,
    X,
    Y,
    Scale,
    Alpha,
    Rotation,
    ProgressValue,
    Custom,
}

/// <summary>One running tween; set its ease and completion callback as it starts.</summary>
/// <remarks>A run that has ended and left the stage can start again as a new tween, when its owner passes it as
/// the spare of a tween call (so that a tween started many times a second makes no new run each time). Pass only
/// a run that nothing else holds: a progress bar keeps its last run, so a bar's run is a spare for that bar only.</remarks>
public sealed class TweenRun
{
    /// <summary>In the stage's list of tweens: from its start until the stage drops it, the frame after it ended.</summary>
    internal bool Queued;

    internal UIObject? Target;
    internal TweenProperty Property;
    internal Vector2 From, To;
    internal float Duration, Elapsed;
    internal Action<float>? Custom;
    private Action? _onComplete;

    public EaseType Ease { get; private set; } = EaseType.QuadOut;

    public bool Completed { get; private set; }

    public bool Killed { get; private set; }

    /// <summary>The default is quadratic out.</summary>
    public TweenRun SetEase(EaseType ease)
    {
        Ease = ease;
        return this;
    }

    internal void Reset()
    {
        Target = null;
        Custom = null;
        _onComplete = null;
        Elapsed = 0;
        Ease = EaseType.QuadOut;
        Completed = Killed = false;
    }

    public TweenRun OnComplete(Action callback)
    {
        _onComplete = callback;
        return this;
    }

    /// <summary>Stops the tween where it is (or, with <paramref name="complete"/>, at its end with its callback).</summary>
    public void Kill(bool complete = false)
    {
        if (Completed || Killed) return;
        if (complete) Finish();
        else Killed = true;
    }

    internal bool Advance(float dt)
    {
        if (Killed || Completed) return false;
        Elapsed += dt;
        if (Elapsed >= Duration)
        {
            Finish();
            return false;
        }
        Apply(UI.Ease.Evaluate(Ease, Elapsed / Duration));
        return true;
    }

    private void Apply(float k) => ApplyValue(From + (To - From) * k);

    private void ApplyValue(Vector2 v)
    {
        if (Property == TweenProperty.Custom) Custom?.Invoke(v.X);
        else Target?.ApplyTweenValue(Property, v);
    }

    private void Finish()
    {
        Completed = true;
        // the end is the end exactly: a piece tweened home is at home, not a rounding error away from it
        ApplyValue(To);
        _onComplete?.Invoke();
    }
}

/// <summary>Starts tweens; the stage advances them every frame on the host's frame time.</summary>
public static class Tweens
{
    internal static TweenRun Start(UIObject target, TweenProperty p, Vector2 from, Vector2 to, float duration,
        TweenRun? spare = null)
    {
        var t = Fresh(spare);
        t.Target = target;
        t.Property = p;
        t.From = from;
        t.To = to;
        t.Duration = MathF.Max(0, duration);
        Stage.Current.AddTween(t);
        return t;
    }

    /// <summary>The spare when it has ended and left the stage, set back as a new run; else a new run.</summary>
    private static TweenRun Fresh(TweenRun? spare)
    {
        if (spare == null || spare.Queued) return new TweenRun();
        spare.Reset();
        return spare;
    }

    /// <summary>A tween of a plain number: <paramref name="update"/> receives each value.</summary>
    public static TweenRun To(float from, float to, float duration, Action<float> update)
    {
        var t = new TweenRun { Property = TweenProperty.Custom, From = new(from, 0), To = new(to, 0), Duration = MathF.Max(0, duration), Custom = update };
        Stage.Current.AddTween(t);
        return t;
    }
}
