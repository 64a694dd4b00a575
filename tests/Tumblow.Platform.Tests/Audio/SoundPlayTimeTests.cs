/*
 * Runs a SoundPlayTime component on the headless host for a few simulated seconds and compares the
 * times of the recorded plays. A table covers its switches, waits and missing clip, and a second
 * test disables and enables it midway. The frame length is chosen so that times can be compared
 * exactly.
 */
using Tumblow.Platform.Audio;

namespace Tumblow.Platform.Tests.Audio;

public sealed class SoundPlayTimeTests : IDisposable
{
    private const double Frame = 0.125; // exact in binary, so that timers land on frames
    private readonly TinySounds _sounds = new();

    public void Dispose() => _sounds.Dispose();

    /// <summary>
    /// The first frame ends at 0.125 and the waits count from there: a wait of 1.0 plays at 1.125,
    /// and a loop wait of 1.0 adds a second to each later play. With the switch at 0 or no clip
    /// nothing plays, yet a component that does not loop is still removed.
    /// </summary>
    public static TheoryData<bool, bool, float, float, int, bool, double[], bool> Cases => new()
    {
        // playOnStart, loopCheck, waitTime, loopWaitTime, voiceOpen, clip: play times in 3 s, removed
        { false, false, 1.0f, 0f, 1, true, [1.125], true },
        { false, true, 0.5f, 1.0f, 1, true, [0.625, 1.625, 2.625], false },
        { true, false, 1.0f, 0f, 1, true, [0.125], true },
        { true, true, 1.0f, 1.0f, 1, true, [0.125, 1.125, 2.125], false },
        { false, false, 1.0f, 0f, 0, true, [], true },
        { true, false, 1.0f, 0f, 0, true, [], true },
        { false, true, 0.5f, 1.0f, 0, true, [], false },
        { false, false, 1.0f, 0f, 1, false, [], true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_clip_plays_after_its_wait_again_and_again_or_once(
        bool playOnStart, bool loopCheck, float waitTime, float loopWaitTime, int voiceOpen, bool withClip, double[] expected, bool removed)
    {
        var host = _sounds.Host;
        // The switch is a stored preference, set before the component is added so that it holds
        // from its first frame.
        Platform.Engine.Engine.Prefs.SetInt(SoundPlayTime.SwitchKey, voiceOpen);
        var player = host.Add(new SoundPlayTime
        {
            playOnStart = playOnStart,
            loopCheck = loopCheck,
            waitTime = waitTime,
            loopWaitTime = loopWaitTime,
            sound01 = withClip ? _sounds.Tick : null,
        });

        host.RunFor(3.0, Frame);

        Assert.Equal(expected, host.Sounds.Effects.Select(p => p.Time).ToArray());
        Assert.All(host.Sounds.Effects, p => Assert.Equal("Tick", p.Name));
        Assert.Equal(removed, !host.Components.Contains(player));
        Assert.Equal(playOnStart, player.audioSource!.PlayOnStart);
    }

    [Fact]
    public void Enabling_again_starts_the_wait_again()
    {
        var host = _sounds.Host;
        // Left alone, the second play would come at 2.625; a play at 2.5 therefore proves that the
        // wait began afresh.
        var player = host.Add(new SoundPlayTime { loopCheck = true, waitTime = 0.5f, loopWaitTime = 2f, sound01 = _sounds.Tick });
        host.RunFor(1.0, Frame);
        player.Enabled = false;
        host.RunFor(1.0, Frame);
        player.Enabled = true;
        host.RunFor(1.0, Frame);

        // 0.625 from the start; at 2.0 it is enabled again and waits its 0.5 s before playing
        Assert.Equal(new[] { 0.625, 2.5 }, host.Sounds.Effects.Select(p => p.Time).ToArray());
    }
}
