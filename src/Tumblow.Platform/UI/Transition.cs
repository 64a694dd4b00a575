using System.Numerics;

namespace Tumblow.Platform.UI;

/// <summary>What a transition keys.</summary>
public enum TransitionProperty
{
    XY,
    Size,
    Scale,
    Rotation,
    Alpha,
    Color,
    Brightness,
    Visible,
    PlayClip,
    Sound,
}

/// <summary>One keyframe: a value of one property of one object at a time.</summary>
public sealed class Keyframe
{
    public float Time { get; set; }
    public Vector4 Value { get; set; }
    public EaseType Ease { get; set; } = EaseType.QuadOut;
    public string? Sound { get; set; }
}

/// <summary>The keyframes of one property of one object.</summary>
public sealed class TransitionTrack
{
    public TransitionTrack(UIObject target, TransitionProperty property)
    {
        Target = target;
        Property = property;
    }

    public UIObject Target { get; }
    public TransitionProperty Property { get; }
    public List<Keyframe> Keys { get; } = new();

    /// <summary>Discrete properties fire at their times; the others are interpolated between keys.</summary>
    public bool IsDiscrete => Property is TransitionProperty.Visible or TransitionProperty.PlayClip or TransitionProperty.Sound;
}

/// <summary>A named timeline of keyframes on a component's children.</summary>
/// <remarks><see cref="Stop"/> leaves every object at the state of the end of the timeline and does not call
/// the completion callback. Between two keys of a property the value moves with the ease of the later key;
/// before its first key a property is left alone.</remarks>
public sealed class Transition
{
    private readonly List<TransitionTrack> _tracks = new();
    private Action? _onComplete;
    private float _time;
    private int _timesLeft;
    private int[] _nextCue = Array.Empty<int>();

    public Transition(string name, UIComponent owner)
    {
        Name = name;
        Owner = owner;
    }

    public string Name { get; }

    public UIComponent Owner { get; }

    public IReadOnlyList<TransitionTrack> Tracks => _tracks;

    /// <summary>The time of the last key.</summary>
    public float Duration { get; private set; }

    public bool Playing { get; private set; }

    internal bool Tracked;

    /// <summary>Times to play when the component is made (999 for "for as long as it lives"); 0 for none.</summary>
    public int AutoPlayTimes { get; set; }

    /// <summary>Plays a transition's named sounds; the game sets it (name, volume).</summary>
    public static Action<string, float>? SoundPlayer { get; set; }

    public TransitionTrack Track(UIObject target, TransitionProperty property)
    {
        foreach (var t in _tracks)
            if (t.Target == target && t.Property == property) return t;
        var track = new TransitionTrack(target, property);
        _tracks.Add(track);
        return track;
    }

    /// <summary>Adds a key and keeps the keys of its track in time order.</summary>
    public void AddKey(UIObject target, TransitionProperty property, Keyframe key)
    {
        var track = Track(target, property);
        int i = track.Keys.Count;
        while (i > 0 && track.Keys[i - 1].Time > key.Time) i--;
        track.Keys.Insert(i, key);
        Duration = MathF.Max(Duration, key.Time);
    }

    /// <summary>Plays <paramref name="times"/> times, then calls <paramref name="onComplete"/>. Playing a transition
    /// that is already playing starts it again from the beginning.</summary>
    public void Play(Action? onComplete = null, int times = 1)
    {
        _onComplete = onComplete;
        _timesLeft = Math.Max(1, times);
        Playing = true;
        Begin();
        Stage.Current.TrackTransition(this);
    }

    /// <summary>Stops at once and leaves the objects at the end state; the completion callback is not called.</summary>
    public void Stop()
    {
        if (!Playing) return;
        Playing = false;
        _onComplete = null;
        ApplyEnd(fireCues: false);
    }

    private void Begin()
    {
        _time = 0;
        if (_nextCue.Length != _tracks.Count) _nextCue = new int[_tracks.Count];
        Array.Clear(_nextCue);
        ApplyAt(0, fireCues: true);
    }

    /// <summary>One frame step; false once finished.</summary>
    internal bool Advance(float dt)
    {
        if (!Playing) return false;
        _time += dt;
        while (Playing && _time >= Duration)
        {
            float over = _time - Duration;
            ApplyEnd(fireCues: true);
            _timesLeft--;
            if (_timesLeft > 0)
            {
                Begin();
                _time = Duration > 0 ? over % Duration : 0;
                if (Duration <= 0) continue;
                ApplyAt(_time, fireCues: true);
                return true;
            }
            Playing = false;
            var cb = _onComplete;
            _onComplete = null;
            cb?.Invoke();
            return Playing;
        }
        if (Playing) ApplyAt(_time, fireCues: true);
        return Playing;
    }

    private void ApplyAt(float time, bool fireCues)
    {
        for (int i = 0; i < _tracks.Count; i++)
        {
            var track = _tracks[i];
            var keys = track.Keys;
            if (keys.Count == 0) continue;
            if (track.IsDiscrete)
            {
                if (!fireCues) continue;
                while (_nextCue[i] < keys.Count && keys[_nextCue[i]].Time <= time)
                    Fire(track, keys[_nextCue[i]++]);
                continue;
            }
            if (time < keys[0].Time) continue;
            int k = 1;
            while (k < keys.Count && keys[k].Time <= time) k++;
            if (k >= keys.Count)
            {
                Set(track, keys[^1].Value);
                continue;
            }
            var a = keys[k - 1];
            var b = keys[k];
            float span = b.Time - a.Time;
            float f = span <= 0 ? 1 : Ease.Evaluate(b.Ease, (time - a.Time) / span);
            Set(track, a.Value + (b.Value - a.Value) * f);
        }
    }

    private void ApplyEnd(bool fireCues)
    {
        for (int i = 0; i < _tracks.Count; i++)
        {
            var track = _tracks[i];
            var keys = track.Keys;
            if (keys.Count == 0) continue;
            if (!track.IsDiscrete)
            {
                Set(track, keys[^1].Value);
                continue;
            }
            if (fireCues)
            {
                while (_nextCue[i] < keys.Count) Fire(track, keys[_nextCue[i]++]);
            }
            else if (track.Property == TransitionProperty.Visible)
            {
                // a stopped timeline leaves objects shown or hidden as its end would
                track.Target.Visible = keys[^1].Value.X != 0;
            }
        }
    }

    private static void Fire(TransitionTrack track, Keyframe key)
    {
        switch (track.Property)
        {
            case TransitionProperty.Visible:
                track.Target.Visible = key.Value.X != 0;
                break;
            case TransitionProperty.PlayClip:
                if (track.Target is UIMovieClip clip)
                {
                    clip.SetPlaySettings(0, -1, Math.Max(1, (int)key.Value.X), (int)key.Value.Y);
                }
                break;
            case TransitionProperty.Sound:
                if (key.Sound != null) SoundPlayer?.Invoke(key.Sound, key.Value.X);
                break;
        }
    }

    private static void Set(TransitionTrack track, Vector4 v)
    {
        var o = track.Target;
        switch (track.Property)
        {
            case TransitionProperty.XY: o.SetXY(v.X, v.Y); break;
            case TransitionProperty.Size: o.SetSize(v.X, v.Y); break;
            case TransitionProperty.Scale: o.SetScale(v.X, v.Y); break;
            case TransitionProperty.Rotation: o.Rotation = v.X; break;
            case TransitionProperty.Alpha: o.Alpha = v.X; break;
            case TransitionProperty.Brightness: (o.Filter ??= new ColorFilter()).SetBrightness(v.X); break;
            case TransitionProperty.Color:
                var c = new UIColor(v.X, v.Y, v.Z, v.W);
                switch (o)
                {
                    case UIImage i: i.Color = c; break;
                    case UILoader l: l.Color = c; break;
                    case UIText t: t.Color = c; break;
                    case UIShape g: g.Fill = c; break;
                    case UIMovieClip m: m.Color = c; break;
                }
                break;
        }
    }
}
