using Tumblow.Platform.Engine;

namespace Tumblow.Platform.Audio;

/// <summary>Plays one clip after a delay, once or again and again, as configured per scene object. It plays
/// only while the player's effects switch (the saved key "voiceOpen") reads 1.</summary>
/// <remarks>With <see cref="loopCheck"/> the clip first plays <see cref="waitTime"/> seconds after the component
/// is enabled (or at once with <see cref="playOnStart"/>), then every <see cref="loopWaitTime"/> seconds;
/// without it the clip plays once and the component removes itself, even when the switch kept it silent or
/// there is no clip.</remarks>
public sealed class SoundPlayTime : SceneComponent
{
    /// <summary>The saved switch of sound effects: 1 on, anything else off.</summary>
    public const string SwitchKey = "voiceOpen";

    // the names below are the ones the scene data sets

    /// <summary>Play as soon as the object starts; also the source's own play-on-start flag.</summary>
    public bool playOnStart { get; set; }

    /// <summary>Keep playing every <see cref="loopWaitTime"/> seconds; when false, remove after the first play.</summary>
    public bool loopCheck { get; set; }

    /// <summary>Seconds from enabling to the first timed play.</summary>
    public float waitTime { get; set; } = 1.0f;

    /// <summary>Seconds between repeated plays.</summary>
    public float loopWaitTime { get; set; }

    public AudioClip? sound01 { get; set; }

    /// <summary>Seconds since the component was last enabled.</summary>
    public float timer { get; private set; }

    /// <summary>Seconds left until the next play is allowed.</summary>
    public float loopTime { get; private set; }

    /// <summary>The source of the same object; one is made at the first frame if none was given.</summary>
    public AudioSource? audioSource { get; set; }

    public override void OnEnable()
    {
        timer = 0;
        loopTime = 0;
    }

    public override void Start()
    {
        loopTime = loopWaitTime;
        audioSource ??= new AudioSource();
        audioSource.PlayOnStart = playOnStart;
        if (playOnStart)
        {
            PlayIfAllowed();
            if (!loopCheck) RemoveSelf();
        }
        else loopTime = 0;
    }

    public override void Update()
    {
        float dt = (float)(Host?.DeltaTime ?? 0);
        loopTime -= dt;
        timer += dt;
        if (timer >= waitTime && loopTime <= 0)
        {
            PlayIfAllowed();
            loopTime = loopWaitTime;
            if (!loopCheck) RemoveSelf();
        }
    }

    private void PlayIfAllowed()
    {
        if (Engine.Engine.Prefs.GetInt(SwitchKey, 1) != 1 || audioSource == null) return;
        audioSource.Clip = sound01;
        audioSource.Play();
    }
}
